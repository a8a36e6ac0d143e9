using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Zorblax.Analytics;
using Zorblax.Engine.Animation;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Flow;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Runner;
using Zorblax.Game.Services;

namespace Zorblax.Game.UI;

/// <summary>
/// The result popup after every battle: the coins the battle paid, the gems of a won level or the
/// share of the enemy squad destroyed, a video bonus on a sweeping meter, and the step to the next level.
/// </summary>
public sealed partial class WinPopup : Popup
{
    /// <summary>
    /// Runs when the module is loaded, so the reset is registered before any popup exists. A new
    /// mutable static in this class must also be added to ResetStatics.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    /// <summary>The bonus base of this showing: the factor times the battle's coins.</summary>
    public static long coin;

    /// <summary>The result of every battle of this run, in order.</summary>
    public static List<bool> win_chains = new();

    /// <summary>The result of the last battle; true at launch.</summary>
    public static bool isWin = true;

    public int start_next_y = -560;
    public int end_next_y = -420;
    public LevelData? level_data;
    public BonusRW? bonusrw;
    public Text[] txt_coin_levels = Array.Empty<Text>();
    public Text? txt_continue;
    public Text? txt_gem;
    public Text? txt_x10;
    public Text? txt_enemy_hp_percent;
    public Image? img_enemy_hp_percent;
    public GameObject? bonus;
    public GameObject? i_next;
    public RectTransform? btn_bonus_coin;
    public RectTransform? btn_next;
    /// <summary>The coins the next button pays, on a tag above it; hidden until the bonus video is watched.</summary>
    public RectTransform? price_tag;
    public RectTransform? btn_next_lose_lv3;
    public GameObject? win_obj;
    public GameObject? lose_obj;
    public Animator? endlevel_fade;
    public Image? img_fade;
    public Sprite? fade_win;
    public Sprite? fade_lose;
    public float x10Coin = 1f;
    public bool getcoin;

    /// <summary>Where the played level's record goes.</summary>
    public ILevelLog level_log = VantorXNuvo.Instance;

    protected override void OnEnable()
    {
        if (txt_x10) txt_x10!.text = LevelBonus.instance ? "Watch the video to get billion coins x100" : "Level Completed Bonus x10";
    }

    /// <summary>The factor tables of the tuning file, handed in by the builder.</summary>
    public ResultTuning? result_tuning;

    /// <summary>The level's cycle, which commits a win and takes the next step; the builder sets it.</summary>
    public LevelFlow? flow;
    private ResultTuning Factors => result_tuning ?? throw new InvalidOperationException("the result popup was built without its factor tables");

    /// <summary>The base factor after a win at level number <paramref name="L"/>; none below the table's first band.</summary>
    public static float? WinFactor(ResultTuning t, int L) => t.win_factor.At(L);

    /// <summary>The base factor after a loss at level number <paramref name="L"/>; none below the table's first band.</summary>
    public static float? LoseFactor(ResultTuning t, int L) => t.loss_factor.At(L);

    /// <summary>What a run of <paramref name="s"/> losses adds to the factor.</summary>
    public static float StreakBonus(ResultTuning t, int s) => t.loss_streak_bonus.At(s) ?? 0f;

    /// <summary>What a bonus level adds to the factor, by the number of bonus levels played.</summary>
    public static float BonusLevelBonus(ResultTuning t, int playCount) => t.bonus_level_bonus.At(playCount) ?? 0f;

