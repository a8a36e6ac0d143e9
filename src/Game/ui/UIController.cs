using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Zorblax.Analytics;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Flow;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Services;

namespace Zorblax.Game.UI;

/// <summary>
/// The home-screen hub: it holds every popup and both currency panels, owns the home buttons and
/// key slots, and decides when the automatic popups appear.
/// </summary>
public sealed partial class UIController : MonoBehaviour
{
    /// <summary>
    /// Registers ResetStatics when the module loads, before any controller exists, so the static
    /// state can be cleared without an instance.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    public static UIController? instace;

    /// <summary>The hub's unlock levels and waits from the tuning file, handed in by the builder.</summary>
    public HubTuning? hub_tuning;
    private HubTuning Hub => hub_tuning ?? throw new InvalidOperationException("the hub was built without its tuning");

    public WinPopup? WinPopup;
    public SettingPopup? SettingPopup;
    public NotiPopup? NotiPopup;
    public DictionaryPopup? DictionaryPopup;
    public SummonPopup? SummonPopup;
    public NewLevelPopup? NewLevelPopup;
    public GiftPopup? GiftPopup;
    public NewMapPopup? NewMapPopup;
    public RatingPopup? RatingPopup;
    public DeletePopup? DeletePopup;
    public LuckyBoxPopup? LuckyBoxPopup;
    public LuckyWheelPopup? LuckyWheelPopup;
    public Only1TimePopup? Only1TimePopup;
    public OfflineEarningPopup? OfflineEarningPopup;
    public BonusLevelPopup? BonusLevelPopup;
    public DailyReward? DailyRewardPopup;
    public PanelMoney? PanelMoney;
    public PanelGem? PanelGem;

    /// <summary>The level's cycle, which the automatic popups ask for the phase; the scene builder sets it.</summary>
    public LevelFlow? flow;

    public Text? txt_add_coin;
    public GameObject? btn_add_coin;
    public GameObject? btn_delete;
    public GameObject? btn_lucky_wheel;
    public GameObject? btn_card;
    public GameObject? btn_summon;
    public GameObject? new_summon;
    public Text? txt_lucky_wheel_cd;
    /// <summary>The key slots in order; child 0 of a slot is the filled icon, child 1 the empty one.</summary>
    public List<GameObject> keys = new();

    public static bool show_rate_in_day;
    /// <summary>
    /// The first non-zero level_unlock that ReloadLevel saw, with 0 meaning not noted yet.
    /// DailyCheck compares it with the current level to tell whether the player has moved on since.
    /// </summary>
    public static int start_day_by_level;
    public static bool show_daily_after_first_level;
    /// <summary>
    /// Set by DailyCheck on a new day and used up by IEShowLuckyWheel, which opens the wheel with a
    /// free spin once.
    /// </summary>
    public static bool free_spin;

    public bool waiting_for_show_offline_earning;
    public Coroutine? ieWheelCountdown;
    /// <summary>
    /// Both the button's text and the payout come from this value, so the player receives the
    /// amount that was last displayed.
    /// </summary>
    public long coin_add_video;

    // The countdown label changes once a second; its texts are cached so an idle screen makes no garbage.
    private int lastCountdown = int.MinValue;
    private string lastCountdownText = "";

    protected override void Awake()
    {
        var scaler = GetComponentInParent<CanvasScaler>() ?? GetComponent<CanvasScaler>();
        if (scaler is not null) scaler.matchWidthOrHeight = Screen.height >= 1.7f * Screen.width ? 0f : 1f;
        if (instace && !ReferenceEquals(instace, this))
        {
            Destroy(gameObject);
            return;
        }
        instace = this;
        Listen();
        StartCoroutine(ShowOfflineEarning());
    }

    protected override void Start() => SoundControl.instance?.ChangeSoundVolume();

    protected override void OnApplicationFocus(bool focused)
    {
        // A duplicate that is waiting to be destroyed must not touch the login time or start a
        // second payout.
        if (!ReferenceEquals(instace, this)) return;
        if (!focused) PrefData.set_login_time();
        else StartCoroutine(ShowOfflineEarning());
    }

    /// <summary>Minutes from 1 January of year 1 to now, local time.</summary>
    private static long NowMinutes() => GetNetTime().Ticks / TimeSpan.TicksPerMinute;

