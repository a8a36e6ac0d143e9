using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Core;
using Zorblax.Engine.Desktop;
using Zorblax.Engine.Services;
using Zorblax.Engine.Testing;
using Zorblax.Game.Data;
using Zorblax.Game.Merge;
using Zorblax.Game.Scenes;
using Zorblax.Game.UI;
using EColor = Zorblax.Engine.Mathematics.Color;
using Matrix4x4 = System.Numerics.Matrix4x4;
using PrimitiveType = Zorblax.Engine.Rendering.PrimitiveType;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Zorblax.Bench;

/// <summary>
/// Frames in the real window at 540 x 960 (under Xvfb here, Mesa's software rasterizer): the
/// busiest battle (the last level against a full board of the highest units), the board alone
/// and the board under stacked popups, each drawn by the game's renderer for N frames. Beside
/// each, in the same window and run, the limit: the same triangles in one static draw call
/// with a trivial shader (vertex colours, no light), then the same flat quads of the UI, labels
/// and bars in one more; and, as a second line, a bare MonoGame draw of the frame (one lit draw
/// call per primitive from static buffers, as a plain MonoGame program draws them, then the
/// quads as the renderer handed them over). A scene whose state changes while it is measured
/// fails: the battle keeps units alive on both sides through every measured frame, the board its
/// START button, the popups stay open. Triangles and draw calls are the least and most of the
/// measured frames. Needs a display;
/// set ZORBLAX_BENCH_SHOTS to a folder to keep a PNG of each scene, ZORBLAX_BENCH_FRAMES for
/// longer runs (default 120 frames a figure) and ZORBLAX_BENCH_SCENE to measure one scene alone.
/// Under Linux each scene also prints the CPU time a frame of the main thread and of Mesa's
/// rasterizer threads, which stays put when a busy machine stretches the wall time.
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    private static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("ZORBLAX_BENCH_FRAMES"), out int n) && n > 0 ? n : 120;
    private const float Step = 1f / 60f;
    private const int WarmUpFrames = 150;

    public string Name => "window";

    public void Run(TextWriter output)
    {
        if (!DisplayCheck.HasDisplay())
        {
            output.WriteLine("  skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
            return;
        }
        string? shots = Environment.GetEnvironmentVariable("ZORBLAX_BENCH_SHOTS");
        var results = new List<(string name, SceneFigures f)>();
        using (var window = new BenchWindow())
        {
            window.Open();
            string? only = Environment.GetEnvironmentVariable("ZORBLAX_BENCH_SCENE");
            foreach (var scene in new[] { "battle", "board", "board + popups" })
            {
                if (!string.IsNullOrEmpty(only) && scene != only) continue;
                var f = window.Measure(scene, shots);
                output.WriteLine($"-- {scene}");
                output.WriteLine($"  renderer:  {f.Ms,7:F2} ms/frame  {f.DrawCalls,5} draw calls  {f.Triangles,7:N0} triangles  " +
                    $"({f.Meshes} primitives, {f.FacingTriangles:N0} triangles facing the camera sent, {f.UIGraphics} UI graphics{(f.Covered ? ", 3D covered" : "")}; " +
                    $"over the measured frames {f.LeastDrawCalls}-{f.DrawCalls} draw calls, {f.LeastTriangles:N0}-{f.Triangles:N0} triangles)");
                output.WriteLine($"  limit:     {f.LimitMs,7:F2} ms/frame  {f.LimitDrawCalls,5} draw calls  {f.LimitTriangles,7:N0} triangles  " +
                    $"= renderer {f.Ms / f.LimitFrameMs:F2}x the limit with the same engine step of {f.StepMs:F3} ms/frame" +
                    (f.MainCpuMs >= 0 ? $"; by CPU time {f.CpuRatio:F2}x" : ""));
                output.WriteLine($"  bare draw: {f.BareMs,7:F2} ms/frame  {f.BareDrawCalls,5} draw calls  {f.BareTriangles,7:N0} triangles  " +
                    $"= renderer {f.Ms / f.BareFrameMs:F2}x bare");
                output.WriteLine($"  state while measured: {f.State}");
                output.WriteLine($"  primitives (triangles) by shape: {f.Shapes}");
                if (f.MainCpuMs >= 0)
                {
                    output.WriteLine($"  CPU a frame: main thread {f.MainCpuMs:F1} ms, rasterizer threads {f.RasterCpuMs:F1} ms; the limit: {f.LimitMainCpuMs:F1} ms and " +
                        $"{f.LimitRasterCpuMs:F1} ms (wall time grows when the machine is busy, CPU time less)");
                }
                results.Add((scene, f));
            }
        }
        output.WriteLine("-- budgets (battle and board: 8 ms; battle: 500 draw calls, 60,000 triangles; popups: 10 ms; each at most 1.3x its limit " +
            "and its state held while measured)");
        foreach (var (name, f) in results)
        {
            Check(output, name, $"{f.Ms:F2} ms/frame", f.Ms <= (name == "board + popups" ? 10 : 8));
            if (name == "battle")
            {
                Check(output, name, $"{f.DrawCalls} draw calls", f.DrawCalls <= 500);
                Check(output, name, $"{f.Triangles:N0} triangles", f.Triangles <= 60000);
            }
            // Against the limit by CPU time where it is known (the main thread's and the rasterizer
            // threads' together, the engine step added to the limit's): other work on the machine
            // stretches wall times unevenly from one measure to the next.
            if (f.MainCpuMs >= 0) Check(output, name, $"{f.CpuRatio:F2}x the limit by CPU time ({f.Ms / f.LimitFrameMs:F2}x by wall time)", f.CpuRatio <= 1.3);
            else Check(output, name, $"{f.Ms / f.LimitFrameMs:F2}x the limit", f.Ms <= 1.3 * f.LimitFrameMs);
            Check(output, name, f.State, f.StateHeld);
        }
    }

    private static void Check(TextWriter output, string what, string figure, bool within) =>
        output.WriteLine($"  {(within ? "ok  " : "OVER")} {what}: {figure}");

    public readonly record struct SceneFigures(double Ms, int DrawCalls, int Triangles, int Meshes, int UIGraphics, bool Covered,
        double BareMs, int BareDrawCalls, int BareTriangles, double StepMs)
    {
        public string Shapes { get; init; } = "";

        /// <summary>A bare frame: the bare draw plus the same engine step the renderer's frames took (the bare loop only draws).</summary>
        public double BareFrameMs => BareMs + StepMs;

        public int FacingTriangles { get; init; }

        public int LeastDrawCalls { get; init; }
        public int LeastTriangles { get; init; }

        /// <summary>The same triangles in one static call with a trivial shader, the quads in one more.</summary>
        public double LimitMs { get; init; }
        public int LimitDrawCalls { get; init; }
        public int LimitTriangles { get; init; }
        public double LimitMainCpuMs { get; init; }
        public double LimitRasterCpuMs { get; init; }

        /// <summary>A limit frame: the limit draw plus the same engine step.</summary>
        public double LimitFrameMs => LimitMs + StepMs;

        /// <summary>The renderer's CPU time a frame over the limit's with the same engine step.</summary>
        public double CpuRatio => (MainCpuMs + RasterCpuMs) / Math.Max(1e-6, LimitMainCpuMs + LimitRasterCpuMs + StepMs);

        public bool StateHeld { get; init; }
        public string State { get; init; } = "";

        /// <summary>CPU time a frame of the main thread and of the software rasterizer's threads (negative where unknown).</summary>
        public double MainCpuMs { get; init; }

        public double RasterCpuMs { get; init; }
    }

    private sealed class BenchWindow : Microsoft.Xna.Framework.Game
    {
        private readonly GraphicsDeviceManager graphics;
        private FontLibrary? fonts;
        private SceneRenderer? renderer;
        private BareMeshes? bare;
        private Action? draw;

        public BenchWindow()
        {
            graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 540,
                PreferredBackBufferHeight = 960,
                PreferMultiSampling = false,
                SynchronizeWithVerticalRetrace = false,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
            IsFixedTimeStep = false;
        }

        public void Open()
        {
            DisplayCheck.PinVideoDriver();
            // As the game's window does.
            NativeHeap.KeepFreedMemory();
            draw = () => { };
            RunOneFrame();
            fonts = new FontLibrary(Path.Combine(EngineServices.ContentPath, "fonts"));
            renderer = new SceneRenderer(GraphicsDevice, fonts, EngineServices.ContentPath);
            bare = new BareMeshes(GraphicsDevice);
        }

        protected override void Draw(GameTime gameTime)
        {
            draw?.Invoke();
            base.Draw(gameTime);
        }

        public SceneFigures Measure(string scene, string? shots)
        {
            var h = Boot();
            Engine.Core.Screen.SetSize(540, 960);
            var lc = ReachBoard(h);
            if (scene == "battle")
            {
                Press("btn_start");
                if (!h.RunUntil(() => lc.start_ui is { activeSelf: false }, 5f)) throw new InvalidOperationException("START did not start the battle");
                // The lines meet and fight.
                h.RunSeconds(3.5f);
                if (lc.winstatus != winstatus.none) throw new InvalidOperationException("the battle ended before it was measured");
                // Both sides take a thousand times the hits to fall: the fight goes on, bars and
                // coin labels moving, for as long as it is measured.
                foreach (var a in lc.allies) Hold(a);
                foreach (var e in lc.enemies) Hold(e);
            }
            else if (scene == "board + popups")
            {
                Press("btn_card");
                h.RunFrames(2);
                Press("btn_setting");
                h.RunSeconds(1f);
                var hub = Hub();
                if (hub.DictionaryPopup is not { IsShown: true } || hub.SettingPopup is not { IsShown: true })
                {
                    throw new InvalidOperationException("the catalogue and the settings are not both open");
                }
            }
            Func<string?> changed = scene switch
            {
                "battle" => () => BattleChanged(lc),
                "board" => () => lc.winstatus != winstatus.none || lc.btn_start is not { activeInHierarchy: true } ? "the board left or START hidden" : null,
                _ => () => Hub() is { DictionaryPopup.IsShown: true, SettingPopup.IsShown: true } ? null : "a popup closed",
            };
            var target = new Rectangle(0, 0, 540, 960);
            // The scene held still while the drawing code reaches its optimised form (the runtime
            // recompiles hot methods after some calls), as it has in a game that has run a while.
            draw = () => renderer!.Draw(target);
            for (int i = 0; i < WarmUpFrames; i++) RunOneFrame();
            double stepSeconds = 0;
            string? broke = null;
            int leastCalls = int.MaxValue, mostCalls = 0, leastTriangles = int.MaxValue, mostTriangles = 0;
            draw = () =>
            {
                long t0 = Stopwatch.GetTimestamp();
                h.RunFrames(1);
                stepSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
                broke ??= changed();
                renderer!.Draw(target);
                leastCalls = Math.Min(leastCalls, renderer.DrawCalls);
                mostCalls = Math.Max(mostCalls, renderer.DrawCalls);
                leastTriangles = Math.Min(leastTriangles, renderer.MeshTriangles);
                mostTriangles = Math.Max(mostTriangles, renderer.MeshTriangles);
            };
            for (int i = 0; i < 10; i++) RunOneFrame();
            stepSeconds = 0;
            broke = null;
            leastCalls = leastTriangles = int.MaxValue;
            mostCalls = mostTriangles = 0;
            var cpu0 = ThreadCpu.Read();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++) RunOneFrame();
            watch.Stop();
            var cpu1 = ThreadCpu.Read();
            double ms = watch.Elapsed.TotalMilliseconds / Frames;
            var f = new SceneFigures(ms, mostCalls, mostTriangles, renderer!.MeshesDrawn, renderer.UIGraphicsDrawn,
                renderer.SceneCovered, 0, 0, 0, stepSeconds * 1000 / Frames)
            {
                FacingTriangles = renderer.FacingTriangles,
                LeastDrawCalls = leastCalls,
                LeastTriangles = leastTriangles,
                StateHeld = broke is null,
                State = broke is null ? StateKept(scene, lc) : "changed: " + broke,
                MainCpuMs = (cpu1.Main - cpu0.Main) / Frames,
                RasterCpuMs = (cpu1.Raster - cpu0.Raster) / Frames,
            };
            if (shots is not null)
            {
                draw = () =>
                {
                    renderer!.Draw(target);
                    Screenshot.SaveBackBuffer(GraphicsDevice, target, Path.Combine(shots, scene.Replace(" + ", "_").Replace(' ', '_') + ".png"));
                };
                RunOneFrame();
            }

            // The same primitives, drawn bare: the scene stands still, so every frame has the same ones.
            var recorded = new List<MeshBatch.Drawn>();
            var quads = new List<QuadBatch.Drawn>();
            renderer.Record = recorded;
            renderer.Batch.Record = quads;
            draw = () => renderer!.Draw(target);
            RunOneFrame();
            renderer.Record = null;
            renderer.Batch.Record = null;
            var shapes = string.Join(", ", recorded.GroupBy(d => d.Type).OrderBy(g => g.Key)
                .Select(g => $"{g.Key} {g.Count()} ({g.Sum(d => renderer.TrianglesOf(d.Type, d.Level)):N0})"));
            var (view, projection) = renderer.CameraMatrices;
            draw = () => bare!.Draw(recorded, quads, view, projection, renderer!.Lights, renderer.Background);
            for (int i = 0; i < WarmUpFrames; i++) RunOneFrame();
            watch.Restart();
            for (int i = 0; i < Frames; i++) RunOneFrame();
            watch.Stop();
            double bareMs = watch.Elapsed.TotalMilliseconds / Frames;

            using var limit = new LimitDraw(GraphicsDevice, recorded, quads, view, projection, renderer.Background);
            draw = limit.Draw;
            for (int i = 0; i < WarmUpFrames; i++) RunOneFrame();
            cpu0 = ThreadCpu.Read();
            watch.Restart();
            for (int i = 0; i < Frames; i++) RunOneFrame();
            watch.Stop();
            cpu1 = ThreadCpu.Read();
            draw = () => { };
            return f with
            {
                Shapes = shapes,
                BareMs = bareMs,
                BareDrawCalls = bare!.DrawCalls,
                BareTriangles = bare.Triangles,
                LimitMs = watch.Elapsed.TotalMilliseconds / Frames,
                LimitDrawCalls = limit.DrawCalls,
                LimitTriangles = limit.Triangles,
                LimitMainCpuMs = (cpu1.Main - cpu0.Main) / Frames,
                LimitRasterCpuMs = (cpu1.Raster - cpu0.Raster) / Frames,
            };
        }

        private static void Hold(Zorblax.Game.Battle.BattleUnit u)
        {
            u.hp *= 1000;
            u.curhp *= 1000;
        }

        // Both sides fighting: the result not in, a living unit on each side.
        private static string? BattleChanged(LevelControl lc)
        {
            if (lc.winstatus != winstatus.none) return "the battle ended (" + lc.winstatus + ")";
            bool allies = false, enemies = false;
            foreach (var a in lc.allies) allies |= a is not null && !a.dead;
            foreach (var e in lc.enemies) enemies |= e is not null && !e.dead;
            return allies && enemies ? null : allies ? "no enemy left standing" : "no ally left standing";
        }

        private static string StateKept(string scene, LevelControl lc) => scene switch
        {
            "battle" => $"held: both sides fighting in every frame, {lc.allies.Count(a => !a.dead)} + {lc.enemies.Count(e => !e.dead)} units standing at the end",
            "board" => "held: the board with START shown in every frame",
            _ => "held: the catalogue and the settings open in every frame",
        };

        private static UIController Hub() =>
            Object.FindObjectsOfType<UIController>().FirstOrDefault() ?? throw new InvalidOperationException("no UI controller");

        // The board of the last level, full, with its START button up and nothing over it.
        private static LevelControl ReachBoard(Harness h)
        {
            var content = Shipped.Content.Game;
            int cells = HomeScene.Columns * HomeScene.Rows;
            bool ready = h.RunUntil(() => LevelControl.instance is { } lc && lc.cur_level == content.Levels.levels.Count
                && lc.allies.Count == cells && lc.btn_start is { activeInHierarchy: true }, 30f);
            var lc = LevelControl.instance ?? throw new InvalidOperationException("no level controller");
            if (!ready)
            {
                throw new InvalidOperationException($"the full board of the last level did not show: level {lc.cur_level}, " +
                    $"{lc.allies.Count} of {cells} units, START {(lc.btn_start is { activeInHierarchy: true } ? "shown" : "hidden")}");
            }
            h.RunSeconds(0.5f);
            return lc;
        }

        // Presses a shown button as its click would.
        private static void Press(string name)
        {
            var go = GameObject.Find(name) ?? throw new InvalidOperationException("no " + name + " on screen");
            (go.GetComponent<Engine.UI.Button>() ?? throw new InvalidOperationException(name + " is no button")).onClick.Invoke();
        }

        // A returning player on the last level with a full board of the highest units.
        private static Harness Boot()
        {
            var prefs = new MemoryPrefStore();
            var h = new Harness(seed: 7, prefs: prefs);
            var team = new current_team();
            for (int i = 0; i < HomeScene.Columns * HomeScene.Rows; i++)
            {
                team.positions.Add(new team_position((animal_type)(i % 2), (evolution)(14 - i % 5), i));
            }
            var content = Shipped.Content.Game;
            prefs.SetInt("level_unlock", content.Levels.levels.Count - 1);
            prefs.SetInt("animal_level", 15);
            prefs.SetInt("human_level", 15);
            prefs.SetString("current_team", team.ToJson());
            prefs.SetDecimal("long_coin", 100000);
            // Straight to the board: the level's run would only hand over survivors a full board cannot take.
            GameScenes.RegisterAll(Shipped.Content.WithoutRuns());
            h.Host.Scenes.Activate(1);
            return h;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                renderer?.Dispose();
                fonts?.Dispose();
                bare?.Dispose();
            }
            base.Dispose(disposing);
        }
    }

    /// <summary>
    /// The frame drawn as a plain MonoGame program draws it: one BasicEffect draw call per
    /// primitive, then the same flat quads (the UI, labels, bars) as the renderer handed them over.
    /// </summary>
    private sealed class BareMeshes : IDisposable
    {
        private readonly GraphicsDevice device;
        private readonly BasicEffect effect;
        private readonly BasicEffect quadEffect;
        private readonly (VertexBuffer vb, IndexBuffer ib, int triangles)[] meshes;

        public BareMeshes(GraphicsDevice device)
        {
            this.device = device;
            effect = new BasicEffect(device) { SpecularColor = XVector3.Zero, SpecularPower = 16f };
            quadEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
            var types = Enum.GetValues<PrimitiveType>();
            meshes = new (VertexBuffer, IndexBuffer, int)[types.Length * PrimitiveMeshes.Levels];
            foreach (var t in types)
            {
                for (int level = 0; level < PrimitiveMeshes.Levels; level++)
                {
                    var b = PrimitiveMeshes.Build(t, level);
                    var vb = new VertexBuffer(device, VertexPositionNormalTexture.VertexDeclaration, b.Vertices.Count, BufferUsage.WriteOnly);
                    vb.SetData(b.Vertices.ToArray());
                    var ib = new IndexBuffer(device, IndexElementSize.SixteenBits, b.Indices.Count, BufferUsage.WriteOnly);
                    ib.SetData(b.Indices.ToArray());
                    meshes[(int)t * PrimitiveMeshes.Levels + level] = (vb, ib, b.Indices.Count / 3);
                }
            }
        }

        public int DrawCalls { get; private set; }
        public int Triangles { get; private set; }

        public void Draw(List<MeshBatch.Drawn> drawn, List<QuadBatch.Drawn> quads, Matrix view, Matrix projection, MeshBatch.LightSet lights, Color background)
        {
            DrawCalls = 0;
            Triangles = 0;
            device.Clear(background);
            DrawMeshes(drawn, view, projection, lights);
            // Then the same flat quads (sprites, effects, labels, UI) as they were handed to the GPU.
            foreach (var q in quads)
            {
                device.BlendState = BlendState.AlphaBlend;
                device.DepthStencilState = q.World ? DepthStencilState.DepthRead : DepthStencilState.None;
                device.SamplerStates[0] = SamplerState.LinearClamp;
                if (q.Scissor is Rectangle r)
                {
                    device.RasterizerState = Scissored;
                    device.ScissorRectangle = r;
                }
                else
                {
                    device.RasterizerState = RasterizerState.CullNone;
                }
                quadEffect.World = Matrix.Identity;
                quadEffect.View = q.View;
                quadEffect.Projection = q.Projection;
                quadEffect.Texture = q.Texture;
                quadEffect.CurrentTechnique.Passes[0].Apply();
                device.DrawUserIndexedPrimitives(Microsoft.Xna.Framework.Graphics.PrimitiveType.TriangleList, q.Vertices, 0, q.Vertices.Length,
                    q.Indices, 0, q.Indices.Length / 3);
                DrawCalls++;
            }
        }

        private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

        private void DrawMeshes(List<MeshBatch.Drawn> drawn, Matrix view, Matrix projection, MeshBatch.LightSet lights)
        {
            effect.View = view;
            effect.Projection = projection;
            effect.AmbientLightColor = lights.Ambient;
            effect.DirectionalLight0.Enabled = lights.HasLight;
            effect.DirectionalLight0.Direction = lights.Direction;
            effect.DirectionalLight0.DiffuseColor = lights.Color;
            effect.DirectionalLight0.SpecularColor = XVector3.Zero;
            effect.DirectionalLight1.Enabled = false;
            effect.DirectionalLight2.Enabled = false;
            device.SamplerStates[0] = SamplerState.LinearClamp;
            foreach (var d in drawn)
            {
                device.BlendState = d.Blended ? BlendState.AlphaBlend : BlendState.Opaque;
                device.DepthStencilState = d.Blended ? DepthStencilState.DepthRead : DepthStencilState.Default;
                Matrix4x4 m = d.World;
                effect.World = ViewMath.MirrorWorld(m);
                effect.LightingEnabled = !d.Unlit;
                effect.DiffuseColor = Rgb(d.Color);
                effect.EmissiveColor = Rgb(d.Emission);
                effect.Alpha = d.Blended ? d.Color.a : 1f;
                device.RasterizerState = m.GetDeterminant() < 0f ? MirroredCull : RasterizerState.CullCounterClockwise;
                effect.CurrentTechnique.Passes[0].Apply();
                var (vb, ib, triangles) = meshes[(int)d.Type * PrimitiveMeshes.Levels + d.Level];
                device.SetVertexBuffer(vb);
                device.Indices = ib;
                device.DrawIndexedPrimitives(Microsoft.Xna.Framework.Graphics.PrimitiveType.TriangleList, 0, 0, triangles);
                DrawCalls++;
                Triangles += triangles;
            }
        }

        private static readonly RasterizerState MirroredCull = new() { CullMode = CullMode.CullClockwiseFace };

        private static XVector3 Rgb(EColor c) => new(c.r, c.g, c.b);

        public void Dispose()
        {
            effect.Dispose();
            quadEffect.Dispose();
            foreach (var (vb, ib, _) in meshes)
            {
                vb.Dispose();
                ib.Dispose();
            }
        }
    }
}

