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

[Collection("Host")]
public class RunnerHandOverMergeTests
{
    [Fact]
    public void TwoSurvivorsOnTheBoardMergeLikeAnyUnits()
    {
        var f = new RunnerFixture(3);
        f.SquadOf(2);
        f.FinishAtTheBoard();
        var lc = f.Home.Lc;
        var humans = lc.allies.Where(a => a.animalType == Zorblax.Game.Data.animal_type.human).ToList();
        Assert.Equal(2, humans.Count);
        int a = lc.CellIndex(humans[0].grid), b = lc.CellIndex(humans[1].grid);
        f.Home.DragCell(b, a);
        Assert.Single(lc.allies, u => u.animalType == Zorblax.Game.Data.animal_type.human && u.evolution == Zorblax.Game.Data.evolution.e2);
    }
}

[Collection("Host")]
public class RunnerSurvivorBattleTests
{
    // Every survivor is a copy of one soldier and the level's animals copies of one model: each
    // copy must meet its own foes, so the animals strike the humans they reach and the battle ends.
    [Theory]
    [InlineData(9, 2)]
    [InlineData(14, 1)]
    public void A_team_of_survivors_only_fights_its_battle_to_the_end(int survivors, int seed)
    {
        var f = new RunnerFixture(8, seed, team: "{\"positions\":[]}");
        f.SquadOf(survivors);
        f.FinishAtTheBoard();
        var lc = f.Home.Lc;
        Assert.Equal(survivors, lc.allies.Count);
        f.Home.TapUi(lc.btn_start!);
        Assert.All(lc.allies, a => Assert.True(a.start_attack));
        Assert.True(f.H.RunUntil(() => lc.winstatus != Zorblax.Game.Data.winstatus.none, 120f), "the battle never ended");
    }
}
