using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;

namespace Zorblax.Game.Autoplay;

/// <summary>
/// How the built-in player takes what the hub offers: it claims the daily gift, spins the wheel
/// (free, then once by video), opens the lucky box's chests while a key shows, collects the
/// offline coins by video, takes the level's gift and buys the day's offer, all by pressing
/// what is on the screen. A player who never watches videos takes only what is free; one who
/// takes every video also doubles the daily gift and watches for more keys.
/// </summary>
public sealed partial class AutoPlayer
{
    // The reward popup on top, the buttons already pressed in it, and when a video was last asked for.
    private Popup? rewardPopup;
    private readonly HashSet<int> rewardPressed = new();
    private float videoAskedAt = float.NegativeInfinity;
    private float rewardSeenAt;

    // The level whose board offers (the wheel button, the gift) were looked at.
    private int offersLevel = -1;
    private readonly HashSet<string> offersPressed = new();

    // A video takes a moment to appear; the player waits for it instead of pressing on.
    private const float VideoWait = 3f;
    private const float ReadSeconds = 2f;

    private static bool IsReward(Popup popup) =>
        popup is LuckyWheelPopup or LuckyBoxPopup or DailyReward or OfflineEarningPopup or GiftPopup or Only1TimePopup;

    /// <summary>Presses the next thing to take in a reward popup; false when the popup is no reward or nothing is left but closing.</summary>
    private bool AnswerReward(Popup popup)
    {
        if (!ReferenceEquals(popup, rewardPopup))
        {
            rewardPopup = popup;
            rewardPressed.Clear();
            rewardSeenAt = Time.unscaledTime;
        }
        // A person reads the offer first (and the video behind it has a moment to load).
        if (Time.unscaledTime - rewardSeenAt < ReadSeconds) return IsReward(popup);
        if (Time.unscaledTime - videoAskedAt < VideoWait) return true;
        switch (popup)
        {
            case LuckyWheelPopup wheel:
                // A turning wheel: watch it stop.
                if (!wheel.spin_completed) return true;
                return videos == VideoHabit.Never ? PressFirst(popup, "btn_spin") : PressFirst(popup, "btn_spin", "btn_spin_video");
            case LuckyBoxPopup:
                // Out of keys, a player who takes every video watches one for three more.
                return OpenAChest(popup) || videos == VideoHabit.Always && PressFirst(popup, "btn_get_keys");
            case DailyReward:
                return videos == VideoHabit.Always ? PressFirst(popup, "btn_claimx2", "btn_claim") : PressFirst(popup, "btn_claim");
            case OfflineEarningPopup:
                // A video that is not ready yet is tried once more before the plain claim.
                return videos == VideoHabit.Never ? PressFirst(popup, "btn_claim") : PressFirst(popup, "btn_claim_x2", "btn_claim_x2", "btn_claim");
            case GiftPopup:
                // Its coins come by video only.
                return videos != VideoHabit.Never && PressFirst(popup, "btn_claim");
            case Only1TimePopup:
                return videos == VideoHabit.Never ? PressFirst(popup, "btn_buy") : PressFirst(popup, "btn_buy", "btn_video");
            default:
                return false;
        }
    }

    // Each step of the plan once per opening, in order; the ones that play a video wait for it.
    private bool PressFirst(Popup popup, params string[] names)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (rewardPressed.Contains(i)) continue;
            var b = Find(popup.transform, names[i]);
            if (b is null) continue;
            rewardPressed.Add(i);
            if (b.transform.Find("ad") is not null) videoAskedAt = Time.unscaledTime;
            Tap(b);
            return true;
        }
        return false;
    }

    // A key showing in the box's slots opens the first closed chest.
    private bool OpenAChest(Popup popup)
    {
        bool keyShown = false;
        foreach (var t in popup.GetComponentsInChildren<Transform>(false))
        {
            if (t.name == "full" && t.parent is { } slot && slot.name.StartsWith("key_", StringComparison.Ordinal)) keyShown = true;
        }
        if (!keyShown) return false;
        foreach (var b in popup.GetComponentsInChildren<Button>(false))
        {
            if (!b.name.StartsWith("box_", StringComparison.Ordinal) || b.transform.Find("chest") is not { } chest || !chest.gameObject.activeSelf) continue;
            if (!Pressable(b) || WornOut(b)) continue;
            Tap(b);
            return true;
        }
        return false;
    }

    /// <summary>On the board: a wheel button that reads "FREE SPIN", and one level in three the gift.</summary>
    private bool TakeBoardOffers(LevelControl lc)
    {
        if (lc.cur_level != offersLevel)
        {
            offersLevel = lc.cur_level;
            offersPressed.Clear();
        }
        foreach (var b in Object.FindObjectsOfType<Button>())
        {
            string name = b.name;
            bool wanted = name == "btn_lucky_wheel" && WheelIsFree(b) || name == "btn_gift" && WatchesNow(1);
            if (!wanted || offersPressed.Contains(name) || !Pressable(b)) continue;
            offersPressed.Add(name);
            Tap(b);
            return true;
        }
        return false;
    }

    private static bool WheelIsFree(Button wheel)
    {
        foreach (var t in wheel.GetComponentsInChildren<Text>(false))
        {
            if (t.text == "FREE SPIN") return true;
        }
        return false;
    }
}
