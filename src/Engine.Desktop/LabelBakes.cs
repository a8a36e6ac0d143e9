using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Rimmed labels drawn once into a shared picture and then shown as one quad each. A rim is the
/// text drawn eight times around its place under the text itself, so a rimmed label costs nine
/// layers of glyphs a frame; baked, it costs one quad. A label is baked once it has looked the same
/// for <see cref="SteadyFrames"/> frames, at the start of the next frame (the render target can
/// change only between frames), and drawn from the bake while its text, size, colours and line
/// places stay as they were. The glyphs go into the picture with the blending they get on the
/// screen, so the quad composites to the same pixels. When the picture is full it is cleared and
/// the labels still shown are baked again.
/// </summary>
public sealed class LabelBakes : IDisposable
{
    public const int Size = 1024;

    /// <summary>Frames a label keeps its look before it is baked: fades and size tweens are drawn as glyphs.</summary>
    public const int SteadyFrames = 2;

    private readonly QuadBatch batch;
    private readonly List<Bake> pending = new();
    private readonly Recorder recorder;
    private readonly RenderTargetBinding[] oneTarget = new RenderTargetBinding[1];
    private RenderTarget2D? atlas;
    private int generation = 1;
    private bool clearAtlas;

    // Shelves: rows of slots filled left to right, each as tall as its tallest slot.
    private int shelfTop;
    private int shelfHeight;
    private int shelfX;

    public LabelBakes(QuadBatch batch)
    {
        this.batch = batch;
        recorder = new Recorder(batch);
    }

    /// <summary>Labels baked since the start.</summary>
    public int Baked { get; private set; }

    /// <summary>What one label looked like and where its bake is.</summary>
    public sealed class Bake
    {
        internal int Version = -1;
        internal object? Font;
        internal Color Colour;
        internal Color Rim;
        internal int RimWidth;
        internal int[] Offsets = new int[2];
        internal int Lines;
        internal int Steady;
        internal bool Queued;
        internal bool TooBig;
        internal int Generation;

        // The glyphs as drawn with the label's first line at (0, 0), until baked.
        internal readonly List<(Texture2D Texture, VertexPositionColorTexture A, VertexPositionColorTexture B, VertexPositionColorTexture C,
            VertexPositionColorTexture D)> Quads = new();

        // The glyphs' box around the first line's place, and the bake's place in the picture.
        internal int BoxX, BoxY, Width, Height, AtX, AtY;
    }

    /// <summary>
    /// Whether <paramref name="bake"/> still shows a label drawn now with these looks (its first
    /// line at <c>places[0], places[1]</c>, each line's place next); forgets the bake when not.
    /// </summary>
    public static bool Matches(Bake bake, int version, object font, Color colour, Color rim, int rimWidth, ReadOnlySpan<int> places, int lines)
    {
        bool same = bake.Version == version && ReferenceEquals(bake.Font, font) && bake.Colour == colour && bake.Rim == rim
            && bake.RimWidth == rimWidth && bake.Lines == lines;
        for (int i = 1; same && i < lines; i++)
        {
            same = bake.Offsets[2 * i] == places[2 * i] - places[0] && bake.Offsets[2 * i + 1] == places[2 * i + 1] - places[1];
        }
        if (same) return true;
        bake.Version = version;
        bake.Font = font;
        bake.Colour = colour;
        bake.Rim = rim;
        bake.RimWidth = rimWidth;
        bake.Lines = lines;
        if (bake.Offsets.Length < 2 * lines) bake.Offsets = new int[2 * lines];
        for (int i = 0; i < lines; i++)
        {
            bake.Offsets[2 * i] = places[2 * i] - places[0];
            bake.Offsets[2 * i + 1] = places[2 * i + 1] - places[1];
        }
        bake.Steady = 0;
        bake.Generation = 0;
        bake.TooBig = false;
        bake.Quads.Clear();
        return false;
    }

    /// <summary>Draws the bake with the label's first line at (<paramref name="x"/>, <paramref name="y"/>); false when there is none yet.</summary>
    public bool TryDraw(Bake bake, int x, int y)
    {
        if (bake.Generation != generation || atlas is null) return false;
        const float texel = 1f / Size;
        batch.DrawRect(atlas, x + bake.BoxX, y + bake.BoxY, bake.Width, bake.Height, Color.White, bake.AtX * texel, bake.AtY * texel,
            (bake.AtX + bake.Width) * texel, (bake.AtY + bake.Height) * texel);
        return true;
    }

    /// <summary>
    /// Counts a frame the label looked the same; once it has for long enough, returns the renderer
    /// its glyphs are to be drawn into (with the first line at (0, 0)) and queues the bake.
    /// </summary>
    public IFontStashRenderer2? Steady(Bake bake)
    {
        if (bake.Queued || bake.TooBig || ++bake.Steady < SteadyFrames) return null;
        bake.Queued = true;
        bake.Quads.Clear();
        pending.Add(bake);
        recorder.Into = bake;
        return recorder;
    }

