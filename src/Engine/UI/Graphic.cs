using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.UI;

/// <summary>
/// Something a canvas draws: a rectangle with a colour. Graphics with <see cref="raycastTarget"/>
/// are what the pointer hits.
/// </summary>
public abstract class Graphic : MonoBehaviour, Zorblax.Engine.Tweening.IColorTarget
{
    private Color colorValue = Color.white;
    public bool raycastTarget = true;

    /// <summary>Corner buffer for the UI's own main-thread sums.</summary>
    internal static readonly Vector3[] Scratch = new Vector3[4];

    /// <summary>Tint from a selectable's state (pressed, disabled); multiplies the colour when drawn.</summary>
    internal Color stateTint = Color.white;

    /// <summary>Position in the last draw list, bottom first; -1 when not drawn.</summary>
    public int depth { get; internal set; } = -1;

    public virtual Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    public RectTransform rectTransform =>
        transform as RectTransform ?? throw new InvalidOperationException($"'{name}' has no rect transform");

    /// <summary>The nearest enabled canvas above, or null when the graphic is outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t.parentValue)
            {
                Canvas? c = Canvas.FindOn(t.gameObject);
                if (c is not null) return c;
            }
            return null;
        }
    }

    /// <summary>The colour to draw with: own colour, selectable tint, and the alpha of canvas groups above.</summary>
    public Color effectiveColor
    {
        get
        {
            CanvasGroup.Evaluate(gameObject, out float alpha, out _, out _);
            Color c = color * stateTint;
            c.a *= alpha;
            return c;
        }
    }

    /// <summary>Corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners) => rectTransform.GetWorldCorners(corners);

    /// <summary>The screen-space box around the graphic.</summary>
    public Rect screenRect
    {
        get
        {
            var c = Scratch;
            rectTransform.GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].x, c[1].x), MathF.Min(c[2].x, c[3].x));
            float x1 = MathF.Max(MathF.Max(c[0].x, c[1].x), MathF.Max(c[2].x, c[3].x));
            float y0 = MathF.Min(MathF.Min(c[0].y, c[1].y), MathF.Min(c[2].y, c[3].y));
            float y1 = MathF.Max(MathF.Max(c[0].y, c[1].y), MathF.Max(c[2].y, c[3].y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The screen rectangle that masks above clip this graphic to; false when nothing clips it.</summary>
    public bool TryGetClipRect(out Rect clip)
    {
        clip = default;
        bool any = false;
        for (Transform? t = transform.parentValue; t is not null; t = t.parentValue)
        {
            foreach (Component k in t.gameObject.components)
            {
                if (k is not RectMask2D m || !m.isActiveAndEnabled) continue;
                Rect r = m.screenRect;
                clip = any ? Intersect(clip, r) : r;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Whether the pointer at <paramref name="screenPoint"/> lands on this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (transform is not RectTransform rt || !rt.ContainsWorldPoint(screenPoint)) return false;
        return !TryGetClipRect(out Rect clip) || clip.Contains(screenPoint);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

public enum OriginHorizontal
{
    Left,
    Right,
}

public enum OriginVertical
{
    Bottom,
    Top,
}

public enum Origin360
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>A sprite (or a plain colour box when there is none) drawn in its rectangle.</summary>
public class Image : Graphic, Zorblax.Engine.Tweening.IFillTarget
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    private float fillAmountValue = 1f;

    /// <summary>0..1; how much of a filled image shows.</summary>
    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Sizes the rectangle to the sprite's own pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null || transform is not RectTransform rt) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.width, sprite.height);
    }
}

/// <summary>A texture drawn as is, with a UV window.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>Texture id the renderer understands.</summary>
    public string? texture;
    public Rect uvRect = new(0f, 0f, 1f, 1f);
}

/// <summary>Clips the graphics below it to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask2D : MonoBehaviour
{
    public Rect screenRect
    {
        get
        {
            if (transform is not RectTransform rt) return default;
            var c = Graphic.Scratch;
            rt.GetWorldCorners(c);
            return new Rect(c[0].x, c[0].y, c[2].x - c[0].x, c[2].y - c[0].y);
        }
    }
}
