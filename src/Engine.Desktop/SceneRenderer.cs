/*
 * Turns the main camera, renderers, sprites, labels and bars into one frame on the graphics
 * device. Draw is the entry point: it fills the background, then asks the UI whether an opaque
 * graphic hides the 3D scene. If not, SetUpCamera stores the matrices, pixel scale and lights that
 * the later steps read, so it has to run before them. Solid meshes come next, then blended ones,
 * sprites and effects; world overlays share a last batch with the UI and lie beneath it. AddMesh
 * drops parts that would not show and picks a level of detail for the rest. Each step adds its
 * draw calls to one counter.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Rendering;
using EColor = Zorblax.Engine.Mathematics.Color;
using EQuaternion = Zorblax.Engine.Mathematics.Quaternion;
using EVector3 = Zorblax.Engine.Mathematics.Vector3;
using PrimitiveType = Zorblax.Engine.Rendering.PrimitiveType;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;
using XVector4 = Microsoft.Xna.Framework.Vector4;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Draws what the engine's scene holds this frame: the main camera's view of the lit primitives,
/// the flat sprites, and the world labels and bars on top. It keeps GPU resources only; every
/// frame it reads the engine's lists afresh.
/// <para>
/// The engine's world is left-handed (+Z forward); MonoGame's is right-handed. Every point goes
/// through a mirror of Z on its way to MonoGame, which keeps +X on the screen's right.
/// </para>
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly MeshBatch meshBatch;
    private readonly ModelIconBaker iconBaker;
    private readonly BoundingFrustum frustum = new(Matrix.Identity);
    private readonly BasicEffect spriteEffect;
    private readonly QuadBatch batch;
    private readonly UIRenderer ui;
    private readonly EffectsRenderer effects3D;
    private readonly List<MeshRenderer> blended = new();
    /// <summary>
    /// Sort keys for blendedItems, index by index. Both arrays only grow, and only the first
    /// blended.Count entries mean anything in a frame.
    /// </summary>
    private float[] blendedDepths = new float[64];
    private MeshRenderer[] blendedItems = new MeshRenderer[64];
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<Overlay> overlays = new();
    private readonly SpriteComparer spriteOrder;
    private readonly BasicEffect[] effects;
    private readonly VertexPositionTexture[] quad = new VertexPositionTexture[6];
    private Matrix view;
    private Matrix projection;
    private Matrix viewProjection;
    private EQuaternion cameraRotation;
    /// <summary>
    /// Pixels covered by one world unit at depth 1. A perspective view divides it by the depth; an
    /// orthographic view uses it unchanged, as size there does not fall with distance.
    /// </summary>
    private float pixelsPerUnitAtOne;
    private bool orthographic;
    private Rectangle viewport;
    private MeshBatch.Viewer viewer;

    /// <summary>
    /// The order matters: batch takes Shapes.Pixel, so Shapes comes first, and the icon baker and
    /// the UI take Textures, so that comes before them. The sprite comparer only keeps the
    /// reference to this renderer and reads its view matrix later, when sorting.
    /// </summary>
    public SceneRenderer(GraphicsDevice device, FontLibrary fonts, string contentFolder)
    {
        this.device = device;
        Fonts = fonts;
        meshBatch = new MeshBatch(device);
        Shapes = new ShapeTextures(device);
        spriteEffect = new BasicEffect(device) { TextureEnabled = true, LightingEnabled = false };
        // The effects that SetUpCamera gives the same matrices and fog, so that meshes and sprites
        // agree in depth and haze.
        effects = new[] { meshBatch.Effect, spriteEffect };
        batch = new QuadBatch(device) { Flat = Shapes.Pixel };
        Textures = new TextureCache(device, contentFolder);
        iconBaker = new ModelIconBaker(device, meshBatch, Textures);
        ui = new UIRenderer(batch, fonts, Shapes, Textures);
        effects3D = new EffectsRenderer(batch, Shapes);
        spriteOrder = new SpriteComparer(this);
    }

    public FontLibrary Fonts { get; }
    public ShapeTextures Shapes { get; }
    public TextureCache Textures { get; }
    public QuadBatch Batch => batch;

    /// <summary>UI graphics drawn by the last <see cref="Draw"/>.</summary>
    public int UIGraphicsDrawn => ui.GraphicsDrawn;

    /// <summary>Draw calls issued by the last <see cref="Draw"/> (for the benchmark).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of lit primitives drawn by the last <see cref="Draw"/>.</summary>
    public int MeshTriangles { get; private set; }

    /// <summary>Of <see cref="MeshTriangles"/>, those sent to the GPU: the rest faced away from the camera.</summary>
    public int FacingTriangles { get; private set; }

    /// <summary>Primitives drawn by the last <see cref="Draw"/>, after those out of view were left out.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Whether the last <see cref="Draw"/> left out the 3D scene, covered by an opaque full-screen UI graphic.</summary>
    public bool SceneCovered { get; private set; }

    /// <summary>
    /// Number of the current mesh pass, handed to WorldMatrix to tell one frame's matrices from
    /// another's. It goes up before use and wraps from int.MaxValue to 1, so a pass never carries
    /// 0, the field's starting value.
    /// </summary>
    private int stamp;

    /// <summary>When set, the primitives of each frame are listed here (for the benchmark).</summary>
    public List<MeshBatch.Drawn>? Record
    {
        get => meshBatch.Record;
        set => meshBatch.Record = value;
    }

    /// <summary>The camera's matrices of the last frame drawn, in MonoGame's space.</summary>
    public (Matrix View, Matrix Projection) CameraMatrices => (view, projection);

    public int TrianglesOf(PrimitiveType t, int level) => meshBatch.TrianglesOf(t, level);

    /// <summary>The background colour of the last frame drawn.</summary>
    public XColor Background { get; private set; }

    /// <summary>The lights of the last frame drawn.</summary>
    public MeshBatch.LightSet Lights => meshBatch.Lights;

    /// <summary>Draws the frame into <paramref name="target"/>, a rectangle of the current render target.</summary>
    public void Draw(Rectangle target, bool clearOutside = true)
    {
        iconBaker.BakePending();
        ui.BakeLabels();
        DrawCalls = 0;
        MeshTriangles = 0;
        FacingTriangles = 0;
        MeshesDrawn = 0;
        viewport = target;
        Camera? camera = Camera.main;
        EColor background = camera is not null && camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
            ? camera.backgroundColor
            : new EColor(0.05f, 0.05f, 0.07f);
        // With a render target bound, the full size is read from the current viewport, so that
        // must still span the whole target here; this has to come before the viewport is changed
        // below. Otherwise the back buffer's size is used.
        int fullWidth = device.RenderTargetCount > 0 ? device.Viewport.Width : device.PresentationParameters.BackBufferWidth;
        int fullHeight = device.RenderTargetCount > 0 ? device.Viewport.Height : device.PresentationParameters.BackBufferHeight;
        Background = Opaque(background);
        bool whole = target.X == 0 && target.Y == 0 && target.Width == fullWidth && target.Height == fullHeight;
        if (clearOutside)
        {
            device.Viewport = new Viewport(0, 0, fullWidth, fullHeight);
            // Filling the background by the clear is far cheaper than a blended full-screen quad.
            device.Clear(whole ? Opaque(background) : XColor.Black);
        }
        else
        {
            // Colours already in the target are kept, for a caller drawing over part of a picture;
            // only depth and stencil from earlier drawing are dropped.
            device.Clear(ClearOptions.DepthBuffer | ClearOptions.Stencil, XColor.Black, 1f, 0);
        }
        device.Viewport = new Viewport(target.X, target.Y, target.Width, target.Height);
        // The clear gave the background colour only if the target fills the surface and clearing
        // was asked for. Otherwise a quad paints it: a 1440 by 1080 target at x = 240 on a 1920 by
        // 1080 surface gets the colour, with black to either side. The quad starts at 0, 0 because
        // the viewport already sits on the target.
        if (!whole || !clearOutside)
        {
            batch.Begin();
            batch.DrawRect(Shapes.Pixel, 0f, 0f, target.Width, target.Height, Opaque(background));
            batch.End();
            DrawCalls += batch.DrawCalls;
        }

        // A UI graphic that covers the whole screen opaquely hides everything 3D: leave it out.
        int firstUI = ui.Prepare(target.Width, target.Height);
        SceneCovered = firstUI > 0;
        // From here a covered scene is treated like one without a camera: meshes, sprites, effects
        // and world overlays are all skipped. The camera fields then keep the values of the last
        // frame that used them.
        if (SceneCovered) camera = null;
        if (camera is not null)
        {
            SetUpCamera(camera);
            DrawMeshes();
            DrawSprites();
            batch.BeginWorld(view, projection);
            effects3D.Draw(cameraRotation);
            batch.End();
            DrawCalls += batch.DrawCalls;
        }
        batch.Begin();
        ui.CoverAll();
        if (camera is not null) DrawWorldOverlays();
        ui.Draw(firstUI);
        batch.End();
        DrawCalls += batch.DrawCalls;
    }

    /// <summary>
    /// Works out everything that depends on the camera. Culling, depth sorting and Project read
    /// these fields, so they must be set before any of those run in a frame.
    /// </summary>
    private void SetUpCamera(Camera camera)
    {
        var t = camera.transform;
        cameraRotation = t.rotation;
        view = ViewMath.View(t.position, cameraRotation);
        // A height of 0 counts as 1, which keeps the aspect ratio finite.
        float aspect = viewport.Width / (float)Math.Max(1, viewport.Height);
        projection = ViewMath.Projection(camera, aspect);
        orthographic = camera.orthographic;
        // At a height of 1080, an orthographic size of 5 gives 1080 / 10 = 108 pixels per unit at
        // any depth. A perspective field of view of 60 degrees gives 1080 / (2 × tan 30°), about
        // 935 at depth 1 and so about 94 at depth 10.
        pixelsPerUnitAtOne = orthographic
            ? viewport.Height / (camera.orthographicSize * 2f)
            : viewport.Height / (2f * MathF.Tan(ViewMath.FieldOfView(camera) / 2f));
        viewProjection = view * projection;
        viewer = new MeshBatch.Viewer(Mirror(t.position), Mirror(cameraRotation * EVector3.forward), orthographic);

        foreach (var e in effects)
        {
            e.View = view;
            e.Projection = projection;
            e.FogEnabled = RenderSettings.fog;
            if (RenderSettings.fog)
            {
                e.FogColor = Rgb(RenderSettings.fogColor);
                e.FogStart = RenderSettings.fogStartDistance;
                // The end is held past the start even if the settings are equal or reversed: start
                // 50 and end 20 give an end of 50.01.
                e.FogEnd = MathF.Max(RenderSettings.fogStartDistance + 0.01f, RenderSettings.fogEndDistance);
            }
        }

        frustum.Matrix = viewProjection;
        Light? key = null;
        // Only the first directional light in the list is used. With none, the mesh batch gets
        // black light of intensity 0, leaving the ambient colour.
        foreach (var l in Light.allLights)
        {
            if (l.type == LightType.Directional)
            {
                key = l;
                break;
            }
        }
        if (key is null) meshBatch.SetLights(RenderSettings.ambientLight, EVector3.down, EColor.black, 0f, false);
        else meshBatch.SetLights(RenderSettings.ambientLight, key.transform.rotation * EVector3.forward, key.color, key.intensity, true);
    }

    private void DrawMeshes()
    {
        device.SamplerStates[0] = SamplerState.LinearClamp;
        meshBatch.ResetCounts();
        // Matrices are shared by the parts of one rig once per frame.
        stamp = stamp == int.MaxValue ? 1 : stamp + 1;
        blended.Clear();
        var renderers = MeshRenderer.allRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Alpha picks the pass: 0.999 and up is drawn as solid, 0.001 and below is dropped,
            // and anything between waits in the blended list.
            if (r.material.color.a < 0.999f)
            {
                if (r.material.color.a > 0.001f) blended.Add(r);
                continue;
            }
            AddMesh(r, premultiply: false);
        }
        // Solid parts go first and write depth. The blended flush below tests against that depth
        // without writing its own, so solid parts hide what lies behind them while blended parts
        // do not cut holes in each other.
        meshBatch.Flush(BlendState.Opaque, DepthStencilState.Default, viewer);
        if (blended.Count > 0)
        {
            // Far first; each part's depth worked out once, not at every comparison.
            if (blendedDepths.Length < blended.Count) blendedDepths = new float[Math.Max(blended.Count, blendedDepths.Length * 2)];
            // Takes the length of the depth array, so the two grow together: 65 blended parts take
            // both from 64 to 128, and 200 would take them to 200.
            if (blendedItems.Length < blended.Count) blendedItems = new MeshRenderer[blendedDepths.Length];
            for (int i = 0; i < blended.Count; i++)
            {
                // Array.Sort puts the smallest key first, so the depth is negated: depths 3 and 10
                // become -3 and -10, and the part at 10 is drawn first.
                blendedDepths[i] = -ViewDepth(blended[i].transform.position);
                blendedItems[i] = blended[i];
            }
            Array.Sort(blendedDepths, blendedItems, 0, blended.Count);
            for (int i = 0; i < blended.Count; i++) AddMesh(blendedItems[i], premultiply: true);
            // Drops the references, or entries beyond a later, smaller count would keep their
            // renderers alive.
            Array.Clear(blendedItems, 0, blended.Count);
            meshBatch.Flush(BlendState.AlphaBlend, DepthStencilState.DepthRead, viewer);
        }
        DrawCalls += meshBatch.DrawCalls;
        MeshTriangles = meshBatch.Triangles;
        FacingTriangles = meshBatch.FacingTriangles;
    }

    /// <summary>
    /// Queues one part in the mesh batch unless it is out of view, under an opaque UI panel or less
    /// than a pixel in size; only queued parts count in MeshesDrawn. As an example of the last
    /// test, a part 0.05 units across at depth 50, with 935 pixels per unit at depth 1, covers 0.94
    /// pixels and is dropped.
    /// </summary>
    private void AddMesh(MeshRenderer r, bool premultiply)
    {
        System.Numerics.Matrix4x4 m = r.transform.WorldMatrix(stamp);
        // Bounds: the largest axis of the shape's box, from the matrix's scaled axes.
        float sx = new System.Numerics.Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new System.Numerics.Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new System.Numerics.Vector3(m.M31, m.M32, m.M33).Length();
        // Radius of a sphere around the part, from its axis scales. A cylinder scaled 2, 1, 2 gets
        // 0.5 × √8 + 1, about 2.41; a cube scaled 1, 2, 3 gets 0.87 × 3 = 2.61.
        float radius = r.mesh switch
        {
            PrimitiveType.Plane => 7.08f * MathF.Max(sx, sz),
            PrimitiveType.Cylinder or PrimitiveType.Capsule => 0.5f * MathF.Sqrt(sx * sx + sz * sz) + sy,
            _ => 0.87f * MathF.Max(sx, MathF.Max(sy, sz)),
        };
        // The translation row of the matrix, with Z negated to match the mirrored space of the
        // frustum and view.
        var centre = new XVector3(m.M41, m.M42, -m.M43);
        if (frustum.Contains(new BoundingSphere(centre, radius)) == ContainmentType.Disjoint) return;
        int level = PrimitiveMeshes.Levels - 1;
        // The view looks along -Z, so the negated Z is the distance ahead. The floor of 0.01
        // matters for a large part whose centre is beside or behind the camera while its sphere is
        // still in view.
        float depth = orthographic ? 1f : MathF.Max(0.01f, -XVector3.Transform(centre, view).Z);
        if (ui.Occluders.Count > 0 && r.mesh != PrimitiveType.Plane)
        {
            // Wholly under an opaque panel of the UI: nothing of it shows.
            var clip = XVector4.Transform(new XVector4(centre, 1f), viewProjection);
            // A centre at or behind the camera has no usable place on screen, so the occlusion
            // test is skipped and the part is kept.
            if (clip.W > 1e-4f)
            {
                // Maps -1..1 to pixels, with Y turned to run downwards: 0.5, 0.5 in a 1920 by 1080
                // viewport becomes 1440, 270.
                float x = (clip.X / clip.W + 1f) * 0.5f * viewport.Width, y = (1f - clip.Y / clip.W) * 0.5f * viewport.Height;
                float px = radius * pixelsPerUnitAtOne / depth;
                if (ui.Hidden(new Occluder(x - px, y - px, x + px, y + px))) return;
            }
        }
        // A part under a pixel in every direction leaves no mark worth drawing.
        if (r.mesh != PrimitiveType.Plane && MathF.Max(sx, MathF.Max(sy, sz)) * pixelsPerUnitAtOne / depth < 1f) return;
        if (r.mesh is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder or PrimitiveType.Cone)
        {
            // The round outline's width on screen picks the level of detail.
            float across = r.mesh == PrimitiveType.Sphere ? MathF.Max(sx, MathF.Max(sy, sz)) : MathF.Max(sx, sz);
            float pixels = across * pixelsPerUnitAtOne / depth;
            // Climbs while the outline is wider than the current level allows, so small parts stop
            // at a low level. The last level takes any width, and it is also what the shapes not
            // listed above use.
            level = 0;
            while (level < PrimitiveMeshes.Levels - 1 && pixels > PrimitiveMeshes.MaxPixels[level]) level++;
        }
        meshBatch.Add(r.mesh, level, m, r.material, premultiply);
        MeshesDrawn++;
    }

    private void DrawSprites()
    {
        sprites.Clear();
        foreach (var s in SpriteRenderer.allSprites)
        {
            if (s.color.a > 0.001f) sprites.Add(s);
        }
        if (sprites.Count == 0) return;
        // Needs this frame's view matrix, which the comparer reads through its owner.
        sprites.Sort(spriteOrder);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.DepthRead;
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        spriteEffect.World = Matrix.Identity;
        foreach (var s in sprites)
        {
            EVector3 c = s.transform.position;
            EVector3 right, up;
            if (s.billboard)
            {
                EVector3 scale = s.transform.lossyScale;
                // A billboard takes the camera's axes and ignores its own rotation. The factor 0.5
                // makes this a half extent, since the corners are the centre plus or minus right
                // and up.
                right = cameraRotation * EVector3.right * (s.size.x * scale.x * 0.5f);
                up = cameraRotation * EVector3.up * (s.size.y * scale.y * 0.5f);
            }
            else
            {
                right = s.transform.TransformVector(new EVector3(s.size.x * 0.5f, 0f, 0f));
                up = s.transform.TransformVector(new EVector3(0f, s.size.y * 0.5f, 0f));
            }
            // Corners run bottom left, bottom right, top right, top left. They are already in
            // world space, hence the identity World matrix, and V is 1 at the bottom because
            // texture rows run downwards.
            XVector3 p0 = Mirror(c - right - up), p1 = Mirror(c + right - up), p2 = Mirror(c + right + up), p3 = Mirror(c - right + up);
            quad[0] = new VertexPositionTexture(p0, new XVector2(0f, 1f));
            quad[1] = new VertexPositionTexture(p1, new XVector2(1f, 1f));
            quad[2] = new VertexPositionTexture(p2, new XVector2(1f, 0f));
            quad[3] = quad[0];
            quad[4] = quad[2];
            quad[5] = new VertexPositionTexture(p3, new XVector2(0f, 0f));
            spriteEffect.Texture = Shapes[s.shape];
            // The colour is passed unmultiplied because BasicEffect multiplies it by Alpha itself.
            // Using a premultiplied colour would apply alpha twice: 0.8 at alpha 0.5 would come
            // out as 0.2 instead of 0.4.
            spriteEffect.DiffuseColor = Rgb(s.color);
            spriteEffect.Alpha = s.color.a;
            spriteEffect.CurrentTechnique.Passes[0].Apply();
            device.DrawUserPrimitives(Microsoft.Xna.Framework.Graphics.PrimitiveType.TriangleList, quad, 0, 2);
            DrawCalls++;
        }
    }

    private void DrawWorldOverlays()
    {
        overlays.Clear();
        var texts = TextMesh.allTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.text) || t.color.a <= 0.001f) continue;
            // The overlay keeps the index into its own list, and the last argument says which list
            // that is, so texts and bars can be sorted together by depth.
            if (Project(t.transform.position, out var at, out float ppu, out float depth)) overlays.Add(new Overlay(at, ppu, depth, i, false));
        }
        var bars = WorldBar.allBars;
        for (int i = 0; i < bars.Count; i++)
        {
            if (Project(bars[i].transform.position, out var at, out float ppu, out float depth)) overlays.Add(new Overlay(at, ppu, depth, i, true));
        }
        if (overlays.Count == 0) return;
        overlays.Sort(OverlayComparer.Instance);
        foreach (var o in overlays)
        {
            if (o.IsBar) DrawBar(bars[o.Index], o);
            else DrawText(texts[o.Index], o);
        }
    }

    private void DrawText(TextMesh t, Overlay o)
    {
        float lossy = MathF.Abs(t.transform.lossyScale.y);
        float px = t.characterSize * lossy * o.PixelsPerUnit;
        if (px < 3f) return;
        DynamicSpriteFont font = Fonts.Get(px, t.bold);
        // The outline grows with the font but is at least one pixel: size 46 gives 46 / 14,
        // rounded to 3.
        int stroke = t.outline ? Math.Max(1, (int)MathF.Round(font.FontSize / 14f)) : 0;
        var effect = t.outline ? FontSystemEffect.Stroked : FontSystemEffect.None;
        // Measured with the same effect and stroke as the drawing below, so the outline counts
        // when the text is placed.
        XVector2 size = font.MeasureString(t.text, null, 0f, 0f, effect, stroke);
        XVector2 pos = new(o.Screen.X - size.X / 2f, o.Screen.Y - size.Y / 2f);
        // Bottom puts the text's lower edge on the point, Top its upper edge; any other anchor
        // keeps it centred. Across, it is centred in every case.
        if (t.anchor == TextAnchorPoint.Bottom) pos.Y = o.Screen.Y - size.Y;
        else if (t.anchor == TextAnchorPoint.Top) pos.Y = o.Screen.Y;
        pos = new XVector2(MathF.Round(pos.X), MathF.Round(pos.Y));
        font.DrawText(batch, t.text, pos, Premultiplied(t.color), 0f, XVector2.Zero, null, 0f, 0f, 0f,
            TextStyle.None, effect, stroke);
    }

    private void DrawBar(WorldBar b, Overlay o)
    {
        EVector3 scale = b.transform.lossyScale;
        // At least 2 pixels each way, so a distant bar stays visible.
        float w = MathF.Max(2f, b.size.x * MathF.Abs(scale.x) * o.PixelsPerUnit);
        float h = MathF.Max(2f, b.size.y * MathF.Abs(scale.y) * o.PixelsPerUnit);
        float x = MathF.Round(o.Screen.X - w / 2f), y = MathF.Round(o.Screen.Y - h / 2f);
        w = MathF.Round(w);
        h = MathF.Round(h);
        batch.DrawRect(Shapes.Pixel, x, y, w, h, Premultiplied(b.backColor));
        // NaN is treated as empty, since Clamp would let it through.
        float fill = float.IsNaN(b.fill) ? 0f : Math.Clamp(b.fill, 0f, 1f);
        // Bars 6 or more pixels high keep a one-pixel rim of the back colour. A bar 40 by 6 at
        // fill 0.5 gets a filled part of (40 - 2) × 0.5 = 19 by 4 pixels; one 5 high has no rim.
        float inset = h >= 6f ? 1f : 0f;
        float fillWidth = MathF.Round((w - inset * 2f) * fill);
        if (fillWidth > 0f) batch.DrawRect(Shapes.Pixel, x + inset, y + inset, fillWidth, h - inset * 2f, Premultiplied(b.fillColor));
    }

    /// <summary>A world point to viewport pixels (origin top left) and the pixels one world unit covers there.</summary>
    public bool Project(EVector3 world, out XVector2 screen, out float pixelsPerUnit, out float depth)
    {
        // Set even when the point turns out not to be visible. All results rest on the camera
        // fields of the last frame that had a 3D scene.
        depth = ViewDepth(world);
        bool visible = ViewMath.Project(viewProjection, world, viewport.Width, viewport.Height, out screen, out float w);
        // An invisible point gets 0, which also avoids dividing by a w that may be zero or
        // negative.
        pixelsPerUnit = !visible ? 0f : orthographic ? pixelsPerUnitAtOne : pixelsPerUnitAtOne / w;
        return visible;
    }

    /// <summary>
    /// Distance along the camera's view direction, positive in front of it; the sign is turned
    /// because the mirrored view looks along -Z.
    /// </summary>
    private float ViewDepth(EVector3 world) => -XVector3.Transform(Mirror(world), view).Z;

    private static XVector3 Mirror(EVector3 v) => ViewMath.Mirror(v);

    public static XVector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    public static XColor Opaque(EColor c) => new(c.r, c.g, c.b, 1f);

    /// <summary>The colour as premultiplied alpha, the blend mode every 2D draw uses.</summary>
    public static XColor Premultiplied(EColor c)
    {
        // Alpha is held to 0..1 before it scales the channels: 1, 0.5, 0 at alpha 0.5 becomes 0.5,
        // 0.25, 0, 0.5.
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XColor(c.r * a, c.g * a, c.b * a, a);
    }

    /// <summary>
    /// Fonts was handed in by the caller and is not released here. The renderer must not draw after
    /// this.
    /// </summary>
    public void Dispose()
    {
        meshBatch.Dispose();
        ui.Dispose();
        Shapes.Dispose();
        spriteEffect.Dispose();
        batch.Dispose();
        Textures.Dispose();
    }

    private readonly record struct Overlay(XVector2 Screen, float PixelsPerUnit, float Depth, int Index, bool IsBar);

    private sealed class OverlayComparer : IComparer<Overlay>
    {
        public static readonly OverlayComparer Instance = new();

        // Far first, so near labels cover far ones; bars under texts at the same depth.
        public int Compare(Overlay a, Overlay b)
        {
            int d = b.Depth.CompareTo(a.Depth);
            if (d != 0) return d;
            if (a.IsBar != b.IsBar) return a.IsBar ? -1 : 1;
            // List.Sort does not keep the order of equal items, so the list index settles ties;
            // without it, labels at one depth could swap places between frames.
            return a.Index.CompareTo(b.Index);
        }
    }

    /// <summary>
    /// Lower sorting orders are drawn first, whatever their distance; within one order the farther
    /// sprite goes first, so nearer ones blend over it.
    /// </summary>
    private sealed class SpriteComparer : IComparer<SpriteRenderer>
    {
        private readonly SceneRenderer owner;

        public SpriteComparer(SceneRenderer owner) => this.owner = owner;

        public int Compare(SpriteRenderer? a, SpriteRenderer? b)
        {
            int order = a!.sortingOrder.CompareTo(b!.sortingOrder);
            if (order != 0) return order;
            return owner.ViewDepth(b.transform.position).CompareTo(owner.ViewDepth(a.transform.position));
        }
    }
}
