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
/// What opaque panels cover is left out (<see cref="CoveredGraphics"/>); texts are laid out in lines
/// (<see cref="TextLayout"/>) with their markup stripped (<see cref="RichText"/>).
/// </summary>
public sealed class UIRenderer : IDisposable
{
    private const float ShapeBorder = ShapeTextures.CornerRadius / (float)ShapeTextures.Size;

    private readonly QuadBatch batch;
    private readonly FontLibrary fonts;
    private readonly ShapeTextures shapes;
    private readonly TextureCache textures;
    private readonly List<Graphic> graphics = new();
    private readonly CoveredGraphics covered = new();
    private readonly EVector3[] corners = new EVector3[4];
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
        if (colours.Length < graphics.Count)
        {
            colours = new EColor[Math.Max(graphics.Count, colours.Length * 2)];
            cornerStore = new EVector3[colours.Length * 4];
        }
        return covered.Find(graphics, colours, cornerStore, layout, viewportWidthPixels, viewportHeightPixels);
    }

    /// <summary>Tells the batch that every opaque panel of the UI is drawn over what follows (world labels and bars).</summary>
    public void CoverAll() => batch.SetCovers(covered.Covers, covered.Occluders.Count);

    /// <summary>Whether the last <see cref="Prepare"/> left <paramref name="g"/> out (under a later panel, or a lower shade).</summary>
    public bool LeftOut(Graphic g) => covered.LeftOut(g);

    /// <summary>Opaque panels of the last <see cref="Prepare"/>, in viewport pixels (origin top left).</summary>
    public IReadOnlyList<Occluder> Occluders => covered.Occluders;

    /// <summary>Whether a rectangle in viewport pixels (origin top left) lies wholly under an opaque panel.</summary>
    public bool Hidden(in Occluder r) => covered.Hidden(r);

    /// <summary>Draws the collected graphics from <paramref name="first"/> on; the batch must have begun on the game's viewport.</summary>
    public void Draw(int first)
    {
        GraphicsDrawn = 0;
        int above = covered.Occluders.Count;
        for (int i = first; i < graphics.Count; i++)
        {
            Graphic g = graphics[i];
            EColor c = colours[i];
            if (c.a <= 0.002f || covered.LeftOut(g)) continue;
            above = covered.CountAbove(i, above);
            batch.SetCovers(covered.Covers, above);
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
        batch.SetCovers(covered.Covers, 0);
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

    private float CornerRadiusPixels(Image image, Sprite sprite) => CornerRadiusPixels(layout, image, sprite, WidthPx, HeightPx);

    /// <summary>The corner radius of <paramref name="image"/>'s rounded shape on a rectangle of <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    internal static float CornerRadiusPixels(UILayoutCache layout, Image image, Sprite sprite, float w, float h)
    {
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
}
