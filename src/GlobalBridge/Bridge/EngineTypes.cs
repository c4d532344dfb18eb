global using AssetBundle = Zemba.Engine.Bundle;
// TODO(engine): the engine layer has no font type yet; replace the alias once it lands (the resource
// manager's preferred font is its only user).
global using Font = Zemba.Engine.EngineObject;
