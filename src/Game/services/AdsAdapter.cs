using System.Globalization;
using System.Runtime.CompilerServices;
using Zorblax.Analytics;
using Zorblax.Game.Foundation;
using Zorblax.Platform;
using Zorblax.Platform.Events;
using Zorblax.Platform.Screens;

namespace Zorblax.Game.Services;

/// <summary>
/// The game's ads facade: every rewarded action, every interstitial and the banner go through
/// here with a placement. It owns the mediation adapter, counts the ads a player has seen,
/// reports each one, and shows an interstitial of its own when the player stops touching.
/// </summary>
public sealed class AdsAdapter : MonoBehaviour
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

    public NuvoMediation_Adapter? adapter;

    /// <summary>Builds the consent canvas with its <see cref="PopupGDPR"/>; comes with the scene.</summary>
    public Func<GameObject>? canvas_GDPR;

    public float no_touch_duration;

    /// <summary>
    /// The merge-battle level controller's current level number while one exists, else null; the
    /// level controller, which sits above the facade, hands it in when it wakes.
    /// </summary>
    public Func<int?>? battle_level;

    private PlatformServices services = null!;

    protected override void Awake()
    {
        instance = this;
        services = PlatformServices.Current;
        // The facade starts the analytics bridge when it is created, whatever the consent.
        VantorXNuvo.Instance.Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The number of ads counted so far.</summary>
    public static int adscount
    {
        get => PrefData.Bounded(PrefData.Keys.ads_count, 0, 0, PrefData.MaxCount);
        set => EngineServices.Prefs.SetInt(PrefData.Keys.ads_count, value);
    }

    public void Init()
    {
        Debug.Log("init ads");
        services.Attribution.StartAdRevenue();
        InitIronsource();
    }

    private void InitIronsource()
    {
        var child = new GameObject("adapter");
        child.transform.SetParent(transform, false);
        adapter = child.AddComponent<NuvoMediation_IS_Adapter>();
        if (PopupGDPR.rate_gdpr)
        {
            services.Mediation.SetConsent(PopupGDPR.rate_gdpr_value);
            Debug.Log("init ironsource");
            adapter.Setup(true);
            return;
        }
        var canvas = canvas_GDPR?.Invoke();
        var popup = canvas?.GetComponentInChildren<PopupGDPR>(true);
        if (canvas is null || popup is null)
        {
            // No consent popup in this scene: the network waits for an answer it never gets.
            Debug.LogWarning("no consent popup; the ad network stays off");
            return;
        }
        DontDestroyOnLoad(canvas);
        var started = adapter;
        popup.onComplete += () =>
        {
            Debug.Log("init ironsource");
            if (started) started.Setup(true);
        };
    }

    /// <summary>What a rewarded video the player asked for says when it does not play.</summary>
    public const string WatchFailed = "Watch failed, try again!";

    /// <summary>
    /// A rewarded video the player asked for at the level in play: the reward when it completes, the
    /// failure notice when it does not.
    /// </summary>
    public static void WatchVideo(Action onComplete, where placement) =>
        ShowRewardedVideo(onComplete, () => NotiPopup.ShowNoti(WatchFailed, false), PrefData.level_unlock, placement);

    public static void ShowRewardedVideo(Action? onComplete, Action? onFail, int level, where placement)
    {
        var facade = instance;
        if (facade is null || facade.adapter is null)
        {
            // Ads have not started (consent not settled yet): nothing is ready.
            onFail?.Invoke();
            return;
        }
        facade.adapter.ShowRewardedAd(() =>
        {
            // The reward and the ad's count are one player action: one commit.
            using (PrefData.Transaction("ad reward " + placement))
            {
                onComplete?.Invoke();
                facade.RewardedBookkeeping(level, placement);
            }
        }, onFail);
    }

    private void RewardedBookkeeping(int level, where placement)
    {
        int count = ++adscount;
        string l = level.ToString(CultureInfo.InvariantCulture);
        if (count == 1) LogAFAndFB("unique_user", l, l);
        LogAFAndFB(string.Format(CultureInfo.InvariantCulture, "level {0} rw at {1}", level, placement), l, l);
        LogAFAndFB(string.Format(CultureInfo.InvariantCulture, "ads_count {0} at level {1} at {2}", count, level, placement), l, l);
        LogAF("af_rewarded_displayed", "af_rewarded_displayed", "af_rewarded_displayed");
        VantorXNuvo.Instance.LogAds(level + 1, AdType.Reward, placement.ToString());
    }

    // Breaks asked for while the pointer is held (a result shown under a drag): they open once it
    // is let go, each with its own bookkeeping, so an ad never takes a press or a drag under way.
    private readonly List<(int level, where placement)> heldBack = new(4);

    public static void ShowInterstitial(int level, where placement)
    {
        if (level + 1 < 3) return;
        var facade = instance;
        if (facade is not null && Input.GetMouseButton(0))
        {
            facade.heldBack.Add((level, placement));
            return;
        }
        ShowInterstitialNow(level, placement);
    }

    private static void ShowInterstitialNow(int level, where placement)
    {
        var facade = instance;
        if (facade?.adapter is { } a && a.ShowInterstitial())
            LogAF("af_inters_displayed", "af_inters_displayed", "af_inters_displayed");
        int count = ++adscount;
        string l = level.ToString(CultureInfo.InvariantCulture);
        if (count == 1) LogAFAndFB("unique_user", l, l);
        LogAFAndFB(string.Format(CultureInfo.InvariantCulture, "level {0} int at {1}", level, placement), l, l);
        LogAFAndFB(string.Format(CultureInfo.InvariantCulture, "ads_count {0} at level {1} at {2}", count, level, placement), l, l);
        VantorXNuvo.Instance.LogAds(level + 1, AdType.Interstitial, placement.ToString());
    }

    public static void ShowBanner() => instance?.adapter?.ShowBanner();

    public static void HideBanner() => instance?.adapter?.HideBanner();

    /// <summary>Seconds without a touch after which the idle interstitial shows, by the current level number.</summary>
    public static float IdleThreshold(int cur_level) =>
        cur_level > 20 ? 12f : cur_level >= 8 ? 15f : cur_level >= 4 ? 20f : 30f;

    // Where the pointer was last frame: a pointer that moves is a player who is there.
    private Vector3 lastPointer;

    protected override void Update()
    {
        if (heldBack.Count > 0 && !Input.GetMouseButton(0))
        {
            for (int i = 0; i < heldBack.Count; i++) ShowInterstitialNow(heldBack[i].level, heldBack[i].placement);
            heldBack.Clear();
        }
        Vector3 pointer = Input.mousePosition;
        bool moved = pointer != lastPointer;
        lastPointer = pointer;
        // A press, a drag, a release, a key or pointer motion is a player at the game: the break
        // waits, and so never opens under a press or just as one comes.
        if (moved || Input.GetMouseButton(0) || Input.GetMouseButtonUp(0) || AnyKey())
        {
            no_touch_duration = 0f;
            return;
        }
        // A full-screen ad or form stands in front of the game as another app would on a phone,
        // where the game gets no frames meanwhile: the idle time stands still under it.
        if (ServiceScreen.open.Count > 0) return;
        no_touch_duration += Time.deltaTime;
        if (battle_level?.Invoke() is not int cur_level) return;
        if (no_touch_duration > IdleThreshold(cur_level))
        {
            no_touch_duration = 0f;
            ShowInterstitial(PrefData.level_unlock, where.no_touch);
        }
    }

    private static bool AnyKey()
    {
        // Typed text and a gamepad's stick (its buttons are keys) count as keys.
        if (Input.inputString.Length > 0 || Input.GetAxisRaw("Horizontal") != 0f) return true;
        for (KeyCode k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            if (Input.GetKey(k)) return true;
        }
        return false;
    }

    private static PlatformServices Services => instance?.services ?? PlatformServices.Current;

    public static void LogAF(string eventName, string key, string value)
    {
        var af = Services.Attribution;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "try LogAF: {0} is topped? {1}", eventName, af.IsStopped));
        if (af.IsStopped)
        {
            Debug.LogError("AF SDK Stopped");
            return;
        }
        try
        {
            af.SendEvent(eventName, new Dictionary<string, string> { [key] = value });
            Debug.Log("LogAF: " + eventName + " : " + key + " : " + value);
        }
        catch (Exception e)
        {
            Debug.LogError("AF: " + e.StackTrace);
        }
    }

    public static void LogAFAndFB(string eventName, string key, string value)
    {
        var s = Services;
        try
        {
            if (s.Attribution.IsStopped)
            {
                Debug.LogError("AF SDK Stopped");
            }
            else
            {
                s.Attribution.SendEvent(eventName, new Dictionary<string, string> { [key] = value });
                Debug.Log("LogAF: " + eventName + " : " + key + " : " + value);
            }
            if (FireBaseRemote.initialized) s.Analytics.LogEvent(eventName, new[] { EventParameter.Of(key, value) });
        }
        catch (Exception e)
        {
            Debug.LogError("AF: " + e.StackTrace);
        }
    }

    internal static void ResetStatics() => instance = null;
}
