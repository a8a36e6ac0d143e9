using System.Runtime.CompilerServices;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.UI;
using EColor = Zorblax.Engine.Mathematics.Color;
using ERect = Zorblax.Engine.Mathematics.Rect;
using EVector3 = Zorblax.Engine.Mathematics.Vector3;
using UISpriteShape = Zorblax.Engine.UI.SpriteShape;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Draws the screen UI in the engine's draw order: images as flat, rounded or round shapes
/// (with their fill), texts in the shipped font. Corners come from the engine in screen
/// pixels with the origin at the bottom left; a graphic's rectangle may be scaled or rotated.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    private const float ShapeBorder = ShapeTextures.CornerRadius / (float)ShapeTextures.Size;

    private readonly QuadBatch batch;
    private readonly FontLibrary fonts;
    private readonly ShapeTextures shapes;
    private readonly TextureCache textures;
    private readonly List<Graphic> graphics = new();
    private readonly HashSet<Graphic> skipped = new();
    private readonly List<Occluder> occluders = new();
    // Of each opaque panel: the graphic's index, and its box shrunk by a pixel for the batch to
    // leave out what it hides (a hair inside, so that no edge pixel depends on rounding).
    private readonly List<int> occluderOwners = new();
    private QuadBox[] covers = new QuadBox[8];
    private int lastHit;
    private readonly EVector3[] corners = new EVector3[4];
    private readonly EVector3[] lowerCorners = new EVector3[4];
    private readonly ConditionalWeakTable<Text, TextLayout> layouts = new();
    private readonly UILayoutCache layout = new();
    private readonly LabelBakes? bakes;
    // Each line's place of the label being drawn, as x, y pairs in whole pixels.
    private int[] places = new int[16];
    private EColor[] colours = new EColor[256];
    private EVector3[] cornerStore = new EVector3[1024];
    private int viewportHeight;

    // The graphic being drawn, as a parallelogram in viewport pixels (origin top left).
    private XVector2 origin; // bottom-left corner
    private XVector2 alongX; // bottom-left to bottom-right
    private XVector2 alongY; // bottom-left to top-left

    public UIRenderer(QuadBatch batch, FontLibrary fonts, ShapeTextures shapes, TextureCache textures)
    {
        this.batch = batch;
        this.fonts = fonts;
        this.shapes = shapes;
        this.textures = textures;
        bakes = batch is null ? null : new LabelBakes(batch);
    }

    /// <summary>Bakes the rimmed labels that kept their look; call before the frame draws anything.</summary>
    public void BakeLabels() => bakes?.BakePending();

    public void Dispose() => bakes?.Dispose();

    /// <summary>Graphics drawn by the last <see cref="Draw"/>.</summary>
    public int GraphicsDrawn { get; private set; }

    /// <summary>
    /// Collects this frame's graphics and returns the index of the first one worth drawing:
    /// the last that covers the whole viewport opaquely hides all below it (and the 3D scene,
    /// when it is above 0). Of stacked full-screen shades only the top one is drawn, and a
    /// graphic wholly inside an opaque panel drawn later is left out.
    /// </summary>
    public int Prepare(int viewportWidthPixels, int viewportHeightPixels)
    {
        viewportHeight = viewportHeightPixels;
        UIDrawList.Collect(graphics);
        layout.Begin();
        skipped.Clear();
        occluders.Clear();
        occluderOwners.Clear();
        float minArea = 0.01f * viewportWidthPixels * viewportHeightPixels;
        int first = 0;
        int topShade = -1;
        int foldInto = -1;
        EColor foldTint = default;
        if (colours.Length < graphics.Count)
        {
            colours = new EColor[Math.Max(graphics.Count, colours.Length * 2)];
            cornerStore = new EVector3[colours.Length * 4];
        }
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

    /// <summary>Tells the batch that every opaque panel of the UI is drawn over what follows (world labels and bars).</summary>
    public void CoverAll() => batch.SetCovers(covers, occluders.Count);

    /// <summary>Whether the last <see cref="Prepare"/> left <paramref name="g"/> out (under a later panel, or a lower shade).</summary>
    public bool LeftOut(Graphic g) => skipped.Contains(g);

    /// <summary>Opaque panels of the last <see cref="Prepare"/>, in viewport pixels (origin top left).</summary>
    public IReadOnlyList<Occluder> Occluders => occluders;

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
                origin = ToViewport(corners[0]);
                alongX = ToViewport(corners[3]) - origin;
                alongY = ToViewport(corners[1]) - origin;
                inset = MathF.Ceiling(CornerRadiusPixels(image, image.sprite!)) + 1f;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Draws the collected graphics from <paramref name="first"/> on; the batch must have begun on the game's viewport.</summary>
    public void Draw(int first)
    {
        GraphicsDrawn = 0;
        // Panels are listed top first: those drawn after graphic i are the first ones.
        int above = occluders.Count;
        for (int i = first; i < graphics.Count; i++)
        {
            Graphic g = graphics[i];
            EColor c = colours[i];
            if (c.a <= 0.002f || skipped.Contains(g)) continue;
            while (above > 0 && occluderOwners[above - 1] <= i) above--;
            batch.SetCovers(covers, above);
            Array.Copy(cornerStore, i * 4, corners, 0, 4);
            origin = ToViewport(corners[0]);
            alongX = ToViewport(corners[3]) - origin;
            alongY = ToViewport(corners[1]) - origin;
            if (alongX.LengthSquared() < 1e-6f || alongY.LengthSquared() < 1e-6f) continue;
            batch.SetClip(layout.TryGetClip(g, out ERect r) ? ClipRect(r) : null);
            XColor colour = SceneRenderer.Premultiplied(c);
            switch (g)
            {
                case Text t:
                    DrawText(t, colour);
                    break;
                case Image image:
                    DrawImage(image, colour);
                    break;
                case RawImage raw:
                    var uv = raw.uvRect;
                    Quad(textures.Get(raw.texture) ?? shapes.Pixel, 0f, 0f, 1f, 1f, uv.xMin, uv.yMax, uv.xMax, uv.yMin, colour, flipV: false);
                    break;
                default:
                    Quad(shapes.Pixel, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, colour);
                    break;
            }
            GraphicsDrawn++;
        }
        batch.SetClip(null);
        batch.SetCovers(covers, 0);
        graphics.Clear();
    }

    private XVector2 ToViewport(EVector3 p) => new(p.x, viewportHeight - p.y);

    private Rectangle ClipRect(ERect r)
    {
        int x0 = (int)MathF.Floor(r.xMin), x1 = (int)MathF.Ceiling(r.xMax);
        int top = (int)MathF.Floor(viewportHeight - r.yMax), bottom = (int)MathF.Ceiling(viewportHeight - r.yMin);
        return new Rectangle(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private XVector2 At(float u, float v) => origin + alongX * u + alongY * v;

    /// <summary>
    /// Where upright text starts for a rectangle drawn from <paramref name="origin"/> (its bottom
    /// left) along <paramref name="alongX"/> and <paramref name="alongY"/>: a box of the rectangle's
    /// size centred where the rectangle is, so a turned label (a wheel's) stays over its place.
    /// </summary>
    public static XVector2 TextTopLeft(XVector2 origin, XVector2 alongX, XVector2 alongY)
    {
        XVector2 centre = origin + (alongX + alongY) * 0.5f;
        return new XVector2(centre.X - alongX.Length() * 0.5f, centre.Y - alongY.Length() * 0.5f);
    }

    private float WidthPx => alongX.Length();
    private float HeightPx => alongY.Length();

    private void DrawImage(Image image, XColor colour)
    {
        Sprite? sprite = image.sprite;
        // Fit the sprite's shape inside the rectangle when asked to keep its aspect.
        if (image.preserveAspect && sprite is not null && sprite.width > 0 && sprite.height > 0)
        {
            float w = WidthPx, h = HeightPx;
            float aspect = sprite.width / (float)sprite.height;
            if (w / h > aspect)
            {
                float nw = h * aspect / w;
                origin += alongX * ((1f - nw) / 2f);
                alongX *= nw;
            }
            else
            {
                float nh = w / aspect / h;
                origin += alongY * ((1f - nh) / 2f);
                alongY *= nh;
            }
        }

        Texture2D tex;
        float radiusPx = 0f;
        switch (sprite?.shape)
        {
            case null:
            case UISpriteShape.Rect:
                tex = shapes.Pixel;
                break;
            case UISpriteShape.RoundedRect:
                tex = shapes[FlatShape.RoundedSquare];
                radiusPx = CornerRadiusPixels(image, sprite);
                break;
            case UISpriteShape.Circle:
                tex = shapes[FlatShape.Circle];
                break;
            case UISpriteShape.Icon:
                tex = textures.Icon(sprite.texture, MathF.Max(WidthPx, HeightPx)) ?? shapes[FlatShape.RoundedSquare];
                break;
            default:
                tex = textures.Get(sprite.texture) ?? shapes.Pixel;
                break;
        }

        if (image.type == ImageType.Filled)
        {
            DrawFilled(image, tex, radiusPx, colour);
            return;
        }
        if (radiusPx > 0.5f) NineSlice(tex, radiusPx, colour);
        else Quad(tex, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, colour);
    }

    private float CornerRadiusPixels(Image image, Sprite sprite)
    {
        float w = WidthPx, h = HeightPx;
        float r;
        if (image.type == ImageType.Sliced)
        {
            // Sliced borders keep their size in canvas units.
            ERect rect = layout.RectOf(image.rectTransform);
            float unit = rect.width > 0f ? w / rect.width : 1f;
            r = sprite.cornerRadius * unit;
        }
        else
        {
            r = sprite.cornerRadius * MathF.Min(w / MathF.Max(1, sprite.width), h / MathF.Max(1, sprite.height));
        }
        return MathF.Min(r, MathF.Min(w, h) / 2f);
    }

    /// <summary>
    /// The rounded shape stretched with its corners kept round, drawn only within
    /// [<paramref name="ua"/>, <paramref name="ub"/>] x [<paramref name="va"/>, <paramref name="vb"/>] of the rectangle (for bar fills).
    /// </summary>
    private void NineSlice(Texture2D tex, float radiusPx, XColor colour, float ua = 0f, float ub = 1f, float va = 0f, float vb = 1f)
    {
        float bu = MathF.Min(0.5f, radiusPx / WidthPx), bv = MathF.Min(0.5f, radiusPx / HeightPx);
        Span<float> us = stackalloc float[] { 0f, bu, 1f - bu, 1f };
        Span<float> vs = stackalloc float[] { 0f, bv, 1f - bv, 1f };
        Span<float> ts = stackalloc float[] { 0f, ShapeBorder, 1f - ShapeBorder, 1f };
        // The rounded shape is solid white everywhere but in its four corners (its straight edges
        // are whole texels inside the shape), so the cross between the corners is drawn flat, as
        // three quads with no texture lookups (the most pixels of a panel); the corners then join one
        // run. Small corners sample coarse mip levels, whose corner texels blur into the edges: those
        // keep their nine textured cells.
        bool solid = ReferenceEquals(tex, shapes[FlatShape.RoundedSquare]) && radiusPx >= MinFlatEdgeRadius;
        for (int cell = 0; cell < Cells.Length; cell++)
        {
            var (i0, i1, j0, j1) = Cells[cell];
            bool corner = i0 != 1 && j0 != 1;
            if (!solid && !corner)
            {
                // Another picture: its nine cells as they are.
                for (int i = i0; i < i1; i++)
                {
                    for (int j = j0; j < j1; j++) Cell(tex, i, i + 1, j, j + 1, us, vs, ts, ua, ub, va, vb, colour);
                }
                continue;
            }
            Cell(corner ? tex : shapes.Pixel, i0, i1, j0, j1, us, vs, ts, ua, ub, va, vb, colour);
        }
    }

    private const float MinFlatEdgeRadius = 6f;

    // The shape's parts as column and row ranges of its nine cells: the middle column, the left and
    // right edges between the corners, then the corners.
    private static readonly (int, int, int, int)[] Cells = { (1, 2, 0, 3), (0, 1, 1, 2), (2, 3, 1, 2), (0, 1, 0, 1), (0, 1, 2, 3), (2, 3, 0, 1), (2, 3, 2, 3) };

    private void Cell(Texture2D tex, int i0, int i1, int j0, int j1, ReadOnlySpan<float> us, ReadOnlySpan<float> vs, ReadOnlySpan<float> ts,
        float ua, float ub, float va, float vb, XColor colour)
    {
        float u0 = MathF.Max(us[i0], ua), u1 = MathF.Min(us[i1], ub);
        if (u1 - u0 <= 1e-6f) return;
        float v0 = MathF.Max(vs[j0], va), v1 = MathF.Min(vs[j1], vb);
        if (v1 - v0 <= 1e-6f) return;
        // Texture coordinates within the cell the range starts and ends in.
        float tu0 = Remap(u0, us[i0], us[i0 + 1], ts[i0], ts[i0 + 1]), tu1 = Remap(u1, us[i1 - 1], us[i1], ts[i1 - 1], ts[i1]);
        float tv0 = Remap(v0, vs[j0], vs[j0 + 1], ts[j0], ts[j0 + 1]), tv1 = Remap(v1, vs[j1 - 1], vs[j1], ts[j1 - 1], ts[j1]);
        Quad(tex, u0, v0, u1, v1, tu0, tv0, tu1, tv1, colour);
    }

    private static float Remap(float x, float a, float b, float ta, float tb) => b - a <= 1e-9f ? ta : ta + (x - a) / (b - a) * (tb - ta);

    private void DrawFilled(Image image, Texture2D tex, float radiusPx, XColor colour)
    {
        float f = image.fillAmount;
        if (f <= 0f) return;
        float ua = 0f, ub = 1f, va = 0f, vb = 1f;
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
                if (image.fillOrigin == (int)OriginHorizontal.Right) ua = 1f - f;
                else ub = f;
                break;
            case FillMethod.Vertical:
                if (image.fillOrigin == (int)OriginVertical.Top) va = 1f - f;
                else vb = f;
                break;
            default:
                DrawRadial(image, tex, colour, f);
                return;
        }
        if (radiusPx > 0.5f) NineSlice(tex, radiusPx, colour, ua, ub, va, vb);
        else Quad(tex, ua, va, ub, vb, ua, va, ub, vb, colour);
    }

    /// <summary>
    /// A pie of the rectangle: about a corner (90), an edge's middle (180) or the centre (360).
    /// Each origin spans a range of angles (counter-clockwise from +u); a clockwise fill starts
    /// at the range's end and turns back, a counter-clockwise one starts at its beginning.
    /// </summary>
    private void DrawRadial(Image image, Texture2D tex, XColor colour, float f)
    {
        float cu, cv, a0, sweep;
        int o = image.fillOrigin & 3;
        switch (image.fillMethod)
        {
            case FillMethod.Radial90:
                (cu, cv, a0) = o switch { 0 => (0f, 0f, 0f), 1 => (0f, 1f, 270f), 2 => (1f, 1f, 180f), _ => (1f, 0f, 90f) };
                sweep = 90f;
                break;
            case FillMethod.Radial180:
                (cu, cv, a0) = o switch { 0 => (0.5f, 0f, 0f), 1 => (0f, 0.5f, -90f), 2 => (0.5f, 1f, 180f), _ => (1f, 0.5f, 90f) };
                sweep = 180f;
                break;
            default:
                // The origin is where the fill starts: bottom, right, top, left.
                float start = o switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                (cu, cv, sweep) = (0.5f, 0.5f, 360f);
                a0 = image.fillClockwise ? start - 360f : start;
                break;
        }
        float begin = image.fillClockwise ? a0 + sweep : a0;
        float dir = image.fillClockwise ? -1f : 1f;
        float end = begin + dir * sweep * f;
        float lo = MathF.Min(begin, end), hi = MathF.Max(begin, end);

        // The square's edge is straight between its corners, so a fan broken at the corners is exact.
        Span<float> cuts = stackalloc float[16];
        int n = 0;
        cuts[n++] = lo;
        cuts[n++] = hi;
        for (int k = 0; k < 4; k++)
        {
            float du = (k == 1 || k == 2 ? 1f : 0f) - cu, dv = (k >= 2 ? 1f : 0f) - cv;
            if (du * du + dv * dv < 1e-8f) continue;
            float corner = MathF.Atan2(dv, du) * 180f / MathF.PI;
            for (float turn = -720f; turn <= 720f; turn += 360f)
            {
                float a = corner + turn;
                if (a > lo && a < hi && n < cuts.Length) cuts[n++] = a;
            }
        }
        cuts[..n].Sort();
        XVector2 centre = new(cu, cv);
        XVector2 prev = PieEdge(centre, cuts[0] * MathF.PI / 180f);
        for (int i = 1; i < n; i++)
        {
            XVector2 next = PieEdge(centre, cuts[i] * MathF.PI / 180f);
            Triangle(tex, centre, prev, next, colour);
            prev = next;
        }
    }

    /// <summary>Where a ray from <paramref name="c"/> at angle <paramref name="a"/> (0 = +u, counter-clockwise) leaves the unit square.</summary>
    private static XVector2 PieEdge(XVector2 c, float a)
    {
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float t = float.MaxValue;
        if (dx > 1e-6f) t = MathF.Min(t, (1f - c.X) / dx);
        else if (dx < -1e-6f) t = MathF.Min(t, -c.X / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (1f - c.Y) / dy);
        else if (dy < -1e-6f) t = MathF.Min(t, -c.Y / dy);
        if (t == float.MaxValue) t = 0f;
        return new XVector2(Math.Clamp(c.X + dx * t, 0f, 1f), Math.Clamp(c.Y + dy * t, 0f, 1f));
    }

    private void Triangle(Texture2D tex, XVector2 a, XVector2 b, XVector2 c, XColor colour)
    {
        batch.DrawTriangle(tex, Vertex(a, colour), Vertex(b, colour), Vertex(c, colour));
    }

    private VertexPositionColorTexture Vertex(XVector2 uv, XColor colour)
    {
        XVector2 p = At(uv.X, uv.Y);
        return new VertexPositionColorTexture(new XVector3(p, 0f), colour, new XVector2(uv.X, 1f - uv.Y));
    }

    /// <summary>A part of the rectangle (u, v from its bottom-left) with a texture window (t from the texture's bottom-left unless <paramref name="flipV"/> is off).</summary>
    private void Quad(Texture2D tex, float u0, float v0, float u1, float v1, float tu0, float tv0, float tu1, float tv1, XColor colour, bool flipV = true)
    {
        if (flipV)
        {
            tv0 = 1f - tv0;
            tv1 = 1f - tv1;
        }
        var bl = new VertexPositionColorTexture(new XVector3(At(u0, v0), 0f), colour, new XVector2(tu0, tv0));
        var br = new VertexPositionColorTexture(new XVector3(At(u1, v0), 0f), colour, new XVector2(tu1, tv0));
        var tl = new VertexPositionColorTexture(new XVector3(At(u0, v1), 0f), colour, new XVector2(tu0, tv1));
        var tr = new VertexPositionColorTexture(new XVector3(At(u1, v1), 0f), colour, new XVector2(tu1, tv1));
        batch.DrawQuad(tex, ref tl, ref tr, ref bl, ref br);
    }

    private void DrawText(Text t, XColor colour)
    {
        string text = t.text;
        if (text.Length == 0) return;
        ERect rect = layout.RectOf(t.rectTransform);
        float w = WidthPx, h = HeightPx;
        float unit = rect.width > 0f ? w / rect.width : rect.height > 0f ? h / rect.height : 1f;
        var lines = layouts.GetOrCreateValue(t);
        lines.Update(fonts, t, text, w, h, unit);
        if (lines.Font is null) return;

        XVector2 topLeft = TextTopLeft(origin, alongX, alongY);
        float top = lines.VerticalOffset(t.alignment, h);
        int rim = t.outlineWidth > 0f && t.outlineColor.a > 0f ? Math.Max(1, (int)MathF.Round(t.outlineWidth * unit)) : 0;
        XColor rimColour = rim > 0
            ? SceneRenderer.Premultiplied(new EColor(t.outlineColor.r, t.outlineColor.g, t.outlineColor.b, t.outlineColor.a * t.effectiveColor.a))
            : default;
        int count = lines.Lines.Count;
        if (places.Length < 2 * count) places = new int[4 * count];
        for (int i = 0; i < count; i++)
        {
            float x = Horizontal(t.alignment) switch
            {
                0 => 0f,
                1 => (w - lines.Lines[i].Width) / 2f,
                _ => w - lines.Lines[i].Width,
            };
            places[2 * i] = (int)MathF.Round(topLeft.X + x);
            places[2 * i + 1] = (int)MathF.Round(topLeft.Y + top + i * lines.LineStep);
        }
        if (rim > 0 && bakes is not null)
        {
            // A rimmed label that keeps its look is drawn from its bake: one quad, not nine layers of glyphs.
            var bake = lines.Bake ??= new LabelBakes.Bake();
            if (LabelBakes.Matches(bake, lines.Version, lines.Font, colour, rimColour, rim, places, count))
            {
                if (bakes.TryDraw(bake, places[0], places[1])) return;
                if (bakes.Steady(bake) is { } into) DrawLines(into, lines, count, -places[0], -places[1], colour, rim, rimColour);
            }
        }
        // The label's glyphs, rim and all, lie in its lines' box (with room for overhangs): they
        // find their run once, not once a glyph.
        float pad = rim + lines.Font.LineHeight;
        batch.BeginGroup(topLeft.X + MathF.Min(0f, w - lines.Widest) - pad, topLeft.Y + top - pad, topLeft.X + MathF.Max(w, lines.Widest) + pad,
            topLeft.Y + top + lines.BlockHeight + pad);
        DrawLines(batch, lines, count, 0, 0, colour, rim, rimColour);
        batch.EndGroup();
    }

    // The lines at their places (moved by dx, dy), each over its rim when it has one.
    private void DrawLines(IFontStashRenderer2 into, TextLayout lines, int count, int dx, int dy, XColor colour, int rim, XColor rimColour)
    {
        var font = lines.Font!;
        for (int i = 0; i < count; i++)
        {
            string line = lines.Lines[i].Line;
            var pos = new XVector2(places[2 * i] + dx, places[2 * i + 1] + dy);
            // The rim is the text drawn dark around its place, so light titles read on bright maps.
            for (int k = 0; rim > 0 && k < RimOffsets.Length; k++)
            {
                font.DrawText(into, line, pos + RimOffsets[k] * rim, rimColour, 0f, XVector2.Zero, null, 0f, 0f, 0f, TextStyle.None,
                    FontSystemEffect.None, 0);
            }
            font.DrawText(into, line, pos, colour, 0f, XVector2.Zero, null, 0f, 0f, 0f, TextStyle.None, FontSystemEffect.None, 0);
        }
    }

    private static readonly XVector2[] RimOffsets =
    {
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    };

    private static int Horizontal(TextAnchor a) => (int)a % 3;

    /// <summary>The lines of one text, recomputed only when what they depend on changes.</summary>
    private sealed class TextLayout
    {
        private string? text;
        private float width = -1f;
        private float height = -1f;
        private float unit = -1f;
        private int fontSize;
        private FontStyle style;
        private bool wrap;
        private bool bestFit;
        private bool rich;
        private float spacing;
        private int minSize;
        private int maxSize;

        public List<(string Line, float Width)> Lines { get; } = new();

        /// <summary>Counts the layouts made, so a bake knows when its lines changed.</summary>
        public int Version { get; private set; }

        /// <summary>The label's bake, once it has a rim.</summary>
        public LabelBakes.Bake? Bake { get; set; }
        public DynamicSpriteFont? Font { get; private set; }
        public float LineStep { get; private set; }
        private float blockHeight;

        public float BlockHeight => blockHeight;

        /// <summary>The widest line's width.</summary>
        public float Widest { get; private set; }

        public void Update(FontLibrary fonts, Text t, string s, float w, float h, float u)
        {
            if (ReferenceEquals(s, text) && w == width && h == height && u == unit && t.fontSize == fontSize && t.fontStyle == style
                && (t.horizontalOverflow == HorizontalWrapMode.Wrap) == wrap && t.resizeTextForBestFit == bestFit
                && t.supportRichText == rich && t.lineSpacing == spacing && t.resizeTextMinSize == minSize && t.resizeTextMaxSize == maxSize)
            {
                return;
            }
            Version++;
            text = s;
            width = w;
            height = h;
            unit = u;
            fontSize = t.fontSize;
            style = t.fontStyle;
            wrap = t.horizontalOverflow == HorizontalWrapMode.Wrap;
            bestFit = t.resizeTextForBestFit;
            rich = t.supportRichText;
            spacing = t.lineSpacing;
            minSize = t.resizeTextMinSize;
            maxSize = t.resizeTextMaxSize;

            string plain = rich ? RichText.Strip(s) : s;
            bool bold = t.bold;
            if (bestFit)
            {
                int lo = Math.Max(1, Math.Min(minSize, maxSize)), hi = Math.Max(lo, maxSize);
                int best = lo;
                while (lo <= hi)
                {
                    int mid = (lo + hi) / 2;
                    if (Fits(fonts, plain, mid * u, bold, w, h)) { best = mid; lo = mid + 1; }
                    else hi = mid - 1;
                }
                Layout(fonts, plain, best * u, bold, w);
            }
            else
            {
                Layout(fonts, plain, fontSize * u, bold, w);
            }

            // Lines past the bottom are cut, but the first line always shows.
            if (t.verticalOverflow == VerticalWrapMode.Truncate)
            {
                int keep = Math.Max(1, (int)((h + 0.5f) / MathF.Max(1f, LineStep)));
                if (Lines.Count > keep) Lines.RemoveRange(keep, Lines.Count - keep);
            }
            blockHeight = Lines.Count == 0 ? 0f : (Lines.Count - 1) * LineStep + (Font?.LineHeight ?? 0);
            Widest = 0f;
            foreach (var (_, lw) in Lines) Widest = MathF.Max(Widest, lw);
        }

        private bool Fits(FontLibrary fonts, string s, float px, bool bold, float w, float h)
        {
            Layout(fonts, s, px, bold, w);
            if (Lines.Count == 0 || Font is null) return true;
            float blockH = (Lines.Count - 1) * LineStep + Font.LineHeight;
            if (blockH > h + 0.5f) return false;
            foreach (var (_, lw) in Lines)
            {
                if (lw > w + 0.5f) return false;
            }
            return true;
        }

        private void Layout(FontLibrary fonts, string s, float px, bool bold, float w)
        {
            Lines.Clear();
            if (px < 1f)
            {
                Font = null;
                return;
            }
            var font = fonts.Get(px, bold);
            Font = font;
            LineStep = font.LineHeight * (spacing <= 0f ? 1f : spacing);
            foreach (var paragraph in s.Split('\n'))
            {
                if (!wrap)
                {
                    Lines.Add((paragraph, font.MeasureString(paragraph).X));
                    continue;
                }
                Wrap(font, paragraph, w);
            }
        }

        private void Wrap(DynamicSpriteFont font, string paragraph, float w)
        {
            if (paragraph.Length == 0)
            {
                Lines.Add(("", 0f));
                return;
            }
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && font.MeasureString(candidate).X > w + 0.5f)
                {
                    Lines.Add((current, font.MeasureString(current).X));
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            Lines.Add((current, font.MeasureString(current).X));
        }

        public float VerticalOffset(TextAnchor a, float h) => ((int)a / 3) switch
        {
            0 => 0f,
            1 => (h - blockHeight) / 2f,
            _ => h - blockHeight,
        };
    }
}

/// <summary>Removes the markup tags a text may carry (colour, bold, italic, size).</summary>
public static class RichText
{
    private static readonly string[] Tags = { "b", "i", "color", "size", "material", "quad" };

    public static string Strip(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                int close = s.IndexOf('>', i + 1);
                if (close > i && IsTag(s.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(s[i]);
            i++;
        }
        return sb.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> inner)
    {
        if (inner.Length > 0 && inner[0] == '/') inner = inner[1..];
        int end = inner.IndexOfAny('=', ' ');
        var name = end < 0 ? inner : inner[..end];
        foreach (var t in Tags)
        {
            if (name.Equals(t, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}

/// <summary>A rectangle in viewport pixels, origin top left.</summary>
public readonly record struct Occluder(float Left, float Top, float Right, float Bottom)
{
    public float Area => MathF.Max(0f, Right - Left) * MathF.Max(0f, Bottom - Top);
}
