/*
 * Checks how the result popup computes and pays rewards, moves to the next level, offers bonuses
 * and ratings, and logs outcomes. Result prepares a battle's numbers, Show turns them into a
 * reward and sets up the buttons, and Next pays and changes level after a short delay that the
 * tests wait out. Lookups with exact numbers use the Fixture table, while most popup tests derive
 * their expectations from the shipped tuning. WinPopup.coin, win_chains, PrefData and
 * LevelBonus.instance are static, so their values reach across objects.
 */
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.UI;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.UI;

public class WinPopupTests
{
    /// <summary>
    /// Expectations built from this follow a change of the shipped numbers without an edit here.
    /// </summary>
    private static ResultTuning Shipped => Zorblax.Game.Tests.Shipped.Game.Tuning.Result;

    [Fact]
    public void EveryLevelPastTheFirstBandHasAPositiveFactor()
    {
        int levels = Zorblax.Game.Tests.Shipped.Game.Levels.levels.Count;
        Assert.True(Shipped.win_factor.First <= 2 && Shipped.loss_factor.First <= levels);
        // Runs ten levels past the content, because the last band has no end and must still give a
        // positive factor there.
        for (int L = 1; L <= levels + 10; L++)
        {
            if (L >= Shipped.win_factor.First) Assert.True(WinPopup.WinFactor(Shipped, L) > 0f, $"win at level {L}");
            if (L >= Shipped.loss_factor.First) Assert.True(WinPopup.LoseFactor(Shipped, L) > 0f, $"loss at level {L}");
        }
    }

    [Fact]
    public void LongerLossStreaksAddMoreAndMoreBonusLevelsAddLess()
    {
        Assert.Equal(0f, WinPopup.StreakBonus(Shipped, 0));
        Assert.Equal(0f, WinPopup.BonusLevelBonus(Shipped, 0));
        for (int n = 1; n < 30; n++)
        {
            Assert.True(WinPopup.StreakBonus(Shipped, n) >= WinPopup.StreakBonus(Shipped, n - 1), $"streak {n}");
            Assert.True(WinPopup.StreakBonus(Shipped, n) > 0f, $"streak {n}");
            // Starts at 2, since the step from 0 to the first bonus level is a rise from zero to a
            // positive bonus.
            if (n > 1) Assert.True(WinPopup.BonusLevelBonus(Shipped, n) <= WinPopup.BonusLevelBonus(Shipped, n - 1), $"bonus level {n}");
            Assert.True(WinPopup.BonusLevelBonus(Shipped, n) > 0f, $"bonus level {n}");
        }
    }

    [Fact]
    public void ABandHoldsFromItsStartUntilTheNextAndTheLastHoldsOn()
    {
        var bands = new Bands([(3, 1f), (5, 2f), (9, 0.5f)]);
        Assert.Null(bands.At(2));
        // Covers 3 to 10: 3 and 4 fall in the first band, 5 to 8 in the second, 9 and 10 in the
        // last. Below the first start there is no value at all, which At reports as null rather
        // than 0.
        Assert.Equal([1f, 1f, 2f, 2f, 2f, 2f, 0.5f, 0.5f], Enumerable.Range(3, 8).Select(n => bands.At(n)!.Value));
        Assert.Equal(0.5f, bands.At(int.MaxValue));
        // Two bands with one start would leave the lookup ambiguous, so the constructor refuses
        // them.
        Assert.Throws<ArgumentException>(() => new Bands([(3, 1f), (3, 2f)]));
    }

    [Fact]
    public void LevelsWithoutAFactorKeepThePreviousOne()
    {
        // Covers level 1 up to the one before the first band. If the first band starts at 1 the
        // range is empty and the check passes without testing a level.
        Assert.All(Enumerable.Range(1, Shipped.win_factor.First - 1), l => Assert.Null(WinPopup.WinFactor(Shipped, l)));
        Assert.All(Enumerable.Range(1, Shipped.loss_factor.First - 1), l => Assert.Null(WinPopup.LoseFactor(Shipped, l)));
    }

    // A table of the test's own, so that the lookups are checked without the shipped numbers.
    private static readonly ResultTuning Fixture = new()
    {
        win_factor = new Bands([(2, 1.5f)]),
        loss_factor = new Bands([(5, 1f)]),
        loss_streak_bonus = new Bands([(1, 1f), (2, 1.5f), (3, 2f), (5, 3f), (6, 5f), (7, 7f), (8, 10f), (9, 15f), (10, 20f)]),
        bonus_level_bonus = new Bands([(1, 1.5f)]),
        loss_bonus_from_level = 3,
        rating_from_level = 4,
        next_button_after = 3.5f,
    };

