using Zorblax.Engine.UI;

namespace Zorblax.Game.Foundation;

/// <summary>
/// The pieces every screen is made of: the popup frame and its close button, labelled buttons
/// with their shine, coin and gem icons, the ad badge and the corner badge, stat lines and the
/// flat unit pictures. Colours come from <see cref="Palette"/> only.
/// </summary>
/// <remarks>
/// How a popup is laid out: its behaviour lives in <c>X.cs</c> and its layout in <c>X.Layout.cs</c>
/// beside it, the same partial class, with one <c>public static X Build(Transform parent, ...)</c>
/// that makes the objects from these widgets, sets the popup's fields and wires its own buttons.
/// The layout calls only its own popup and what its folder may use; whatever a higher layer must
/// do on a click comes in as an <see cref="Action"/> parameter. The home scene only creates the
/// canvases and calls each <c>Build</c>.
/// </remarks>
public static class Widgets
{
    public static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>The anchor height of the hub's top row: coins, gems, keys and the settings.</summary>
    public const float TopRowY = 0.97f;

    /// <summary>
    /// The top row's lower edge as a share of the screen height from the bottom, the coin icon
    /// (96 of the canvas's 1920 units) being its tallest piece. Labels floating in the world stay under it.
    /// </summary>
    public const float TopRowBottom = TopRowY - 48f / 1920f;

    /// <summary>A popup's dimmed backdrop and its rounded panel with a title bar (the panel's first child).</summary>
    public static (GameObject root, RectTransform main) PopupFrame(Transform parent, string name, string title, Vector2 size, Color titleColor)
    {
        var root = UiFactory.FillImage(parent, name, Palette.Shade);
        // Both are nine-sliced: the corners keep their radius and only the edges and middle stretch.
        var main = UiFactory.Image(root.transform, "main", Mid, size, Palette.Panel, sprite: Sprite.Rounded("panel", 48f));
        var band = UiFactory.Image(main.transform, "title_bar", new Vector2(0.5f, 1f), new Vector2(size.x - 60f, 120f), titleColor, new Vector2(0f, -30f),
            Sprite.Rounded("band", 40f));
        band.raycastTarget = false;
        UiFactory.Text(band.transform, "title", title, Mid, new Vector2(size.x - 100f, 110f), 64, Color.white);
        return (root.gameObject, main.rectTransform);
    }

    /// <summary>A hidden popup of type <typeparamref name="T"/> in a <see cref="PopupFrame"/>, its panel set.</summary>
    public static T Popup<T>(Transform parent, string name, string title, Vector2 size, Color titleColor) where T : Popup, new()
    {
        var (root, main) = PopupFrame(parent, name, title, size, titleColor);
        root.SetActive(false);
        var popup = root.AddComponent<T>();
        popup.main = main;
        return popup;
    }

    /// <summary>The round red X in the panel's top-right corner.</summary>
    public static ButtonEffectLogic CloseButton(RectTransform main, Action onClick)
    {
        var close = RoundButton(main, "btn_close", new Vector2(1f, 1f), 96f, Palette.Red, new Vector2(-26f, -26f));
        UiFactory.Text(close.transform, "x", "X", Mid, new Vector2(90f, 90f), 52, Color.white);
        close.onClick.AddListener(onClick);
        return close;
    }

    /// <summary>The game's title over its glow, as the splash and the loading panel show it.</summary>
    public static void TitleArt(Transform parent)
    {
        UiFactory.Image(parent, "glow", new Vector2(0.5f, 0.62f), new Vector2(760f, 760f), Palette.SplashGlow, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Text(parent, "title", "ZORBLAX", new Vector2(0.5f, 0.64f), new Vector2(1000f, 220f), 150, Palette.Star);
        UiFactory.Text(parent, "subtitle", "merge  ·  run  ·  battle", new Vector2(0.5f, 0.55f), new Vector2(1000f, 90f), 56, Palette.Subtitle, bold: false);
    }

    /// <summary>A pressable button with a shine over its top and no label yet.</summary>
    public static ButtonEffectLogic ShinyButton(Transform parent, string name, Vector2 anchor, Vector2 size, Color color)
    {
        var b = UiFactory.Button<ButtonEffectLogic>(parent, name, "", anchor, size, color);
        Shine(b.transform);
        return b;
    }

    /// <summary>A shiny button with one centred label of <paramref name="labelSize"/>.</summary>
    public static ButtonEffectLogic LabelButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Color color,
        Vector2 labelSize, int fontSize = 56)
    {
        var b = ShinyButton(parent, name, anchor, size, color);
        UiFactory.Text(b.transform, "label", label, Mid, labelSize, fontSize, Color.white);
        return b;
    }

    public static ButtonEffectLogic RoundButton(Transform parent, string name, Vector2 anchor, float size, Color color, Vector2? offset = null)
    {
        var b = UiFactory.Button<ButtonEffectLogic>(parent, name, "", anchor, new Vector2(size, size), color, offset);
        b.GetComponent<Image>()!.sprite = UiFactory.CircleSprite;
        return b;
    }

