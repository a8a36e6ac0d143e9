using System.Globalization;
using System.Runtime.CompilerServices;
using Zorblax.Analytics;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Services;

/// <summary>
/// The game's ads facade: every rewarded action and interstitial goes through here with a placement.
/// This version has no ad network behind it: a rewarded video is a short on-screen countdown that
/// then reports success; interstitials are counted but never shown.
/// </summary>
public sealed partial class AdsAdapter : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    /// <summary>The ad placements; the member name is what analytics receive.</summary>
    public enum where
    {
        rw_add_coin_in_home = 0,
        rw_x2_daily_reward = 1,
        rw_claim_gift_popup = 2,
        rw_buy_animal = 3,
        rw_buy_human = 4,
        rw_get_coin_new_ally_popup = 5,
        rw_x2_coin_win = 6,
        inter_next_level = 7,
        btn_get_more_key = 8,
        btn_spin_by_video = 9,
        btn_claim_daily_next_day = 10,
        no_touch = 11,
        btn_one1time = 12,
        offline_earning = 13,
        rw_go_bonus_level = 14,
        run_revive = 15,
        run_play_again = 16,
    }

    public static AdsAdapter? instance;

    /// <summary>Seconds a stand-in video lasts before it reports success.</summary>
    public static float videoSeconds = 3f;

    /// <summary>Whether a video is ready; when not, the failure callback runs at once.</summary>
    public static bool rewardedAvailable = true;

    /// <summary>The stand-in video on screen, if one plays.</summary>
    public static GameObject? videoOverlay;

    protected override void Awake()
    {
        instance = this;
        // The facade starts the analytics bridge when it is created, whatever the consent.
        VantorXNuvo.Instance.Init();
    }

    /// <summary>The number of ads counted so far.</summary>
    public static int adscount
    {
        get => EngineServices.Prefs.GetInt(PrefData.Keys.ads_count, 0);
        set => EngineServices.Prefs.SetInt(PrefData.Keys.ads_count, value);
    }

    public static void ShowRewardedVideo(Action? onComplete, Action? onFail, int level, where placement)
    {
        Debug.Log($"rewarded video at {placement} (level {level})");
        if (!rewardedAvailable || videoOverlay)
        {
            onFail?.Invoke();
            return;
        }
        Action success = () =>
        {
            onComplete?.Invoke();
            RewardedBookkeeping(level, placement);
        };
        PlayVideo(success);
    }

    // A full-screen panel that swallows every tap and counts the seconds down in real time.
    private static void PlayVideo(Action success)
    {
        float seconds = Math.Max(0f, videoSeconds);
        var count = BuildVideoOverlay(out var overlay);
        videoOverlay = overlay;
        int shown = -1;
        float left = seconds;
        void Label()
        {
            int whole = (int)MathF.Ceiling(left);
            if (whole == shown) return;
            shown = whole;
            count.text = whole.ToString(CultureInfo.InvariantCulture);
        }
        Label();
        DOTween.To(() => seconds, v =>
        {
            left = v;
            if (overlay) Label();
        }, 0f, seconds).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() =>
        {
            if (ReferenceEquals(videoOverlay, overlay)) videoOverlay = null;
            if (overlay) Destroy(overlay);
            success();
        });
    }

    private static void RewardedBookkeeping(int level, where placement)
    {
        int count = ++adscount;
        string l = level.ToString(CultureInfo.InvariantCulture);
        if (count == 1) LogAFAndFB("unique_user", l, l);
        LogAFAndFB(string.Format(CultureInfo.InvariantCulture, "level {0} rw at {1}", level, placement), l, l);
        LogAFAndFB(string.Format(CultureInfo.InvariantCulture, "ads_count {0} at level {1} at {2}", count, level, placement), l, l);
        LogAF("af_rewarded_displayed", "af_rewarded_displayed", "af_rewarded_displayed");
        VantorXNuvo.Instance.LogAds(level + 1, AdType.Reward, placement.ToString());
    }

    public static void ShowInterstitial(int level, where placement)
    {
        if (level + 1 < 3) return;
        // No network: nothing is shown, but the request still counts.
        int count = ++adscount;
        string l = level.ToString(CultureInfo.InvariantCulture);
        if (count == 1) LogAFAndFB("unique_user", l, l);
        LogAFAndFB(string.Format(CultureInfo.InvariantCulture, "level {0} int at {1}", level, placement), l, l);
        LogAFAndFB(string.Format(CultureInfo.InvariantCulture, "ads_count {0} at level {1} at {2}", count, level, placement), l, l);
        VantorXNuvo.Instance.LogAds(level + 1, AdType.Interstitial, placement.ToString());
    }

    public static void ShowBanner()
    {
    }

    public static void HideBanner()
    {
    }

    public static void LogAF(string eventName, string key, string value) =>
        Debug.Log("LogAF: " + eventName + " : " + key + " : " + value);

    public static void LogAFAndFB(string eventName, string key, string value) =>
        Debug.Log("LogAF: " + eventName + " : " + key + " : " + value);

    internal static void ResetStatics()
    {
        instance = null;
        videoOverlay = null;
        rewardedAvailable = true;
        videoSeconds = 3f;
    }
}