    /// <summary>
    /// Counts between two starts take the lower band: 4 has no entry and gets the 2 that starts at
    /// 3. 14 lies past the last start, 10, and gets its 20.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.5f)]
    [InlineData(4, 2f)]
    [InlineData(5, 3f)]
    [InlineData(6, 5f)]
    [InlineData(7, 7f)]
    [InlineData(8, 10f)]
    [InlineData(9, 15f)]
    [InlineData(14, 20f)]
    public void StreakBonusByLossesInARow(int losses, float added) => Assert.Equal(added, WinPopup.StreakBonus(Fixture, losses));

    /// <summary>
    /// Prepares a finished battle without showing its result, so a test can still change the
    /// controller before Show reads it. The level index counts from 0, so index 11 is level 12.
    /// With 50 of 200 enemy hit points left, the popup reports 75%.
    /// </summary>
    private static (HomeFixture f, WinPopup popup) Result(int levelIndex, long coins)
    {
        var f = new HomeFixture();
        f.Arrange(levelIndex, (animal, e2, 0));
        f.Lc.coin = coins;
        f.Lc.total_enemy_hp = 200;
        f.Lc.end_enemy_hp = 50;
        return (f, UIController.instace!.WinPopup!);
    }

    [Fact]
    public void ALossAtLevelTwelveAfterThreeLossesAddsTheStreakBonusAndTheBoxMultiplies()
    {
        var (f, popup) = Result(11, 10_000);
        // The earlier win ends the count backwards, leaving two losses. Show(false) appends the
        // third, so the streak is read as 3 only after it.
        WinPopup.win_chains.AddRange(new[] { true, false, false });
        popup.Show(false);
        Assert.Equal(3, WinPopup.LossStreak());
        float factor = WinPopup.LoseFactor(Shipped, 12)!.Value;
        factor += WinPopup.StreakBonus(Shipped, 3);
        Assert.Equal(factor, popup.x10Coin, 3);
        // The cast drops the fraction, as the popup's own amount must.
        long coin = (long)(factor * 10_000f);
        Assert.Equal(coin, WinPopup.coin);
        Assert.Equal("75%", popup.txt_enemy_hp_percent!.text);
        Assert.True(popup.lose_obj!.activeSelf);
        Assert.False(popup.win_obj!.activeSelf);

        popup.bonusrw!.arrow!.OnTouch(popup.bonusrw.arrow.boxes.Single(b => b.RW == 5));
        Assert.Equal(5 * coin, popup.bonusrw.reward);
        // The second touch must start again from the base coin. Multiplying the previous reward
        // would give 15 times the coin instead of 3 times.
        popup.bonusrw.arrow.OnTouch(popup.bonusrw.arrow.boxes.First(b => b.RW == 3));
        Assert.Equal(3 * coin, popup.bonusrw.reward);
        Assert.Equal(Utils.GetNumberAroundString(3 * coin), popup.bonusrw.txtBonus!.text);
        f.H.RunFrames(1);
    }

    [Fact]
    public void ABonusLevelWinAtLevelEightWithCountThreeAddsTheBonusLevelsBand()
    {
        var (f, popup) = Result(7, 1000);
        // Index 7 is level 8, and this count selects the band added to its win factor. The
        // LevelBonus instance has to be in place before Show.
        f.Lc.play_bonus_level_count = 3;
        LevelBonus.instance = new GameObject("layout").AddComponent<LevelBonus>();
        popup.Show(true);
        Assert.Equal(WinPopup.WinFactor(Shipped, 8)!.Value + WinPopup.BonusLevelBonus(Shipped, 3), popup.x10Coin, 3);
    }

    [Fact]
    public void TheBattleCoinsAreCutToTheirLabel()
    {
        var (_, popup) = Result(4, 123_456);
        popup.Show(true);
        Assert.All(popup.txt_coin_levels, t => Assert.Equal("+123K", t.text));
        // The reward is computed from the amount the label shows, 123,000, and not from the
        // 123,456 earned, so the player can check the sum on the screen.
        Assert.Equal((long)(WinPopup.WinFactor(Shipped, 5)!.Value * 123_000f), WinPopup.coin);
    }

    [Fact]
    public void NextPressedTwicePaysOnceAndAdvancesOnce()
    {
        var (f, popup) = Result(4, 900);
        int gem = f.Lc.level_data.levels[4].gem;
        popup.Show(true);
        Assert.False(popup.btn_next!.gameObject.activeSelf);
        // Looks 0.1 seconds before and then 0.1 seconds after the delay, which pins the moment the
        // button appears.
        f.H.RunSeconds(Shipped.next_button_after - 0.1f);
        Assert.False(popup.btn_next.gameObject.activeSelf);
        f.H.RunSeconds(0.2f);
        Assert.True(popup.btn_next.gameObject.activeSelf);
        Assert.Equal("No thanks", popup.txt_continue!.text);

        popup.Next();
        // Falls in the delay before the level changes. Without a guard it would pay the gems again
        // or skip a level.
        popup.Next();
        Assert.Equal(gem, PrefData.gem);
        // Declining the bonus pays the 900 battle coins without the win factor.
        Assert.Equal("+900 coin", NotiPopup.lastNoti);
        f.H.RunSeconds(0.7f);
        Assert.Equal(5, PrefData.level_unlock);
        // The stored value is an index from 0 and cur_level a number from 1, so 5 and 6 mean the
        // same level.
        Assert.Equal(6, f.Lc.cur_level);
        Assert.Equal(gem, PrefData.gem);
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(popup.getcoin);
    }

