/*
 * Builds the gift button on the start panel and ties it to a Level, whose OnClickGift runs on a
 * click.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Merge;

public sealed partial class Level
{
    /// <summary>Makes the level's gift button on the start panel, under the left column; it opens the gift popup.</summary>
    public static GameObject BuildGiftButton(Transform startPanel, Level level)
    {
        var b = UiFactory.Button<ButtonEffectLogic>(startPanel, "btn_gift", "", new Vector2(0.09f, 0.675f), new Vector2(160f, 150f), Pink);
        b.GetComponent<Image>()!.sprite = Sprite.Rounded("side", 40f);
        Shine(b.transform);
        GiftBox(b.transform, new Vector2(0.5f, 0.58f), 96f);
        AdBadge(b.transform, new Vector2(0.82f, 0.88f));
        UiFactory.Text(b.transform, "label", "GIFT", new Vector2(0.5f, 0.16f), new Vector2(160f, 40f), 28, Color.white);
        b.onClick.AddListener(level.OnClickGift);
        // Level.Reload switches the button through this field, showing it once level_unlock is 2
        // or more; while the field is unset, Reload leaves the button alone.
        level.btn_gift = b.gameObject;
        return b.gameObject;
    }
}
