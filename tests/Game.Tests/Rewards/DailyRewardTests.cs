/*
 * Exercises the daily reward popup on a real board: which day it offers, what a claim stores, and
 * how rewarded videos unlock the next gift. Open builds the home scene, scripted ads and popup;
 * the tests then press buttons and compare PrefData.day_claimed with the animals on the board. The
 * rule running through them is that the stored day and the gift's units move together: if the
 * units can't be placed, the day stays unclaimed. Time moves only when a test runs frames, so
 * effects are checked after RunFrames or RunSeconds.
 */
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.UI;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.Rewards;

public class DailyRewardTests
{
    /// <summary>
    /// Days count from 1 and gifts from 0, so the index is (day - 1) modulo 7: day 14 gives 13 % 7
    /// = 6.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(7, 6)]
    [InlineData(8, 0)]
    [InlineData(14, 6)]
    public void TheCycleComesBackToTheFirstGiftOnDayEight(int day, int gift) => Assert.Equal(gift, DailyReward.GiftIndex(day));

    /// <summary>A gift per day that is easy to tell apart on the board: day k gives one animal of level k.</summary>
    private static List<DailyRewardItem> Gifts() => Enumerable.Range(0, 7)
        .Select(k => new DailyRewardItem { items = { new DItem { type = animal, evolution = (evolution)(k + 4) } } }).ToList();

    /// <summary>
    /// Sets the gifts and the stored day before Show, so the popup opens on them. The one unit
    /// placed is a human, so Animals lists gifts alone. Gifts starts at enum value 4, which is e5:
    /// day 1 pays e5, day 3 e7 and day 4 e8.
    /// </summary>
    private static (HomeFixture f, DailyReward popup, Zorblax.Platform.Doubles.ScriptedMediationNetwork net) Open(int day, int claimed)
    {
        var f = new HomeFixture();
        f.Arrange(3, (human, e1, 0));
        var net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        var popup = UIController.instace!.DailyRewardPopup!;
        popup.rewards = Gifts();
        PrefData.day_claimed = claimed;
        popup.Show(day);
        f.H.RunFrames(2);
        return (f, popup, net);
    }

    private static int Videos(Zorblax.Platform.Doubles.ScriptedMediationNetwork net) => net.Calls.Count(c => c == "ShowRewardedVideo");

    /// <summary>
    /// Sorted, so that the expected lists don't depend on which cells the units landed in.
    /// </summary>
    private static List<evolution> Animals(HomeFixture f) =>
        f.Lc.allies.Where(a => a.animalType == animal).Select(a => a.evolution).OrderBy(e => e).ToList();

    [Fact]
    public void AClaimStoresTheDayWithItsUnitsThenANextDayVideoTakesTheNextGift()
    {
        var (f, popup, net) = Open(3, 2);
        Assert.True(popup.btn_claim!.activeSelf);
        Assert.False(popup.btn_claim_next_day!.activeSelf);
        // Highlights and buttons count from 0: index 2 is day 3, the day on offer, and index 1 is
        // day 2, already taken.
        Assert.True(popup.highlights[2].activeSelf);
        Assert.False(popup.btns[1].interactable);

        f.TapUi(popup.btn_claim);
        Assert.Equal(3, PrefData.day_claimed);
        Assert.Equal([e7], Animals(f));
        // The saved team must hold the unit as well as the live board, or a restart would keep the
        // day as claimed and lose its gift.
        Assert.Contains(current_team.FromJson(PrefData.current_team)!.positions, p => p.type == animal && p.evolution == e7);
        // A claim moves the open popup on to day 4 without another Show, so the highlight goes to
        // index 3.
        Assert.Equal(4, popup.day_count_from_install);
        Assert.True(popup.highlights[3].activeSelf);
        Assert.False(popup.highlights[2].activeSelf);
        Assert.False(popup.btn_claim.activeSelf);
        Assert.True(popup.btn_claim_next_day.activeSelf);
        f.H.RunSeconds(0.2f);
        Assert.Equal("Congra, you got some allies!", NotiPopup.lastNoti);

        // The day taken early is the day stored: its gift and its number go together.
        f.TapUi(popup.btn_claim_next_day);
        // Stands for the player watching the video to its end; the next gift is granted only after
        // this.
        net.EarnReward();
        f.H.RunFrames(2);
        Assert.Equal(4, PrefData.day_claimed);
        Assert.Equal([e7, e8], Animals(f));
        Assert.True(popup.highlights[4].activeSelf);
    }

