using Zorblax.Platform.Ads;

namespace Zorblax.Platform.Doubles;

/// <summary>
/// An ad network a test controls: it answers nothing by itself. The test says what is ready and
/// raises the network's events (<see cref="Raise"/>, or the shortcuts) when it wants them.
/// </summary>
public sealed class ScriptedMediationNetwork : IMediationNetwork
{
    public event Action<MediationEvent>? Event;

    public bool? Consent { get; private set; }
    public string? AppKey { get; private set; }
    public Dictionary<string, string> MetaData { get; } = new();

    /// <summary>Every call the adapter made, in order ("Init", "LoadInterstitial", "ShowRewardedVideo", ...).</summary>
    public List<string> Calls { get; } = new();

    public bool IsInterstitialReady { get; set; }
    public bool IsRewardedVideoAvailable { get; set; }
    public bool BannerShown { get; private set; }
    public bool Paused { get; private set; }
    public string AdvertiserId => "scripted";

    public void SetMetaData(string key, string value) => MetaData[key] = value;
    public void SetConsent(bool consent) => Consent = consent;
    public void ShouldTrackNetworkState(bool track) => Calls.Add("ShouldTrackNetworkState");
    public void SetClientSideCallbacks(bool enabled) => Calls.Add("SetClientSideCallbacks");
    public void ValidateIntegration() => Calls.Add("ValidateIntegration");

    public void Init(string appKey)
    {
        AppKey = appKey;
        Calls.Add("Init");
    }

    public void LoadBanner(BannerPosition position) => Calls.Add("LoadBanner " + position);

    public void DisplayBanner()
    {
        BannerShown = true;
        Calls.Add("DisplayBanner");
    }

    public void HideBanner()
    {
        BannerShown = false;
        Calls.Add("HideBanner");
    }

    public void LoadInterstitial() => Calls.Add("LoadInterstitial");

    public void ShowInterstitial()
    {
        Calls.Add("ShowInterstitial");
        IsInterstitialReady = false;
    }

    public void ShowRewardedVideo()
    {
        Calls.Add("ShowRewardedVideo");
        IsRewardedVideoAvailable = false;
    }

    public void SetPause(bool paused) => Paused = paused;

    public void Raise(MediationEvent e) => Event?.Invoke(e);

    public void Raise(MediationEventKind kind) => Raise(new MediationEvent(kind));

    public void CompleteInit() => Raise(MediationEventKind.InitializationCompleted);

    /// <summary>A rewarded video played to its end and closed: the reward, then the close.</summary>
    public void EarnReward()
    {
        Raise(new MediationEvent(MediationEventKind.RewardedEarned, Reward: new AdReward("Virtual Item", 1)));
        Raise(MediationEventKind.RewardedClosed);
    }

    public void FailShow(MediationEventKind kind) => Raise(new MediationEvent(kind, new AdError(520, "scripted failure")));

    public void Impression(string adUnit, double? revenue) =>
        Raise(new MediationEvent(MediationEventKind.ImpressionSucceeded, Impression: new ImpressionData("scripted", adUnit, "instance", revenue)));
}

/// <summary>The ad-quality module as a list of what it was told.</summary>
public sealed class RecordingAdQuality : IAdQuality
{
    public string? AppKey { get; private set; }
    public List<(string Network, AdQualityAdType Type, double Revenue)> Revenues { get; } = new();

    public void Initialize(string appKey) => AppKey = appKey;

    public void SendCustomMediationRevenue(string mediationNetwork, AdQualityAdType adType, double revenue) =>
        Revenues.Add((mediationNetwork, adType, revenue));
}
