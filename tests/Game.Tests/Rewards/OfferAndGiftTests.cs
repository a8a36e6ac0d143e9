/*
 * Covers the offline earnings, the gift and the one-time offer, first as plain formulas and then
 * through the live popups. The formula tests pass RewardTables.Own, so their numbers don't follow
 * the shipped tuning, while the popup tests run on the home scene that Home prepares. There the
 * coins in PrefData.long_coin and the units on the board are compared before and after a press or
 * a finished video. The last test runs the hub's automatic popups together and checks that they
 * take turns.
 */
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.UI;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.Rewards;

public class OfferAndGiftTests
{
    /// <summary>
    /// The video pays the dearer price times 3, or times 48 from 1,440 minutes on; the plain coin
    /// is a sixteenth of that. At 5 minutes: 1,600 * 3 = 4,800 and 4,800 / 16 = 300. The last row
    /// swaps the prices to show that the dearer one counts in either family.
    /// </summary>
    [Theory]
    [InlineData(5, 1_000, 1_600, 300, 4_800)]
    [InlineData(1_439, 1_000, 1_600, 300, 4_800)]
    [InlineData(1_440, 1_000, 1_600, 4_800, 76_800)]
    [InlineData(3_000, 1_600, 1_000, 4_800, 76_800)]
    public void TheOfflinePayoutGrowsTenfoldAndMoreAtADayAway(long minutes, long animalPrice, long humanPrice, long coin, long video) =>
        Assert.Equal((coin, video), OfflineEarningPopup.Payout(minutes, animalPrice, humanPrice, RewardTables.Own.offline));

    /// <summary>
    /// With no spawns and both h and a at 1, the gift is 64 times the level's factor plus the
    /// streak bonus: level 7 with 3 losses gives (3 + 5) * 64 = 512. A streak of 12 stays in the
    /// band that starts at 10, worth 50. The result is not rounded here: the fifth row is 25,600,
    /// which a label would cut to 25K.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 128)]
    [InlineData(0, 50, 2, 3, 1, 1_024)]
    [InlineData(7, 0, 1, 1, 0, 192)]
    [InlineData(7, 0, 1, 1, 3, 512)]
    [InlineData(7, 10, 1, 1, 3, 64 * 49 * 8 + 512)]
    [InlineData(22, 0, 1, 1, 12, (15 + 50) * 64)]
    public void TheGiftGrowsWithTheLevelAndTheLosingStreak(int level, int spawns, int h, int a, int losses, long gift) =>
        Assert.Equal(gift, GiftPopup.GiftAmount(level, spawns, h, a, losses, RewardTables.Own));

    private static (HomeFixture f, Zorblax.Platform.Doubles.ScriptedMediationNetwork net) Home(int level, long coins)
    {
        var f = new HomeFixture();
        f.Arrange(level, (human, e1, 0));
        // Stored after the board is arranged, so the test starts from exactly this balance.
        PrefData.long_coin = coins;
        var net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        return (f, net);
    }

    [Fact]
    public void ComingBackAfterTenMinutesPaysTheOfflineCoinsAndTheVideoPaysSixteenTimesMore()
    {
        var (f, net) = Home(4, 0);
        var hub = UIController.instace!;
        var popup = hub.OfflineEarningPopup!;
        // The absence is measured from this stored time, so it must be set before the clock moves.
        PrefData.set_login_time();
        f.H.Clock.Advance(TimeSpan.FromMinutes(10));
        hub.StartCoroutine(hub.ShowOfflineEarning());
        f.H.RunFrames(3);
        Assert.True(popup.IsShown);
        // The flag stays up while the popup is open and drops once it has closed.
        Assert.True(hub.waiting_for_show_offline_earning);
        // Ten minutes is a short absence, so the factor is 3.
        long video = 3 * Math.Max(f.Lc.price_animal, f.Lc.price_human);
        Assert.Equal(video, popup.coinVideo);
        Assert.Equal(Utils.GetNumberAroundString(video), popup.txt_coin_video!.text);

        f.TapUi(popup.txt_coin_video.transform.parent!.gameObject);
        net.EarnReward();
        f.H.RunSeconds(0.5f);
        Assert.Equal(video, PrefData.long_coin);
        Assert.False(popup.IsShown);
        Assert.False(hub.waiting_for_show_offline_earning);

        // Back after four minutes: nothing to collect.
        PrefData.set_login_time();
        f.H.Clock.Advance(TimeSpan.FromMinutes(4));
        hub.StartCoroutine(hub.ShowOfflineEarning());
        f.H.RunFrames(3);
        Assert.False(popup.IsShown);

        PrefData.set_login_time();
        f.H.Clock.Advance(TimeSpan.FromMinutes(1500));
        hub.StartCoroutine(hub.ShowOfflineEarning());
        f.H.RunFrames(3);
        f.TapUi(popup.txt_coin!.transform.parent!.gameObject);
        f.H.RunSeconds(0.5f);
        // 1,500 minutes counts as a full day, and the plain button pays 48 / 16 = 3 times the
        // dearer price, added to the coins collected earlier.
        Assert.Equal(video + 48 * Math.Max(f.Lc.price_animal, f.Lc.price_human) / 16, PrefData.long_coin);
    }