    /// <summary>A soft highlight over the top of a button.</summary>
    public static void Shine(Transform button)
    {
        var rt = (RectTransform)button;
        var shine = UiFactory.Image(button, "shine", new Vector2(0.5f, 1f), new Vector2(rt.sizeDelta.x - 16f, rt.sizeDelta.y * 0.42f),
            Palette.Highlight, new Vector2(0f, -rt.sizeDelta.y * 0.23f));
        Round(shine, Sprite.Rounded("shine", 20f));
        shine.raycastTarget = false;
    }

    /// <summary>A rounded pill that lets taps through.</summary>
    public static Image Capsule(Transform parent, string name, Vector2 anchor, Vector2 size, Color color, float radius, Vector2? offset = null)
    {
        var pill = UiFactory.Image(parent, name, anchor, size, color, offset, Sprite.Rounded("pill", radius));
        pill.raycastTarget = false;
        return pill;
    }

    public static GameObject CoinIcon(Transform parent, string name, Vector2 anchor, float size, Vector2? offset = null)
    {
        var outer = UiFactory.Image(parent, name, anchor, new Vector2(size, size), Palette.GoldDark, offset, UiFactory.CircleSprite);
        outer.raycastTarget = false;
        UiFactory.Image(outer.transform, "face", Mid, new Vector2(size * 0.82f, size * 0.82f), Palette.Gold, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Image(outer.transform, "mark", Mid, new Vector2(size * 0.22f, size * 0.44f), Palette.GoldDark).raycastTarget = false;
        return outer.gameObject;
    }

    /// <summary>A wrapped present: a box with a lid, a ribbon across both and a bow on top.</summary>
    public static GameObject GiftIcon(Transform parent, string name, Vector2 anchor, float size, Vector2? offset = null)
    {
        var holder = UiFactory.Rect(parent, name, anchor, new Vector2(size, size), offset);
        UiFactory.Image(holder, "bow_l", new Vector2(0.36f, 0.86f), new Vector2(size * 0.3f, size * 0.22f), Palette.Gold, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Image(holder, "bow_r", new Vector2(0.64f, 0.86f), new Vector2(size * 0.3f, size * 0.22f), Palette.Gold, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Image(holder, "box", new Vector2(0.5f, 0.36f), new Vector2(size * 0.78f, size * 0.56f), Palette.Red, sprite: Sprite.Rounded("gift_box", 6f)).raycastTarget = false;
        UiFactory.Image(holder, "lid", new Vector2(0.5f, 0.68f), new Vector2(size * 0.92f, size * 0.2f), Color.Lerp(Palette.Red, Color.black, 0.18f), sprite: Sprite.Rounded("gift_lid", 5f)).raycastTarget = false;
        UiFactory.Image(holder, "ribbon", new Vector2(0.5f, 0.45f), new Vector2(size * 0.16f, size * 0.76f), Palette.Gold).raycastTarget = false;
        return holder.gameObject;
    }

    public static GameObject GemIcon(Transform parent, string name, Vector2 anchor, float size, Vector2? offset = null)
    {
        var holder = UiFactory.Rect(parent, name, anchor, new Vector2(size, size), offset);
        var gem = UiFactory.Image(holder, "gem", Mid, new Vector2(size * 0.72f, size * 0.72f), Palette.Gem, sprite: Sprite.Rounded("gem", 10f));
        gem.raycastTarget = false;
        gem.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        var glint = UiFactory.Image(gem.transform, "glint", new Vector2(0.3f, 0.7f), new Vector2(size * 0.18f, size * 0.18f), Palette.Glint, sprite: UiFactory.CircleSprite);
        glint.raycastTarget = false;
        return holder.gameObject;
    }

    /// <summary>A shiny button that plays a video first: the "AD" tag on its left, then its label.</summary>
    public static ButtonEffectLogic VideoButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Color color, int fontSize = 52)
    {
        var b = ShinyButton(parent, name, anchor, size, color);
        AdBadge(b.transform, new Vector2(0.13f, 0.5f));
        UiFactory.Text(b.transform, "label", label, Mid, new Vector2(size.x - 110f, size.y - 16f), fontSize, Color.white, offset: new Vector2(40f, 0f));
        return b;
    }

    /// <summary>A wrapped gift: a pink box with a gold ribbon and bow.</summary>
    public static GameObject GiftBox(Transform parent, Vector2 anchor, float size, Vector2? offset = null)
    {
        var holder = UiFactory.Rect(parent, "gift", anchor, new Vector2(size, size), offset);
        UiFactory.Image(holder, "box", new Vector2(0.5f, 0.38f), new Vector2(size * 0.84f, size * 0.6f), Palette.Pink, sprite: Sprite.Rounded("gift_box", 10f)).raycastTarget = false;
        UiFactory.Image(holder, "lid", new Vector2(0.5f, 0.7f), new Vector2(size * 0.96f, size * 0.2f), Palette.Red, sprite: Sprite.Rounded("gift_lid", 8f)).raycastTarget = false;
        UiFactory.Image(holder, "ribbon", new Vector2(0.5f, 0.46f), new Vector2(size * 0.16f, size * 0.8f), Palette.Gold).raycastTarget = false;
        UiFactory.Image(holder, "bow_l", new Vector2(0.38f, 0.86f), new Vector2(size * 0.24f, size * 0.18f), Palette.Gold, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Image(holder, "bow_r", new Vector2(0.62f, 0.86f), new Vector2(size * 0.24f, size * 0.18f), Palette.Gold, sprite: UiFactory.CircleSprite).raycastTarget = false;
        return holder.gameObject;
    }

    /// <summary>A flat key: a ring, a shaft and one tooth, scaled to <paramref name="size"/>.</summary>
    public static GameObject KeyIcon(Transform parent, string name, Vector2 anchor, float size, Color color, Vector2? offset = null)
    {
        float k = size / 70f;
        var key = UiFactory.Rect(parent, name, anchor, new Vector2(size, size), offset);
        UiFactory.Image(key, "ring", new Vector2(0.3f, 0.5f), new Vector2(36f * k, 36f * k), color, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Image(key, "hole", new Vector2(0.3f, 0.5f), new Vector2(14f * k, 14f * k), Palette.Panel, sprite: UiFactory.CircleSprite).raycastTarget = false;
        UiFactory.Image(key, "shaft", new Vector2(0.65f, 0.5f), new Vector2(40f * k, 12f * k), color).raycastTarget = false;
        UiFactory.Image(key, "tooth", new Vector2(0.78f, 0.4f), new Vector2(10f * k, 18f * k), color).raycastTarget = false;
        return key.gameObject;
    }

    /// <summary>The white "AD" tag on a button that plays a video.</summary>
    public static void AdBadge(Transform parent, Vector2 anchor)
    {
        var badge = UiFactory.Image(parent, "ad", anchor, new Vector2(64f, 44f), Color.white, sprite: Sprite.Rounded("ad", 12f));
        badge.raycastTarget = false;
        UiFactory.Text(badge.transform, "txt", "AD", Mid, new Vector2(64f, 44f), 28, Palette.Purple);
    }

    /// <summary>A red tag over a button's top-right corner, kept inside its width so the screen edge never cuts it.</summary>
    public static GameObject Badge(Transform parent, string name, string text)
    {
        var badge = Capsule(parent, name, new Vector2(0.84f, 1f), new Vector2(88f, 56f), Palette.Red, 28f);
        UiFactory.Text(badge.transform, "label", text, Mid, new Vector2(88f, 56f), 36, Color.white);
        return badge.gameObject;
    }

    /// <summary>An icon and a number: a round icon for hit points, a blade for damage.</summary>
    public static Text Stat(Transform parent, string name, Vector2 anchor, Color color)
    {
        var group = UiFactory.Rect(parent, name, anchor, new Vector2(150f, 60f));
        UiFactory.Image(group, "icon", new Vector2(0.12f, 0.5f), new Vector2(34f, 34f), color, sprite: name == "hp" ? UiFactory.CircleSprite : Sprite.Rounded("sword", 6f)).raycastTarget = false;
        var value = UiFactory.Text(group, "txt", "0", new Vector2(0.6f, 0.38f), new Vector2(110f, 46f), 34, Color.white, TextAnchor.MiddleLeft);
        UiFactory.Text(group, "caption", name == "hp" ? "HP" : "DAMAGE", new Vector2(0.6f, 0.95f), new Vector2(110f, 26f), 22, Palette.Muted, TextAnchor.MiddleLeft);
        return value;
    }

    /// <summary>The name of a unit's picture, drawn from its model by the renderer.</summary>
    public static string UnitIconName(bool animal, int evolutionIndex) =>
        (animal ? "unit_animal_" : "unit_human_") + (evolutionIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A unit's picture: its own model at its own level, as it stands on the board.</summary>
    public static GameObject UnitIcon(Transform parent, Vector2 anchor, float size, bool animal, int evolutionIndex)
    {
        var img = UiFactory.Image(parent, "unit", anchor, new Vector2(size, size), Color.white,
            sprite: Sprite.Icon(UnitIconName(animal, evolutionIndex), 256, 256));
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img.gameObject;
    }

    /// <summary>Gives <paramref name="img"/> a rounded sprite drawn nine-sliced, its corners kept in canvas units.</summary>
    public static void Round(Image img, Sprite rounded)
    {
        img.sprite = rounded;
        if (img.type == ImageType.Simple) img.type = ImageType.Sliced;
    }

    /// <summary>
    /// Rounded pictures keep their corner radius in canvas units, whatever their size: the ones a
    /// layout gave a rounded sprite after making them are turned sliced too.
    /// </summary>
    public static void KeepCorners(Transform canvas)
    {
        foreach (var img in canvas.GetComponentsInChildren<Image>(true))
        {
            if (img.type == ImageType.Simple && img.sprite?.shape == SpriteShape.RoundedRect) img.type = ImageType.Sliced;
        }
    }
}
