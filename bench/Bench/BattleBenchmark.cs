using System.Diagnostics;
using System.Runtime.CompilerServices;
using Zorblax.Analytics;
using Zorblax.Bench.Analytics;
using Zorblax.Engine.Animation;
using Zorblax.Engine.Core;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Services;
using Zorblax.Engine.Testing;
using Zorblax.Game.Battle;
using Zorblax.Game.Data;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Scenes;

namespace Zorblax.Bench;

/// <summary>
/// A 60 against 60 battle simulated headless at 60 frames a second: its speed as a multiple of
/// real time and the bytes a frame allocates while the fight is in full swing. Each figure
/// stands beside its baseline, the same scene standing still (every unit shown, no battle).
/// Run with bare units (the battle code alone), with the game's unit models (the battle code plus
/// animated, effect-laden models, posed where a posed part is read, as headless runs do) and with
/// the models posed every frame (as a window draws them), then breakdowns of the models' idle
/// frame and of a fight frame, the idle home screen, the fight at sizes up to 240 a side, and the
/// budgets met or not. Each fight is fought three times and the median counts: one fight slowed
/// by other work on the machine, or one lucky fight, does not move it. The steady fight is timed
/// by the simulating thread's CPU time (under Linux), which a busy machine stretches far less
/// than the wall time; the whole battle by the wall clock.
/// </summary>
public sealed class BattleBenchmark : IBenchmark
{
    private const float Step = 1f / 60f;
    internal static int PerSide = 60;
    private static readonly (int hp, int damage, float attack_dur, float move_speed) Stats = (120, 10, 4f / 3f, 3f);

    public string Name => "battle";

    public void Run(TextWriter output)
    {
        // Headless, as a batch run of the game: the models pose only where a posed part is read.
        bool wasHeadless = LaunchOptions.Headless;
        LaunchOptions.Headless = true;
        try
        {
            RunHeadless(output);
        }
        finally
        {
            LaunchOptions.Headless = wasHeadless;
        }
    }

    private static void RunHeadless(TextWriter output)
    {
        // The analytics SDK's files and settings point at a loopback collector and a temporary folder.
        using var sdk = BenchSdk.Start();
        // First battles, not shown, so that every path is compiled and every pool filled before
        // anything is timed; the runtime compiles hot code again, optimised, only after it has run
        // a while, so three with the models go first.
        for (int i = 0; i < 3; i++) Battle(TextWriter.Null, "warm-up", models: true);
        Battle(TextWriter.Null, "warm-up", models: false);
        var bare = Median(output, "bare units", models: false);
        var models = Median(output, "unit models", models: true);
        // Beside it, the same fight with every model posed every frame, as a window draws them.
        LaunchOptions.Headless = false;
        Median(output, "unit models posed every frame (as in the window)", models: true);
        LaunchOptions.Headless = true;
        Breakdown(output);
        Phases(output);
        var home = HomeScreen(output);
        var sizes = Sizes(output);
        PerSide = 120;
        Phases(output);
        PerSide = 60;

        output.WriteLine("-- budgets (0 B/frame after warm-up at every size; steady fight with the unit models at 200x real time or more at 60 x 60, " +
            "60x at 120 x 120; doubling the crowd keeps 0.45x the rate from 60 to 120 a side and 0.4x from 120 to 240)");
        Check(output, "steady fight, unit models", $"{models.Bytes:F2} B/frame", models.Bytes == 0);
        Check(output, "steady fight, bare units", $"{bare.Bytes:F2} B/frame", bare.Bytes == 0);
        Check(output, "idle home screen", $"{home:F2} B/frame", home == 0);
        Check(output, "steady fight, unit models", $"{models.Speed:F0}x real time", models.Speed >= 200);
        foreach (var (perSide, f) in sizes)
        {
            Check(output, $"steady fight {perSide} x {perSide}", $"{f.Bytes:F2} B/frame", f.Bytes == 0);
        }
        double Rate(int perSide) => sizes.Single(s => s.perSide == perSide).f.Speed;
        Check(output, "steady fight 120 x 120, unit models", $"{Rate(120):F0}x real time", Rate(120) >= 60);
        Check(output, "crowd doubled 60 -> 120 a side", $"{Rate(120) / Rate(60):F2}x the rate", Rate(120) >= 0.45 * Rate(60));
        Check(output, "crowd doubled 120 -> 240 a side", $"{Rate(240) / Rate(120):F2}x the rate", Rate(240) >= 0.4 * Rate(120));
    }

