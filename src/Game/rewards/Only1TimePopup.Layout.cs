/*
 * Builds the one-time offer's panel from a bundle and ties its buttons to the two ways of taking
 * it. The bundle is stored on the popup and drawn once as a row of unit icons, while the price
 * text is rewritten by each Show from the current unit prices. Coins go through Claim and the
 * video through ClaimByVideo.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class Only1TimePopup
{
    /// <summary>Makes the one-time offer, hidden: the bundle's units, the coin price and the video claim.</summary>
    public static Only1TimePopup Build(Transform parent, RewardTuning rewards) => Build(parent, Bundle(rewards));

    public static Only1TimePopup Build(Transform parent, DailyRewardItem bundle)
    {
        var popup = Popup<Only1TimePopup>(parent, "Only1TimePopup", "OFFER OF THE DAY", new Vector2(940f, 1060f), Purple);
        var main = (RectTransform)popup.main;
        // The claim methods grant this bundle, and the icons below are drawn from it only here: a
        // reward swapped later would leave the old units on the shelf.
        popup.reward = bundle;
        CloseButton(main, () => popup.Hide());
        UiFactory.Text(main, "info", "Only once: a squad for your board", new Vector2(0.5f, 0.8f), new Vector2(840f, 80f), 44, Muted);

        var shelf = UiFactory.Image(main, "shelf", new Vector2(0.5f, 0.58f), new Vector2(820f, 300f), PanelLight, sprite: Sprite.Rounded("shelf", 30f));
        shelf.raycastTarget = false;
        var items = bundle.items;
        for (int j = 0; j < items.Count; j++)
        {
            // Centres the row, its step shrinking past three units so that it stays on the shelf:
            // three stand at 0.25, 0.5 and 0.75, four are 0.225 apart from 0.1625 to 0.8375.
            float x = items.Count == 1 ? 0.5f : 0.5f + (j - (items.Count - 1) * 0.5f) * Math.Min(0.25f, 0.9f / items.Count);
            var icon = UnitIcon(shelf.transform, new Vector2(x, 0.56f), 170f, items[j].type == animal_type.animal, (int)items[j].evolution);
            // Evolution counts from zero, the label from one: evolution 0 reads Lv1.
            UiFactory.Text(icon.transform, "lv", "Lv" + ((int)items[j].evolution + 1), new Vector2(0.5f, -0.14f), new Vector2(160f, 50f), 38, Gold);
        }

        var buy = ShinyButton(main, "btn_buy", new Vector2(0.5f, 0.3f), new Vector2(520f, 150f), Green);
        CoinIcon(buy.transform, "coin", new Vector2(0.25f, 0.5f), 70f);
        popup.txt_price = UiFactory.Text(buy.transform, "txt_price", "0", new Vector2(0.6f, 0.5f), new Vector2(340f, 120f), 64, Color.white);
        // Claim with a capital checks and takes the coins; claim grants without charging.
        buy.onClick.AddListener(() => popup.Claim());

        var video = VideoButton(main, "btn_video", "FREE", new Vector2(0.5f, 0.12f), new Vector2(420f, 120f), Orange, 48);
        video.onClick.AddListener(() => popup.ClaimByVideo());
        return popup;
    }
}