/// <summary>
/// The rasterizer's limit for a frame: its lit triangles moved into world space once, in one
/// static buffer drawn by one call with vertex colours and no light, then its flat quads moved
/// into clip space once and drawn by one more, blended, with the first quad's texture.
/// </summary>
internal sealed class LimitDraw : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly BasicEffect meshEffect;
    private readonly BasicEffect quadEffect;
    private readonly VertexBuffer? meshVertices;
    private readonly IndexBuffer? meshIndices;
    private readonly VertexBuffer? quadVertices;
    private readonly IndexBuffer? quadIndices;
    private readonly int meshTriangles, quadTriangles;
    private readonly Color background;

    public LimitDraw(GraphicsDevice device, List<MeshBatch.Drawn> drawn, List<QuadBatch.Drawn> quads, Matrix view, Matrix projection, Color background)
    {
        this.device = device;
        this.background = background;
        meshEffect = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, View = view, Projection = projection };
        quadEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = quads.Count > 0, LightingEnabled = false };
        if (quads.Count > 0) quadEffect.Texture = quads[0].Texture;

        var shapes = new Dictionary<(PrimitiveType, int), MeshBuilder>();
        var vertices = new List<VertexPositionColor>();
        var indices = new List<int>();
        foreach (var d in drawn)
        {
            if (!shapes.TryGetValue((d.Type, d.Level), out var mesh)) shapes[(d.Type, d.Level)] = mesh = PrimitiveMeshes.Build(d.Type, d.Level);
            Matrix world = ViewMath.MirrorWorld(d.World);
            // A mirrored part turns its triangles over: wound back, every one is culled as it would be drawn.
            bool flip = d.World.GetDeterminant() < 0f;
            int first = vertices.Count;
            var color = new Color(d.Color.r, d.Color.g, d.Color.b);
            foreach (var v in mesh.Vertices) vertices.Add(new VertexPositionColor(XVector3.Transform(v.Position, world), color));
            for (int i = 0; i < mesh.Indices.Count; i += 3)
            {
                indices.Add(first + mesh.Indices[i]);
                indices.Add(first + mesh.Indices[flip ? i + 2 : i + 1]);
                indices.Add(first + mesh.Indices[flip ? i + 1 : i + 2]);
            }
        }
        meshTriangles = indices.Count / 3;
        if (meshTriangles > 0)
        {
            meshVertices = new VertexBuffer(device, VertexPositionColor.VertexDeclaration, vertices.Count, BufferUsage.WriteOnly);
            meshVertices.SetData(vertices.ToArray());
            meshIndices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, indices.Count, BufferUsage.WriteOnly);
            meshIndices.SetData(indices.ToArray());
        }

        var flat = new List<VertexPositionColorTexture>();
        var flatIndices = new List<int>();
        foreach (var q in quads)
        {
            Matrix toClip = q.View * q.Projection;
            int first = flat.Count;
            foreach (var v in q.Vertices)
            {
                var c = Vector4.Transform(new Vector4(v.Position, 1f), toClip);
                float w = MathF.Abs(c.W) < 1e-6f ? 1f : c.W;
                flat.Add(new VertexPositionColorTexture(new XVector3(c.X / w, c.Y / w, 0f), v.Color, v.TextureCoordinate));
            }
            foreach (short i in q.Indices) flatIndices.Add(first + i);
        }
        quadTriangles = flatIndices.Count / 3;
        if (quadTriangles > 0)
        {
            quadVertices = new VertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, flat.Count, BufferUsage.WriteOnly);
            quadVertices.SetData(flat.ToArray());
            quadIndices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, flatIndices.Count, BufferUsage.WriteOnly);
            quadIndices.SetData(flatIndices.ToArray());
        }
    }

    public int DrawCalls { get; private set; }

    public int Triangles => meshTriangles;

    public void Draw()
    {
        DrawCalls = 0;
        device.Clear(background);
        if (meshVertices is not null)
        {
            device.BlendState = BlendState.Opaque;
            device.DepthStencilState = DepthStencilState.Default;
            device.RasterizerState = RasterizerState.CullCounterClockwise;
            meshEffect.CurrentTechnique.Passes[0].Apply();
            device.SetVertexBuffer(meshVertices);
            device.Indices = meshIndices;
            device.DrawIndexedPrimitives(Microsoft.Xna.Framework.Graphics.PrimitiveType.TriangleList, 0, 0, meshTriangles);
            DrawCalls++;
        }
        if (quadVertices is not null)
        {
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.None;
            device.RasterizerState = RasterizerState.CullNone;
            device.SamplerStates[0] = SamplerState.LinearClamp;
            quadEffect.CurrentTechnique.Passes[0].Apply();
            device.SetVertexBuffer(quadVertices);
            device.Indices = quadIndices;
            device.DrawIndexedPrimitives(Microsoft.Xna.Framework.Graphics.PrimitiveType.TriangleList, 0, 0, quadTriangles);
            DrawCalls++;
        }
    }

    public void Dispose()
    {
        meshEffect.Dispose();
        quadEffect.Dispose();
        meshVertices?.Dispose();
        meshIndices?.Dispose();
        quadVertices?.Dispose();
        quadIndices?.Dispose();
    }
}

/// <summary>CPU time used so far by this process's main thread and by Mesa's rasterizer threads (llvmpipe-N), from /proc; -1 elsewhere.</summary>
internal static class ThreadCpu
{
    public static (double Main, double Raster) Read()
    {
        int pid = Environment.ProcessId;
        string tasks = $"/proc/{pid}/task";
        if (!Directory.Exists(tasks)) return (-1, -1);
        double main = 0, raster = 0;
        foreach (var dir in Directory.GetDirectories(tasks))
        {
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int close = stat.LastIndexOf(')');
                string name = stat[(stat.IndexOf('(') + 1)..close];
                // After the name: state, then 10 fields, then utime and stime in clock ticks (100 a second).
                var fields = stat[(close + 2)..].Split(' ');
                double ms = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
                if (Path.GetFileName(dir) == pid.ToString(CultureInfo.InvariantCulture)) main += ms;
                else if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) raster += ms;
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return (main, raster);
    }
}
