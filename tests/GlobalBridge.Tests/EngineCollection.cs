namespace Zemba.GlobalBridge.Tests;

// Engine state, the bridge, consent and tracking are process-wide: these tests never run side by side.
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
