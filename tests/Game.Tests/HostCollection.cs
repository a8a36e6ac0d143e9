namespace Zorblax.Game.Tests;

/// <summary>Tests that boot a host run one at a time.</summary>
[CollectionDefinition("Host", DisableParallelization = true)]
public class HostCollection
{
}
