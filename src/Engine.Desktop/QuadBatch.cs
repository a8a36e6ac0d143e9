using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Batches textured, coloured triangles in viewport pixels (origin top left) for everything
/// drawn flat on the screen: UI, world labels and bars, and the font's glyphs. Colours are
/// premultiplied. Draws flush when the texture or the clip rectangle changes.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 6 * 2048;
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly BasicEffect effect;
    private Texture2D? texture;
    private int count;
    private Rectangle? clip;
    private Rectangle viewport;
    private bool begun;
    private bool world;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw calls since the last <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>When set, every flush is also listed here (for the benchmark's bare draw of the same quads).</summary>
    public List<Drawn>? Record { get; set; }

    /// <summary>One flush as drawn: its texture, triangles, scissor and matrices.</summary>
    public sealed record Drawn(Texture2D Texture, VertexPositionColorTexture[] Vertices, Rectangle? Scissor, bool World, Matrix View, Matrix Projection);

    /// <summary>Starts drawing into the device's current viewport.</summary>
    public void Begin()
    {
        var vp = GraphicsDevice.Viewport;
        viewport = new Rectangle(vp.X, vp.Y, vp.Width, vp.Height);
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0f, vp.Width, vp.Height, 0f, 0f, 1f);
        clip = null;
        count = 0;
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
        world = true;
    }

    public void End()
    {
        Flush();
        begun = false;
    }

    /// <summary>Clips what follows to <paramref name="rect"/> (viewport pixels, origin top left), or not at all.</summary>
    public void SetClip(Rectangle? rect)
    {
        if (rect == clip) return;
        Flush();
        clip = rect;
    }

    public void DrawQuad(Texture2D tex, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Reserve(tex, 6);
        vertices[count++] = topLeft;
        vertices[count++] = topRight;
        vertices[count++] = bottomLeft;
        vertices[count++] = topRight;
        vertices[count++] = bottomRight;
        vertices[count++] = bottomLeft;
    }

    public void DrawTriangle(Texture2D tex, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c)
    {
        Reserve(tex, 3);
        vertices[count++] = a;
        vertices[count++] = b;
        vertices[count++] = c;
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

    private void Reserve(Texture2D tex, int n)
    {
        if (!begun) throw new InvalidOperationException("QuadBatch.Begin was not called");
        if (!ReferenceEquals(tex, texture) || count + n > MaxVertices) Flush();
        texture = tex;
    }

    public void Flush()
    {
        if (count == 0 || texture is null) return;
        var device = GraphicsDevice;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = world ? DepthStencilState.DepthRead : DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        if (clip is Rectangle r)
        {
            device.RasterizerState = Scissored;
            var s = Rectangle.Intersect(new Rectangle(r.X + viewport.X, r.Y + viewport.Y, r.Width, r.Height), viewport);
            device.ScissorRectangle = s;
        }
        else
        {
            device.RasterizerState = RasterizerState.CullNone;
        }
        effect.Texture = texture;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, count / 3);
        Record?.Add(new Drawn(texture, vertices[..count], clip is null ? null : device.ScissorRectangle, world, effect.View, effect.Projection));
        DrawCalls++;
        count = 0;
    }

    public void Dispose() => effect.Dispose();
}
