/*
 * Follows an ordinary level through loading, starting, deciding the battle, showing the result and
 * moving on. Each test arranges a saved team with HomeFixture and works on LevelControl directly;
 * battles are settled by calling RemoveAlly and RemoveEnemy instead of letting units fight, which
 * makes the outcome and its moment exact. Time is then advanced in measured steps to check both
 * that something has not happened yet and that it happens soon after.
 */
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.Merge;

public class LifecycleTests
{
    /// <summary>
    /// The marks follow (index + 1) modulo 10: index 5 shows 6, index 9 shows none and index 10
    /// starts again at 1. The map is index / 3 in whole numbers for the first five rows, while
    /// index 33 gives map 10, not 11.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(5, 1, 6)]
    [InlineData(9, 3, 0)]
    [InlineData(10, 3, 1)]
    [InlineData(18, 6, 9)]
    [InlineData(33, 10, 4)]
    public void LoadShowsMapAndProgressMarks(int levelIndex, int map, int marks)
    {
        var f = new HomeFixture();
        f.Arrange(levelIndex, (animal, e1, 0));
        Assert.Equal(levelIndex + 1, f.Lc.cur_level);
        Assert.Equal(map, f.Lc.levelobj!.maps.FindIndex(m => m.activeSelf));
        Assert.Equal(marks, f.Lc.level_checks.Count(c => c.gameObject.activeSelf));
        Assert.Equal(f.Lc.level_data.levels[levelIndex].enemies.Count, f.Lc.enemies.Count);
    }

    /// <summary>
    /// Arrange without units saves a team with no positions, so the board is empty and starting
    /// must leave the start screen up.
    /// </summary>
    [Fact]
    public void StartRefusesAnEmptyBoard()
    {
        var f = new HomeFixture();
        f.Arrange(4);
        f.Lc.StartBattle();
        Assert.Equal("Drop an ally", NotiPopup.lastNoti);
        Assert.True(f.Lc.start_ui!.activeSelf);
    }

    [Fact]
    public void StartMovesTheCameraToTheBattlePose()
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e3, 0));
        f.Lc.StartBattle();
        Assert.False(f.Lc.start_ui!.activeSelf);
        Assert.False(f.Grid.grid_obj!.activeSelf);
        // The enemies' total is taken when the battle starts, as the sum of their hp.
        Assert.Equal(f.Lc.enemies.Sum(e => e.hp), f.Lc.total_enemy_hp);
        f.H.RunSeconds(1.1f);
        Assert.True(Vector3.Distance(LevelControl.BattleCameraPosition, f.Lc.camera!.position) < 0.01f);
    }

    [Fact]
    public void TheFirstSideToRunEmptyDecidesAndALossKeepsTheEnemiesHp()
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e1, 0), (human, e1, 1));
        f.Lc.StartBattle();
        var enemies = f.Lc.enemies.ToList();
        // Distinct hp values make the sum telling: 3 for the first enemy and 1 for each other one,
        // so four enemies would leave 3 + 3 = 6.
        enemies[0].curhp = 3;
        enemies[0].dead = false;
        for (int i = 1; i < enemies.Count; i++) enemies[i].curhp = 1;
        // ToList copies the allies first, because RemoveAlly changes the list being walked.
        foreach (var a in f.Lc.allies.ToList()) f.Lc.RemoveAlly(a, true);

        Assert.Equal(winstatus.lose, f.Lc.winstatus);
        Assert.Equal(3 + (enemies.Count - 1), f.Lc.end_enemy_hp);
        Assert.Equal(2, f.Lc.allies_dead.Count);

        // Clearing the enemies after the loss still records them as dead but must not turn the
        // result into a win.
        foreach (var e in enemies) f.Lc.RemoveEnemy(e, true);
        Assert.Equal(winstatus.lose, f.Lc.winstatus);
        Assert.Equal(enemies.Count, f.Lc.enemies_dead.Count);
    }

    [Fact]
    public void AWinIsShownAfterTheWaitAndTheNextLevelKeepsTheSavedTeam()
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e2, 0), (human, e1, 1));
        bool? shown = null;
        LevelEvents.ResultShown.Listen(f.Lc, w => shown = w);
        f.Lc.StartBattle();
        // One ally falls before the win, so the board check at the end also proves that the dead
        // return from the saved team.
        f.Lc.RemoveAlly(f.At(1), true);
        foreach (var e in f.Lc.enemies.ToList()) f.Lc.RemoveEnemy(e, true);
        Assert.Equal(winstatus.win, f.Lc.winstatus);
        // The two steps bracket the wait: no result after 2.4 seconds, a result by 2.7.
        f.H.RunSeconds(2.4f);
        Assert.Null(shown);
        f.H.RunSeconds(0.3f);
        Assert.True(shown);
        // The result popup's next step goes on to the next level; the dead come back.
        Zorblax.Game.UI.UIController.instace!.WinPopup!.Next();
        f.H.RunSeconds(0.7f);
        Assert.Equal(5, PrefData.level_unlock);
        Assert.Equal(6, f.Lc.cur_level);
        Assert.Equal(new[] { (animal, e2, 0), (human, e1, 1) }, f.Board());
        Assert.Equal(winstatus.none, f.Lc.winstatus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithThreeKeysTheResultWaitsForTheLuckyBoxToClose(bool win)
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e2, 0));
        Zorblax.Game.UI.UIController.KeyCount = 3;
        var box = Zorblax.Game.UI.UIController.instace!.LuckyBoxPopup!;
        bool? shown = null;
        LevelEvents.ResultShown.Listen(f.Lc, w => shown = w);
        f.Lc.StartBattle();
        if (win) foreach (var e in f.Lc.enemies.ToList()) f.Lc.RemoveEnemy(e, true);
        else f.Lc.RemoveAlly(f.At(0), true);

        // The lucky box opens sooner after a win than after a loss, hence the two waits. While it
        // stays open, five more seconds bring no result.
        f.H.RunSeconds(win ? 1.2f : 3.8f);
        Assert.True(box.IsShown);
        f.H.RunSeconds(5f);
        Assert.Null(shown);

        box.Hide();
        f.H.RunSeconds(0.3f);
        Assert.Equal(win, shown);
    }

    /// <summary>
    /// The badges are replaced by plain objects so that their switches can be read. A loss must
    /// show the four-animal badge on each load, whereas after a win the three-animal badge comes up
    /// only on some loads.
    /// </summary>
    [Fact]
    public void LevelSevenAfterALossShowsTheFourAnimalBadge()
    {
        var f = new HomeFixture();
        var badge4 = new GameObject("x4");
        var badge3 = new GameObject("x3");
        f.Lc.buyBar!.notbuy_animal_hotx4 = badge4;
        f.Lc.buyBar!.notbuy_animal_hotx3 = badge3;
        f.Lc.winstatus = winstatus.lose;
        f.Lc.LoadLevel(7);
        Assert.True(badge4.activeSelf);

        int shown3 = 0;
        for (int i = 0; i < 60; i++)
        {
            // The status is set again on each pass because loading a level resets it to none.
            f.Lc.winstatus = winstatus.win;
            f.Lc.LoadLevel(7);
            Assert.False(badge4.activeSelf);
            if (badge3.activeSelf) shown3++;
        }
        // The range is centred on 40 of 60 loads, about two in three, with room for chance.
        Assert.InRange(shown3, 28, 52);
    }
}