    // The wrapped present beside the board looks like something to press: a press on it opens
    // the gift as the GIFT button does; before the gift is offered (the first levels) it does nothing.
    [Theory]
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void APressOnThePresentBesideTheBoardOpensTheGift(int level, bool opens)
    {
        var (f, _) = Home(level, 10);
        var gift = UIController.instace!.GiftPopup!;
        var present = f.Grid.reward!;
        Assert.Equal(opens, present.activeInHierarchy);
        // A tap in the scene, aimed a little above the present's base position and projected to
        // the screen, not a press on a UI button.
        f.H.Tap(f.Screen(present.transform.position + new Vector3(0f, 0.4f, 0f)));
        f.H.RunFrames(2);
        Assert.Equal(opens, gift.IsShown);
        // The press must not pick up a unit as well.
        Assert.Null(Zorblax.Game.Battle.Ally.current);
    }

    [Fact]
    public void TheLevelsGiftButtonOpensTheGiftAndItsVideoPaysTheRoundedGift()
    {
        var (f, net) = Home(2, 10);
        var gift = UIController.instace!.GiftPopup!;
        var button = f.Lc.levelobj!.btn_gift!;
        Assert.True(button.activeInHierarchy);
        f.TapUi(button);
        Assert.True(gift.IsShown);
        Assert.Equal(gift.CurrentGift(), gift.coin);

        // An amount passed to Show replaces the computed gift and is rounded before it is stored,
        // so the label and the payout agree.
        gift.Show(123_456L);
        Assert.Equal(123_000, gift.coin);
        Assert.Equal("123K", gift.txt_coin!.text);
        gift.ClickReward();
        net.EarnReward();
        f.H.RunSeconds(0.5f);
        // The 10 coins from Home plus the rounded 123,000.
        Assert.Equal(123_010, PrefData.long_coin);
        Assert.False(gift.IsShown);
    }

    [Fact]
    public void TheOfferCostsTwiceTheDearerPriceAndIsRefusedWithoutTheCoins()
    {
        Assert.Equal(1_800, Only1TimePopup.Price(700, 900));
        var (f, net) = Home(10, 0);
        var offer = UIController.instace!.Only1TimePopup!;
        offer.reward = new DailyRewardItem { items = { new DItem { type = animal, evolution = e5 }, new DItem { type = human, evolution = e5 } } };
        offer.Show(null);
        // One coin short. It is set after Show, when price_coin is known; the refusal must take no
        // coins, add no units and leave the offer open.
        PrefData.long_coin = offer.price_coin - 1;
        offer.Claim();
        Assert.Equal("Not enough coin!", NotiPopup.lastNoti);
        Assert.Equal(offer.price_coin - 1, PrefData.long_coin);
        Assert.True(offer.IsShown);
        Assert.Single(f.Lc.allies);

        PrefData.long_coin = offer.price_coin + 5;
        offer.Claim();
        Assert.Equal(5, PrefData.long_coin);
        // The fixture's human plus the two units of the bundle.
        Assert.Equal(3, f.Lc.allies.Count);
        Assert.Equal(3, current_team.FromJson(PrefData.current_team)!.positions.Count);
        f.H.RunSeconds(0.5f);
        Assert.False(offer.IsShown);

        // A video watched to its end grants the bundle even when the popup was closed meanwhile.
        offer.Show(null);
        offer.ClaimByVideo();
        offer.Hide();
        f.H.RunSeconds(0.3f);
        net.EarnReward();
        f.H.RunFrames(2);
        Assert.Equal(5, f.Lc.allies.Count);
        // The video pays for the second bundle, so the 5 coins left over are untouched.
        Assert.Equal(5, PrefData.long_coin);
    }

    [Fact]
    public void TheHubsAutomaticPopupsNeverOpenOnTopOfEachOther()
    {
        var (f, _) = Home(10, 0);
        var hub = UIController.instace!;
        // Static state that would otherwise carry over from an earlier test.
        WinPopup.isWin = false;
        PrefData.set_login_time();
        f.H.Clock.Advance(TimeSpan.FromMinutes(30));
        // The three triggers start back to back without a frame between them, so the popups
        // compete to open.
        hub.StartCoroutine(hub.ShowOfflineEarning());
        hub.ReloadLevel();
        hub.StartCoroutine(hub.IEShowDailyReward());
        Popup[] auto = [hub.OfflineEarningPopup!, hub.DailyRewardPopup!, hub.LuckyWheelPopup!, hub.Only1TimePopup!];
        var seen = new List<Popup>();
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            f.H.RunFrames(1);
            var open = auto.Where(p => p.IsShown).ToList();
            Assert.True(open.Count <= 1, "open together: " + string.Join(", ", open.Select(p => p.name)));
            // On its first appearance a popup is held open for half a second while the others
            // wait, then closed to let the next one in.
            if (open.Count == 1 && !seen.Contains(open[0]))
            {
                seen.Add(open[0]);
                f.H.RunSeconds(0.5f);
                open[0].Hide();
            }
        }
        // All four must have had their turn; otherwise the loop would also pass if nothing opened.
        Assert.Equal(auto.Length, seen.Count);
        Assert.Same(hub.OfflineEarningPopup, seen[0]);
    }
}
