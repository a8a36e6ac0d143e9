using Zorblax.Engine.UI;
using EColor = Zorblax.Engine.Mathematics.Color;
using EVector3 = Zorblax.Engine.Mathematics.Vector3;
using UISpriteShape = Zorblax.Engine.UI.SpriteShape;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// What of a frame's UI need not be drawn: the graphics wholly inside an opaque panel drawn later,
/// the full-screen shades under the top one, faint tints laid exactly over a panel of their shape
/// (the panel takes their colour), and everything under a full-screen opaque cover. It also keeps
/// the opaque panels, so the batch and the 3D pass can leave out what they hide.
/// </summary>
internal sealed class CoveredGraphics
{
    private readonly HashSet<Graphic> skipped = new();
    private readonly List<Occluder> occluders = new();
    // Of each opaque panel: the graphic's index, and its box shrunk by a pixel for the batch to
    // leave out what it hides (a hair inside, so that no edge pixel depends on rounding).
    private readonly List<int> occluderOwners = new();
    private QuadBox[] covers = new QuadBox[8];
    private int lastHit;
    private readonly EVector3[] corners = new EVector3[4];
    private readonly EVector3[] lowerCorners = new EVector3[4];
    private UILayoutCache layout = null!;
    private int viewportHeight;

    /// <summary>Opaque panels of the last <see cref="Find"/>, in viewport pixels (origin top left), top first.</summary>
    public IReadOnlyList<Occluder> Occluders => occluders;

    /// <summary>The panels' boxes as the batch takes them.</summary>
    public QuadBox[] Covers => covers;

