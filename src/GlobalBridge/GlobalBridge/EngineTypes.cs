// TODO(engine): the engine layer has no bundle or font type yet; replace these aliases by the real types
// once they land (the interfaces of the bridge are the only users).
global using AssetBundle = Zemba.Engine.EngineObject;
global using Font = Zemba.Engine.EngineObject;
