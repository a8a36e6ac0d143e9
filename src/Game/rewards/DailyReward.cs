using Zorblax.Engine.Tweening;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Services;

namespace Zorblax.Game.Rewards;

/// <summary>
/// The seven-day gift calendar. Day d gives gift (d - 1) mod 7; the day is stored as claimed only
/// together with its units. After a claim the next day's gift can be taken early for a video.
/// </summary>
public sealed partial class DailyReward : Popup
{
    public const int CycleDays = 7;

    public List<ButtonEffectLogic> btns = new();
    public List<GameObject> highlights = new();
    /// <summary>The tick over each day whose gift lies behind the working day.</summary>
    public List<GameObject> ticks = new();
    public GameObject? btn_claim;
    public GameObject? btn_claimx2;
    public GameObject? btn_claim_next_day;
    public bool claimed;
    public int day_count_from_install;
    public List<DailyRewardItem> rewards = new();

    /// <summary>The gift index of day <paramref name="day"/> (1 for the first day).</summary>
    public static int GiftIndex(int day) => ((day - 1) % CycleDays + CycleDays) % CycleDays;

    public override void Show(object? data)
    {
        base.Show(data);
        day_count_from_install = Math.Max(1, data is int d ? d : 1);
        claimed = false;
        bool taken = PrefData.day_claimed == day_count_from_install;
        SetActive(btn_claim, !taken);
        SetActive(btn_claimx2, !taken);
        SetActive(btn_claim_next_day, taken);
        ShowDays();
    }

    public override void Hide()
    {
        foreach (var h in highlights) if (h) h.transform.DOKill();
        base.Hide();
    }

    /// <summary>A day button was pressed: days to come only say so.</summary>
    public void PressDay(int index)
    {
        if (index > GiftIndex(day_count_from_install)) NotiPopup.ShowNoti("The next day's reward", false);
    }

    public void Claim()
    {
        if (claimed) return;
        ClaimDay(day_count_from_install, day_count_from_install);
    }

    public void ClaimX2()
    {
        if (claimed) return;
        AdsAdapter.ShowRewardedVideo(() =>
        {
            if (!claimed) ClaimDay(day_count_from_install, day_count_from_install);
        }, WatchFailed, PrefData.level_unlock, AdsAdapter.where.rw_x2_daily_reward);
    }

    public void ClaimNextDay()
    {
        if (claimed) return;
        AdsAdapter.ShowRewardedVideo(() =>
        {
            if (!claimed) ClaimDay(day_count_from_install + 1, day_count_from_install);
        }, WatchFailed, PrefData.level_unlock, AdsAdapter.where.btn_claim_daily_next_day);
    }

    /// <summary>Stores <paramref name="stored"/> as the claimed day and grants the gift of day <paramref name="giftDay"/>, in one commit.</summary>
    private void ClaimDay(int stored, int giftDay)
    {
        claimed = true;
        using (PrefData.Transaction("daily_reward"))
        {
            PrefData.day_claimed = stored;
            if (rewards.Count > 0) GiftGrant.Grant(rewards[GiftIndex(giftDay) % rewards.Count]);
        }
        ActiveBtnClaimNextDay();
    }

    public void ActiveBtnClaimNextDay()
    {
        claimed = false;
        SetActive(btn_claim, false);
        SetActive(btn_claimx2, false);
        SetActive(btn_claim_next_day, true);
        day_count_from_install += 1;
        ShowDays();
    }

    // Days before the working one are done; its highlight turns a full circle every two seconds.
    private void ShowDays()
    {
        int i = GiftIndex(day_count_from_install);
        for (int k = 0; k < btns.Count; k++)
        {
            if (btns[k]) btns[k].interactable = k >= i;
            if (k < ticks.Count && ticks[k]) ticks[k].SetActive(k < i);
        }
        for (int k = 0; k < highlights.Count; k++)
        {
            var h = highlights[k];
            if (!h) continue;
            h.transform.DOKill();
            h.SetActive(k == i);
            if (k != i) continue;
            h.transform.localEulerAngles = Vector3.zero;
            h.transform.DOLocalRotate(new Vector3(0f, 0f, -360f), 2f, RotateMode.FastBeyond360)
                .SetRelative().SetEase(Ease.Linear).SetLoops(-1);
        }
    }

    private static void WatchFailed() => NotiPopup.ShowNoti("Watch failed, try again!", false);

    private static void SetActive(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    /// <summary>The seven gifts of the reward file.</summary>
    public static List<DailyRewardItem> ShippedGifts() => RewardTuning.Current.daily_gifts.Select(DailyRewardItem.From).ToList();
}
