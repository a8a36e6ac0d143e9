/*
 * Lays out the seven-day reward popup and wires its buttons to the claim methods. One Build
 * overload turns the tuning into gifts and hands them to the other, which creates the widgets once
 * and fills the popup's lists in day order. Which day glows, is ticked or can be pressed is
 * settled later by Show and ShowDays, so the popup needs Show before its state means anything.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class DailyReward
{
    /// <summary>Makes the daily reward popup, hidden: seven day buttons showing their gifts, and the claim buttons.</summary>
    public static DailyReward Build(Transform parent, RewardTuning rewards) => Build(parent, Gifts(rewards));

    public static DailyReward Build(Transform parent, List<DailyRewardItem> gifts)
    {
        var popup = Popup<DailyReward>(parent, "DailyReward", "DAILY REWARD", new Vector2(980f, 1460f), Green);
        var main = (RectTransform)popup.main;
        // The icons below are drawn once from this list, while a claim reads it again through the
        // popup; changing it after the build alters what is granted but not what is shown.
        popup.rewards = gifts;
        CloseButton(main, () => popup.Hide());

        // Three rows of three, two, and the big seventh day across the bottom row.
        for (int k = 0; k < CycleDays; k++)
        {
            bool last = k == CycleDays - 1;
            // For k = 4, x = 0.2 + 1 × 0.3 = 0.5 and y = 0.76 - 1 × 0.21 = 0.55, the middle of the
            // second row.
            var anchor = last ? new Vector2(0.5f, 0.335f) : new Vector2(0.2f + (k % 3) * 0.3f, 0.76f - (k / 3) * 0.21f);
            if (k >= 6 && !last) anchor = new Vector2(0.5f, 0.335f);
            var size = last ? new Vector2(820f, 270f) : new Vector2(260f, 270f);
            var holder = UiFactory.Rect(main, "day_" + (k + 1), anchor, size);

            // The highlight: a ring of rays behind the day, turning while it is the day to claim.
            var glow = UiFactory.Rect(holder, "highlight", Mid, new Vector2(340f, 340f));
            for (int r = 0; r < 4; r++)
            {
                var ray = UiFactory.Image(glow, "ray_" + r, Mid, new Vector2(40f, 360f), Ray, sprite: Sprite.Rounded("ray", 20f));
                ray.raycastTarget = false;
                ray.transform.localEulerAngles = new Vector3(0f, 0f, r * 45f);
            }
            glow.gameObject.SetActive(false);
            // ShowDays looks up highlights, buttons and ticks by day index, so each pass must add
            // exactly one to each list.
            popup.highlights.Add(glow.gameObject);

            var b = ShinyButton(holder, "btn_day", Mid, size, last ? Purple : PanelLight);
            // The loop shares one k between its passes; a listener capturing it would pass 7 on
            // every press.
            int index = k;
            b.onClick.AddListener(() => popup.PressDay(index));
            popup.btns.Add(b);
            UiFactory.Text(b.transform, "label", "DAY " + (k + 1), new Vector2(0.5f, 0.86f), new Vector2(size.x, 56f), 40, Color.white);

            var items = k < gifts.Count ? gifts[k].items : new List<DItem>();
            for (int j = 0; j < items.Count; j++)
            {
                // Centres the icons on 0.5: two units on an ordinary day sit at 0.35 and 0.65,
                // three on the seventh at 0.34, 0.5 and 0.66.
                float x = items.Count == 1 ? 0.5f : 0.5f + (j - (items.Count - 1) * 0.5f) * (last ? 0.16f : 0.3f);
                var icon = UnitIcon(b.transform, new Vector2(x, 0.45f), last ? 130f : 86f, items[j].type == animal_type.animal, (int)items[j].evolution);
                UiFactory.Text(icon.transform, "lv", "Lv" + ((int)items[j].evolution + 1), new Vector2(0.5f, -0.12f), new Vector2(120f, 40f), 30, Gold);
            }

            var tick = UiFactory.Image(b.transform, "tick", new Vector2(0.85f, 0.85f), new Vector2(64f, 64f), Palette.Green, sprite: UiFactory.CircleSprite);
            tick.raycastTarget = false;
            UiFactory.Text(tick.transform, "v", "OK", Mid, new Vector2(64f, 64f), 26, Color.white);
            tick.gameObject.SetActive(false);
            popup.ticks.Add(tick.gameObject);
        }

        var claim = LabelButton(main, "btn_claim", "CLAIM", new Vector2(0.27f, 0.1f), new Vector2(400f, 140f), Green, new Vector2(380f, 120f));
        claim.onClick.AddListener(() => popup.Claim());
        popup.btn_claim = claim.gameObject;
        var video = VideoButton(main, "btn_claimx2", "CLAIM", new Vector2(0.73f, 0.1f), new Vector2(400f, 140f), Purple);
        video.onClick.AddListener(() => popup.ClaimX2());
        popup.btn_claimx2 = video.gameObject;
        // Shares the height of the two claim buttons; Show and ActiveBtnClaimNextDay turn on
        // either that pair or this one.
        var next = VideoButton(main, "btn_claim_next_day", "NEXT DAY", new Vector2(0.5f, 0.1f), new Vector2(520f, 140f), Orange);
        next.onClick.AddListener(() => popup.ClaimNextDay());
        popup.btn_claim_next_day = next.gameObject;
        return popup;
    }
}
