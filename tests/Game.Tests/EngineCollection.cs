namespace CrumpleZone.Tests;

/// <summary>The engine is process-wide; every test that drives it runs in this collection, one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