    // The fight with the unit models at five sizes: how the cost grows with the crowd.
    private static List<(int perSide, Figures f)> Sizes(TextWriter output)
    {
        var result = new List<(int, Figures)>();
        output.WriteLine("-- steady fight with the unit models by size, the crowd held at its size (per side: ms/frame, x real time, B/frame, units standing at the end)");
        HoldCrowd = true;
        foreach (int n in new[] { 15, 30, 60, 120, 240 })
        {
            PerSide = n;
            // A battle of this size first, so that the pools have grown to what it holds.
            Battle(TextWriter.Null, "warm-up", models: true);
            var f = Median(TextWriter.Null, $"{n} x {n}", models: true);
            output.WriteLine($"  {n,3} x {n,-3}  {Step * 1000 / f.Speed,7:F3} ms/frame {f.Speed,6:F0}x real time {f.Bytes,6:F1} B/frame {f.UnitsLeft,4} units");
            result.Add((n, f));
        }
        HoldCrowd = false;
        PerSide = 60;
        return result;
    }

    private static void Check(TextWriter output, string what, string figure, bool within) =>
        output.WriteLine($"  {(within ? "ok  " : "OVER")} {what}: {figure}");

    private readonly record struct Figures(double Bytes, double Speed, int UnitsLeft = 0);

    // The machine may be shared with other work: each battle is fought three times, the median
    // fight gives the speed (and the lines printed), the most any of them allocated the bytes.
    private static Figures Median(TextWriter output, string label, bool models)
    {
        var fights = new List<(Figures f, string text)>();
        for (int i = 0; i < 3; i++)
        {
            var lines = new StringWriter();
            Figures f = Battle(lines, label, models);
            fights.Add((f, lines.ToString()));
        }
        double mostBytes = fights.Max(x => x.f.Bytes);
        var (median, text) = fights.OrderBy(x => x.f.Speed).ElementAt(1);
        output.Write(text);
        output.WriteLine($"  median of 3 fights: {median.Speed:F0}x real time (all: {string.Join(", ", fights.Select(x => $"{x.f.Speed:F0}x"))})");
        return median with { Bytes = mostBytes };
    }

    // Whether a fight keeps its crowd: by sizes, the cost is compared at the size it is labelled.
    private static bool HoldCrowd;

    private static void Hold(BattleUnit u)
    {
        u.hp *= 1000;
        u.curhp *= 1000;
    }

