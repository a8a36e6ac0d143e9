namespace Zorblax.Engine.Tests;

/// <summary>Tests that boot an engine host share its statics, so they never run in parallel.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public class HostCollection
{
}
