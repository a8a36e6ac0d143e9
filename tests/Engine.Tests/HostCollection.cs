namespace Zorblax.Engine.Tests;

/// <summary>Tests that boot a host share the engine's statics, so they run one at a time.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public class HostCollection
{
}
