/*
 * Checks each way of getting a unit on the home screen: with coins, directly at a higher
 * evolution, with gems and by video. Home prepares the levels, balance and board; a test then
 * calls a LevelControl purchase method and checks the balance, the allies, the buttons and the
 * last notice. UpdatePrice is called after a change of balance where prices and buttons have to
 * follow it. In the video tests a purchase has two halves, the request recorded in net.Calls and
 * the unit given after EarnReward, and the state is checked between or after them.
 */
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Services;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.UI;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.UI;

public class PurchaseTests
{
    /// <summary>
    /// Builds a home screen with both unit kinds at level 2. Each unit tuple gives the kind, the
    /// evolution and the zero-based cell index; cells run from 0 to 14.
    /// </summary>
    private static HomeFixture Home(int levelIndex, long coins, params (animal_type, evolution, int)[] units)
    {
        var f = new HomeFixture();
        PrefData.animal_level = 2;
        PrefData.human_level = 2;
        PrefData.long_coin = coins;
        f.Arrange(levelIndex, units);
        return f;
    }

    [Fact]
    public void ACoinPurchaseRepricesBeforeItsUnitCounts()
    {
        var f = Home(3, 1000, (animal, e1, 2));
        // Overrides the level set by Home, so UpdatePrice has to run again before the price is
        // read.
        PrefData.animal_level = 1;
        PrefData.animal_spawn_count = 1;
        f.Lc.UpdatePrice();
        Assert.Equal(2, f.Lc.price_animal);

        f.Lc.BuyAnimal();
        Assert.Equal(998, PrefData.long_coin);
        // The price lags one purchase behind the count. The first purchase raises the count to 2
        // but still leaves the price at 2; the second also costs 2, and only then does the price
        // become 82.
        Assert.Equal(2, f.Lc.price_animal);
        Assert.Equal("2", f.Lc.buyBar!.txt_animal!.text);
        Assert.Equal(2, PrefData.animal_spawn_count);

        f.Lc.BuyAnimal();
        Assert.Equal(996, PrefData.long_coin);
        Assert.Equal(82, f.Lc.price_animal);
        Assert.Equal("82", f.Lc.buyBar!.txt_animal.text);
        Assert.Equal(3, f.Lc.allies.Count(a => a.animalType == animal && a.evolution == e1));
        // The saved board has to match the live one after buying, or the new units would be
        // missing when it is loaded.
        Assert.Equal(f.Board(), f.Saved());
    }

    [Fact]
    public void TheBuyButtonsLeaveWithTheStartPanelInBattleAndDuringTheNewUnitShow()
    {
        var f = Home(4, 500, (animal, e2, 0), (animal, e2, 1), (human, e1, 2));
        Assert.True(f.Lc.buyBar!.buy_animal!.activeInHierarchy);
        Assert.True(f.Lc.buyBar!.buy_human!.activeInHierarchy);

        // The first e3 animal is new to the player: the camera shows it off.
        f.DragCell(0, 1);
        // Merging the two e2 animals starts the show, and the buttons are gone at once, without a
        // frame in between.
        Assert.False(f.Lc.buyBar!.buy_animal.activeInHierarchy);
        // Long enough for the show to end and the start panel to come back.
        f.H.RunSeconds(7.5f);
        Assert.True(f.Lc.buyBar!.buy_animal.activeInHierarchy);
        Assert.True(f.Lc.start_ui!.activeSelf);

        f.Lc.StartBattle();
        foreach (var b in new[] { f.Lc.buyBar!.buy_animal, f.Lc.buyBar!.notbuy_animal, f.Lc.buyBar!.buy_human, f.Lc.buyBar!.notbuy_human, f.Lc.buyBar!.buy_animal2, f.Lc.buyBar!.buy_human2 })
            Assert.False(b!.activeInHierarchy);
    }

    [Fact]
    public void NotEnoughMoneyChangesNothing()
    {
        var f = Home(3, 0, (animal, e1, 2));
        f.Lc.UpdatePrice();
        Assert.True(f.Lc.buyBar!.notbuy_animal!.activeSelf);
        Assert.False(f.Lc.buyBar!.buy_animal!.activeSelf);
        f.Lc.BuyAnimal();
        Assert.Equal("Not enough money", NotiPopup.lastNoti);
        // Cleared so that the second check cannot pass on the text left by the first.
        NotiPopup.lastNoti = null;
        f.Lc.BuyBow2();
        Assert.Equal("Not enough money", NotiPopup.lastNoti);
        Assert.Equal(0, PrefData.long_coin);
        Assert.Single(f.Lc.allies);
    }