    /// <summary>Draws the queued labels into the picture; the render target and viewport in use are kept.</summary>
    public void BakePending()
    {
        if (pending.Count == 0) return;
        var device = batch.GraphicsDevice;
        int targets = device.RenderTargetCount;
        RenderTargetBinding[]? previous = targets == 1 ? oneTarget : targets > 1 ? device.GetRenderTargets() : null;
        if (targets == 1) device.GetRenderTargets(oneTarget);
        Viewport viewport = device.Viewport;

        if (atlas is null)
        {
            atlas = new RenderTarget2D(device, Size, Size, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            clearAtlas = true;
        }
        if (!PlaceAll())
        {
            Restart();
            if (!PlaceAll())
            {
                // More than a whole picture holds: the rest stay glyphs until they change.
                foreach (var bake in pending)
                {
                    if (bake.Generation != generation) bake.TooBig = true;
                }
            }
        }
        device.SetRenderTarget(atlas);
        device.Viewport = new Viewport(0, 0, Size, Size);
        if (clearAtlas) device.Clear(Color.Transparent);
        clearAtlas = false;
        batch.Begin();
        foreach (var bake in pending)
        {
            bake.Queued = false;
            if (bake.TooBig || bake.Generation != generation) continue;
            var shift = new Vector3(bake.AtX - bake.BoxX, bake.AtY - bake.BoxY, 0f);
            foreach (var (texture, a, b, c, d) in bake.Quads)
            {
                var tl = a;
                var tr = b;
                var bl = c;
                var br = d;
                tl.Position += shift;
                tr.Position += shift;
                bl.Position += shift;
                br.Position += shift;
                batch.DrawQuad(texture, ref tl, ref tr, ref bl, ref br);
            }
            // The glyphs are kept only until baked.
            bake.Quads.Clear();
            bake.Quads.Capacity = 0;
            Baked++;
        }
        batch.End();
        pending.Clear();

        device.SetRenderTargets(previous);
        device.Viewport = viewport;
    }

    // A fresh picture when the old one is full: labels baked in the old one are baked again as they show.
    private void Restart()
    {
        generation++;
        shelfTop = shelfHeight = shelfX = 0;
        clearAtlas = true;
    }

    // Gives each queued label a slot (a texel apart); false when the picture is full.
    private bool PlaceAll()
    {
        foreach (var bake in pending)
        {
            if (bake.TooBig || bake.Generation == generation) continue;
            Bounds(bake);
            int w = bake.Width + 1, h = bake.Height + 1;
            if (w > Size || h > Size || bake.Quads.Count == 0)
            {
                bake.TooBig = true;
                continue;
            }
            if (shelfX + w > Size)
            {
                shelfTop += shelfHeight;
                shelfX = shelfHeight = 0;
            }
            if (shelfTop + h > Size) return false;
            bake.AtX = shelfX;
            bake.AtY = shelfTop;
            bake.Generation = generation;
            shelfX += w;
            shelfHeight = Math.Max(shelfHeight, h);
        }
        return true;
    }

    private static void Bounds(Bake bake)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (_, a, b, c, d) in bake.Quads)
        {
            x0 = MathF.Min(x0, MathF.Min(MathF.Min(a.Position.X, b.Position.X), MathF.Min(c.Position.X, d.Position.X)));
            y0 = MathF.Min(y0, MathF.Min(MathF.Min(a.Position.Y, b.Position.Y), MathF.Min(c.Position.Y, d.Position.Y)));
            x1 = MathF.Max(x1, MathF.Max(MathF.Max(a.Position.X, b.Position.X), MathF.Max(c.Position.X, d.Position.X)));
            y1 = MathF.Max(y1, MathF.Max(MathF.Max(a.Position.Y, b.Position.Y), MathF.Max(c.Position.Y, d.Position.Y)));
        }
        if (bake.Quads.Count == 0) x0 = y0 = x1 = y1 = 0f;
        bake.BoxX = (int)MathF.Floor(x0);
        bake.BoxY = (int)MathF.Floor(y0);
        bake.Width = Math.Max(1, (int)MathF.Ceiling(x1) - bake.BoxX);
        bake.Height = Math.Max(1, (int)MathF.Ceiling(y1) - bake.BoxY);
    }

    public void Dispose() => atlas?.Dispose();

    // Takes a label's glyphs as the font hands them over.
    private sealed class Recorder : IFontStashRenderer2
    {
        private readonly QuadBatch batch;

        public Recorder(QuadBatch batch) => this.batch = batch;

        public Bake? Into { get; set; }

        public GraphicsDevice GraphicsDevice => batch.GraphicsDevice;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
            Into?.Quads.Add((texture, topLeft, topRight, bottomLeft, bottomRight));
    }
}
