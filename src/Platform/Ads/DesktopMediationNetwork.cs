/*
 * Plays a mediation network's part on the desktop with timers and random draws, answering through
 * the single Event. Init starts the rewarded loads, which then renew themselves; interstitials and
 * the banner load only when the caller asks. Interstitials and rewarded videos share one card
 * field, so a show request is refused while a card is up. State changes come before the matching
 * event, because handlers run inside Raise and may call straight back in.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Services;
using Zorblax.Engine.Tweening;

namespace Zorblax.Platform.Ads;

/// <summary>
/// The desktop's ad network: loads take <see cref="PlatformSettings.LoadSeconds"/> of real time
/// and fill with the settings' chances; a shown ad fails with the fail rate, otherwise it is a
/// card over the game with a countdown and a close button. Rewarded videos load by themselves,
/// again after each show and after each empty load.
/// </summary>
public sealed class DesktopMediationNetwork : IMediationNetwork
{
    /// <summary>The network plug-in's version.</summary>
    public const string PluginVersion = "desktop-1.0";

    public const string RewardedUnit = "DefaultRewardedVideo";
    public const string InterstitialUnit = "DefaultInterstitial";
    public const string BannerUnit = "DefaultBanner";

    private readonly PlatformSettings settings;
    private readonly IRandomSource random;
    private readonly ILogger log;
    private readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);
    private bool started;
    private bool interstitialReady;
    private bool interstitialLoading;
    private bool rewardedAvailable;
    private bool rewardedLoading;
    private bool bannerLoaded;
    /// <summary>
    /// Remembers a display request made before the banner has loaded; the load's callback then
    /// shows it.
    /// </summary>
    private bool bannerWanted;
    private BannerPosition bannerPosition;
    private BannerStrip? banner;
    /// <summary>
    /// Shared by both full-screen formats and tested through its bool conversion; a finished show
    /// does not set it back to null.
    /// </summary>
    private AdCard? card;
    /// <summary>
    /// Kept here as well as on the card, so that an ad opened during a pause starts paused.
    /// </summary>
    private bool paused;

    public DesktopMediationNetwork(PlatformSettings settings, IRandomSource random, ILogger log)
    {
        this.settings = settings;
        this.random = random;
        this.log = log;
    }

    public event Action<MediationEvent>? Event;

    /// <summary>The consent the player gave, or none yet; ads say whether they are personalised.</summary>
    public bool? Consent { get; private set; }

    public IReadOnlyDictionary<string, string> MetaData => metaData;

    public string AdvertiserId => "desktop-" + Application.identifier;

    public bool IsInterstitialReady => interstitialReady;

    public bool IsRewardedVideoAvailable => rewardedAvailable;

    public void SetMetaData(string key, string value) => metaData[key] = value;

    public void SetConsent(bool consent) => Consent = consent;

    public void ShouldTrackNetworkState(bool track)
    {
    }

    public void SetClientSideCallbacks(bool enabled)
    {
    }

    public void ValidateIntegration() => log.Log(LogLevel.Info, "desktop ad network: integration ok");

    public void Init(string appKey)
    {
        // A repeated Init does nothing, so there is one completion event and the new app key is
        // ignored.
        if (started) return;
        started = true;
        log.Log(LogLevel.Info, "desktop ad network: started with app key " + (appKey.Length == 0 ? "(none)" : appKey));
        Later(0.1f, () => Raise(new MediationEvent(MediationEventKind.InitializationCompleted)));
        LoadRewarded();
    }

    public void LoadBanner(BannerPosition position)
    {
        // Read when a strip is created; one already on screen keeps its edge until it is hidden
        // and displayed again.
        bannerPosition = position;
        Later(settings.LoadSeconds, () =>
        {
            // Stays true from here on, so after HideBanner a new DisplayBanner works at once
            // without another load.
            bannerLoaded = true;
            Raise(new MediationEvent(MediationEventKind.BannerLoaded));
            if (bannerWanted) DisplayBanner();
        });
    }

    public void DisplayBanner()
    {
        bannerWanted = true;
        // The wish is already recorded, so an early call is finished by the load's callback. With
        // a strip on screen, a second call raises no event and counts no second impression.
        if (!bannerLoaded || banner) return;
        banner = BannerStrip.Create(bannerPosition);
        banner.Clicked = () => Raise(new MediationEvent(MediationEventKind.BannerClicked));
        Raise(new MediationEvent(MediationEventKind.BannerScreenPresented));
        Impression(BannerUnit, 0.0004, 0.0012);
    }

    public void HideBanner()
    {
        // Cleared before the check, so that hiding during a load keeps the banner from appearing
        // when the load ends.
        bannerWanted = false;
        if (!banner) return;
        Object.Destroy(banner!.gameObject);
        banner = null;
        Raise(new MediationEvent(MediationEventKind.BannerScreenDismissed));
    }

    public void LoadInterstitial()
    {
        // A call while an ad is ready or loading is dropped without an event; the load under way
        // gives the answer.
        if (interstitialReady || interstitialLoading) return;
        interstitialLoading = true;
        Later(settings.LoadSeconds, () =>
        {
            interstitialLoading = false;
            if (Draw(settings.InterstitialFill))
            {
                interstitialReady = true;
                Raise(new MediationEvent(MediationEventKind.InterstitialReady));
            }
            else
            {
                // Unlike a rewarded video, an interstitial is not tried again after an empty load;
                // the caller must ask again.
                Raise(new MediationEvent(MediationEventKind.InterstitialLoadFailed, new AdError(509, "No ads to show")));
            }
        });
    }

    public void ShowInterstitial()
    {
        if (!interstitialReady || card)
        {
            // The refusal is raised from a timer, so the caller gets it after ShowInterstitial has
            // returned.
            Later(0f, () => Raise(new MediationEvent(MediationEventKind.InterstitialShowFailed, new AdError(509, "No ads to show"))));
            return;
        }
        // The ad is used up before any event goes out, so a handler of the opened event can
        // already load the next one.
        interstitialReady = false;
        bool fail = Draw(settings.FailRate);
        card = AdCard.Show(false, (float)settings.InterstitialSeconds, random.Range(0, 1000));
        card.paused = paused;
        Raise(new MediationEvent(MediationEventKind.InterstitialOpened));
        if (fail)
        {
            // The failure point lies 1 below the starting count, or at half of it when the count
            // is under 2: 5 gives 4, and 1 gives 0.5. A failing show has raised the opened event
            // by now but gets no success event, impression or close handler.
            card.failAt = Math.Max(0f, card.left - Math.Min(1f, card.left / 2f));
            card.Failed = () => Raise(new MediationEvent(MediationEventKind.InterstitialShowFailed, new AdError(520, "The ad could not be played")));
            return;
        }
        Raise(new MediationEvent(MediationEventKind.InterstitialShowSucceeded));
        Impression(InterstitialUnit, 0.004, 0.02);
        card.Closed = _ => Raise(new MediationEvent(MediationEventKind.InterstitialClosed));
    }

    public void ShowRewardedVideo()
    {
        if (!rewardedAvailable || card)
        {
            Later(0f, () => Raise(new MediationEvent(MediationEventKind.RewardedShowFailed, new AdError(509, "No ads to show"))));
            return;
        }
        // Announces that no video is available before the card opens, and clears the flag that
        // would make LoadRewarded return early afterwards.
        SetRewarded(false);
        bool fail = Draw(settings.FailRate);
        card = AdCard.Show(true, (float)settings.RewardedSeconds, random.Range(0, 1000));
        card.paused = paused;
        Raise(new MediationEvent(MediationEventKind.RewardedOpened));
        if (fail)
        {
            card.failAt = Math.Max(0f, card.left - Math.Min(1f, card.left / 2f));
            card.Failed = () =>
            {
                Raise(new MediationEvent(MediationEventKind.RewardedShowFailed, new AdError(520, "The video could not be played")));
                // The failing path has no close handler, so the next load must be started here or
                // the chain of loads would stop.
                LoadRewarded();
            };
            return;
        }
        Raise(new MediationEvent(MediationEventKind.RewardedStarted));
        Impression(RewardedUnit, 0.008, 0.03);
        card.Finished = () => Raise(new MediationEvent(MediationEventKind.RewardedEnded));
        // Closing early skips the reward but still raises the closed event and loads the next
        // video. When there is a reward, it comes before the closed event.
        card.Closed = complete =>
        {
            // The network rewards on close, once the video has played to its end.
            if (complete) Raise(new MediationEvent(MediationEventKind.RewardedEarned, Reward: new AdReward("Virtual Item", 1)));
            Raise(new MediationEvent(MediationEventKind.RewardedClosed));
            LoadRewarded();
        };
    }

    public void SetPause(bool paused)
    {
        this.paused = paused;
        if (card) card!.paused = paused;
    }

    private void LoadRewarded()
    {
        // Keeps a single chain of loads going, whichever path calls in.
        if (rewardedAvailable || rewardedLoading) return;
        rewardedLoading = true;
        Later(settings.LoadSeconds, () =>
        {
            rewardedLoading = false;
            // An empty load raises nothing and starts the next, so with a fill of 0 the network
            // keeps trying, one LoadSeconds apart.
            if (Draw(settings.RewardedFill)) SetRewarded(true);
            else LoadRewarded();
        });
    }

    private void SetRewarded(bool available)
    {
        // Raises the event only on a real change, so listeners see true and false in turn.
        if (rewardedAvailable == available) return;
        rewardedAvailable = available;
        Raise(new MediationEvent(MediationEventKind.RewardedAvailabilityChanged, Available: available));
    }

    private void Impression(string unit, double min, double max)
    {
        // Picks a revenue evenly between the bounds: for a rewarded video, 0.008 to 0.03, a random
        // value of 0.5 gives 0.019.
        double revenue = min + (max - min) * random.Value;
        // Only an explicit refusal changes the name; a consent not yet given or refused counts as
        // plain "Desktop".
        string instance = Consent == false ? "Desktop (not personalised)" : "Desktop";
        Raise(new MediationEvent(MediationEventKind.ImpressionSucceeded, Impression: new ImpressionData("desktop", unit, instance, revenue)));
    }

    // Every answer comes a frame or more later, on the main thread, as a real network's dispatcher does.
    private static void Later(double seconds, Action action) =>
        DOVirtual.DelayedCall(Math.Max(0.001f, (float)seconds), action, ignoreTimeScale: true);

    /// <summary>
    /// Chances of 1 or more and of 0 or less are settled without using up a random value. Between
    /// them the draw must fall below the chance: at 0.25, 0.1 succeeds and 0.25 does not.
    /// </summary>
    private bool Draw(double chance) => chance >= 1.0 || (chance > 0.0 && random.Value < chance);

    private void Raise(MediationEvent e) => Event?.Invoke(e);
}
