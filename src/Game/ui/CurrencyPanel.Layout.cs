/*
 * Builds the coin and gem panels through one generic method, to which each passes its own
 * component type, position, sizes, names and icon.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.UI;

public abstract partial class CurrencyPanel
{
    /// <summary>The coin panel: a pill in the top row with the coin icon at its left end.</summary>
    public static PanelMoney BuildCoins(Transform parent) =>
        Build<PanelMoney>(parent, "PanelMoney", 0.2f, 300f, 200f, "txtCoin", pill => CoinIcon(pill, "Coin", new Vector2(0f, 0.5f), 96f, new Vector2(20f, 0f)));

    /// <summary>The gem panel, right of the coin panel.</summary>
    public static PanelGem BuildGems(Transform parent) =>
        Build<PanelGem>(parent, "PanelGem", 0.49f, 240f, 160f, "txtGem", pill => GemIcon(pill, "Gem", new Vector2(0f, 0.5f), 74f, new Vector2(22f, 0f)));

    /// <summary>
    /// The icon comes as a callback because it needs the pill as its parent, and the pill doesn't
    /// exist until this method makes it.
    /// </summary>
    private static T Build<T>(Transform parent, string name, float x, float width, float labelWidth, string labelName, Func<Transform, GameObject> icon)
        where T : CurrencyPanel, new()
    {
        var pill = UiFactory.Image(parent, name, new Vector2(x, TopRowY), new Vector2(width, 84f), Palette.Pill);
        pill.sprite = Sprite.Rounded("pill", 46f);
        var iconObject = icon(pill.transform);
        var label = UiFactory.Text(pill.transform, labelName, "0", Mid, new Vector2(labelWidth, 80f), 54, Color.white, TextAnchor.MiddleCenter, new Vector2(28f, 0f));
        var panel = pill.gameObject.AddComponent<T>();
        // Setting these after AddComponent is soon enough: Awake in PanelMoney and PanelGem only
        // stores the instance, and Init writes the label a frame after Start.
        panel.txtCoin = label;
        panel.Coin = iconObject;
        return panel;
    }
}
