namespace Zorblax.Game.Services;

/// <summary>What the adapter knows of one ad kind.</summary>
public enum ads_status
{
    loading = 0,
    loaded = 1,
    load_failed = 2,
    showing = 3,
    hide = 4,
    not_ready = 5,
}

/// <summary>
/// The one place that talks to an ad mediation network: it turns the network's events into the
/// two callbacks of a rewarded request and keeps a banner and an interstitial loaded.
/// </summary>
public abstract class NuvoMediation_Adapter : MonoBehaviour
{
    public ads_status banner_status = ads_status.loading;
    public ads_status inter_status = ads_status.loading;
    public ads_status reward_status = ads_status.loading;

    protected Action? onVideoComplete;
    protected Action? onVideoFail;
    protected bool isInterBackupForReward;

    /// <summary>Whether a rewarded request is waiting for the network's answer.</summary>
    public bool HasPendingRequest => onVideoComplete is not null || onVideoFail is not null;

    public abstract void Setup(bool isInterBackupForReward);

    public abstract bool ShowInterstitial();

    public abstract void ShowRewardedAd(Action? onVideoComplete, Action? onVideoFail);

    public abstract void ShowBanner();

    public abstract void HideBanner();

    /// <summary>Runs the pending success callback, if any, and forgets the pair.</summary>
    protected void CompletePending()
    {
        var done = onVideoComplete;
        ClearPending();
        done?.Invoke();
    }

    /// <summary>Runs the pending failure callback, if any, and forgets the pair.</summary>
    protected void FailPending()
    {
        var fail = onVideoFail;
        ClearPending();
        fail?.Invoke();
    }

    protected void ClearPending()
    {
        onVideoComplete = null;
        onVideoFail = null;
    }
}
