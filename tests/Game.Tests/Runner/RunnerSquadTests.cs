using Zorblax.Game.Runner;

namespace Zorblax.Game.Tests.Runner;

[Collection("Host")]
public class RunnerSquadTests
{
    [Fact]
    public void AddedSoldiersJoinThroughTheCatchBox()
    {
        var f = new RunnerFixture(3);
        f.SquadOf(6);
        Assert.Equal(6, f.Squad.GetCount());
    }
}
