using System.Collections;
using System.Runtime.CompilerServices;
using Zorblax.Analytics;
using Zorblax.Engine.Services;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Services;

namespace Zorblax.Game.Rewards;

/// <summary>
/// The lucky wheel: eight slices of coins or keys drawn afresh at every opening, one of them a
/// jackpot that is shown but never won. A spin is free when the hub says so, otherwise it costs a video.
/// </summary>
public sealed partial class LuckyWheelPopup : Popup
{
    /// <summary>The parts of a slice: its content, and in it the coin icon, the key icon and the amount.</summary>
    public const string ContentPart = "content", CoinPart = "coin", KeyPart = "key", LabelPart = "txt";

    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    public const int SliceCount = 8;

    /// <summary>Play time (seconds since the game started) of the last free spin.</summary>
    public static float spin_at;

    public List<LuckyReward> rewards = new();

    /// <summary>The jackpot table of the reward file, handed in by the builder.</summary>
    public RewardTuning? reward_tuning;

    /// <summary>Where a won key flies to (the hub's next key slot), or null; the builder sets it.</summary>
    public Func<Transform?>? key_slot;
    private RewardTuning Tuning => reward_tuning ?? throw new InvalidOperationException("the lucky wheel was built without the reward file");
    public RectTransform? wheel;
    public List<Text> txt_rewards = new();
    public List<GameObject> rewards_obj = new();
    public GameObject? light;
    public GameObject? btn_spin;
    public GameObject? btn_spin_video;
    public bool spin_completed = true;
    public int try_close;

    /// <summary>The hub's free-spin countdown, restarted by every spin; comes with the scene.</summary>
    public Action? wheel_countdown;

    /// <summary>The slice the running spin lands on.</summary>
    public int winner = -1;

    public override void Show(object? data)
    {
        base.Show(data);
        bool free = data is true;
        SetActive(btn_spin, free);
        SetActive(btn_spin_video, !free);
        spin_completed = true;
        var lc = LevelControl.instance;
        rewards = DrawSlices(Tuning, PrefData.level_unlock, lc ? lc!.price_animal : 0, lc ? lc!.price_human : 0, EngineServices.Random);
        txt_rewards.Clear();
        for (int i = 0; i < rewards_obj.Count && i < rewards.Count; i++)
        {
            var content = SliceContent(i);
            var r = rewards[i];
            this.Part(content, CoinPart).gameObject.SetActive(r._type == LuckyReward.type.coin);
            this.Part(content, KeyPart).gameObject.SetActive(r._type == LuckyReward.type.key);
            var label = this.Part<Text>(content, LabelPart);
            label.text = Utils.GetNumberAroundString(r.count);
            label.color = r._type == LuckyReward.type.coin && !r.priority ? Palette.Jackpot : Color.white;
            txt_rewards.Add(label);
        }
        StartCoroutine(IELighting());
    }

    /// <summary>
    /// The eight slices: one in five holds a key; the first coin slice is the jackpot of the
    /// level; every other coin slice holds 1 to 4 times the cheaper unit price in whole thousands.
    /// </summary>
    public static List<LuckyReward> DrawSlices(RewardTuning rewards, int level, long priceAnimal, long priceHuman, IRandomSource random)
    {
        long unit = Math.Min(Thousands(priceAnimal), Thousands(priceHuman));
        var slices = new List<LuckyReward>(SliceCount);
        bool jackpot = false;
        for (int i = 0; i < SliceCount; i++)
        {
            if (random.Range(0, 5) == 0)
            {
                // A key slice pays one key; it shows what it pays. Its old count of 1 to 3 is still
                // drawn, so that the slices after it come out of a seed as they always did.
                _ = random.Range(1, 4);
                slices.Add(new LuckyReward(LuckyReward.type.key, KeysPaid, true));
            }
            else if (!jackpot)
            {
                jackpot = true;
                slices.Add(new LuckyReward(LuckyReward.type.coin, Jackpot(rewards, level), false));
            }
            else
            {
                long coins = random.Range(1, 5) * unit;
                slices.Add(new LuckyReward(LuckyReward.type.coin, (int)Math.Min(coins, int.MaxValue), true));
            }
        }
        return slices;
    }

    /// <summary>The keys a key slice pays, and shows.</summary>
    public const int KeysPaid = 1;

    /// <summary>The jackpot's coins at level index <paramref name="level"/>.</summary>
    public static int Jackpot(RewardTuning rewards, int level) => (int)(rewards.wheel_jackpot.At(Math.Max(0, level)) ?? 0f);