    [Fact]
    public void TheLastLevelRepeats()
    {
        var (f, popup) = Result(LevelControl.levelCount - 1, 10);
        popup.Show(true);
        popup.Next();
        f.H.RunSeconds(0.7f);
        // There is no level after the last index, so the win must leave it stored.
        Assert.Equal(LevelControl.levelCount - 1, PrefData.level_unlock);
    }

    /// <summary>
    /// Values above the range play the last level and values below it play level 1. Winning level 1
    /// stores index 1, while winning the last level stores the last index again. Adding 1 to
    /// int.MaxValue would wrap to a negative number, so the range has to be applied before the
    /// step.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, -1, -1)]
    [InlineData(PrefData.MaxLevelIndex + 1, -1, -1)]
    [InlineData(int.MinValue, 1, 1)]
    [InlineData(-1, 1, 1)]
    public void AHostileStoredLevelPlaysInRangeAndItsWinStoresTheNextLevelWithoutWrapping(int stored, int played, int after)
    {
        // -1: the last level of the content.
        var (f, popup) = Result(3, 10);
        int count = LevelControl.levelCount;
        // Writes the raw key, and the check below reads it the same way, so the test sees what is
        // really stored and not what the PrefData property makes of it.
        EngineServices.Prefs.SetInt(PrefData.Keys.level_unlock, stored);
        // Result has already loaded index 3, so the level must be loaded again from the stored
        // value.
        f.Lc.LoadLevel(PrefData.level_unlock);
        Assert.Equal(played < 0 ? count : played, f.Lc.cur_level);

        popup.Show(true);
        popup.Next();
        f.H.RunSeconds(0.7f);
        int expected = after < 0 ? count - 1 : after;
        Assert.Equal(expected, EngineServices.Prefs.GetInt(PrefData.Keys.level_unlock));
        Assert.Equal(expected + 1, f.Lc.cur_level);
    }

    /// <summary>
    /// Two thresholds differ by one level. Index 1 is level 2, which shows no bonus and reloads.
    /// Index 2 is level 3, which shows the bonus but still reloads. From index 3, level 4, leaving
    /// the popup opens the bonus level offer.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    [InlineData(9, true, false)]
    public void ALossReloadsEarlyLevelsAndOffersTheBonusLevelFromTheFourth(int levelIndex, bool bonusShown, bool reload)
    {
        var (f, popup) = Result(levelIndex, 10);
        popup.Show(false);
        bool early = levelIndex + 1 < Shipped.loss_bonus_from_level;
        Assert.Equal(bonusShown, popup.bonus!.activeSelf);
        Assert.Equal(early, popup.btn_next_lose_lv3!.gameObject.activeSelf);
        // Early levels use a separate button for a loss, and the ordinary one sits at its starting
        // height only when the level is not early.
        Assert.Equal(!early, popup.btn_next!.anchoredPosition.y == popup.start_next_y);
        popup.Next();
        f.H.RunSeconds(0.7f);
        Assert.Equal(levelIndex, PrefData.level_unlock);
        var offer = UIController.instace!.BonusLevelPopup!;
        Assert.Equal(!reload, offer.gameObject.activeSelf);
    }

    [Fact]
    public void TakingTheBonusPaysTheAmountUnderTheNeedleAndShowsContinue()
    {
        var (f, popup) = Result(4, 2000);
        var net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        popup.Show(true);
        // Stops the needle, which would otherwise move on and change the reward before it is paid.
        popup.bonusrw!.arrow!.enabled = false;
        popup.bonusrw.arrow.OnTouch(popup.bonusrw.arrow.boxes.Single(b => b.RW == 5));
        long before = PrefData.long_coin;
        popup.GetBonus();
        // Reports the video as watched; the payment depends on this and not on GetBonus alone.
        net.EarnReward();
        f.H.RunSeconds(0.3f);
        // 2,000 coins times a win factor of 1.5 times the box's 5 make 15,000. The figure is
        // written out, so a change to the shipped factor for level 5 changes it.
        Assert.Equal(before + 15_000, PrefData.long_coin);
        Assert.Equal("+15K coin", NotiPopup.lastNoti);
        Assert.False(popup.bonus!.activeSelf);
        Assert.Equal("Continue", popup.txt_continue!.text);
        f.H.RunSeconds(4f);
        // The delayed "No thanks" text must not replace this one once the bonus has been taken.
        Assert.Equal("Continue", popup.txt_continue.text);
    }