    /// <summary>The losses at the end of <see cref="win_chains"/>.</summary>
    public static int LossStreak()
    {
        // Counts back from the newest result and stops at the first win: win, loss, loss gives 2,
        // while an empty list or a win at the end gives 0.
        int s = 0;
        for (int i = win_chains.Count - 1; i >= 0 && !win_chains[i]; i--) s++;
        return s;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public override void Show(object? data)
    {
        var lc = LevelControl.instance;
        base.Show(data);
        transform.SetAsLastSibling();
        SetActive(btn_next_lose_lv3, false);
        int L = PrefData.level_unlock + 1;
        string l = Num(L);
        long battleCoin = 0;
        if (lc)
        {
            lc!.coin = Utils.GetNumberAround(lc.coin);
            battleCoin = lc.coin;
        }
        isWin = data is true;
        endlevel_fade?.Play("endlevel_in");
        // A bonus level is a side level under the lost level's number: its result is not that
        // level's, whose pass is recorded when it is won (a pass closes the level's record).
        if (lc && !LevelBonus.instance) level_log.LogLevel(L, (int)Time.time - lc!.start_at, isWin ? LevelStatus.Pass : LevelStatus.Fail);

        string eventName;
        if (isWin)
        {
            if (img_fade) img_fade!.sprite = fade_win;
            if (txt_gem) txt_gem!.text = Num(LevelGem(lc));
            eventName = "level_win_" + l;
        }
        else
        {
            if (img_fade) img_fade!.sprite = fade_lose;
            float a = 0f;
            if (lc && lc!.total_enemy_hp > 0) a = 1f - (float)lc.end_enemy_hp / lc.total_enemy_hp;
            if (txt_enemy_hp_percent) txt_enemy_hp_percent!.text = Num((int)(a * 100f)) + "%";
            if (img_enemy_hp_percent) img_enemy_hp_percent!.fillAmount = a;
            eventName = "level_lose_" + l;
        }
        AdsAdapter.LogAFAndFB(eventName, l, l);
        AdsAdapter.ShowInterstitial(PrefData.level_unlock, AdsAdapter.where.inter_next_level);

        win_chains.Add(isWin);
        int s = LossStreak();
        if (isWin)
        {
            if (WinFactor(Factors, L) is float f) x10Coin = f;
            AdsAdapter.LogAFAndFB("level_completed", "level", l);
        }
        else
        {
            if (LoseFactor(Factors, L) is float f) x10Coin = f;
            x10Coin += StreakBonus(Factors, s);
            AdsAdapter.LogAFAndFB("level_failed", "level", l);
            AdsAdapter.LogAFAndFB("level_failed_count", l, Num(s));
        }
        if (LevelBonus.instance && lc) x10Coin += BonusLevelBonus(Factors, lc!.play_bonus_level_count);

        coin = (long)(x10Coin * (float)battleCoin);
        string coinLabel = "+" + Utils.GetNumberAroundString(battleCoin);
        foreach (var t in txt_coin_levels) if (t) t.text = coinLabel;
        SetActive(win_obj, isWin);
        SetActive(lose_obj, !isWin);
        SetActive(bonus, L >= Factors.loss_bonus_from_level || isWin);
        if (bonusrw) bonusrw!.Change();
        if (!isWin && L < Factors.loss_bonus_from_level)
        {
            SetActive(btn_next, false);
            SetActive(btn_next_lose_lv3, true);
        }
        else if (btn_next)
        {
            btn_next!.anchoredPosition = new Vector2(0f, start_next_y);
            StartCoroutine(ieShowBtnNext());
        }
        SetActive(i_next, false);

        if (isWin && !UIController.show_rate_in_day && L >= Factors.rating_from_level && !PrefData.rated)
        {
            UIController.show_rate_in_day = true;
            UIController.instace?.RatingPopup?.Show(null);
        }
    }

    /// <summary>
    /// The popup's own level data comes before the controller's. cur_level counts from 1, hence the
    /// minus one; without a controller the index is -1, and any index outside the list pays 0.
    /// </summary>
    private int LevelGem(LevelControl? lc)
    {
        var levels = (level_data ?? lc?.level_data)?.levels;
        int i = (lc?.cur_level ?? 0) - 1;
        return levels is not null && i >= 0 && i < levels.Count ? levels[i].gem : 0;
    }

    /// <summary>Seconds between the press on next and the step to the next level, for the coin flight.</summary>
    public float next_after = 0.6f;

    public IEnumerator ieShowBtnNext()
    {
        if (btn_next is null) yield break;
        btn_next.gameObject.SetActive(false);
        yield return new WaitForSeconds(Factors.next_button_after);
        btn_next.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        btn_next.gameObject.SetActive(true);
        if (txt_continue) txt_continue!.text = "No thanks";
        SetActive(price_tag, false);
        btn_next.DOScale(1f, 1f);
    }

    public void GetBonus()
    {
        // Read before the video starts, so a needle that moves meanwhile cannot change what is
        // paid.
        long amount = bonusrw ? bonusrw!.reward : 0;
        AdsAdapter.ShowRewardedVideo(() => TakeBonus(amount), NotiPopup.ShowAdsNotAvailable,
            PrefData.level_unlock, AdsAdapter.where.rw_x2_coin_win);
    }

    private void TakeBonus(long amount)
    {
        StopAllCoroutines();
        SetActive(bonus, false);
        SetActive(i_next, true);
        if (btn_next is not null && btn_next)
        {
            btn_next.DOKill();
            btn_next.gameObject.SetActive(true);
            SetActive(price_tag, true);
            btn_next.anchoredPosition = new Vector2(0f, end_next_y);
            btn_next.localScale = Vector3.one;
        }
        if (txt_continue) txt_continue!.text = "Continue";
        using (PrefData.Transaction("bonus_coins")) PrefData.long_coin += amount;
        var panel = UIController.instace?.PanelMoney;
        panel?.CountCoin(PrefData.long_coin);
        if (btn_bonus_coin) panel?.Animated(btn_bonus_coin!.position);
        string item = isWin ? (LevelBonus.instance ? "bonus_win_lv_bonus" : "bonus_win") : "bonus_lose";
        VantorXNuvo.Instance.LogResource(PrefData.level_unlock + 1, FlowType.Source, item, item, "coin", amount);
        ShowCoinNotice(amount);
        var sound = SoundControl.instance;
        if (sound) sound!.PlayShot(sound.collect_coin, 1f);
    }

    /// <summary>
    /// Scratch space shared by ShowCoinNotice and FullTop. Each measurement overwrites the last, so
    /// read the corners before measuring again.
    /// </summary>
    private readonly Vector3[] corners = new Vector3[4];

    // The coin notice rises in the popup's free band: over the next button, under the rows and
    // the bonus offer, so it hides neither the rewards nor a button.
    private void ShowCoinNotice(long amount)
    {
        string text = "+" + Utils.GetNumberAroundString(amount) + " coin";
        float below = float.NegativeInfinity, above = float.PositiveInfinity;
        foreach (var button in new[] { btn_next, btn_next_lose_lv3 })
        {
            if (button is null || !button || !button.gameObject.activeInHierarchy) continue;
            below = MathF.Max(below, FullTop(button, button));
            if (button == btn_next && price_tag is not null && price_tag.gameObject.activeInHierarchy) below = MathF.Max(below, FullTop(price_tag, button));
        }
        foreach (var row in new[] { bonus is not null && bonus.activeInHierarchy ? btn_bonus_coin : null, Row(txt_gem), Row(txt_enemy_hp_percent) })
        {
            if (row is null || !row || !row.gameObject.activeInHierarchy) continue;
            row.GetWorldCorners(corners);
            above = MathF.Min(above, MathF.Min(corners[0].y, corners[2].y));
        }
        if (float.IsInfinity(below) || float.IsInfinity(above) || above <= below) NotiPopup.ShowNoti(text, true);
        else NotiPopup.ShowNotiBetween(text, true, below, above);
    }

    private static RectTransform? Row(Text? label) => label is not null && label ? label.transform.parent as RectTransform : null;

    // The top of a part of a button as it stands once the button has grown to its full size.
    private float FullTop(RectTransform part, RectTransform button)
    {
        // Distances from the pivot shrink with the scale, so dividing restores them: pivot 100,
        // top 140 and scale 0.8 give 150. A scale of 0, or of 1 and more, returns the measured
        // top.
        part.GetWorldCorners(corners);
        float top = MathF.Max(corners[0].y, corners[1].y);
        float s = MathF.Abs(button.localScale.y);
        float pivot = button.position.y;
        return s > 0f && s < 1f ? pivot + (top - pivot) / s : top;
    }

    public void Next()
    {
        if (getcoin) return;
        getcoin = true;
        var lc = LevelControl.instance;
        long battleCoin = lc ? lc!.coin : 0;
        ShowCoinNotice(battleCoin);
        var money = UIController.instace?.PanelMoney;
        if (btn_next) money?.Animated(btn_next!.position);
        if (isWin)
        {
            flow?.CommitWin();
            var gems = UIController.instace?.PanelGem;
            gems?.CountCoin(PrefData.gem);
            if (txt_gem) gems?.Animated(txt_gem!.transform.position);
        }
        flow?.Next(isWin, next_after);
        // The popup goes with the step to the next level, and a press meanwhile is the same press.
        DOVirtual.DelayedCall(next_after, () =>
        {
            if (!this) return;
            Hide();
            getcoin = false;
        }, ignoreTimeScale: true);
    }

    public override void Hide() => gameObject.SetActive(false);

    private static void SetActive(Component? c, bool on)
    {
        if (c) c!.gameObject.SetActive(on);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    internal static void ResetStatics()
    {
        coin = 0;
        win_chains = new List<bool>();
        isWin = true;
    }
}
