namespace Zorblax.Engine.Tests;

/// <summary>Tests that boot a host share the engine's statics, so they never run in parallel.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public class HostCollection
{
}
