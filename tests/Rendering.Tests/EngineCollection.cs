namespace Rendering.Tests;

// Engine state is process-wide: tests that touch it never run side by side.
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;
