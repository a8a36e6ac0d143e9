/*
 * Walks through the lessons of the first two levels as a player would: the overlay that asks for a
 * purchase, the arrow that asks for a move or a merge, and the release of the start button. Tests
 * arrange coins, counters and a team, load the level, wait for the delayed overlay and then tap or
 * drag through HomeFixture. CompleteTutorial is the gate they keep returning to: while it is false
 * the battle cannot start. Preferences that shape a lesson are set before Arrange, since loading
 * the level is what reads them.
 */
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.Merge;

public class TutorialTests
{
    /// <summary>
    /// A missing object counts as not shown, and activeInHierarchy also rejects an object whose
    /// parent is off.
    /// </summary>
    private static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;

    [Fact]
    public void AFreshFirstLevelTeachesTheHumanPurchaseAndTheMoveThroughThePointer()
    {
        PrefData.long_coin = 500;
        var f = new HomeFixture();
        var t = f.Lc.tutorial!;
        f.H.RunSeconds(0.5f);

        // The coins are set to the lesson's amount, and the overlay shows the human button and its hand.
        Assert.Equal(30, PrefData.long_coin);
        Assert.True(Shown(t.fade_button));
        Assert.True(Shown(f.Lc.buyBar!.buy_human));
        // The hand is found as the button's last child, so adding another child after it would
        // make this line look at the wrong object.
        Assert.True(Shown(f.Lc.buyBar!.buy_human!.transform.GetChild(f.Lc.buyBar!.buy_human.transform.childCount - 1).gameObject));
        Assert.False(Shown(f.Lc.buyBar!.buy_animal));
        Assert.False(t.CompleteTutorial());
        f.H.RunSeconds(2f);
        Assert.False(Shown(f.Lc.btn_start));
        // StartBattle is called directly because the start button is hidden, and the refusal must
        // hold on this route too.
        f.Lc.StartBattle();
        Assert.Equal("Follow the hand instructions", NotiPopup.lastNoti);

        // The starter and the first run's survivor stand; the bought human makes three.
        Assert.Equal(2, f.Lc.allies.Count);
        f.TapUi(f.Lc.buyBar!.buy_human);
        Assert.Equal(2, f.Lc.allies.Count(a => a.animalType == human));
        // Finds the new human as the one on the highest cell, which relies on purchases landing on
        // a later cell than the human already there.
        int bought = f.Lc.allies.Where(a => a.animalType == human).Select(a => f.Lc.CellIndex(a.grid)).Max();
        Assert.False(Shown(t.fade_button));
        // The overlay closes with the purchase, yet the lesson is still waiting for its move, and
        // the arrow follows after a short delay.
        Assert.True(t.in_tutorial);
        f.H.RunSeconds(0.6f);
        Assert.True(Shown(t.arrow_move_animal));
        Assert.False(Shown(f.Lc.btn_start));

        // A human does not move on the first level; the starter does.
        f.DragCell(bought, 7);
        // The refused drag leaves the human on its cell and the arrow in place, so only moving the
        // animal from cell 2 to 12 ends the lesson.
        Assert.Equal(human, f.At(bought).animalType);
        Assert.True(Shown(t.arrow_move_animal));
        f.DragCell(2, 12);
        Assert.Equal(animal, f.At(12).animalType);
        Assert.False(Shown(t.arrow_move_animal));
        Assert.True(t.CompleteTutorial());
        f.H.RunFrames(2);
        Assert.True(Shown(f.Lc.btn_start));
    }

    [Fact]
    public void ReloadingTheFirstLevelSetsTheCoinsTo30AgainAndShowsTheOverlayAgain()
    {
        var f = new HomeFixture();
        f.H.RunSeconds(0.5f);
        f.TapUi(f.Lc.buyBar!.buy_human!);
        f.H.RunSeconds(1f);
        // An amount far from 30 shows that the reload itself sets the coins again.
        PrefData.long_coin = 12345;
        f.Lc.LoadLevel(0);
        Assert.Equal(30, PrefData.long_coin);
        // The first run had reached its move step, so the reload must also take that arrow down
        // before the overlay returns.
        Assert.False(Shown(f.Lc.tutorial!.arrow_move_animal));
        f.H.RunSeconds(0.4f);
        Assert.True(Shown(f.Lc.tutorial.fade_button));
    }

    // The board lets a unit move on the first level only while exactly three stand: with any
    // other count after the purchase the lesson ends instead of waiting for a move that cannot happen.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void WithoutExactlyThreeUnitsTheFirstLevelShowsNoMoveArrowAndDoesNotWait(int before)
    {
        var f = new HomeFixture();
        f.H.RunSeconds(0.5f);
        var team = new List<(animal_type, evolution, int)> { (animal, e1, 2) };
        // The team is either the animal alone or the animal with two humans. After the purchase
        // that makes two or four units, on either side of the three the move needs.
        if (before == 3) team.AddRange(new[] { (human, e1, 4), (human, e1, 5) });
        f.Arrange(0, team.ToArray());
        f.H.RunSeconds(0.5f);
        f.TapUi(f.Lc.buyBar!.buy_human!);
        Assert.Equal(before + 1, f.Lc.allies.Count);
        f.H.RunSeconds(0.6f);
        Assert.False(Shown(f.Lc.tutorial!.arrow_move_animal));
        Assert.False(f.Lc.tutorial.in_tutorial);
        // With no step waiting the gate opens at once, and the start button appears after its
        // usual delay.
        Assert.True(f.Lc.tutorial.CompleteTutorial());
        f.H.RunSeconds(2f);
        Assert.True(Shown(f.Lc.btn_start));
    }

