/*
 * Checks the hub's rules: payouts, keys, the lucky wheel, daily and one-time offers, offline
 * earnings, the coin panel and the buttons a level shows. Most tests build a HomeFixture, set
 * PrefData or the hub's static state, call one hub method and let frames or seconds pass before
 * they assert, as many results arrive through coroutines. Thresholds come from the shipped tuning,
 * or from a copy changed with "with", so the tests hold when the shipped numbers are retuned.
 * Arrange takes a zero-based level index while the tuning counts levels from one, hence the
 * recurring "- 1".
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Services;
using Zorblax.Engine.Testing;
using Zorblax.Game.Foundation;
using Zorblax.Game.Rewards;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.UI;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.UI;

public class HubTests
{
    // The payout's steps at levels and factors of the test's own, not the shipped ones.
    [Theory]
    [InlineData(18, 3_000, "+3000")]
    [InlineData(19, 144_000, "+144K")]
    [InlineData(23, 144_000, "+144K")]
    [InlineData(24, 1_920_000, "+1M")]
    public void TheAddCoinsPayoutGrowsWithTheLevel(int levelIndex, long amount, string label)
    {
        // The index is one less than the level: index 18 is level 19, still below the first step,
        // and index 19 is level 20, which reaches it. The base of 3,000 then becomes 3,000 x 48 =
        // 144,000, and from level 25 it is 3,000 x 640 = 1,920,000.
        var hub = Shipped.Game.Tuning.Hub with { add_coin_e4_factor_from_level = 20, add_coin_e7_factor_from_level = 25 };
        Assert.Equal(amount, UIController.AddCoinAmount(1000, 1500, levelIndex, 48, 640, hub));
        // The short form drops the fraction and does not round: 1,920,000 reads 1M.
        Assert.Equal(label, "+" + Utils.GetNumberAroundString(amount));
    }

    [Fact]
    public void EscapeUnderAnAdClosesTheAdNotThePopupBeneath()
    {
        var f = new HomeFixture();
        var hub = UIController.instace!;
        hub.ShowSetting();
        f.H.RunSeconds(0.5f);
        var card = Zorblax.Platform.Ads.AdCard.Show(rewarded: true, seconds: 0f, product: 0);
        f.H.RunFrames(2);
        f.H.Input.Key(KeyCode.Escape, true).Hold(1).Key(KeyCode.Escape, false);
        f.H.RunInput();
        // The first Escape is spent on the ad alone, so the settings popup is still shown. Only
        // the second press reaches it.
        Assert.False(card);
        Assert.True(hub.SettingPopup!.IsShown);
        f.H.Input.Key(KeyCode.Escape, true).Hold(1).Key(KeyCode.Escape, false);
        f.H.RunInput();
        f.H.RunSeconds(0.5f);
        Assert.False(hub.SettingPopup.IsShown);
    }

    [Fact]
    public void KeysNeverPassThreeAndTheLastSlotTakesTheThird()
    {
        var f = new HomeFixture();
        var hub = UIController.instace!;
        // GetKey returns the slot the next key goes to, so it moves on by one as each key is
        // stored.
        Assert.Same(hub.keys[0].transform, hub.GetKey());
        hub.AddKeyData();
        Assert.Same(hub.keys[1].transform, hub.GetKey());
        // At the cap, AddKeyData leaves the count at 3 and GetKey stays on the last slot instead
        // of running past the array.
        UIController.KeyCount = 3;
        hub.AddKeyData();
        Assert.Equal(3, UIController.KeyCount);
        Assert.Same(hub.keys[2].transform, hub.GetKey());
        // A count beyond the cap is tolerated too: GetKey still gives the last slot, and the count
        // reads 3 afterwards.
        UIController.KeyCount = 5;
        Assert.Same(hub.keys[2].transform, hub.GetKey());
        Assert.Equal(3, UIController.KeyCount);

        UIController.KeyCount = 2;
        hub.AddKeyUI();
        // Child 0 and child 1 of a slot are opposites: with two keys the first two slots show
        // child 0 and the third shows child 1.
        Assert.Equal(new[] { true, true, false }, hub.keys.Select(k => k.transform.GetChild(0).gameObject.activeSelf));
        Assert.Equal(new[] { false, false, true }, hub.keys.Select(k => k.transform.GetChild(1).gameObject.activeSelf));
        f.H.RunFrames(1);
    }

    [Fact]
    public void TheFreeSpinCountdownRunsDownToFreeSpin()
    {
        var f = new HomeFixture();
        var hub = UIController.instace!;
        LuckyWheelPopup.spin_at = Time.time;
        hub.WheelCountdown();
        float cooldown = Shipped.Game.Tuning.Hub.wheel_cooldown;
        // The label ticks once a second: a second after the spin it shows the cooldown less one, as mm:ss.
        f.H.RunSeconds(1.05f);
        Assert.Equal("FREE SPIN\n" + TimeSpan.FromSeconds(cooldown - 1).ToString(@"mm\:ss", System.Globalization.CultureInfo.InvariantCulture), hub.txt_lucky_wheel_cd!.text);
        // Together with the 1.05 s already run, this goes past the end of the cooldown, when the
        // label drops its time.
        f.H.RunSeconds(cooldown);
        Assert.Equal("FREE SPIN", hub.txt_lucky_wheel_cd.text);
    }

    [Fact]
    public void The_offer_of_the_day_comes_at_its_first_level_and_every_so_many_after()
    {
        var hub = Shipped.Game.Tuning.Hub with { offer_from_level = 6, offer_every_levels = 5 };
        // Level 1 is also a whole step of 5 away from 6, yet must be left out because it comes
        // before the first offer. The range ends just past 21, so a stray match at 22 would show.
        Assert.Equal([6, 11, 16, 21], Enumerable.Range(1, 22).Where(hub.OfferAt));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void TheLuckyWheelOpensFromItsLevel(int fromItsLevel, bool opens)
    {
        var f = new HomeFixture();
        int level = Shipped.Game.Tuning.Hub.lucky_wheel_from_level;
        // With an offset of -1 the arranged level is one below the threshold, and with 0 it is
        // exactly on it, so the threshold itself already opens the wheel.
        f.Arrange(level - 1 + fromItsLevel, (animal, e1, 2));
        UIController.instace!.BtnLuckyWheel();
        Assert.Equal(opens, UIController.instace.LuckyWheelPopup!.gameObject.activeSelf);
        Assert.Equal(opens ? null : "Please unlock level " + level, NotiPopup.lastNoti);
    }

    [Fact]
    public void ANewPlayersFirstDailyCheckStoresTheDayAndCountsZero()
    {
        var f = new HomeFixture();
        // A fixed date keeps the test independent of the real day; the day of the month, 14, is
        // what gets stored.
        UIController.instace!.DailyCheck(new DateTime(2025, 6, 14, 9, 0, 0));
        Assert.Equal(14, PrefData.login_day);
        Assert.Equal(0, PrefData.day_count_from_install);
        Assert.True(UIController.free_spin);
        f.H.RunFrames(2);
        // The first check grants a free spin but does not open the daily reward.
        Assert.False(UIController.instace.DailyRewardPopup!.gameObject.activeSelf);
    }

    [Fact]
    public void ReloadLevelShowsTheButtonsTheProgressAllows()
    {
        var f = new HomeFixture();
        var tuning = Shipped.Game.Tuning.Hub;
        // The larger of the two thresholds is used, so both buttons are due at this level
        // whichever one comes later.
        f.Arrange(Math.Max(tuning.add_coin_from_level, tuning.lucky_wheel_button_from_level) - 1, (animal, e1, 2));
        PrefData.animal_level = 2;
        UIController.KeyCount = 1;
        var hub = UIController.instace!;
        hub.ReloadLevel();
        Assert.True(hub.btn_add_coin!.activeSelf);
        Assert.True(hub.btn_lucky_wheel!.activeSelf);
        Assert.True(hub.btn_card!.activeSelf);
        Assert.True(hub.btn_summon!.activeSelf);
        Assert.False(hub.btn_delete!.activeSelf);
        Assert.True(hub.keys[0].transform.GetChild(0).gameObject.activeSelf);
        Assert.False(hub.keys[1].transform.GetChild(0).gameObject.activeSelf);
        f.H.RunSeconds(1.2f);
        // Compared with the hub's own amount, since the payout depends on the level arranged
        // above.
        Assert.Equal("+" + Utils.GetNumberAroundString(hub.coin_add_video), hub.txt_add_coin!.text);
    }

    [Fact]
    public void ThePanelCountsToTheNewTotalOverOneSecond()
    {
        // Past the first level, which gives its own coins.
        var f = new HomeFixture(() => PrefData.level_unlock = 3);
        var panel = UIController.instace!.PanelMoney!;
        // The count starts from pre_coin, so setting it fixes where the run begins.
        panel.pre_coin = 4_999;
        panel.CountCoin(6_000);
        var seen = new List<string>();
        for (int i = 0; i < 70; i++)
        {
            f.H.RunFrames(1);
            // Only changes are recorded, so the list holds the successive texts without repeats.
            if (seen.Count == 0 || seen[^1] != panel.txtCoin!.text) seen.Add(panel.txtCoin!.text);
        }
        Assert.Equal("6K", seen[^1]);
        Assert.Equal("5K", seen[^2]);
        // Whatever comes before 5K and 6K has to be a plain number of at least 4,999, so the count
        // never dips below its start.
        Assert.All(seen.Take(seen.Count - 2), s => Assert.True(int.TryParse(s, out int v) && v >= 4999));
        Assert.Equal(6_000, panel.pre_coin);
    }
}

public class HomeScreenFlowTests
{
    [Fact]
    public void TheBuyButtonsAndSummonLeaveWithTheStartPanelWhenTheBattleStarts()
    {
        var f = new HomeFixture();
        PrefData.animal_level = 2;
        PrefData.long_coin = 1_000_000;
        f.Arrange(3, (animal, e1, 2), (human, e1, 7));
        // Repricing comes after the coins and units are set, so that the buttons reflect this
        // balance.
        f.Lc.UpdatePrice();
        var summon = UIController.instace!.btn_summon!;
        Assert.True(f.Lc.buyBar!.buy_animal!.activeInHierarchy);
        Assert.True(f.Lc.buyBar!.buy_human2!.activeInHierarchy);
        Assert.True(summon.activeInHierarchy);

        f.Lc.StartBattle();
        f.H.RunFrames(1);
        // Nothing can be bought onto the board while it fights.
        foreach (var b in new[] { f.Lc.buyBar!.buy_animal, f.Lc.buyBar!.buy_human, f.Lc.buyBar!.notbuy_animal, f.Lc.buyBar!.notbuy_human, f.Lc.buyBar!.buy_animal2, f.Lc.buyBar!.buy_human2 })
        {
            // Checked through the hierarchy, because a button hidden along with its parent can
            // still have its own flag on.
            Assert.False(b!.activeInHierarchy);
        }
        Assert.False(summon.activeSelf);
    }

    [Fact]
    public void TheHubFitsItsCanvasToTheScreen()
    {
        var f = new HomeFixture();
        var scaler = UIController.instace!.GetComponentInParent<Zorblax.Engine.UI.CanvasScaler>();
        Assert.NotNull(scaler);
        // A match of 0 scales by width and 1 by height. At 540 x 960 the limit is 1.7 x 540 = 918,
        // so the screen counts as tall and gets 0.
        Assert.Equal(Screen.height >= 1.7f * Screen.width ? 0f : 1f, scaler!.matchWidthOrHeight);
        f.H.RunFrames(1);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void OfflineEarningsOpenAfterTheirMinutesAwayOnceThePricesAreKnown(int pastTheirMinutes, bool opens)
    {
        var f = new HomeFixture();
        f.Arrange(3, (animal, e1, 2));
        var hub = UIController.instace!;
        // The login time is stored first and the fake clock moved afterwards, so the difference is
        // exactly the minutes away. Reaching the limit exactly is enough to open the popup.
        PrefData.set_login_time();
        long minutesAway = Shipped.Game.Tuning.Hub.offline_earning_after_minutes + pastTheirMinutes;
        ((FakeClock)EngineServices.Clock).Advance(TimeSpan.FromMinutes(minutesAway));
        hub.StartCoroutine(hub.ShowOfflineEarning());
        f.H.RunFrames(2);
        Assert.Equal(opens, hub.OfflineEarningPopup!.gameObject.activeSelf);
        Assert.Equal(opens, hub.waiting_for_show_offline_earning);
    }

    // Levels counted from the offer's first: so many of its steps on, plus some levels more. A step
    // before the first is no offer either, though it is as far from it as the next one.
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    public void TheOneTimeOfferOpensOnItsFirstLevelAndEverySoManyAfter(int steps, int more, bool opens)
    {
        var tuning = Shipped.Game.Tuning.Hub;
        var f = new HomeFixture();
        // Turns steps and extra levels into a level index. With a first level of 6 and a step of
        // 5, one step and one more level give level 12, index 11. The lower bound keeps the case
        // before the first offer from going negative.
        f.Arrange(Math.Max(0, tuning.offer_from_level + steps * tuning.offer_every_levels + more - 1), (animal, e1, 2));
        var hub = UIController.instace!;
        hub.StartCoroutine(hub.IEShowOfferToday());
        f.H.RunSeconds(1.2f);
        Assert.Equal(opens, hub.Only1TimePopup!.gameObject.activeSelf);
    }

    [Fact]
    public void TheCoinPanelStartsFromTheStoredBalanceAndAnEmptyBurstShowsNothing()
    {
        // The negative balance is written to the preferences as raw text, and the panel has to
        // show it as 0.
        var f = new HomeFixture(() => EngineServices.Prefs.SetString(PrefData.Keys.long_coin, "-20"));
        var panel = UIController.instace!.PanelMoney!;
        Assert.Equal("0", panel.txtCoin!.text);
        Assert.Equal(0, panel.pre_coin);

        int children = panel.transform.childCount;
        panel.maxClone = 0;
        panel.Animated(Vector3.zero);
        f.H.RunSeconds(0.3f);
        Assert.Equal(children, panel.transform.childCount);

        panel.maxClone = 3;
        panel.Animated(Vector3.zero);
        f.H.RunSeconds(0.3f);
        // Clones are appended after the panel's own children, so counting starts at the index that
        // was the child count before the burst.
        Assert.Equal(3, Enumerable.Range(children, panel.transform.childCount - children)
            .Count(i => panel.transform.GetChild(i).gameObject.activeSelf));
        f.H.RunSeconds(2f);
        // The clones are gone from the panel after the burst, so repeated bursts do not pile up
        // children.
        Assert.Equal(children, panel.transform.childCount);
    }
}
