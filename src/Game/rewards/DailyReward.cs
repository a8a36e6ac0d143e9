using Zorblax.Engine.Tweening;
using Zorblax.Game.Content;
using Zorblax.Game.Foundation;
using Zorblax.Game.Services;

namespace Zorblax.Game.Rewards;

/// <summary>
/// The seven-day gift calendar. Day d gives gift (d - 1) mod 7; the day is stored as claimed only
/// together with its units, and only when the board has room for all of them. After a claim the
/// next day's gift can be taken early for a video; the stored day is then that day, so it is not
/// offered again when it comes.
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

    /// <summary>A video was watched for a claim while the board had no room for the gift: the next press pays it without another.</summary>
    public bool video_owed;

    // Today's gift is still to take: the plain and the video claim are on offer, not the next day's.
    private bool todayOpen;

    /// <summary>The gift index of day <paramref name="day"/> (1 for the first day).</summary>
    public static int GiftIndex(int day) => ((day - 1) % CycleDays + CycleDays) % CycleDays;

    public override void Show(object? data)
    {
        base.Show(data);
        day_count_from_install = Math.Max(1, data is int d ? d : 1);
        claimed = false;
        // A day taken early by video is taken: the working day is the first one still to come.
        bool taken = PrefData.day_claimed >= day_count_from_install;
        if (taken) day_count_from_install = PrefData.day_claimed + 1;
        todayOpen = !taken;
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
        if (claimed || !todayOpen) return;
        ClaimDay(day_count_from_install);
    }

    public void ClaimX2()
    {
        if (todayOpen) ClaimByVideo(AdsAdapter.where.rw_x2_daily_reward);
    }

    public void ClaimNextDay()
    {
        if (!todayOpen) ClaimByVideo(AdsAdapter.where.btn_claim_daily_next_day);
    }

    // Both videos grant the working day's gift: today's, or once it is taken, the next day's.
    private void ClaimByVideo(AdsAdapter.where where)
    {
        if (claimed) return;
        if (video_owed)
        {
            ClaimDay(day_count_from_install);
            return;
        }
        // No video is asked for a gift the board cannot take.
        if (!Fits(day_count_from_install)) return;
        AdsAdapter.WatchVideo(() =>
        {
            if (claimed) return;
            video_owed = true;
            ClaimDay(day_count_from_install);
        }, where);
    }

    private DailyRewardItem? Gift(int day) => rewards.Count > 0 ? rewards[GiftIndex(day) % rewards.Count] : null;

    private bool Fits(int day) => Gift(day) is not { } gift || GiftGrant.Fits(gift);

    /// <summary>
    /// Stores <paramref name="day"/> as claimed and grants its gift, in one commit; on a board
    /// without room for the whole gift the player is told and the day stays to claim.
    /// </summary>
    private void ClaimDay(int day)
    {
        if (!Fits(day)) return;
        claimed = true;
        video_owed = false;
        using (PrefData.Transaction("daily_reward"))
        {
            PrefData.day_claimed = Math.Max(PrefData.day_claimed, day);
            if (Gift(day) is { } gift) GiftGrant.Grant(gift);
        }
        ActiveBtnClaimNextDay();
    }

    public void ActiveBtnClaimNextDay()
    {
        claimed = false;
        todayOpen = false;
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


    private static void SetActive(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    /// <summary>The seven gifts of the reward file.</summary>
    public static List<DailyRewardItem> Gifts(RewardTuning rewards) => rewards.daily_gifts.Select(DailyRewardItem.From).ToList();
}