    [Fact]
    public void TheSecondLevelTeachesTheAnimalPurchaseAndTheMerge()
    {
        var f = new HomeFixture();
        // The counter and the coins must be in place before Arrange loads the level, so that the
        // animal can be paid for and the overlay comes up.
        PrefData.animal_spawn_count = 1;
        PrefData.long_coin = 40;
        f.Arrange(1, (animal, e1, 12), (human, e1, 1), (human, e1, 4));
        f.H.RunSeconds(0.5f);
        var t = f.Lc.tutorial!;
        Assert.True(Shown(t.fade_button));
        Assert.True(Shown(f.Lc.buyBar!.buy_animal));
        Assert.False(Shown(f.Lc.buyBar!.buy_human));
        Assert.False(t.CompleteTutorial());

        f.TapUi(f.Lc.buyBar!.buy_animal!);
        // The bought animal lands on cell 11, next to the e1 animal on 12. Dragging one onto the
        // other joins two e1 into one e2 and finishes the lesson.
        Assert.Equal(animal, f.At(11).animalType);
        f.H.RunSeconds(0.6f);
        Assert.True(Shown(t.arrow_merge));
        Assert.False(t.CompleteTutorial());
        f.DragCell(11, 12);
        Assert.Equal(e2, f.At(12).evolution);
        Assert.False(Shown(t.arrow_merge));
        Assert.True(t.CompleteTutorial());
    }

    // The overlay waits for a purchase: when the coins cannot pay it or no cell can take the unit,
    // it does not come up, so the battle can still start.
    [Theory]
    [InlineData(0, 3)]
    [InlineData(40, 15)]
    public void TheSecondLevelOffersNoPurchaseItCannotComplete(long coins, int units)
    {
        var f = new HomeFixture();
        PrefData.animal_spawn_count = 1;
        PrefData.long_coin = coins;
        var team = new List<(animal_type, evolution, int)> { (animal, e1, 12) };
        // Fills cells from 0 upwards and skips 12, which the animal holds. For 15 units that puts
        // humans on 0 to 11, 13 and 14, leaving no room for a purchase; for 3 units only cells 0
        // and 1 are used, and the lack of coins is the obstacle.
        for (int c = 0; team.Count < units; c++) if (c != 12) team.Add((human, e1, c));
        f.Arrange(1, team.ToArray());
        f.H.RunSeconds(2.5f);
        Assert.False(Shown(f.Lc.tutorial!.fade_button));
        Assert.True(f.Lc.tutorial.CompleteTutorial());
        Assert.True(Shown(f.Lc.btn_start));
    }

    [Fact]
    public void ASecondLevelPlayerWhoAlreadyMergedAnimalsSeesNoOverlay()
    {
        var f = new HomeFixture();
        // These values and the e2 animal on the board describe a player past the merge lesson,
        // although the coins would pay for another animal.
        PrefData.animal_level = 2;
        PrefData.animal_spawn_count = 3;
        PrefData.long_coin = 40;
        f.Arrange(1, (animal, e2, 12), (human, e1, 1));
        f.H.RunSeconds(1f);
        Assert.False(Shown(f.Lc.tutorial!.fade_button));
        Assert.True(f.Lc.tutorial.CompleteTutorial());
        f.H.RunSeconds(2f);
        Assert.True(Shown(f.Lc.btn_start));
    }

    [Fact]
    public void TheOverlayHoldsTheBattleBackEvenWithNoStepWaiting()
    {
        var f = new HomeFixture();
        f.H.RunSeconds(0.5f);
        var t = f.Lc.tutorial!;
        // in_tutorial is false here while the gate is still closed, so CompleteTutorial must look
        // at the overlay as well as at the waiting step.
        Assert.False(t.in_tutorial);
        Assert.True(Shown(t.fade_button));
        Assert.False(t.CompleteTutorial());
    }

    [Fact]
    public void TheSummonButtonStaysHiddenWhileBothFamiliesAreAtTheirFirstLevel()
    {
        var f = new HomeFixture();
        f.Arrange(3, (animal, e1, 2));
        f.H.RunFrames(2);
        Assert.False(f.Lc.btn_summon!.activeSelf);
        // Raising just one family is enough, but the button changes only with the next load.
        PrefData.human_level = 2;
        f.Lc.LoadLevel(3);
        Assert.True(f.Lc.btn_summon.activeSelf);
    }
}
