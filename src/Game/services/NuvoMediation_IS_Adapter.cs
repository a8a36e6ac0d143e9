/*
 * Connects the game's ad requests to the mediation network and the network's events back to the
 * game. Awake picks the services and key; Setup then subscribes and initialises the network, and
 * the completion event starts the first banner and interstitial loads. OnNetworkEvent keeps the
 * status fields current, reloads ads and settles the pending rewarded request through
 * CompletePending or FailPending. Paid impressions go on to ReportRevenue.
 */
using System.Globalization;
using Zorblax.Platform;
using Zorblax.Platform.Ads;
using Zorblax.Platform.Events;

namespace Zorblax.Game.Services;

/// <summary>
/// The adapter for the ironSource-style mediation network. Loads restart at once after every
/// failure and after every interstitial; there is no back-off.
/// </summary>
public sealed class NuvoMediation_IS_Adapter : NuvoMediation_Adapter
{
    /// <summary>The network's application key; from the settings (ads.appKey) or the mediation configuration file.</summary>
    public string appKey = "";

    private IMediationNetwork network = null!;
    private PlatformServices services = null!;
    private bool subscribed;

    protected override void Awake()
    {
        services = PlatformServices.Current;
        network = services.Mediation;
        // A key from the platform settings wins; the configuration file is not even read in that
        // case.
        appKey = services.AppKey.Length > 0 ? services.AppKey : NuvoMediation_Config.AppKeyOrEmpty();
    }

    public override void Setup(bool isInterBackupForReward)
    {
        Debug.Log("Setup");
        network.SetMetaData("is_child_directed", "false");
        network.ShouldTrackNetworkState(true);
        this.isInterBackupForReward = isInterBackupForReward;
        network.SetClientSideCallbacks(true);
        Debug.Log("advertiser id: " + network.AdvertiserId);
        network.ValidateIntegration();
        // Setup may run again without doubling the handler, which would handle each event twice.
        // Subscribing comes before Init so that a completion event raised during that call is not
        // missed.
        if (!subscribed)
        {
            subscribed = true;
            network.Event += OnNetworkEvent;
        }
        network.Init(appKey);
        services.AdQuality.Initialize(appKey);
    }

    protected override void OnDestroy()
    {
        // The network's event would otherwise keep calling into this component after its
        // destruction.
        if (subscribed) network.Event -= OnNetworkEvent;
        subscribed = false;
    }

    /// <summary>
    /// A pause can arrive before Awake has assigned the network, hence the null test.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => network?.SetPause(paused);

    /// <summary>
    /// Returns false at once when nothing is loaded, without starting a load; loads are driven by
    /// the network's events.
    /// </summary>
    public override bool ShowInterstitial()
    {
        Debug.Log("ShowInterstitial");
        if (!network.IsInterstitialReady) return false;
        network.ShowInterstitial();
        return true;
    }

    public override void ShowRewardedAd(Action? onVideoComplete, Action? onVideoFail)
    {
        Debug.Log("ShowRewardedAd");
        // Stored before any show call, so an answer raised during that call already finds its
        // callbacks.
        this.onVideoComplete = onVideoComplete;
        this.onVideoFail = onVideoFail;
        if (network.IsRewardedVideoAvailable)
        {
            network.ShowRewardedVideo();
            return;
        }
        // With no video available, a ready interstitial can stand in if Setup allowed it. The
        // request then stays pending until that interstitial closes, which counts as success, or
        // fails to show.
        if (isInterBackupForReward && network.IsInterstitialReady)
        {
            ShowInterstitial();
            return;
        }
        // Nothing can be shown, so the failure callback runs before this method returns.
        // FailPending clears the pair first, which lets the callback make a new request.
        FailPending();
    }

    public override void ShowBanner()
    {
        Debug.Log("ShowBanner");
        network.DisplayBanner();
    }

    public override void HideBanner()
    {
        Debug.Log("HideBanner");
        network.HideBanner();
    }

    /// <summary>
    /// Also called from the event handler, so the loading status and the load request stay together
    /// for both first loads and reloads.
    /// </summary>
    public void LoadInterstitialButtonClicked()
    {
        Debug.Log("LoadInterstitialButtonClicked");
        inter_status = ads_status.loading;
        network.LoadInterstitial();
    }

