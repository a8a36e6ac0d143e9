/*
 * Tests the desktop ad network by playing its screens in a harness and recording the events it
 * raises. Start builds the network with short times and chosen fill and fail rates, and returns
 * the list that collects event kinds in order. The tests then run frames until an ad is ready,
 * show it, press its buttons and check both the screen on top and the events. Time passes just as
 * the harness runs, so waits are given in game seconds.
 */
using Zorblax.Engine.Services;
using Zorblax.Engine.Testing;
using Zorblax.Platform.Ads;
using Zorblax.Platform.Screens;

namespace Zorblax.Platform.Tests;

public class MediationNetworkTests
{
    /// <summary>
    /// The defaults fill every request and fail none, so a test names just the rate it changes.
    /// Loading takes 0.5 seconds, a rewarded video 2 and an interstitial 1, and the waits in the
    /// tests are chosen around these numbers.
    /// </summary>
    private static (Harness H, DesktopMediationNetwork Net, List<MediationEventKind> Seen) Start(double rewardedFill = 1, double interstitialFill = 1, double failRate = 0)
    {
        var h = new Harness();
        var settings = new PlatformSettings
        {
            RewardedFill = rewardedFill,
            InterstitialFill = interstitialFill,
            FailRate = failRate,
            LoadSeconds = 0.5,
            RewardedSeconds = 2,
            InterstitialSeconds = 1,
        };
        var net = new DesktopMediationNetwork(settings, EngineServices.Random, h.Log);
        var seen = new List<MediationEventKind>();
        // Subscribed before Init, so that events raised during start-up are recorded too.
        net.Event += e => seen.Add(e.Kind);
        net.Init("abcdefghi");
        return (h, net, seen);
    }

    /// <summary>
    /// The run of 2.2 seconds passes the 2 second count, yet the reward is reported on the close
    /// press, not when the count ends.
    /// </summary>
    [Fact]
    public void ARewardedVideoPlayedToItsEndEarnsOnClose()
    {
        var (h, net, seen) = Start();
        Assert.True(h.RunUntil(() => net.IsRewardedVideoAvailable, 2f));
        net.ShowRewardedVideo();
        h.RunFrames(1);
        Assert.Equal("rewarded", Screens.Top!.kind);
        // The close button is there from the start; the reward only after the count.
        h.RunSeconds(2.2f);
        Assert.DoesNotContain(MediationEventKind.RewardedEarned, seen);
        h.Press("btn_close");
        Assert.Null(Screens.Top);
        // Checks order as well as presence: the earned event must come first, with the closed
        // event directly after it.
        Assert.Equal(new[] { MediationEventKind.RewardedEarned, MediationEventKind.RewardedClosed }, seen.SkipWhile(k => k != MediationEventKind.RewardedEarned).Take(2));
        Assert.Contains(MediationEventKind.ImpressionSucceeded, seen);
        // The network loads the next video by itself.
        Assert.True(h.RunUntil(() => net.IsRewardedVideoAvailable, 2f));
    }

    /// <summary>
    /// Closes after 0.5 of the 2 seconds. The closed event still arrives, so a listener can't take
    /// it as proof of a reward.
    /// </summary>
    [Fact]
    public void ClosingARewardedVideoEarlyEarnsNothing()
    {
        var (h, net, seen) = Start();
        h.RunUntil(() => net.IsRewardedVideoAvailable, 2f);
        net.ShowRewardedVideo();
        h.RunSeconds(0.5f);
        h.Press("btn_close");
        Assert.Contains(MediationEventKind.RewardedClosed, seen);
        Assert.DoesNotContain(MediationEventKind.RewardedEarned, seen);
    }

    /// <summary>
    /// Unlike the rewarded video, which becomes available after Init without a request, the
    /// interstitial is loaded by an explicit call.
    /// </summary>
    [Fact]
    public void AnInterstitialOffersItsCloseButtonOnlyAfterItsCount()
    {
        var (h, net, seen) = Start();
        net.LoadInterstitial();
        Assert.True(h.RunUntil(() => net.IsInterstitialReady, 2f));
        net.ShowInterstitial();
        h.RunFrames(1);
        // Inactive children are included in the search, because the button exists but is hidden
        // until the count ends.
        var close = Screens.Top!.GetComponentsInChildren<Zorblax.Engine.UI.Button>(true).Single(b => b.name == "btn_close");
        Assert.False(close.gameObject.activeInHierarchy);
        // Escape does nothing while the close button is held back, then works as the button.
        h.Input.Key(Zorblax.Engine.Core.KeyCode.Escape, true).Hold(1).Key(Zorblax.Engine.Core.KeyCode.Escape, false);
        h.RunInput();
        Assert.NotNull(Screens.Top);
        h.RunSeconds(1.2f);
        h.Input.Key(Zorblax.Engine.Core.KeyCode.Escape, true).Hold(1).Key(Zorblax.Engine.Core.KeyCode.Escape, false);
        h.RunInput();
        Assert.Null(Screens.Top);
        Assert.Equal(MediationEventKind.InterstitialClosed, seen[^1]);
        Assert.False(net.IsInterstitialReady);
    }

    [Fact]
    public void NoFillMeansNothingReadyAndEveryLoadFails()
    {
        var (h, net, seen) = Start(rewardedFill: 0, interstitialFill: 0);
        net.LoadInterstitial();
        // Three seconds leave room for several loads of 0.5 seconds. Availability never turns
        // true, so no change event may be raised either.
        h.RunSeconds(3f);
        Assert.False(net.IsRewardedVideoAvailable);
        Assert.False(net.IsInterstitialReady);
        Assert.Contains(MediationEventKind.InterstitialLoadFailed, seen);
        Assert.DoesNotContain(MediationEventKind.RewardedAvailabilityChanged, seen);
    }

    /// <summary>
    /// The fail rate acts on showing, not on loading: the video becomes available and its screen
    /// opens before the failure arrives. No reward and no impression may be counted for it.
    /// </summary>
    [Fact]
    public void WithFailRateOneAShownVideoFailsAndEarnsNothing()
    {
        var (h, net, seen) = Start(failRate: 1);
        h.RunUntil(() => net.IsRewardedVideoAvailable, 2f);
        net.ShowRewardedVideo();
        h.RunFrames(1);
        Assert.NotNull(Screens.Top);
        Assert.True(h.RunUntil(() => seen.Contains(MediationEventKind.RewardedShowFailed), 3f));
        // One more frame lets the screen go away after the failure event.
        h.RunFrames(1);
        Assert.Null(Screens.Top);
        Assert.DoesNotContain(MediationEventKind.RewardedEarned, seen);
        Assert.DoesNotContain(MediationEventKind.ImpressionSucceeded, seen);
    }

    /// <summary>
    /// The banner is asked to display before its load has had a frame to finish, so the network
    /// must remember the request and present the banner once it is loaded.
    /// </summary>
    [Fact]
    public void TheBannerShowsOnceLoadedAndHides()
    {
        var (h, net, seen) = Start();
        net.LoadBanner(BannerPosition.Bottom);
        net.DisplayBanner();
        Assert.True(h.RunUntil(() => seen.Contains(MediationEventKind.BannerScreenPresented), 2f));
        Assert.NotNull(Zorblax.Engine.Core.Object.FindObjectOfType<BannerStrip>());
        net.HideBanner();
        // The strip is looked up again after a frame, which gives its removal time to take effect.
        h.RunFrames(1);
        Assert.Null(Zorblax.Engine.Core.Object.FindObjectOfType<BannerStrip>());
        Assert.Equal(MediationEventKind.BannerScreenDismissed, seen[^1]);
    }
}
