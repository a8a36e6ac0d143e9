namespace Zorblax.Platform.Ads;

/// <summary>What the mediation network tells its adapter; delivered on the main thread.</summary>
public enum MediationEventKind
{
    InitializationCompleted,
    BannerLoaded,
    BannerLoadFailed,
    BannerScreenPresented,
    BannerScreenDismissed,
    BannerClicked,
    BannerLeftApplication,
    InterstitialReady,
    InterstitialLoadFailed,
    InterstitialShowFailed,
    InterstitialClosed,
    InterstitialShowSucceeded,
    InterstitialClicked,
    InterstitialOpened,
    RewardedAvailabilityChanged,
    RewardedEarned,
    RewardedShowFailed,
    RewardedClosed,
    RewardedOpened,
    RewardedStarted,
    RewardedEnded,
    RewardedClicked,
    ImpressionSucceeded,
    ImpressionDataReady,
}

public sealed record AdError(int Code, string Description);

public sealed record AdReward(string Name, int Amount);

/// <summary>One shown ad's revenue record; any part may be missing.</summary>
public sealed record ImpressionData(string? AdNetwork, string? AdUnit, string? InstanceName, double? Revenue);

public readonly record struct MediationEvent(
    MediationEventKind Kind,
    AdError? Error = null,
    AdReward? Reward = null,
    ImpressionData? Impression = null,
    bool Available = false);

public enum BannerPosition
{
    Bottom,
    Top,
}

/// <summary>
/// The ad mediation network: it loads and shows full-screen rewarded videos and interstitials
/// and a banner strip, reports impressions with their revenue, and loads rewarded videos by itself.
/// </summary>
public interface IMediationNetwork
{
    event Action<MediationEvent>? Event;

    void SetMetaData(string key, string value);
    void SetConsent(bool consent);
    void ShouldTrackNetworkState(bool track);
    void SetClientSideCallbacks(bool enabled);
    string AdvertiserId { get; }
    void ValidateIntegration();
    void Init(string appKey);

    void LoadBanner(BannerPosition position);
    void DisplayBanner();
    void HideBanner();

    void LoadInterstitial();
    bool IsInterstitialReady { get; }
    void ShowInterstitial();

    bool IsRewardedVideoAvailable { get; }
    void ShowRewardedVideo();

    void SetPause(bool paused);
}

/// <summary>The ad-quality module of the mediation network: it is told the revenue of each impression.</summary>
public interface IAdQuality
{
    void Initialize(string appKey);
    void SendCustomMediationRevenue(string mediationNetwork, AdQualityAdType adType, double revenue);
}

public enum AdQualityAdType
{
    Banner,
    Interstitial,
    Rewarded,
}