    /// <summary>The device's local date and time; no network is asked.</summary>
    public static DateTime GetNetTime() => EngineServices.Clock.Now;

    public IEnumerator ShowOfflineEarning()
    {
        long m = NowMinutes() - PrefData.get_login_time();
        Debug.Log("minutes: " + m.ToString(CultureInfo.InvariantCulture));
        waiting_for_show_offline_earning = m >= Hub.offline_earning_after_minutes;
        if (!waiting_for_show_offline_earning) yield break;
        // The payout reads the level's prices: wait for the level to load, not only for a price, and
        // for the board: it never opens over a run or a battle.
        yield return new WaitUntil(() => LevelControl.instance && LevelControl.instance!.cur_level > 0 && LevelControl.instance.price_animal > 0 && OnBoard());
        if (OfflineEarningPopup) OfflineEarningPopup!.Show(m);
        else waiting_for_show_offline_earning = false;
        PrefData.set_login_time();
    }

    public void ReloadLevel()
    {
        PrefData.set_login_time();
        foreach (float after in Hub.banner_tries_after) DOVirtual.DelayedCall(after, AdsAdapter.ShowBanner, ignoreTimeScale: true);
        int level = PrefData.level_unlock;
        if (start_day_by_level == 0) start_day_by_level = level;
        if (Application.internetReachability != NetworkReachability.NotReachable)
        {
            DateTime noted = GetNetTime();
            DOVirtual.DelayedCall(Hub.daily_check_after, () => { if (this) DailyCheck(noted); }, ignoreTimeScale: true);
        }
        SetActive(btn_add_coin, level + 1 >= Hub.add_coin_from_level);
        DOVirtual.DelayedCall(Hub.add_coin_label_after, () => { if (this) UpdateAddCoinText(); }, ignoreTimeScale: true);
        ShowKeySlots();
        int animal = PrefData.animal_level, human = PrefData.human_level;
        SetActive(btn_lucky_wheel, level + 1 >= Hub.lucky_wheel_button_from_level);
        SetActive(btn_card, animal > 1 || human > 1);
        SetActive(btn_delete, false);
        SetActive(btn_summon, !(animal == 1 && human == 1));
        StartCoroutine(IEShowLuckyWheel());
        StartCoroutine(IEShowOfferToday());
        WheelCountdown();
    }

    /// <summary>The once-a-day check, by the day of the month of <paramref name="noted"/>.</summary>
    public void DailyCheck(DateTime noted)
    {
        int d = noted.Day;
        int loginDay = PrefData.login_day;
        bool pending = false;
        if (d == loginDay) pending = PrefData.day_claimed < PrefData.day_count_from_install;
        if (start_day_by_level < PrefData.level_unlock) pending = pending || !show_daily_after_first_level;
        if (d == loginDay && !pending) return;
        // The new day and its count are one commit: a kill between them would lose a reward day.
        using (PrefData.Transaction("new day"))
        {
            if (d != loginDay)
            {
                free_spin = true;
                PrefData.login_day = d;
            }
            if (!pending) PrefData.day_count_from_install += 1;
            if (pending && PrefData.level_unlock == 2) PrefData.day_count_from_install = 1;
        }
        if (PrefData.day_count_from_install > 0 && Time.time > Hub.daily_reward_after_play)
        {
            show_daily_after_first_level = true;
            StartCoroutine(IEShowDailyReward());
        }
    }

    /// <summary>
    /// Also false for a popup that is active itself but sits under a hidden parent.
    /// </summary>
    private bool Shown(Popup? popup) => popup is not null && popup.gameObject.activeInHierarchy;

    // The offline earnings are neither due nor still on screen (it says it is done as its closing starts).
    private bool OfflineEarningDone() => !waiting_for_show_offline_earning && !Shown(OfflineEarningPopup);

    // The automatic popups open on the board only, never over a run, a battle or its result.
    private bool OnBoard() => flow is not { OnBoard: false };

    private int Loads() => flow?.loads ?? 0;

    // The board is up and the other popups are closed, or the level moved on first (its next board asks again).
    private Func<bool> BoardReady(Func<bool> othersClosed, int loads) => () => Loads() != loads || (OnBoard() && othersClosed());

