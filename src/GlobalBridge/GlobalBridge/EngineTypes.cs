// TODO(engine): the bundle manager answers bundles as plain engine objects, since the game's managers (and the
// launcher tests' fakes) implement it that way; the engine's Bundle is no engine object. The engine layer has
// no font type yet either. Replace both aliases together with every implementer of the interfaces.
global using AssetBundle = Zemba.Engine.EngineObject;
global using Font = Zemba.Engine.EngineObject;