    [Fact]
    public void DirectPurchaseAtExactlyFortyEightTimesBuysAnE4AndLeavesNothing()
    {
        var f = Home(3, 0, (animal, e1, 2));
        // The balance equals the price exactly, so the button and the purchase must both accept
        // equality and not ask for more.
        PrefData.long_coin = f.Lc.price_animal * 48;
        f.Lc.UpdatePrice();
        Assert.True(f.Lc.buyBar!.buy_animal2!.activeSelf);
        Assert.True(f.Lc.buyBar!.i_animal4!.activeSelf);
        Assert.False(f.Lc.buyBar!.i_animal7!.activeSelf);
        Assert.Equal(Utils.GetNumberAroundString(f.Lc.price_animal * 48), f.Lc.buyBar!.txt_animal2!.text);

        f.Lc.BuyAnimal2();
        Assert.Equal(0, PrefData.long_coin);
        Assert.Contains(f.Lc.allies, a => a.animalType == animal && a.evolution == e4);
    }

    // Coins rise between reprices (a battle, a video): the direct button that then shows names
    // the price it charges, and a press on it charges exactly that.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADirectBuyLabelShowsItsPriceWhenItAppears(bool seven)
    {
        var f = Home(3, 1, (animal, e1, 2));
        f.Lc.UpdatePrice();
        Assert.False(f.Lc.buyBar!.buy_animal2!.activeSelf);
        long price = f.Lc.price_animal * (seven ? f.Lc.bonus_price7 : f.Lc.bonus_price4);
        // One coin more than the price, so the balance left after the tap is 1 and not 0.
        PrefData.long_coin = price + 1;
        // Refreshes the buttons without repricing, as the price itself has not changed. The label
        // has to be filled in here, because the button was hidden at the last UpdatePrice.
        f.Lc.buyBar!.UpdateButtonBuy();
        Assert.True(f.Lc.buyBar!.buy_animal2.activeSelf);
        Assert.Equal(seven, f.Lc.buyBar!.i_animal7!.activeSelf);
        Assert.Equal(Utils.GetNumberAroundString(price), f.Lc.buyBar!.txt_animal2!.text);

        long before = PrefData.long_coin;
        // Goes through the UI and not through the purchase method, so the button's own wiring is
        // tested with the price it names.
        f.TapUi(f.Lc.buyBar!.buy_animal2);
        Assert.Equal(before - price, PrefData.long_coin);
        Assert.Contains(f.Lc.allies, a => a.animalType == animal && a.evolution == (seven ? e7 : e4));
    }

    [Fact]
    public void BuyingTheLastFreeCellHidesTheButtonsAndShowsTheFullBoard()
    {
        // Fills 14 of the 15 cells and leaves cell 2 free: the unit that would stand there goes to
        // cell 14 instead.
        var units = Enumerable.Range(0, 14).Select(i => (animal, e1, i == 2 ? 14 : i)).ToArray();
        var f = Home(3, 1_000_000, units);
        f.Lc.UpdatePrice();
        Assert.True(f.Lc.buyBar!.buy_human!.activeSelf);
        f.Lc.BuyBow();
        // Cell 2 is the only free one, so the bought unit has to land there.
        Assert.Equal(2, f.Lc.CellIndex(f.Lc.allies.Single(a => a.animalType == human).grid));
        foreach (var b in new[] { f.Lc.buyBar!.buy_animal, f.Lc.buyBar!.buy_human, f.Lc.buyBar!.notbuy_animal, f.Lc.buyBar!.notbuy_human, f.Lc.buyBar!.buy_animal2, f.Lc.buyBar!.buy_human2 })
        {
            Assert.False(b!.activeSelf);
        }
        Assert.True(f.Lc.buyBar!.txt_all_positio_filled!.activeSelf);
    }

    [Fact]
    public void AtLevelIndexOneACoinAnimalLandsOnCellEleven()
    {
        var f = Home(1, 1000, (animal, e1, 2), (human, e1, 1));
        f.Lc.BuyAnimal();
        Assert.Equal(animal, f.OnCell(11)!.animalType);
    }

    [Fact]
    public void GemPurchasesCheckGemsThenSpaceThenPayAndSpawn()
    {
        var f = Home(3, 0, (animal, e1, 2));
        // Entry 1 is the second level, so the purchase with index 1 gives an e2.
        int cost = f.Lc.animal_level_data.animal_levels[1].cost_gem;
        PrefData.gem = cost - 1;
        f.Lc.BuyAnimalGem(1);
        Assert.Equal("Not enough gem", NotiPopup.lastNoti);
        Assert.Single(f.Lc.allies);

        // The 3 gems on top show that exactly the cost is taken and the rest stays.
        PrefData.gem = cost + 3;
        UIController.instace!.ShowSummon();
        f.H.RunSeconds(0.4f);
        f.Lc.BuyAnimalGem(1);
        Assert.Equal(3, PrefData.gem);
        Assert.Contains(f.Lc.allies, a => a.evolution == e2 && a.animalType == animal);
        f.H.RunSeconds(0.4f);
        Assert.False(UIController.instace.SummonPopup!.gameObject.activeSelf);

        // With all 15 cells taken, the notice must be about space, and the gems must stay
        // untouched because payment comes after the space check.
        var full = Home(3, 0, Enumerable.Range(0, 15).Select(i => (animal, e1, i)).ToArray());
        PrefData.gem = 1000;
        full.Lc.BuyBowGem(0);
        Assert.Equal("Lack of space", NotiPopup.lastNoti);
        Assert.Equal(1000, PrefData.gem);
        Assert.True(full.Lc.buyBar!.txt_all_positio_filled!.activeSelf);
    }