    public IEnumerator IEShowDailyReward()
    {
        int loads = Loads();
        var ready = BoardReady(() => !Shown(Only1TimePopup) && !Shown(LuckyWheelPopup) && OfflineEarningDone(), loads);
        yield return new WaitUntil(ready);
        yield return null;
        yield return new WaitUntil(ready);
        if (Loads() != loads) yield break;
        DailyRewardPopup?.Show(PrefData.day_count_from_install);
    }

    public IEnumerator IEShowOfferToday()
    {
        int loads = Loads();
        yield return new WaitForSeconds(Hub.offer_after);
        if (LevelBonus.instance) yield break;
        yield return new WaitUntil(BoardReady(() => !Shown(DailyRewardPopup) && !Shown(LuckyWheelPopup) && OfflineEarningDone(), loads));
        if (Loads() != loads) yield break;
        if (Hub.OfferAt(PrefData.level_unlock + 1)) Only1TimePopup?.Show(null);
    }

    public IEnumerator IEShowLuckyWheel()
    {
        int loads = Loads();
        if (PrefData.level_unlock + 1 < Hub.lucky_wheel_from_level) yield break;
        if (WinPopup.isWin) yield break;
        yield return new WaitForSeconds(Hub.lucky_wheel_after);
        yield return new WaitUntil(BoardReady(() => !Shown(DailyRewardPopup) && !Shown(Only1TimePopup) && OfflineEarningDone(), loads));
        if (Loads() != loads) yield break;
        if (free_spin)
        {
            free_spin = false;
            LuckyWheelPopup?.Show(true);
        }
        else
        {
            LuckyWheelPopup?.Show(false);
        }
    }

    public void WheelCountdown()
    {
        // Stops the running countdown first, so that two loops do not write the same label.
        if (ieWheelCountdown is not null) StopCoroutine(ieWheelCountdown);
        ieWheelCountdown = StartCoroutine(IEWheelCountdown());
    }

    private float WheelRemaining() => LuckyWheelPopup.spin_at + Hub.wheel_cooldown - Time.time;

    public IEnumerator IEWheelCountdown()
    {
        Debug.Log("wheel countdown: " + WheelRemaining().ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            float r = WheelRemaining();
            if (r <= 0f)
            {
                if (txt_lucky_wheel_cd) txt_lucky_wheel_cd!.text = "FREE SPIN";
                // The loop ends here, so after another spin WheelCountdown has to be called again
                // for the label to count down.
                yield break;
            }
            if (txt_lucky_wheel_cd) txt_lucky_wheel_cd!.text = CountdownText(r);
            yield return oneSecond;
        }
    }

    private static readonly WaitForSeconds oneSecond = new(1f);

