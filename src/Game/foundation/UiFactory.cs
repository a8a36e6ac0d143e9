using Zorblax.Engine.UI;

namespace Zorblax.Game.Foundation;

/// <summary>
/// Small builders for the screens made in code. Sizes are in canvas units of the 1080 x 1920
/// reference resolution; anchors are (x, y) from the bottom left of the parent.
/// </summary>
public static class UiFactory
{
    public static readonly Sprite RoundedSprite = Sprite.Rounded("rounded", 24f);
    public static readonly Sprite CircleSprite = Sprite.Disc("circle");

    /// <summary>An overlay canvas with the game's scaler, plus the scene's event system if it has none.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, rectTransform: true) { layer = LayerMask.NameToLayer("UI") };
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        if (Object.FindObjectOfType<EventSystem>(includeInactive: true) is null)
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
        }
        return canvas;
    }

    /// <summary>A child rect at the anchor point with the given size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2? offset = null)
    {
        var go = new GameObject(name, rectTransform: true, parent) { layer = LayerMask.NameToLayer("UI") };
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset ?? Vector2.zero;
        return rt;
    }

    /// <summary>A child rect that fills its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(Transform parent, string name, float inset = 0f)
    {
        var rt = Rect(parent, name, Vector2.zero, Vector2.zero);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 size, Color color,
        Vector2? offset = null, Sprite? sprite = null)
    {
        var img = Rect(parent, name, anchor, size, offset).gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite ?? RoundedSprite;
        // A rounded box is nine-sliced, so its corners stay round at any size instead of the
        // whole picture stretching into an oval.
        if (img.sprite.shape == SpriteShape.RoundedRect) img.type = ImageType.Sliced;
        return img;
    }

    public static Image FillImage(Transform parent, string name, Color color, float inset = 0f)
    {
        var img = Fill(parent, name, inset).gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = Sprite.Box("box");
        return img;
    }

    public static Text Text(Transform parent, string name, string text, Vector2 anchor, Vector2 size, int fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? offset = null, bool bold = true)
    {
        var t = Rect(parent, name, anchor, size, offset).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        t.raycastTarget = false;
        // Light texts carry a dark rim: they stand over bright maps, buttons and panels alike.
        if ((color.r + color.g + color.b) / 3f > 0.6f)
        {
            t.outlineColor = Palette.TextOutline;
            t.outlineWidth = MathF.Max(2.5f, fontSize / 16f);
        }
        return t;
    }

    /// <summary>A button of type <typeparamref name="T"/> with a rounded background and a centred label.</summary>
    public static T Button<T>(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Color color,
        Vector2? offset = null, int fontSize = 48) where T : Button, new()
    {
        var img = Image(parent, name, anchor, size, color, offset);
        var button = img.gameObject.AddComponent<T>();
        button.targetGraphic = img;
        if (label.Length > 0)
        {
            var t = Text(img.transform, "label", label, new Vector2(0.5f, 0.5f), size, fontSize, Color.white);
            t.rectTransform.Stretch();
        }
        return button;
    }
}
