using Zorblax.Analytics;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Services;

namespace Zorblax.Game.Rewards;

/// <summary>The level's gift: coins for a video, more the higher the level and the longer the losing streak.</summary>
public sealed partial class GiftPopup : Popup
{
    /// <summary>The losses in a row at the end of this run's results (the result popup's count); the builder sets it.</summary>
    public Func<int>? loss_streak;

    /// <summary>The gift factors of the reward file, handed in by the builder.</summary>
    public RewardTuning? reward_tuning;
    private RewardTuning Rewards => reward_tuning ?? throw new InvalidOperationException("the gift popup was built without the reward file");

    public Text? txt_coin;
    public long coin = 1000;
    /// <summary>The coin burst played when the gift is taken.</summary>
    public GameObject? par;

    // One payout per opening; a video watched to its end pays even if the popup closed meanwhile.
    private bool taken;

    public override void Show(object? data)
    {
        base.Show(data);
        taken = false;
        if (par && par!.transform.parent != main) ReturnBurst();
        coin = Utils.GetNumberAround(data is long given ? given : CurrentGift());
        if (txt_coin) txt_coin!.text = Utils.GetNumberAroundString(coin);
    }

    /// <summary>The gift at the player's level, spawn count, best levels and losing streak.</summary>
    public long CurrentGift() =>
        GiftAmount(PrefData.level_unlock, PrefData.animal_spawn_count, PrefData.human_level, PrefData.animal_level, loss_streak?.Invoke() ?? 0, Rewards);

    /// <summary>
    /// 64 L² ⌊√(L S)⌋ in whole numbers, plus (factor + streak bonus) × 16 × 2^h × 2^a in single
    /// precision, the sum truncated.
    /// </summary>
    public static long GiftAmount(int level, int spawnCount, int humanLevel, int animalLevel, int lossStreak, RewardTuning t)
    {
        long l = Math.Max(0, level);
        long first = 64L * l * l * (long)Math.Floor(Math.Sqrt((double)l * Math.Max(0, spawnCount)));
        float b = (t.gift_factor.At((int)l) ?? 0f) + (t.gift_loss_streak_bonus.At(lossStreak) ?? 0f);
        float second = b * 16f * MathF.Pow(2f, humanLevel) * MathF.Pow(2f, animalLevel);
        float sum = first + second;
        return sum >= long.MaxValue ? long.MaxValue : (long)sum;
    }

    public void ClickReward() =>
        AdsAdapter.WatchVideo(Take, AdsAdapter.where.rw_claim_gift_popup);

    private void Take()
    {
        if (taken) return;
        taken = true;
        CoinPayout.Pay(coin, "open_gift_popup", main.position);
        PlayBurst();
        LevelControl.instance?.UpdatePrice();
        if (IsShown) Hide();
    }

    // The burst leaves the closing popup so it plays on after it.
    private void PlayBurst()
    {
        if (!par) return;
        var burst = par!.transform;
        burst.SetParent(transform.parent, true);
        burst.SetAsLastSibling();
        par.SetActive(true);
        burst.DOKill();
        burst.localScale = new Vector3(0.4f, 0.4f, 0.4f);
        burst.DOScale(1.4f, 0.6f).SetEase(Ease.OutBack).OnComplete(() => par.SetActive(false));
    }

    private void ReturnBurst()
    {
        if (!par) return;
        par!.transform.DOKill();
        par.SetActive(false);
        par.transform.SetParent(main, false);
    }

    public override void Hide()
    {
        base.Hide();
        if (par && !par!.activeSelf) ReturnBurst();
    }
}
