using System.Diagnostics;
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Services;
using Zorblax.Game.Battle;
using Zorblax.Game.Merge;

namespace Zorblax.Bench;

/// <summary>
/// A 60 against 60 battle of the real unit templates, simulated headless at 60 frames a second:
/// its speed as a multiple of real time, and the bytes a frame allocates while the fight is in
/// full swing. The baseline is the same scene standing still (every unit shown, no battle).
/// </summary>
public sealed class BattleBenchmark : IBenchmark
{
    private const float Step = 1f / 60f;
    private const int PerSide = 60;

    public string Name => "battle";

    public void Run(TextWriter output)
    {
        var host = Boot(out LevelControl level);
        for (int i = 0; i < 30; i++) host.RunFrame(Step);

        // Baseline: the same objects, frames with nothing fighting.
        var (idleMs, idleBytes) = Measure.PerCall(() => host.RunFrame(Step), warmUp: 60, calls: 300);
        if (Environment.GetEnvironmentVariable("BENCH_PROBE") == "2")
        {
            var en = level.enemies[0];
            en.StartAttack();
            en.curhp = int.MaxValue;
            output.WriteLine($"TakeDamage: {Measure.PerCall(() => en.TakeDamage(1, false), 50, 500).Bytes:F0} B");
            output.WriteLine($"long_coin: {Measure.PerCall(() => Zorblax.Game.Foundation.PrefData.long_coin += 2, 50, 500).Bytes:F0} B");
            output.WriteLine($"LogResource: {Measure.PerCall(() => Zorblax.Analytics.VantorXNuvo.Instance.LogResource(1, Zorblax.Analytics.FlowType.Source, "enemy_die", "enemy_die", "coin", 2), 50, 500).Bytes:F0} B");
            var al = level.allies[0];
            al.StartAttack();
            al.curhp = int.MaxValue;
            output.WriteLine($"Ally.TakeDamage: {Measure.PerCall(() => al.TakeDamage(1, false), 50, 500).Bytes:F0} B");
        }
        if (Environment.GetEnvironmentVariable("BENCH_PROBE") == "1")
        {
            foreach (var an in Object.FindObjectsOfType<Zorblax.Engine.Animation.Animator>()) an.enabled = false;
            output.WriteLine($"no animators: {Measure.PerCall(() => host.RunFrame(Step), 60, 300).Ms:F3}");
            foreach (var ps in Object.FindObjectsOfType<Zorblax.Engine.Effects.ParticleSystem>()) ps.enabled = false;
            output.WriteLine($"no particles: {Measure.PerCall(() => host.RunFrame(Step), 60, 300).Ms:F3}");
            foreach (var c in Object.FindObjectsOfType<Zorblax.Engine.Physics.Collider>()) c.enabled = false;
            output.WriteLine($"no colliders: {Measure.PerCall(() => host.RunFrame(Step), 60, 300).Ms:F3}");
            foreach (var c in Object.FindObjectsOfType<MonoBehaviour>()) c.enabled = false;
            output.WriteLine($"no behaviours: {Measure.PerCall(() => host.RunFrame(Step), 60, 300).Ms:F3}");
        }

        foreach (Ally a in level.allies.ToArray()) a.StartAttack();
        foreach (Enemy e in level.enemies.ToArray()) e.StartAttack();

        // Let the lines meet; then measure while both sides still hold most of their units.
        int frames = 0;
        var total = Stopwatch.StartNew();
        while (frames < 240 && level.winstatus == winstatus.none)
        {
            host.RunFrame(Step);
            frames++;
        }
        int alliesAtStart = level.allies.Count, enemiesAtStart = level.enemies.Count;
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var fight = Stopwatch.StartNew();
        int fightFrames = 0;
        while (fightFrames < 600 && level.winstatus == winstatus.none && level.allies.Count > PerSide / 4 && level.enemies.Count > PerSide / 4)
        {
            host.RunFrame(Step);
            fightFrames++;
        }
        fight.Stop();
        long fightBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        frames += fightFrames;
        while (frames < 60 * 600 && level.winstatus == winstatus.none)
        {
            host.RunFrame(Step);
            frames++;
        }
        total.Stop();

        double fightMs = fight.Elapsed.TotalMilliseconds / Math.Max(1, fightFrames);
        double speed = frames * Step / total.Elapsed.TotalSeconds;
        output.WriteLine($"baseline (same scene, no battle): {idleMs:F3} ms/frame, {idleBytes:F0} B/frame, {Step * 1000 / idleMs:F0}x real time");
        output.WriteLine($"fight ({fightFrames} frames, {alliesAtStart}+{enemiesAtStart} units at start, {level.allies.Count}+{level.enemies.Count} after): " +
            $"{fightMs:F3} ms/frame, {fightBytes / (double)Math.Max(1, fightFrames):F0} B/frame, {Step * 1000 / fightMs:F0}x real time");
        output.WriteLine($"whole battle: {frames * Step:F1} s simulated in {total.Elapsed.TotalSeconds:F2} s = {speed:F0}x real time " +
            $"(target 200x), result {level.winstatus}, fight/baseline {fightMs / idleMs:F1}x");
    }

    private static EngineHost Boot(out LevelControl level)
    {
        EngineServices.Logger = new MemoryLogger();
        EngineServices.Random = new SeededRandom(7);
        EngineServices.Prefs = new MemoryPrefStore();
        var host = EngineHost.Boot();
        var holder = new GameObject("level");
        holder.SetActive(false);
        level = holder.AddComponent<LevelControl>();
        LevelControl.instance = level;

        var stats = (hp: 120, damage: 10, attack_dur: 4f / 3f, move_speed: 3f);
        for (int side = 0; side < 2; side++)
        {
            bool enemy = side == 1;
            for (int i = 0; i < PerSide; i++)
            {
                int row = i / 10, col = i % 10;
                var family = col % 2 == 0 ? animal_type.animal : animal_type.human;
                var evo = (evolution)((i * 7 + side * 3) % 15);
                GameObject template = BattleUnits.Build(family, evo, enemy);
                GameObject unit = Object.Instantiate(template);
                Object.Destroy(template);
                float z = (4f + row * 1.8f) * (enemy ? 1f : -1f);
                unit.transform.position = new Vector3((col - 4.5f) * 1.8f, 0f, z);
                unit.SetActive(true);
                if (enemy) unit.GetComponent<Enemy>()!.SetData(stats);
                else unit.GetComponent<Ally>()!.SetData(stats, false, false);
            }
        }
        return host;
    }
}
