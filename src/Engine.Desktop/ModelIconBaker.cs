using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Core;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Services;
using EColor = Zorblax.Engine.Mathematics.Color;
using EVector3 = Zorblax.Engine.Mathematics.Vector3;
using PrimitiveType = Zorblax.Engine.Rendering.PrimitiveType;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Draws each model the game names in <see cref="ModelIcons"/> once into a picture with a clear
/// background, seen from the front and a little from above and the side, and hands it to the
/// texture cache under the icon's name; then draws it again at each size it keeps on screen, so
/// it shows pixel for pixel (edges smoothed by multisampling), not scaled from the first picture.
/// </summary>
public sealed class ModelIconBaker
{
    public const int Size = 256;

    /// <summary>Icons drawn again at their shown size in one frame: a popup full of them spreads its pictures over a few frames.</summary>
    public const int SizedPerFrame = 4;

    private const int Multisamples = 4;

    private readonly GraphicsDevice device;
    private readonly MeshBatch meshes;
    private readonly TextureCache textures;
    private readonly List<MeshRenderer> parts = new();

    public ModelIconBaker(GraphicsDevice device, MeshBatch meshes, TextureCache textures)
    {
        this.device = device;
        this.meshes = meshes;
        this.textures = textures;
    }

    /// <summary>
    /// Draws the icons named since the last call, then a few of those wanted at the size they
    /// show; the render target in use is kept.
    /// </summary>
    public void BakePending()
    {
        var sizes = textures.IconSizes;
        sizes.NextFrame();
        if (!ModelIcons.HasPending && !sizes.HasWanted) return;
        RenderTargetBinding[] previous = device.GetRenderTargets();
        Viewport viewport = device.Viewport;
        ModelIcons.TakePending((name, build) => Bake(name, build, Size));
        for (int n = 0; n < SizedPerFrame && sizes.TryTakeWanted(out string name, out int pixels); n++)
        {
            if (ModelIcons.BuilderOf(name) is { } build) Bake(name, build, pixels);
        }
        device.SetRenderTargets(previous.Length > 0 ? previous : null);
        device.Viewport = viewport;
    }

    private void Bake(string name, Func<GameObject> build, int size)
    {
        GameObject? model = null;
        try
        {
            model = build();
            parts.Clear();
            // Models come built hidden: take the parts that show once the model does.
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
            {
                // The ground mark under a unit says its side on the board, not what it looks like.
                if (r.enabled && r.name != "side_mark" && ShowsWith(r.transform, model.transform)) parts.Add(r);
            }
            // Hidden at once: the frame's own drawing never sees it.
            model.SetActive(false);
            if (size == Size) textures.AddIcon(name, Draw(size));
            else textures.IconSizes.Add(name, size, Draw(size));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            EngineServices.Logger.Log(LogLevel.Warning, $"cannot draw the icon '{name}': {e.Message}");
        }
        finally
        {
            parts.Clear();
            if (model is not null) Object.Destroy(model);
        }
    }

    private static bool ShowsWith(Transform part, Transform root)
    {
        for (var t = part; t is not null && t != root; t = t.parent)
        {
            if (!t.gameObject.activeSelf) return false;
        }
        return true;
    }

    private Texture2D Draw(int size)
    {
        var target = new RenderTarget2D(device, size, size, false, SurfaceFormat.Color, DepthFormat.Depth24, Multisamples, RenderTargetUsage.DiscardContents);
        device.SetRenderTarget(target);
        device.Viewport = new Viewport(0, 0, size, size);
        device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, Color.Transparent, 1f, 0);

        // Bounds of every part's box, from its matrix's axes.
        var min = new XVector3(float.MaxValue);
        var max = new XVector3(float.MinValue);
        foreach (var r in parts)
        {
            var m = r.transform.localToWorldMatrix;
            float hy = r.mesh is PrimitiveType.Cylinder or PrimitiveType.Capsule ? 1f : 0.5f;
            var c = new XVector3(m.M41, m.M42, -m.M43);
            var e = new XVector3(
                0.5f * MathF.Abs(m.M11) + hy * MathF.Abs(m.M21) + 0.5f * MathF.Abs(m.M31),
                0.5f * MathF.Abs(m.M12) + hy * MathF.Abs(m.M22) + 0.5f * MathF.Abs(m.M32),
                0.5f * MathF.Abs(m.M13) + hy * MathF.Abs(m.M23) + 0.5f * MathF.Abs(m.M33));
            min = XVector3.Min(min, c - e);
            max = XVector3.Max(max, c + e);
        }
        if (parts.Count == 0) min = max = XVector3.Zero;
        XVector3 centre = (min + max) * 0.5f;
        float radius = MathF.Max(0.1f, (max - min).Length() * 0.5f);

        // A three-quarter view of the face: the engine's +Z (the unit's front) is -Z here.
        XVector3 toEye = XVector3.Normalize(new XVector3(0.55f, 0.45f, -1f));
        Matrix view = Matrix.CreateLookAt(centre + toEye * radius * 4f, centre, XVector3.Up);
        float l = float.MaxValue, rgt = float.MinValue, b = float.MaxValue, t = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new XVector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var v = XVector3.Transform(corner, view);
            l = MathF.Min(l, v.X);
            rgt = MathF.Max(rgt, v.X);
            b = MathF.Min(b, v.Y);
            t = MathF.Max(t, v.Y);
        }
        // Square, centred, with a small margin; boxes are loose, so the fit is a little tight.
        float half = MathF.Max(rgt - l, t - b) * 0.46f;
        float cx = (l + rgt) * 0.5f, cy = (b + t) * 0.5f;
        Matrix projection = Matrix.CreateOrthographicOffCenter(cx - half, cx + half, cy - half, cy + half, 0.1f, radius * 10f);

        BasicEffect effect = meshes.Effect;
        effect.View = view;
        effect.Projection = projection;
        effect.FogEnabled = false;
        meshes.SetLights(new EColor(0.55f, 0.56f, 0.6f), new EVector3(-0.4f, -0.7f, -0.6f), EColor.white, 1f, true);
        foreach (var r in parts) meshes.Add(r.mesh, PrimitiveMeshes.Levels - 1, r.transform.localToWorldMatrix, r.material, false);
        meshes.Flush(BlendState.Opaque, DepthStencilState.Default);

        // Kept as a plain picture: the samples and the depth are needed only while drawing.
        device.SetRenderTarget(null);
        var colours = new Color[size * size];
        target.GetData(colours);
        target.Dispose();
        var picture = new Texture2D(device, size, size, false, SurfaceFormat.Color);
        picture.SetData(colours);
        return picture;
    }
}
