namespace Zorblax.Engine.Tests;

/// <summary>Tests that boot an engine host share its statics, so they run one at a time.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public class HostCollection
{
}