    [Fact]
    public void ATakenDayOffersOnlyTheNextDayAndItsVideoGrantsTheNextGift()
    {
        var (f, popup, net) = Open(3, 3);
        Assert.False(popup.btn_claim!.activeSelf);
        Assert.False(popup.btn_claimx2!.activeSelf);
        Assert.True(popup.btn_claim_next_day!.activeSelf);
        Assert.True(popup.highlights[3].activeSelf);

        // Index 5 is day 6, still to come: the tap brings a notice and no unit, as the final list
        // of e8 alone confirms.
        f.TapUi(popup.btns[5].gameObject);
        Assert.Equal("The next day's reward", NotiPopup.lastNoti);

        popup.ClaimNextDay();
        net.EarnReward();
        f.H.RunFrames(2);
        Assert.Equal(4, PrefData.day_claimed);
        Assert.Equal([e8], Animals(f));
    }

    [Fact]
    public void ADayTakenEarlyByVideoIsNotOfferedAgainWhenItComes()
    {
        var (f, popup, net) = Open(1, 0);
        f.TapUi(popup.btn_claim!);
        f.TapUi(popup.btn_claim_next_day!);
        net.EarnReward();
        f.H.RunFrames(2);
        Assert.Equal(2, PrefData.day_claimed);
        Assert.Equal([e5, e6], Animals(f));

        // The next day the hub opens the popup on day 2: only the day after it is on offer.
        popup.Hide();
        f.H.RunSeconds(0.5f);
        popup.Show(2);
        f.H.RunFrames(2);
        // The stored day 2 has already reached the opened day 2, so neither claim button is shown.
        Assert.False(popup.btn_claim!.activeSelf);
        Assert.False(popup.btn_claimx2!.activeSelf);
        Assert.True(popup.btn_claim_next_day!.activeSelf);
        // Called directly, past the hidden button: Claim itself must refuse a day that is already
        // stored.
        popup.Claim();
        Assert.Equal(2, PrefData.day_claimed);
        net.IsRewardedVideoAvailable = true;
        f.TapUi(popup.btn_claim_next_day);
        net.EarnReward();
        f.H.RunFrames(2);
        Assert.Equal(3, PrefData.day_claimed);
        Assert.Equal([e5, e6, e7], Animals(f));
    }

    [Fact]
    public void AFailedVideoClaimsNothingAndAFullBoardKeepsTheClaim()
    {
        var (f, popup, net) = Open(1, 0);
        // Starts a network without marking a video as available, so ClaimX2 has nothing to play
        // and must leave the day and the board alone.
        Services.TestAds.Start();
        popup.ClaimX2();
        f.H.RunSeconds(0.5f);
        Assert.Equal(0, PrefData.day_claimed);
        Assert.Empty(Animals(f));

        // Fourteen cells taken, a gift of three: nothing is placed and the day stays to claim, by
        // either button, with no video asked.
        f.Arrange(3, Enumerable.Range(0, 14).Select(c => (human, e1, c)).ToArray());
        net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        popup.rewards[0] = new DailyRewardItem { items = { new DItem { type = animal, evolution = e2 }, new DItem { type = animal, evolution = e3 }, new DItem { type = animal, evolution = e4 } } };
        popup.Show(1);
        f.H.RunFrames(2);
        foreach (var press in new Action[] { popup.Claim, popup.ClaimX2 })
        {
            // Cleared on each pass, so the second button has to raise the notice itself.
            NotiPopup.lastNoti = null;
            press();
            f.H.RunSeconds(0.5f);
            Assert.Equal(LevelControl.LackOfSpace, NotiPopup.lastNoti);
            Assert.Empty(Animals(f));
            Assert.Equal(0, PrefData.day_claimed);
            Assert.True(popup.btn_claim!.activeSelf);
        }
        // Space is checked before a video is asked for, so the player doesn't watch one for a gift
        // that can't be placed.
        Assert.Equal(0, Videos(net));

        // Room made: the same opening pays the whole gift.
        f.Lc.RemoveAlly(f.At(0));
        f.Lc.RemoveAlly(f.At(1));
        popup.Claim();
        Assert.Equal([e2, e3, e4], Animals(f));
        Assert.Equal(1, PrefData.day_claimed);
    }

    [Fact]
    public void AVideoWatchedWhileTheBoardFilledIsPaidByTheNextPress()
    {
        var (f, popup, net) = Open(1, 0);
        f.TapUi(popup.btn_claimx2!);
        // The board fills while the video plays.
        f.Arrange(3, Enumerable.Range(0, 15).Select(c => (human, e1, c)).ToArray());
        net.EarnReward();
        f.H.RunFrames(2);
        Assert.Equal(LevelControl.LackOfSpace, NotiPopup.lastNoti);
        Assert.Equal(0, PrefData.day_claimed);
        // The video has been watched but not paid, and this flag carries the debt to the next
        // press.
        Assert.True(popup.video_owed);

        f.Lc.RemoveAlly(f.At(14));
        // Counted before the second press: an unchanged count afterwards shows that the owed gift
        // was paid without another video.
        int shown = Videos(net);
        f.TapUi(popup.btn_claimx2!);
        f.H.RunFrames(2);
        Assert.Equal(shown, Videos(net));
        Assert.Equal(1, PrefData.day_claimed);
        Assert.Equal([e5], Animals(f));
    }
}