    // Every label the countdown can show, made once, so the ticking home screen allocates nothing.
    private static readonly Lazy<string[]> countdownLabels = new(() =>
    {
        // One label for each second below an hour, built on first use; the default wait of 600
        // seconds fits well inside.
        var labels = new string[3600];
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i] = "FREE SPIN\n" + TimeSpan.FromSeconds(i).ToString(@"mm\:ss", CultureInfo.InvariantCulture);
        }
        return labels;
    });

    /// <summary>"FREE SPIN", a line break and the time left as mm:ss.</summary>
    public string CountdownText(float remaining)
    {
        // Fractions are dropped, so 59.9 shows as 00:59. Calls within the same whole second return
        // the stored text.
        int whole = (int)remaining;
        if (whole == lastCountdown) return lastCountdownText;
        lastCountdown = whole;
        lastCountdownText = whole >= 0 && whole < 3600
            ? countdownLabels.Value[whole]
            : "FREE SPIN\n" + TimeSpan.FromSeconds(remaining).ToString(@"mm\:ss", CultureInfo.InvariantCulture);
        return lastCountdownText;
    }

    public void BtnLuckyWheel()
    {
        if (PrefData.level_unlock + 1 < Hub.lucky_wheel_from_level)
        {
            NotiPopup.ShowNoti("Please unlock level " + Hub.lucky_wheel_from_level.ToString(CultureInfo.InvariantCulture), false);
            return;
        }
        LuckyWheelPopup?.Show(WheelRemaining() <= 0f);
    }

    public void ShowSetting() => SettingPopup?.Show(null);

    public void ShowDictionary() => DictionaryPopup?.Show(null);

    public void ShowSummon()
    {
        SetActive(new_summon, false);
        SummonPopup?.Show(null);
    }

    public void HideSummon() => SummonPopup?.Hide();

    public void ShowNewSummonTag() => SetActive(new_summon, true);

    /// <summary>The add-coins payout: the dearer unit price, times a level factor, times two.</summary>
    public static long AddCoinAmount(long price_animal, long price_human, int level_unlock, int bonus_price4, int bonus_price7, HubTuning hub)
    {
        long p = Math.Max(price_animal, price_human);
        int n = level_unlock + 1;
        long multiplier = n < hub.add_coin_e4_factor_from_level ? 1 : n < hub.add_coin_e7_factor_from_level ? bonus_price4 : bonus_price7;
        return p * multiplier * 2;
    }

    public void UpdateAddCoinText()
    {
        var lc = LevelControl.instance;
        if (!lc) return;
        coin_add_video = AddCoinAmount(lc!.price_animal, lc.price_human, PrefData.level_unlock, lc.bonus_price4, lc.bonus_price7, Hub);
        if (txt_add_coin) txt_add_coin!.text = "+" + Utils.GetNumberAroundString(coin_add_video);
    }

    public void ShowAddCoin()
    {
        AdsAdapter.WatchVideo(() =>
        {
            PrefData.long_coin += coin_add_video;
            var panel = PanelMoney;
            panel?.CountCoin(PrefData.long_coin);
            if (txt_add_coin) panel?.Animated(txt_add_coin!.transform.position);
            LevelControl.instance?.buyBar?.UpdateButtonBuy();
            VantorXNuvo.Instance.LogResource(PrefData.level_unlock + 1, FlowType.Source, "add_coin_home", "add_coin_home", "coin", coin_add_video);
        }, AdsAdapter.where.rw_add_coin_in_home);
    }

    /// <summary>The slot where the next key lands.</summary>
    public Transform? GetKey()
    {
        int count = KeyCount;
        // A count above 3 is written back as 3. Counts 0 to 2 point to the slot of the same
        // number, and 3 points to the last slot, as there is no fourth.
        if (count > 3)
        {
            KeyCount = 3;
            return Slot(2);
        }
        return Slot(count == 3 ? 2 : count);
    }

    public void AddKeyData() => LuckyBoxPopup.AddKey();

    public void AddKeyUI()
    {
        int count = KeyCount;
        for (int i = 0; i < keys.Count; i++)
        {
            if (!keys[i]) continue;
            var slot = keys[i].transform;
            this.Part(slot, "full").gameObject.SetActive(i < count);
            this.Part(slot, "empty").gameObject.SetActive(i >= count);
        }
    }

    /// <summary>Shows every key slot, each filled or empty by the keys held.</summary>
    public void ShowKeySlots()
    {
        foreach (var slot in keys) if (slot) slot.SetActive(true);
        AddKeyUI();
    }

    public void ShowLuckyBox()
    {
        LuckyBoxPopup?.Show(null);
        foreach (var slot in keys) if (slot) slot.SetActive(false);
    }

    /// <summary>A test control: loads the home scene again.</summary>
    public void TestLoadScene() => Engine.Scenes.SceneManager.LoadScene(1);

    /// <summary>The lucky-box keys held, 0 to 3.</summary>
    public static int KeyCount
    {
        get => LuckyBoxPopup.key_count;
        set => LuckyBoxPopup.key_count = value;
    }

    /// <summary>
    /// Gives null for a number outside the list or a destroyed slot, so callers of GetKey must
    /// expect null.
    /// </summary>
    private Transform? Slot(int i) => i >= 0 && i < keys.Count && keys[i] ? keys[i].transform : null;

    private static void SetActive(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    /// <summary>
    /// Static fields outlive a scene load, so they are put back by hand; a static added to this
    /// class that holds session state belongs here too.
    /// </summary>
    internal static void ResetStatics()
    {
        instace = null;
        show_rate_in_day = false;
        start_day_by_level = 0;
        show_daily_after_first_level = false;
        free_spin = false;
    }
}