    /// <summary>
    /// Goes through the frame's <paramref name="graphics"/> from the top down, keeping each one's
    /// colour in <paramref name="colours"/> (a folded tint included) and its corners in
    /// <paramref name="cornerStore"/> for the drawing, and returns the index of the first one worth
    /// drawing: the last that covers the whole viewport opaquely hides all below it.
    /// </summary>
    public int Find(List<Graphic> graphics, EColor[] colours, EVector3[] cornerStore, UILayoutCache layoutCache, int viewportWidthPixels, int viewportHeightPixels)
    {
        layout = layoutCache;
        viewportHeight = viewportHeightPixels;
        skipped.Clear();
        occluders.Clear();
        occluderOwners.Clear();
        float minArea = 0.01f * viewportWidthPixels * viewportHeightPixels;
        int first = 0;
        int topShade = -1;
        int foldInto = -1;
        EColor foldTint = default;
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            Graphic g = graphics[i];
            // Kept for the drawing, which takes every graphic from the first drawn on.
            EColor colour = colours[i] = g.effectiveColor;
            if (i == foldInto) colour = colours[i] = Over(foldTint, colour);
            float a = colour.a;
            if (a <= 0.002f) continue;
            layout.Corners(g.rectTransform, corners);
            Array.Copy(corners, 0, cornerStore, i * 4, 4);
            var bounds = Bounds();
            if (Hidden(bounds))
            {
                skipped.Add(g);
                continue;
            }
            if (!Plain(g, out float inset)) continue;
            bool axisAligned = corners[1].x == corners[0].x && corners[3].y == corners[0].y;
            if (!axisAligned) continue;
            if (a < 0.999f && i > 0 && Tints(g, graphics[i - 1]))
            {
                // A faint tint laid just over a panel of the same shape: the panel takes its colour.
                foldInto = i - 1;
                foldTint = colour;
                skipped.Add(g);
                continue;
            }
            bool full = bounds.Left <= 0.5f && bounds.Top <= 0.5f && bounds.Right >= viewportWidthPixels - 0.5f && bounds.Bottom >= viewportHeightPixels - 0.5f;
            if (a >= 0.999f)
            {
                // The cover itself is drawn: it is the first thing on screen.
                if (full && inset == 0f)
                {
                    first = i;
                    break;
                }
                if (inset == 0f)
                {
                    if (bounds.Area >= minArea) AddOccluder(bounds, i);
                    continue;
                }
                // A rounded panel is solid but for its corners: the cross between them hides what lies inside.
                var tall = new Occluder(bounds.Left + inset, bounds.Top + 1f, bounds.Right - inset, bounds.Bottom - 1f);
                var wide = new Occluder(bounds.Left + 1f, bounds.Top + inset, bounds.Right - 1f, bounds.Bottom - inset);
                if (tall.Area >= minArea) AddOccluder(tall, i);
                if (wide.Area >= minArea) AddOccluder(wide, i);
                continue;
            }
            if (!full || inset > 0f) continue;
            if (topShade < 0) topShade = i;
            else if (a <= graphics[topShade].effectiveColor.a) skipped.Add(g);
        }
        return first;
    }

    /// <summary>Whether the last <see cref="Find"/> left <paramref name="g"/> out (under a later panel, or a lower shade).</summary>
    public bool LeftOut(Graphic g) => skipped.Contains(g);

    /// <summary>How many panels lie over graphic <paramref name="index"/>, given how many lay over the graphic drawn before it.</summary>
    public int CountAbove(int index, int above)
    {
        // Panels are listed top first: those drawn after graphic i are the first ones.
        while (above > 0 && occluderOwners[above - 1] <= index) above--;
        return above;
    }

    /// <summary>Whether a rectangle in viewport pixels (origin top left) lies wholly under an opaque panel.</summary>
    public bool Hidden(in Occluder r)
    {
        // What one panel hides, its neighbours on screen mostly do too: that panel is asked first.
        int n = occluders.Count;
        if (lastHit < n && Inside(r, occluders[lastHit])) return true;
        for (int i = 0; i < n; i++)
        {
            if (Inside(r, occluders[i]))
            {
                lastHit = i;
                return true;
            }
        }
        return false;
    }

    // Whether the translucent plain graphic g (its corners current) lies exactly over the opaque image drawn just before it, in the same shape.
    private bool Tints(Graphic g, Graphic lower)
    {
        if (g is not Image top || lower is not Image below || below.effectiveColor.a < 0.999f || top.type != below.type) return false;
        if (below.type == ImageType.Filled && below.fillAmount < 1f) return false;
        Sprite? ts = top.sprite, bs = below.sprite;
        if (bs is not null && below.preserveAspect) return false;
        bool sameSprite = ReferenceEquals(ts, bs) || (ts is not null && bs is not null && ts.shape == bs.shape && ts.cornerRadius == bs.cornerRadius
            && ts.width == bs.width && ts.height == bs.height && ts.shape is UISpriteShape.Rect or UISpriteShape.RoundedRect);
        if (!sameSprite || layout.TryGetClip(lower, out _)) return false;
        layout.Corners(lower.rectTransform, lowerCorners);
        for (int k = 0; k < 4; k++)
        {
            if (lowerCorners[k].x != corners[k].x || lowerCorners[k].y != corners[k].y) return false;
        }
        return true;
    }

    // A translucent colour over an opaque one.
    private static EColor Over(EColor top, EColor below) =>
        new(top.r * top.a + below.r * (1f - top.a), top.g * top.a + below.g * (1f - top.a), top.b * top.a + below.b * (1f - top.a), below.a);

    private void AddOccluder(in Occluder o, int owner)
    {
        if (covers.Length == occluders.Count) Array.Resize(ref covers, covers.Length * 2);
        covers[occluders.Count] = new QuadBox(o.Left + 1f, o.Top + 1f, o.Right - 1f, o.Bottom - 1f);
        occluders.Add(o);
        occluderOwners.Add(owner);
    }

    private static bool Inside(in Occluder r, in Occluder o) => r.Left >= o.Left && r.Right <= o.Right && r.Top >= o.Top && r.Bottom <= o.Bottom;

    // The current corners' box in viewport pixels, origin top left.
    private Occluder Bounds()
    {
        float x0 = MathF.Min(MathF.Min(corners[0].x, corners[1].x), MathF.Min(corners[2].x, corners[3].x));
        float x1 = MathF.Max(MathF.Max(corners[0].x, corners[1].x), MathF.Max(corners[2].x, corners[3].x));
        float y0 = MathF.Min(MathF.Min(corners[0].y, corners[1].y), MathF.Min(corners[2].y, corners[3].y));
        float y1 = MathF.Max(MathF.Max(corners[0].y, corners[1].y), MathF.Max(corners[2].y, corners[3].y));
        return new Occluder(x0, viewportHeight - y1, x1, viewportHeight - y0);
    }

    // A flat fill with no texture, no clip and nothing cut away; rounded corners give the inset that is solid.
    private bool Plain(Graphic g, out float inset)
    {
        inset = 0f;
        if (g is Text || g is RawImage) return false;
        if (layout.TryGetClip(g, out _)) return false;
        if (g is not Image image) return true;
        if (image.type == ImageType.Filled && image.fillAmount < 1f) return false;
        if (image.preserveAspect && image.sprite is not null) return false;
        switch (image.sprite?.shape)
        {
            case null:
            case UISpriteShape.Rect:
                return true;
            case UISpriteShape.RoundedRect:
                // The rectangle's sides in viewport pixels, as the drawing measures them.
                var origin = new XVector2(corners[0].x, viewportHeight - corners[0].y);
                float w = (new XVector2(corners[3].x, viewportHeight - corners[3].y) - origin).Length();
                float h = (new XVector2(corners[1].x, viewportHeight - corners[1].y) - origin).Length();
                inset = MathF.Ceiling(UIRenderer.CornerRadiusPixels(layout, image, image.sprite!, w, h)) + 1f;
                return true;
            default:
                return false;
        }
    }
}

/// <summary>A rectangle in viewport pixels, origin top left.</summary>
public readonly record struct Occluder(float Left, float Top, float Right, float Bottom)
{
    public float Area => MathF.Max(0f, Right - Left) * MathF.Max(0f, Bottom - Top);
}
