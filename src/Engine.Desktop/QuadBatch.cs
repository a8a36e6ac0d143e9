using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Batches textured, coloured triangles in viewport pixels (origin top left) for everything
/// drawn flat on the screen: UI, world labels and bars, and the font's glyphs. Colours are
/// premultiplied. On the screen, triangles are drawn in runs that <see cref="QuadRuns{TKey}"/>
/// plans; in world space (effects, tested against depth) runs follow the order given. Runs of the <see cref="Flat"/> texture are drawn without sampling it: the software
/// rasterizer spends about half its time on the UI in texture lookups, and a white texel changes
/// no colour.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly BasicEffect effect;
    private readonly BasicEffect flatEffect;
    private readonly QuadRuns<Texture2D> runs = new();
    private Rectangle? clip;
    private QuadBox[] covers = Array.Empty<QuadBox>();
    private int coverCount;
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
    public sealed record Drawn(Texture2D Texture, VertexPositionColorTexture[] Vertices, short[] Indices, Rectangle? Scissor, bool World, Matrix View, Matrix Projection);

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
        coverCount = 0;
        runs.Clear();
        runs.Reorder = true;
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
        runs.Reorder = false;
        world = true;
    }

    public void End()
    {
        Flush();
        begun = false;
    }

    /// <summary>What follows, up to <see cref="EndGroup"/>, lies within <paramref name="box"/> (viewport pixels): see <see cref="QuadRuns{TKey}.BeginGroup"/>.</summary>
    public void BeginGroup(float left, float top, float right, float bottom) => runs.BeginGroup(new QuadBox(left, top, right, bottom));

    public void EndGroup() => runs.EndGroup();

    /// <summary>Clips what follows to <paramref name="rect"/> (viewport pixels, origin top left), or not at all.</summary>
    public void SetClip(Rectangle? rect) => clip = rect;

    /// <summary>
    /// Says that the first <paramref name="count"/> boxes of <paramref name="boxes"/> (viewport
    /// pixels) are painted over opaquely later in the frame: a screen quad wholly inside one is left
    /// out, and a flat rectangle reaching into one is drawn only around it. None after <see cref="Begin"/>.
    /// </summary>
    public void SetCovers(QuadBox[] boxes, int count)
    {
        covers = boxes;
        coverCount = world ? 0 : Math.Min(count, boxes.Length);
    }

    // Least width and height of a flat rectangle's overlap with a cover worth cutting it for: a
    // thin sliver saves few pixels for the pieces it adds.
    private const float MinCut = 24f;

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var box = QuadBox.Of(topLeft.Position, topRight.Position, bottomLeft.Position, bottomRight.Position);
        if (coverCount > 0)
        {
            for (int c = 0; c < coverCount; c++)
            {
                if (covers[c].Contains(box)) return;
            }
            if (ReferenceEquals(tex, Flat) && topLeft.Position.Y == topRight.Position.Y && bottomLeft.Position.Y == bottomRight.Position.Y
                && topLeft.Position.X == bottomLeft.Position.X && topRight.Position.X == bottomRight.Position.X && topLeft.Color == topRight.Color
                && topLeft.Color == bottomLeft.Color && topLeft.Color == bottomRight.Color)
            {
                Cut(tex, box, topLeft.Color);
                return;
            }
        }
        Put(tex, box, ref topLeft, ref topRight, ref bottomLeft, ref bottomRight);
    }

    // A flat rectangle without the parts of it the covers hide.
    private void Cut(Texture2D tex, in QuadBox r, Color color)
    {
        Span<QuadBox> pieces = stackalloc QuadBox[MaxPieces];
        int n = QuadBox.CutAway(r, covers.AsSpan(0, coverCount), MinCut, pieces);
        for (int i = 0; i < n; i++)
        {
            QuadBox p = pieces[i];
            var tl = new VertexPositionColorTexture(new Vector3(p.Left, p.Top, 0f), color, Vector2.Zero);
            var tr = new VertexPositionColorTexture(new Vector3(p.Right, p.Top, 0f), color, Vector2.Zero);
            var bl = new VertexPositionColorTexture(new Vector3(p.Left, p.Bottom, 0f), color, Vector2.Zero);
            var br = new VertexPositionColorTexture(new Vector3(p.Right, p.Bottom, 0f), color, Vector2.Zero);
            Put(tex, p, ref tl, ref tr, ref bl, ref br);
        }
    }

    private const int MaxPieces = 64;

    private void Put(Texture2D tex, in QuadBox box, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        // Four corners and six indices, as a sprite batch draws them: the software rasterizer moves
        // every vertex it is given on the drawing thread, so shared corners are given once.
        var run = RunFor(tex, 4, 6, box);
        var vs = run.Vertices;
        int at = run.Count;
        vs[at] = topLeft;
        vs[at + 1] = topRight;
        vs[at + 2] = bottomLeft;
        vs[at + 3] = bottomRight;
        run.Count = at + 4;
        var ids = run.Indices;
        int i = run.IndexCount;
        ids[i] = (short)at;
        ids[i + 1] = (short)(at + 1);
        ids[i + 2] = (short)(at + 2);
        ids[i + 3] = (short)(at + 1);
        ids[i + 4] = (short)(at + 3);
        ids[i + 5] = (short)(at + 2);
        run.IndexCount = i + 6;
    }

    public void DrawTriangle(Texture2D tex, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c)
    {
        var box = QuadBox.Of(a.Position, b.Position, c.Position, c.Position);
        for (int k = 0; k < coverCount; k++)
        {
            if (covers[k].Contains(box)) return;
        }
        var run = RunFor(tex, 3, 3, box);
        var vs = run.Vertices;
        int at = run.Count;
        vs[at] = a;
        vs[at + 1] = b;
        vs[at + 2] = c;
        run.Count = at + 3;
        var ids = run.Indices;
        int i = run.IndexCount;
        ids[i] = (short)at;
        ids[i + 1] = (short)(at + 1);
        ids[i + 2] = (short)(at + 2);
        run.IndexCount = i + 3;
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

    private QuadRuns<Texture2D>.Run RunFor(Texture2D tex, int vertices, int indices, in QuadBox box)
    {
        if (!begun) throw new InvalidOperationException("QuadBatch.Begin was not called");
        return runs.For(tex, clip, vertices, indices, box);
    }

    /// <summary>Draws every run so far, in order, and empties the batch.</summary>
    public void Flush()
    {
        for (int i = 0; i < runs.Count; i++) Draw(runs[i]);
        runs.Clear();
    }

    private void Draw(QuadRuns<Texture2D>.Run run)
    {
        if (run.IndexCount == 0) return;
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
        if (ReferenceEquals(run.Key, Flat))
        {
            flatEffect.CurrentTechnique.Passes[0].Apply();
        }
        else
        {
            effect.Texture = run.Key;
            effect.CurrentTechnique.Passes[0].Apply();
        }
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, run.Vertices, 0, run.Count, run.Indices, 0, run.IndexCount / 3);
        Record?.Add(new Drawn(run.Key, run.Vertices[..run.Count], run.Indices[..run.IndexCount], run.Clip is null ? null : device.ScissorRectangle, world,
            effect.View, effect.Projection));
        DrawCalls++;
    }

    public void Dispose()
    {
        effect.Dispose();
        flatEffect.Dispose();
    }
}
