using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Services;
using Zorblax.Engine.Testing;
using Zorblax.Game.Foundation;
using Zorblax.Game.Runner;
using Zorblax.Game.Scenes;

namespace Zorblax.Bench;

/// <summary>
/// A steady run of a backward map: a squad of 40 soldiers shooting back at 20 chasers, in the
/// real home scene. Its frame beside a plain loop over the same soldiers and chasers doing their
/// per-frame moves, and the bytes a steady frame allocates (the budget is none).
/// </summary>
public sealed class RunnerBenchmark : IBenchmark
{
    public string Name => "runner";

    public void Run(TextWriter output)
    {
        var h = new Harness(seed: 7);
        Zorblax.Analytics.Core.VantorMain.InitComplete = true;
        PrefData.level_unlock = 4;
        GameScenes.RegisterAll();
        h.Host.Scenes.Activate(1);
        h.RunUntil(() => Run_Control.Instance is { } s && Run_LevelController.Instance is { RunShown: true } && s.GetCount() == 1, 10f);
        var squad = Run_Control.Instance!;
        var run = Run_LevelController.Instance!;
        squad.AddAlly(39);
        h.RunFrames(2);
        squad.Move();
        // The chasers keep coming but never thin the squad: the measure is of a full run.
        squad.immortal = true;
        for (int i = 0; i < 20; i++) run.InsEnemyChase();
        foreach (var e in run.enemies) e.AddHp();
        h.RunSeconds(3f);
        foreach (var e in run.enemies) e._curHp = 1e9f;

        var (ms, bytes) = Measure.PerCall(() => h.RunFrames(1), warmUp: 60, calls: 300);
        var soldiers = squad.allies.ToArray();
        var chasers = run.enemies.ToArray();
        var (loopMs, _) = Measure.PerCall(() =>
        {
            for (int i = 0; i < soldiers.Length; i++)
            {
                Transform t = soldiers[i].transform;
                t.localPosition = Vector3.Slerp(t.localPosition, soldiers[i]._target, 0.04f);
                t.rotation = Quaternion.Lerp(t.rotation, Quaternion.identity, 0.16f);
            }
            for (int i = 0; i < chasers.Length; i++)
            {
                Transform t = chasers[i].transform;
                t.position = Vector3.MoveTowards(t.position, squad.transform.position, 0.1f);
            }
        }, warmUp: 60, calls: 300);
        output.WriteLine($"squad {squad.GetCount()}, chasers {run.enemies.Count}: run {ms:F3} ms/frame, plain loop {loopMs:F4} ms/frame, " +
            $"ratio {ms / Math.Max(loopMs, 1e-6):F1}x, allocated {bytes:F2} B/frame");
    }
}