    private void OnNetworkEvent(MediationEvent e)
    {
        Debug.Log(e.Error is { } err ? $"{e.Kind} code {err.Code}: {err.Description}"
            : e.Reward is { } r ? $"{e.Kind} {r.Amount} {r.Name}" : e.Kind.ToString());
        switch (e.Kind)
        {
            case MediationEventKind.InitializationCompleted:
                // Loads wait for this event because the network has to finish initialising first.
                network.LoadBanner(BannerPosition.Bottom);
                LoadInterstitialButtonClicked();
                break;
            case MediationEventKind.BannerLoaded:
                banner_status = ads_status.loaded;
                break;
            case MediationEventKind.BannerLoadFailed:
                banner_status = ads_status.load_failed;
                network.LoadBanner(BannerPosition.Bottom);
                break;
            case MediationEventKind.BannerScreenPresented:
                banner_status = ads_status.showing;
                break;
            case MediationEventKind.BannerScreenDismissed:
                banner_status = ads_status.hide;
                break;
            case MediationEventKind.InterstitialReady:
                inter_status = ads_status.loaded;
                break;
            case MediationEventKind.InterstitialLoadFailed:
                inter_status = ads_status.not_ready;
                LoadInterstitialButtonClicked();
                break;
            case MediationEventKind.InterstitialShowFailed:
                LoadInterstitialButtonClicked();
                // Matters when the interstitial stood in for a rewarded video; after an ordinary
                // one no callbacks are pending and this does nothing.
                FailPending();
                break;
            case MediationEventKind.InterstitialClosed:
                // The next load is requested before the callback runs, so game code that takes
                // over here finds it already under way.
                LoadInterstitialButtonClicked();
                CompletePending();
                break;
            case MediationEventKind.RewardedAvailabilityChanged:
                // Availability may be withdrawn as well as granted, so the status can go from
                // loaded back to loading.
                reward_status = e.Available ? ads_status.loaded : ads_status.loading;
                break;
            case MediationEventKind.RewardedEarned:
                CompletePending();
                break;
            case MediationEventKind.RewardedShowFailed:
                FailPending();
                break;
            case MediationEventKind.ImpressionSucceeded:
                ReportRevenue(e.Impression);
                break;
        }
    }

    /// <summary>
    /// Sends one impression's revenue to analytics, attribution and ad quality, using the same
    /// amount in all three. Without data nothing is sent; a missing amount is reported as 0 and
    /// missing names as empty text.
    /// </summary>
    private void ReportRevenue(ImpressionData? data)
    {
        if (data is null) return;
        double revenue = data.Revenue ?? 0.0;
        string source = data.AdNetwork ?? "";
        string unit = data.AdUnit ?? "";
        string format = data.InstanceName ?? "";
        services.Analytics.LogEvent("ad_impression", new[]
        {
            EventParameter.Of("ad_platform", "ironSource"),
            EventParameter.Of("ad_source", source),
            EventParameter.Of("ad_unit_name", unit),
            EventParameter.Of("ad_format", format),
            EventParameter.Of("value", revenue),
            EventParameter.Of("currency", "USD"),
        });
        // This service takes its details as text, so the amount is formatted with the invariant
        // culture: 0.0125 stays "0.0125" even on a device that writes decimal commas.
        services.Attribution.LogAdRevenue(new AdRevenue("ironSource", "IronSource", "USD", revenue), new Dictionary<string, string>
        {
            ["ad_platform"] = "ironSource",
            ["ad_source"] = source,
            ["ad_unit_name"] = unit,
            ["ad_format"] = format,
            ["value"] = revenue.ToString(CultureInfo.InvariantCulture),
            ["currency"] = "USD",
        });
        services.AdQuality.SendCustomMediationRevenue("LevelPlay", AdQualityType(unit), revenue);
    }

    /// <summary>The ad-quality type of an ad unit, read from its name.</summary>
    public static AdQualityAdType AdQualityType(string adUnit)
    {
        // Lower-casing makes the match ignore case, so "Main_Banner" gives Banner. Banner is
        // tested before interstitial and wins if a name contains both; a name with neither,
        // including that of an impression without an ad unit, counts as Rewarded.
        string u = adUnit.ToLowerInvariant();
        return u.Contains("banner", StringComparison.Ordinal) ? AdQualityAdType.Banner
            : u.Contains("interstitial", StringComparison.Ordinal) ? AdQualityAdType.Interstitial
            : AdQualityAdType.Rewarded;
    }
}