    private static Figures Battle(TextWriter output, string label, bool models)
    {
        var host = Boot(models, out LevelControl level);
        for (int i = 0; i < 30; i++) host.RunFrame(Step);
        var (idleMs, idleBytes) = Measure.PerCall(() => host.RunFrame(Step), warmUp: 60, calls: 300);

        int frames = StartAndMeet(host, level);
        if (HoldCrowd)
        {
            // The crowd stays its size: a unit takes a thousand times the hits to fall.
            foreach (var a in level.allies) Hold(a);
            foreach (var e in level.enemies) Hold(e);
        }
        int alliesBefore = level.allies.Count, enemiesBefore = level.enemies.Count;
        long coinsBefore = level.coin;
        GC.Collect();
        var fight = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        double cpu0 = Measure.ThreadSeconds();
        var sampler = AllocationSampler.StartIfWanted();
        fight.Start();
        int fightFrames = Fight(host, level);
        fight.Stop();
        if (sampler is not null && GC.GetAllocatedBytesForCurrentThread() > before) sampler.Print(Console.Out);
        else sampler?.Dispose();
        double fightCpu = Measure.ThreadSeconds() - cpu0;
        long fightBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        long hits = (level.coin - coinsBefore) / CoinsPerHit;
        int alliesAfter = level.allies.Count, enemiesAfter = level.enemies.Count;
        frames += fightFrames;
        var rest = Stopwatch.StartNew();
        while (!HoldCrowd && frames < 60 * 600 && level.winstatus == winstatus.none)
        {
            host.RunFrame(Step);
            frames++;
        }
        double totalSeconds = (fight.Elapsed + rest.Elapsed).TotalSeconds + meetSeconds;
        // The steady fight by the thread's CPU time: what the machine's other work does not stretch.
        double fightMs = fightCpu * 1000 / Math.Max(1, fightFrames);
        double perFrame = fightBytes / (double)Math.Max(1, fightFrames);
        output.WriteLine($"-- {label}");
        output.WriteLine($"  baseline, no battle:  {idleMs,7:F3} ms/frame {Step * 1000 / idleMs,6:F0}x real time {idleBytes,6:F0} B/frame");
        output.WriteLine($"  steady fight:         {fightMs,7:F3} ms/frame {Step * 1000 / fightMs,6:F0}x real time {perFrame,6:F0} B/frame " +
            $"({fightFrames} frames, units {alliesBefore}+{enemiesBefore} -> {alliesAfter}+{enemiesAfter}, " +
            $"{hits / (double)Math.Max(1, fightFrames):F2} hits/frame)");
        output.WriteLine($"  whole battle:         {frames * Step:F1} s simulated in {totalSeconds:F2} s = " +
            $"{frames * Step / totalSeconds:F0}x real time, {level.winstatus}");
        double coinBytes = PerHit(() => PrefData.long_coin += CoinsPerHit);
        double logBytes = PerHit(() => VantorXNuvo.Instance.LogResource(1, FlowType.Source, "enemy_die", "enemy_die", "coin", CoinsPerHit));
        output.WriteLine($"  a hit's coin balance write: {coinBytes:F0} B, its analytics record: {logBytes:F0} B");
        SqliteHit(output);
        return new Figures(perFrame, Step * 1000 / fightMs, alliesAfter + enemiesAfter);
    }

    private static void SqliteHit(TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zorblax-bench-" + Guid.NewGuid().ToString("N"));
        var memory = EngineServices.Prefs;
        using (var store = Zorblax.Engine.Prefs.SqlitePrefStore.Open(dir))
        {
            EngineServices.Prefs = store;
            var (ms, bytes) = Measure.PerCall(() =>
            {
                long total = PrefData.long_coin + CoinsPerHit;
                PrefData.long_coin = total;
                _ = Enemy.CoinsForHit(10, PrefData.human_level, PrefData.animal_level, PrefData.level_unlock);
                _ = PrefData.level_unlock;
            }, warmUp: 50, calls: 500);
            output.WriteLine($"  a hit's stored values with the SQLite store: {ms * 1000:F1} us {bytes:F0} B");
        }
        EngineServices.Prefs = memory;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }

    private static double meetSeconds;

    // Both sides attack; the lines meet within four seconds.
    internal static int StartAndMeet(EngineHost host, LevelControl level)
    {
        foreach (Ally a in level.allies.ToArray()) a.StartAttack();
        foreach (Enemy e in level.enemies.ToArray()) e.StartAttack();
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (frames < 240 && level.winstatus == winstatus.none)
        {
            host.RunFrame(Step);
            frames++;
        }
        meetSeconds = watch.Elapsed.TotalSeconds;
        return frames;
    }

    // The fight in full swing: up to 600 frames while both sides still hold a quarter of their units.
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static int Fight(EngineHost host, LevelControl level)
    {
        int frames = 0;
        while (frames < 600 && level.winstatus == winstatus.none &&
               level.allies.Count > PerSide / 4 && level.enemies.Count > PerSide / 4)
        {
            host.RunFrame(Step);
            frames++;
        }
        return frames;
    }

    // Level index 0, both family levels 1: 10 damage x 0.25.
    private const long CoinsPerHit = 2;

    private static double PerHit(Action a) => Measure.PerCall(a, warmUp: 50, calls: 500).Bytes;

