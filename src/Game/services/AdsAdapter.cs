using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Services;

/// <summary>
/// The game's ads facade: every rewarded action and interstitial goes through here with a placement.
/// This first version has no ad network behind it: a rewarded video always succeeds shortly after it is asked for.
/// </summary>
public sealed class AdsAdapter : MonoBehaviour
{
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

    /// <summary>Seconds a stand-in video takes before it reports success.</summary>
    public static float videoSeconds = 1.5f;

    protected override void Awake() => instance = this;

    public static void ShowRewardedVideo(Action? onComplete, Action? onFail, int level, where placement)
    {
        Debug.Log($"rewarded video at {placement} (level {level})");
        DOVirtual.DelayedCall(videoSeconds, () => onComplete?.Invoke(), ignoreTimeScale: true);
    }

    public static void ShowInterstitial(int level, where placement)
    {
    }

    public static void ShowBanner()
    {
    }

    public static void HideBanner()
    {
    }

    public static void LogAF(string eventName, string key, string value) =>
        Debug.Log($"event {eventName} {key}={value}");

    public static void LogAFAndFB(string eventName, string key, string value) =>
        Debug.Log($"event {eventName} {key}={value}");
}