    [Theory]
    [InlineData(true, false, 10, 4)]
    [InlineData(false, true, 10, 3)]
    [InlineData(false, false, 10, 2)]
    [InlineData(true, false, 4, 4)]
    [InlineData(true, false, 2, 0)]
    [InlineData(false, true, 2, 0)]
    public void AVideoOfferGivesAsManyAnimalsAsItsBadgeSaysAndNoVideoWithoutTheirCells(bool x4, bool x3, int freeCells, int expected)
    {
        // The fillers are e3, so the e1 animals counted at the end can only come from the video.
        var units = Enumerable.Range(0, 15 - freeCells).Select(i => (animal, e3, i)).ToArray();
        var f = Home(3, 0, units);
        var net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        // The offer is set up by switching the badges directly: x4 promises four animals, x3
        // three, and no badge two.
        f.Lc.buyBar!.notbuy_animal!.SetActive(true);
        f.Lc.buyBar!.notbuy_animal_hotx4!.SetActive(x4);
        f.Lc.buyBar!.notbuy_animal_hotx3!.SetActive(x3);
        f.Lc.BuyAnimalByAds();
        if (expected == 0)
        {
            // Too few cells for the promised number refuses the offer before a video is requested,
            // so nobody watches for units that cannot be placed. Four free cells are just enough
            // for x4.
            Assert.Equal(LevelControl.LackOfSpace, NotiPopup.lastNoti);
            Assert.DoesNotContain("ShowRewardedVideo", net.Calls);
            return;
        }
        Assert.Equal("ShowRewardedVideo", net.Calls[^1]);
        // Nothing is placed while the video plays; the animals come only after the reward is
        // earned.
        Assert.Equal(15 - freeCells, f.Lc.allies.Count);
        net.EarnReward();
        f.H.RunSeconds(0.5f);
        Assert.Equal(expected, f.Lc.allies.Count(a => a.evolution == e1));
    }

    [Fact]
    public void AFailedVideoSaysSoAndBuysNothing()
    {
        var f = Home(3, 0, (animal, e1, 2));
        // No video is made available here, unlike in the other video tests, so the request fails
        // at once.
        Services.TestAds.Start();
        f.Lc.BuyBowByAds();
        Assert.Equal("Watch failed, try again!", NotiPopup.lastNoti);
        Assert.Single(f.Lc.allies);
    }

    [Fact]
    public void APlusOneAllyVideoWhoseCellWasTakenMeanwhileIsPaidByTheNextPressWithoutAVideo()
    {
        // Cells 0 to 13 are taken, so cell 14 is the only place an extra ally can go.
        var units = Enumerable.Range(0, 14).Select(i => (animal, e3, i)).ToArray();
        var f = Home(3, 0, units);
        var net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        f.Lc.StartBattle();
        f.Lc.AddAllyInBattle();
        Assert.Equal("ShowRewardedVideo", net.Calls[^1]);
        // While the video plays the last cell is taken.
        f.Lc.SpawnAlly(f.Cell(14), e2, human, true, false, false);
        // The reward arrives with the board full, so the ally cannot be placed and remains owed.
        net.EarnReward();
        f.H.RunFrames(2);
        Assert.Equal(LevelControl.LackOfSpace, NotiPopup.lastNoti);
        Assert.DoesNotContain(f.Lc.allies, a => a.evolution == e1);

        // The next battle with a free cell: the press pays what is owed, no second video.
        f.Arrange(3, units);
        f.Lc.StartBattle();
        // Counted before the press, so that an unchanged number proves the debt was paid without
        // another request.
        int videos = net.Calls.Count(c => c == "ShowRewardedVideo");
        f.Lc.AddAllyInBattle();
        f.H.RunFrames(2);
        Assert.Equal(videos, net.Calls.Count(c => c == "ShowRewardedVideo"));
        var given = Assert.Single(f.Lc.allies, a => a.evolution == e1);
        Assert.Equal((animal, 14), (given.animalType, f.Lc.CellIndex(given.grid)));
        // An ally that joins during a battle must already be attacking, as the battle's start has
        // passed.
        Assert.True(given.start_attack);

        // Paid once: the press after it asks for a video again.
        f.Arrange(3, units);
        f.Lc.StartBattle();
        net.IsRewardedVideoAvailable = true;
        f.Lc.AddAllyInBattle();
        // Exactly one more request shows that the debt was cleared by the earlier payment.
        Assert.Equal(videos + 1, net.Calls.Count(c => c == "ShowRewardedVideo"));
    }
}