    // Where an idle frame of the models goes: switch parts off one kind at a time.
    private static void Breakdown(TextWriter output)
    {
        var host = Boot(models: true, out _);
        for (int i = 0; i < 30; i++) host.RunFrame(Step);
        var (all, allBytes) = Measure.PerCall(() => host.RunFrame(Step), 60, 300);
        foreach (var c in Object.FindObjectsOfType<Animator>()) c.enabled = false;
        var (noAnim, noAnimBytes) = Measure.PerCall(() => host.RunFrame(Step), 60, 300);
        foreach (var c in Object.FindObjectsOfType<ParticleSystem>()) c.enabled = false;
        double noFx = Measure.PerCall(() => host.RunFrame(Step), 60, 300).Ms;
        foreach (var c in Object.FindObjectsOfType<Collider>()) c.enabled = false;
        double noPhysics = Measure.PerCall(() => host.RunFrame(Step), 60, 300).Ms;
        output.WriteLine($"-- idle frame of the unit models, {all:F3} ms, {allBytes:F0} B: animators {all - noAnim:F3} ms {allBytes - noAnimBytes:F0} B " +
            $"({Object.FindObjectsOfType<Animator>().Count}), particle systems {noAnim - noFx:F3} ms " +
            $"({Object.FindObjectsOfType<ParticleSystem>().Count}), colliders {noFx - noPhysics:F3} ms, rest {noPhysics:F3} ms");
    }