    [Fact]
    public void TheRatingRequestComesOnceARunFromItsLevelAndNeverAfterAnAnswer()
    {
        // The level before the rating's first, then its first (level indices count from 0).
        var (f, popup) = Result(Shipped.rating_from_level - 2, 10);
        var rating = UIController.instace!.RatingPopup!;
        popup.Show(true);
        Assert.False(rating.gameObject.activeSelf);
        popup.Show(false);
        f.Arrange(Shipped.rating_from_level - 1, (animal, e2, 0));
        // A loss asks for no rating even at a level that qualifies.
        popup.Show(false);
        Assert.False(rating.gameObject.activeSelf);

        popup.Show(true);
        Assert.True(rating.gameObject.activeSelf);
        rating.gameObject.SetActive(false);
        // A second win in the same run must not ask again.
        popup.Show(true);
        Assert.False(rating.gameObject.activeSelf);

        // Lifts the once-a-run limit, so only the stored answer can hold the request back.
        UIController.show_rate_in_day = false;
        PrefData.rated = true;
        popup.Show(true);
        Assert.False(rating.gameObject.activeSelf);
    }

    [Fact]
    public void ABonusVideoThatFailsSaysSoAndPaysNothing()
    {
        var (f, popup) = Result(4, 2000);
        popup.Show(true);
        // Gives the needle time to touch a box, so there is a reward that could wrongly be paid.
        f.H.RunFrames(2);
        Assert.True(popup.bonusrw!.reward > 0);
        long before = PrefData.long_coin;
        // Starts the ad service without making a video available, so the request fails.
        Services.TestAds.Start();
        popup.GetBonus();
        f.H.RunSeconds(0.5f);
        Assert.Equal("Load failed! Please try again", NotiPopup.lastNoti);
        Assert.Equal(before, PrefData.long_coin);
        // The offer stays on screen, so the player can try again.
        Assert.True(popup.bonus!.activeSelf);
    }

    /// <summary>
    /// Keeps the records in the order sent and drops the duration, which depends on timing.
    /// </summary>
    private sealed class LevelRecords : Analytics.ILevelLog
    {
        public List<(int Level, Analytics.LevelStatus Status)> Sent { get; } = new();

        public void LogLevel(int level, int duration, Analytics.LevelStatus levelStatus) => Sent.Add((level, levelStatus));
    }

    // A pass closes a level's record for good, so a bonus win sent under the lost level's number
    // would have the real pass refused later.
    [Fact]
    public void ABonusLevelSendsNoLevelRecordAndTheLostLevelsPassIsSentWhenItIsWon()
    {
        var f = new HomeFixture();
        f.Arrange(4, (animal, e2, 12));
        var popup = UIController.instace!.WinPopup!;
        var records = new LevelRecords();
        popup.level_log = records;
        var offer = UIController.instace!.BonusLevelPopup!;

        // Plays one battle to its end by emptying one side, then leaves the popup. ToList copies
        // the units first, because removing them changes the list being walked. It waits for both
        // the event and the popup, since Next acts on a popup that is shown.
        void Decide(bool win)
        {
            bool? shown = null;
            LevelEvents.ResultShown.Listen(f.Lc, w => shown = w);
            f.Lc.StartBattle();
            if (win) foreach (var e in f.Lc.enemies.ToList()) f.Lc.RemoveEnemy(e, true);
            else foreach (var a in f.Lc.allies.ToList()) f.Lc.RemoveAlly(a, true);
            Assert.True(f.H.RunUntil(() => shown is not null && popup.IsShown, 10f), "no result popup");
            popup.Next();
            f.H.RunSeconds(0.7f);
        }

        Decide(win: false);
        Assert.True(offer.IsShown);
        // Enters the bonus level from the offer. The frames let its LevelBonus appear before Merge
        // is called, and the longer wait lets the merge finish before the next battle.
        offer.GoBonusLevelFree();
        f.H.RunFrames(2);
        LevelBonus.instance!.Merge();
        f.H.RunSeconds(1.5f);
        Decide(win: true);
        // The bonus win must not advance the level: index 4 is still to be won.
        Assert.Equal(4, PrefData.level_unlock);
        Assert.False(LevelBonus.instance);
        Decide(win: true);

        // Three battles give two records, both for level 5, the number of index 4. The bonus win
        // in the middle leaves none.
        Assert.Equal([(5, Analytics.LevelStatus.Fail), (5, Analytics.LevelStatus.Pass)], records.Sent);
        Assert.Equal(5, PrefData.level_unlock);
    }
}