    // A price in whole thousands, read in single precision; 50 at the least.
    private static long Thousands(long price)
    {
        long t = (long)(price / 1000f) * 1000;
        return t <= 50 ? 50 : t;
    }

    /// <summary>The turn, in degrees clockwise, that brings slice <paramref name="w"/> under the pointer: three turns and its offset.</summary>
    public static float SpinAngle(int w, int n = SliceCount) => (n - w) * (360f / n) + 1080f;

    /// <summary>Draws a winnable slice; every winnable slice is equally likely.</summary>
    public static int DrawWinner(List<LuckyReward> slices, IRandomSource random)
    {
        if (!slices.Exists(s => s.priority)) return -1;
        int w;
        do w = random.Range(0, slices.Count);
        while (!slices[w].priority);
        return w;
    }

    public void SpinVideo()
    {
        if (!spin_completed) return;
        AdsAdapter.WatchVideo(() => Spin(false), AdsAdapter.where.btn_spin_by_video);
    }

    public void Spin(bool freeSpin)
    {
        if (!spin_completed || rewards.Count == 0) return;
        int w = DrawWinner(rewards, EngineServices.Random);
        if (w < 0) return;
        StopAllCoroutines();
        SetActive(light, false);
        var sound = SoundControl.instance;
        if (sound) sound!.PlayShot(sound.wheel, 1f);
        spin_completed = false;
        winner = w;
        // The prize is stored as the wheel starts, within the commit that counts a video spin's
        // video: a kill while the wheel turns leaves both done or both undone. The wheel then shows it.
        var prize = StorePrize(rewards[w]);
        if (wheel is { } turning && turning)
        {
            turning.DOKill();
            turning.localEulerAngles = Vector3.zero;
            turning.DOLocalRotate(new Vector3(0f, 0f, -SpinAngle(w, rewards.Count)), 2f, RotateMode.FastBeyond360)
                .SetRelative().SetEase(Ease.Linear).OnComplete(() => PayOut(w, prize));
        }
        else
        {
            PayOut(w, prize);
        }
        if (freeSpin) spin_at = Time.time;
        wheel_countdown?.Invoke();
        SetActive(btn_spin, false);
        SetActive(btn_spin_video, false);
    }

    // Stores a slice's prize; returns the coin balance after it, or for a key the slot it fills
    // (asked for before the key is counted).
    private (long Coins, Transform? KeySlot) StorePrize(LuckyReward slice)
    {
        if (slice._type != LuckyReward.type.key) return (CoinPayout.Store(slice.count, "spin"), null);
        var target = key_slot?.Invoke();
        LuckyBoxPopup.AddKey();
        VantorXNuvo.Instance.LogResource(PrefData.level_unlock + 1, FlowType.Source, "spin", "spin", "key", KeysPaid);
        return (0, target);
    }

    // The wheel has stopped on slice w, whose prize is already stored: show it.
    private void PayOut(int w, (long Coins, Transform? KeySlot) prize)
    {
        spin_completed = true;
        SetActive(btn_spin_video, true);
        var slice = rewards[w];
        if (slice._type == LuckyReward.type.key)
        {
            FlyKey(w, prize.KeySlot);
        }
        else
        {
            CoinPayout.Show(prize.Coins, w < rewards_obj.Count ? this.Part(SliceContent(w), CoinPart).position : null);
        }
        if (gameObject.activeInHierarchy) StartCoroutine(IELighting());
    }

    private Transform SliceContent(int slice) => this.Part(rewards_obj[slice].transform, ContentPart);

    // A copy of the slice's key flies to the hub's slot for it; the slot fills when it lands.
    private void FlyKey(int w, Transform? target)
    {
        if (w >= rewards_obj.Count || target is null)
        {
            BattleEvents.LandKey();
            return;
        }
        var content = SliceContent(w);
        var copy = Instantiate(this.Part(content, KeyPart).gameObject, content);
        copy.transform.rotation = Quaternion.identity;
        copy.transform.DOMove(target.position, 2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            BattleEvents.LandKey();
            copy.SetActive(false);
            Destroy(copy);
        });
    }

    public override void Hide()
    {
        if (!spin_completed && try_close == 0)
        {
            try_close++;
            return;
        }
        base.Hide();
    }

    public IEnumerator IELighting()
    {
        while (true)
        {
            SetActive(light, true);
            yield return oneSecond;
            SetActive(light, false);
            yield return oneSecond;
        }
    }

    private static readonly WaitForSeconds oneSecond = new(1f);

    private static void SetActive(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    internal static void ResetStatics() => spin_at = 0f;
}