    // Where a frame of the steady fight with the models goes, part by part of the frame.
    private static void Phases(TextWriter output)
    {
        var host = Boot(models: true, out LevelControl level);
        for (int i = 0; i < 30; i++) host.RunFrame(Step);
        StartAndMeet(host, level);
        if (HoldCrowd)
        {
            foreach (var a in level.allies) Hold(a);
            foreach (var e in level.enemies) Hold(e);
        }
        var ticks = new long[Enum.GetValues<FramePhase>().Length];
        var bytes = new long[ticks.Length];
        long mark = 0, allocated = 0;
        host.PhaseEnded = phase =>
        {
            long now = Stopwatch.GetTimestamp();
            long b = GC.GetAllocatedBytesForCurrentThread();
            ticks[(int)phase] += now - mark;
            bytes[(int)phase] += b - allocated;
            mark = Stopwatch.GetTimestamp();
            allocated = GC.GetAllocatedBytesForCurrentThread();
        };
        int frames = 0;
        while (frames < 600 && level.winstatus == winstatus.none &&
               level.allies.Count > PerSide / 4 && level.enemies.Count > PerSide / 4)
        {
            mark = Stopwatch.GetTimestamp();
            allocated = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame(Step);
            frames++;
        }
        host.PhaseEnded = null;
        var parts = new List<string>();
        double sum = 0;
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            double ms = ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
            sum += ms;
            double b = bytes[(int)phase] / (double)Math.Max(1, frames);
            parts.Add(b > 0 ? $"{phase} {ms:F3} ({b:F1} B)" : $"{phase} {ms:F3}");
        }
        output.WriteLine($"-- steady fight frame of the unit models by part, {PerSide} x {PerSide}, {sum:F3} ms (bytes a frame in brackets): {string.Join(", ", parts)}");
    }

    // The home screen booted as the game boots it, left alone: its frame and the bytes it allocates.
    private static double HomeScreen(TextWriter output)
    {
        var h = new Harness(seed: 7);
        GameScenes.RegisterAll(Shipped.Content);
        h.Host.Scenes.Activate(1);
        h.RunSeconds(20f);
        var (ms, bytes) = Measure.PerCall(() => h.RunFrames(1), warmUp: 120, calls: 3000);
        output.WriteLine($"-- idle home screen: {ms:F3} ms/frame {bytes:F2} B/frame");
        return bytes;
    }

    private static readonly MemoryPrefStore prefs = new();

    internal static EngineHost Boot(bool models, out LevelControl level)
    {
        EngineServices.Logger = new MemoryLogger();
        EngineServices.Random = new SeededRandom(7);
        // One store for every battle, as the game keeps its values from one battle to the next: the
        // first write of a value (the first key ever collected) makes its entry once, not each battle.
        EngineServices.Prefs = prefs;
        var host = EngineHost.Boot();
        // A host boot resets the analytics SDK. The game's battles come long after its start-up,
        // so the SDK counts as started here: its calls take the started path, as in play.
        Zorblax.Analytics.Core.VantorMain.InitComplete = true;
        var holder = new GameObject("level");
        holder.SetActive(false);
        level = holder.AddComponent<LevelControl>();
        level.level_tuning = Shipped.Content.Game.Tuning.Level;
        LevelControl.instance = level;
        BattleUnits.IgnoreOwnSide();

        for (int side = 0; side < 2; side++)
        {
            bool enemy = side == 1;
            for (int i = 0; i < PerSide; i++)
            {
                // Twelve abreast, five deep, the fronts 3 apart: every archer has someone in reach
                // (an arrow is fired again at its owner's fourth shot, wherever it is).
                int row = i / 12, col = i % 12;
                var family = col % 2 == 0 ? animal_type.animal : animal_type.human;
                var evo = (evolution)((i * 7 + side * 3) % 15);
                GameObject unit;
                if (models)
                {
                    GameObject template = BattleUnits.Build(Shipped.Content.Game.Tuning, family, evo, enemy);
                    unit = Object.Instantiate(template);
                    Object.Destroy(template);
                }
                else
                {
                    unit = Bare(family, enemy, laser: family == animal_type.human && row == 0);
                }
                float z = (1.5f + row * 1.2f) * (enemy ? 1f : -1f);
                unit.transform.position = new Vector3((col - 5.5f) * 1.4f, 0f, z);
                unit.SetActive(true);
                if (enemy) unit.GetComponent<Enemy>()!.SetData(Stats);
                else unit.GetComponent<Ally>()!.SetData(Stats, false, false);
            }
        }
        return host;
    }

    // The least a fighting unit needs: the component, two colliders, a bar, labels and arrows.
    private static GameObject Bare(animal_type family, bool enemy, bool laser)
    {
        var go = new GameObject(enemy ? "enemy" : "ally")
        {
            tag = enemy ? "enemy" : "ally",
            layer = enemy ? BattleUnits.EnemyLayer : BattleUnits.AllyLayer,
        };
        go.SetActive(false);
        var body = new GameObject("body");
        body.transform.SetParent(go.transform, false);
        var board = go.AddComponent<BoxCollider>();
        board.isTrigger = true;
        var fight = go.AddComponent<BoxCollider>();
        fight.center = new Vector3(0f, 0.5f, 0f);
        var barGo = new GameObject("hp_bar");
        barGo.transform.SetParent(go.transform, false);
        barGo.transform.localPosition = new Vector3(0f, 3.5f, 0f);
        var bar = barGo.AddComponent<WorldBar>();
        if (enemy)
        {
            var e = go.AddComponent<Enemy>();
            e.animalType = family;
            e.body = body.transform;
            e.hp_fill = bar;
            e.txt_moneys = new TextMesh[3];
            for (int i = 0; i < 3; i++) e.txt_moneys[i] = Hidden("txt_money", go.transform).AddComponent<TextMesh>();
            if (family == animal_type.human) e.throw_objects = Arrows<ArrowEnemy>(go.transform, BattleUnits.EnemyShotLayer);
        }
        else
        {
            var a = go.AddComponent<Ally>();
            a.animalType = family;
            a.body = body.transform;
            a.hp_fill = bar;
            if (laser)
            {
                a.isLaser = true;
                var beam = Hidden("laser", go.transform);
                beam.AddComponent<LineRenderer>();
                a.beam = beam.AddComponent<LaserBeam>();
            }
            else if (family == animal_type.human)
            {
                a.throw_objects = Arrows<ArrowAlly>(go.transform, BattleUnits.AllyShotLayer);
            }
        }
        return go;
    }

    private static T[] Arrows<T>(Transform parent, int layer) where T : MonoBehaviour, new()
    {
        var arrows = new T[3];
        for (int i = 0; i < arrows.Length; i++)
        {
            var go = Hidden("arrow", parent);
            go.layer = layer;
            go.AddComponent<Rigidbody>().useGravity = false;
            var c = go.AddComponent<SphereCollider>();
            c.isTrigger = true;
            c.radius = 0.25f;
            arrows[i] = go.AddComponent<T>();
        }
        return arrows;
    }

    private static GameObject Hidden(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        return go;
    }
}
