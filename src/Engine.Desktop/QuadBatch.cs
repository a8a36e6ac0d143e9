using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Batches textured, coloured triangles in viewport pixels (origin top left) for everything
/// drawn flat on the screen: UI, world labels and bars, and the font's glyphs. Colours are
/// premultiplied.
/// <para>
/// On the screen a triangle joins the latest run of its texture and clip when nothing drawn
/// since that run overlaps it: drawn earlier, it covers the same pixels with the same result, so
/// a popup's many panels, icons and labels take a few draw calls instead of one per change of
/// texture. In world space (effects, tested against depth) runs follow the order given.
/// </para>
/// Runs of the <see cref="Flat"/> texture are drawn without sampling it: the software
/// rasterizer spends about half its time on the UI in texture lookups, and a white texel changes
/// no colour.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    // How far back a triangle looks for a run to join, in boxes looked at: enough for a popup's
    // layers, cheap per triangle (most join the run before them at once).
    private const int Lookback = 256;
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly BasicEffect effect;
    private readonly BasicEffect flatEffect;
    private readonly List<Run> runs = new();
    private int runCount;
    private Rectangle? clip;
    private Rectangle viewport;
    private bool begun;
    private bool world;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        flatEffect = new BasicEffect(device) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };
    }

    /// <summary>A texture of one white texel: quads with it take their vertex colour alone.</summary>
    public Texture2D? Flat { get; set; }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw calls since the last <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>When set, every draw is also listed here (for the benchmark's bare draw of the same quads).</summary>
    public List<Drawn>? Record { get; set; }

    /// <summary>One draw as issued: its texture, triangles, scissor and matrices.</summary>
    public sealed record Drawn(Texture2D Texture, VertexPositionColorTexture[] Vertices, Rectangle? Scissor, bool World, Matrix View, Matrix Projection);

    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public float Area => (Right - Left) * (Bottom - Top);

        // Touching boxes count as overlapping: a pixel on the shared edge may belong to either.
        public bool Overlaps(in Box o) => o.Left <= Right && o.Right >= Left && o.Top <= Bottom && o.Bottom >= Top;

        public Box Union(in Box o) => new(MathF.Min(Left, o.Left), MathF.Min(Top, o.Top), MathF.Max(Right, o.Right), MathF.Max(Bottom, o.Bottom));
    }

    /// <summary>Triangles of one texture and clip, drawn in one call, with the boxes they cover.</summary>
    private sealed class Run
    {
        public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[96];
        public int Count;
        public Texture2D Texture = null!;
        public Rectangle? Clip;
        public Box[] Boxes = new Box[8];
        public int BoxCount;

        public void Start(Texture2D texture, Rectangle? clip)
        {
            Texture = texture;
            Clip = clip;
            Count = 0;
            BoxCount = 0;
        }

        public void Reserve(int n)
        {
            if (Count + n > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, Count + n));
        }

        // A box that hardly grows the last one when joined to it (the next glyph of a line, the
        // next cell of a panel's edge) widens it; any other starts a box of its own, so a frame's
        // boxes stay few without covering the empty middle of a panel's rim.
        public void Cover(in Box b)
        {
            if (BoxCount > 0)
            {
                ref Box last = ref Boxes[BoxCount - 1];
                Box u = last.Union(b);
                if (u.Area <= (last.Area + b.Area) * 1.25f)
                {
                    last = u;
                    return;
                }
            }
            if (BoxCount == Boxes.Length) Array.Resize(ref Boxes, Boxes.Length * 2);
            Boxes[BoxCount++] = b;
        }

        /// <summary>Whether any box overlaps <paramref name="b"/>; <paramref name="budget"/> counts the boxes looked at.</summary>
        public bool Overlaps(in Box b, ref int budget)
        {
            for (int i = 0; i < BoxCount; i++)
            {
                if (--budget < 0 || Boxes[i].Overlaps(b)) return true;
            }
            return false;
        }
    }

    /// <summary>Starts drawing into the device's current viewport.</summary>
    public void Begin()
    {
        var vp = GraphicsDevice.Viewport;
        viewport = new Rectangle(vp.X, vp.Y, vp.Width, vp.Height);
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0f, vp.Width, vp.Height, 0f, 0f, 1f);
        flatEffect.World = Matrix.Identity;
        flatEffect.View = Matrix.Identity;
        flatEffect.Projection = effect.Projection;
        clip = null;
        runCount = 0;
        DrawCalls = 0;
        begun = true;
        world = false;
    }

    /// <summary>Starts drawing triangles given in (MonoGame) world space, tested against the depth buffer but not written to it.</summary>
    public void BeginWorld(Matrix view, Matrix projection)
    {
        Begin();
        effect.View = view;
        effect.Projection = projection;
        flatEffect.View = view;
        flatEffect.Projection = projection;
        world = true;
    }

    public void End()
    {
        Flush();
        begun = false;
    }

    /// <summary>Clips what follows to <paramref name="rect"/> (viewport pixels, origin top left), or not at all.</summary>
    public void SetClip(Rectangle? rect) => clip = rect;

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var run = RunFor(tex, 6, Box4(topLeft.Position, topRight.Position, bottomLeft.Position, bottomRight.Position));
        var vs = run.Vertices;
        int at = run.Count;
        vs[at] = topLeft;
        vs[at + 1] = topRight;
        vs[at + 2] = bottomLeft;
        vs[at + 3] = topRight;
        vs[at + 4] = bottomRight;
        vs[at + 5] = bottomLeft;
        run.Count = at + 6;
    }

    public void DrawTriangle(Texture2D tex, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c)
    {
        var run = RunFor(tex, 3, Box4(a.Position, b.Position, c.Position, c.Position));
        var vs = run.Vertices;
        int at = run.Count;
        vs[at] = a;
        vs[at + 1] = b;
        vs[at + 2] = c;
        run.Count = at + 3;
    }

    /// <summary>An axis-aligned rectangle with a UV window of <paramref name="tex"/>.</summary>
    public void DrawRect(Texture2D tex, float x, float y, float w, float h, Color color, float u0 = 0f, float v0 = 0f, float u1 = 1f, float v1 = 1f)
    {
        if (w <= 0f || h <= 0f || color.A == 0) return;
        var tl = new VertexPositionColorTexture(new Vector3(x, y, 0f), color, new Vector2(u0, v0));
        var tr = new VertexPositionColorTexture(new Vector3(x + w, y, 0f), color, new Vector2(u1, v0));
        var bl = new VertexPositionColorTexture(new Vector3(x, y + h, 0f), color, new Vector2(u0, v1));
        var br = new VertexPositionColorTexture(new Vector3(x + w, y + h, 0f), color, new Vector2(u1, v1));
        DrawQuad(tex, ref tl, ref tr, ref bl, ref br);
    }

    private static Box Box4(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        new(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
         MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));

    // The run a triangle of n vertices joins: one of its texture and clip that nothing drawn
    // after it overlaps, or a new one at the end.
    private Run RunFor(Texture2D tex, int n, in Box box)
    {
        if (!begun) throw new InvalidOperationException("QuadBatch.Begin was not called");
        Run? join = null;
        if (runCount > 0)
        {
            Run last = runs[runCount - 1];
            if (ReferenceEquals(last.Texture, tex) && last.Clip == clip) join = last;
            else if (!world)
            {
                // The earliest such run: what is joined later then stays clear of the runs after it.
                int budget = Lookback;
                for (int i = runCount - 1; i >= 0; i--)
                {
                    Run r = runs[i];
                    if (ReferenceEquals(r.Texture, tex) && r.Clip == clip) join = r;
                    if (r.Overlaps(box, ref budget)) break;
                }
            }
        }
        if (join is null)
        {
            if (runCount == runs.Count) runs.Add(new Run());
            join = runs[runCount++];
            join.Start(tex, clip);
        }
        join.Reserve(n);
        join.Cover(box);
        return join;
    }

    /// <summary>Draws every run so far, in order, and empties the batch.</summary>
    public void Flush()
    {
        for (int i = 0; i < runCount; i++) Draw(runs[i]);
        runCount = 0;
    }

    private void Draw(Run run)
    {
        if (run.Count == 0) return;
        var device = GraphicsDevice;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = world ? DepthStencilState.DepthRead : DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        if (run.Clip is Rectangle r)
        {
            device.RasterizerState = Scissored;
            var s = Rectangle.Intersect(new Rectangle(r.X + viewport.X, r.Y + viewport.Y, r.Width, r.Height), viewport);
            device.ScissorRectangle = s;
        }
        else
        {
            device.RasterizerState = RasterizerState.CullNone;
        }
        if (ReferenceEquals(run.Texture, Flat))
        {
            flatEffect.CurrentTechnique.Passes[0].Apply();
        }
        else
        {
            effect.Texture = run.Texture;
            effect.CurrentTechnique.Passes[0].Apply();
        }
        device.DrawUserPrimitives(PrimitiveType.TriangleList, run.Vertices, 0, run.Count / 3);
        Record?.Add(new Drawn(run.Texture, run.Vertices[..run.Count], run.Clip is null ? null : device.ScissorRectangle, world, effect.View, effect.Projection));
        DrawCalls++;
    }

    public void Dispose()
    {
        effect.Dispose();
        flatEffect.Dispose();
    }
}
