using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Services;
using Zorblax.Engine.Testing;
using Zorblax.Game.Foundation;
using Zorblax.Game.Runner;
using Zorblax.Game.Scenes;

namespace Zorblax.Bench;

/// <summary>
/// A run of a backward map in the real home scene: a squad of 48 soldiers shooting back at 20
/// chasers. The steady case holds the squad at 48 (the track's gates, waiting soldiers and
/// hazards are taken away, the squad cannot be thinned) and fails if it changed while measured;
/// its frame stands beside a plain loop over the same soldiers and chasers doing their per-frame
/// moves. The growing case adds a soldier every few frames from 48 to 96, the soldiers made
/// ahead as the run's start makes them for its gates. Budgets: no bytes allocated in either.
/// </summary>
public sealed class RunnerBenchmark : IBenchmark
{
    private const int Squad = 48;
    private const int Grown = 96;
    private const int Chasers = 20;

    public string Name => "runner";

    public void Run(TextWriter output)
    {
        var (h, squad, run) = Boot();
        int held = squad.GetCount();
        var (ms, bytes) = Measure.PerCall(() => h.RunFrames(1), warmUp: 60, calls: 300);
        bool still = squad.GetCount() == held && run.enemies.Count == Chasers && run.RunShown && Run_LevelController.Instance == run;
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
        output.WriteLine($"steady: squad {held} -> {squad.GetCount()}, chasers {chasers.Length}: run {ms:F3} ms/frame, plain loop {loopMs:F4} ms/frame, " +
            $"ratio {ms / Math.Max(loopMs, 1e-6):F1}x, allocated {bytes:F2} B/frame");

        // Growing: one soldier joins every fifth frame, as a row of waiting soldiers is run over.
        // What a run's start makes ahead for gates that grow the squad to 96.
        run.ReserveSquad(Grown);
        h.RunFrames(2);
        int frames = 0;
        var sampler = AllocationSampler.StartIfWanted();
        var (growMs, growBytes) = Measure.PerCall(() =>
        {
            if (frames++ % 5 == 0 && squad.GetCount() < Grown) squad.AddAlly(1);
            h.RunFrames(1);
        }, warmUp: 0, calls: (Grown - Squad) * 5);
        sampler?.Print(output);
        int reached = squad.GetCount();
        output.WriteLine($"growing: squad {held} -> {reached}: run {growMs:F3} ms/frame, allocated {growBytes:F2} B/frame");

        output.WriteLine("-- budgets (0 B/frame, squad held while measured, grows to 96)");
        Check(output, "steady run", $"{bytes:F2} B/frame", bytes == 0);
        Check(output, "steady run", still ? $"squad held at {held}, {Chasers} chasers" : $"scene changed: squad {held} -> {squad.GetCount()}, chasers {run.enemies.Count}", still);
        Check(output, "growing run", $"{growBytes:F2} B/frame", growBytes == 0);
        Check(output, "growing run", $"squad {held} -> {reached}", reached == Grown);
    }

    private static void Check(TextWriter output, string what, string figure, bool within) =>
        output.WriteLine($"  {(within ? "ok  " : "OVER")} {what}: {figure}");

    private static (Harness, Run_Control, Run_LevelController) Boot()
    {
        var h = new Harness(seed: 7);
        Zorblax.Analytics.Core.VantorMain.InitComplete = true;
        PrefData.level_unlock = 4;
        GameScenes.RegisterAll(Shipped.Content);
        h.Host.Scenes.Activate(1);
        h.RunUntil(() => Run_Control.Instance is { } s && Run_LevelController.Instance is { RunShown: true } && s.GetCount() == 1, 10f);
        var squad = Run_Control.Instance!;
        var run = Run_LevelController.Instance!;
        // The track empties: nothing ahead grows, thins or ends the run while it is measured.
        if (run.GetCurMap()?.parentObs is { } obstacles)
        {
            for (int i = 0; i < obstacles.childCount; i++) obstacles.GetChild(i).gameObject.SetActive(false);
        }
        foreach (var gate in run.boardChanges) gate.gameObject.SetActive(false);
        foreach (var waiting in run.runAllies)
        {
            if (waiting is not null) waiting.gameObject.SetActive(false);
        }
        squad.AddAlly(Squad - squad.GetCount());
        h.RunFrames(2);
        squad.Move();
        // The chasers keep coming but never thin the squad: the measure is of a full run.
        squad.immortal = true;
        for (int i = 0; i < Chasers; i++) run.InsEnemyChase();
        foreach (var e in run.enemies) e.AddHp();
        h.RunSeconds(3f);
        foreach (var e in run.enemies) e._curHp = 1e9f;
        return (h, squad, run);
    }
}
