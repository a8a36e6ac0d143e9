using Zorblax.Engine.Core;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Tweening;

/// <summary>Runs every live tween once per frame, after the routines.</summary>
internal static class TweenManager
{
    private static readonly List<Tween> tweens = new(64);
    /// <summary>
    /// True while Update walks the list. Filtered then leaves compaction to the end of the pass,
    /// because shifting entries would make the walk skip tweens.
    /// </summary>
    private static bool updating;

    internal static void Install(EngineHost host)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            t.Discard();
            // A pooled tween left running by the last host goes back to its pool, or the pool's
            // count of those made would stay ahead of those it holds.
            if (t.pooled) t.Release();
        }
        tweens.Clear();
        updating = false;
        host.TweenStep = Update;
    }

    /// <summary>Room for <paramref name="pooled"/> pooled tweens live at once beside the others.</summary>
    internal static void Reserve(int pooled)
    {
        if (tweens.Capacity < pooled + 64) tweens.Capacity = pooled + 64;
    }

    internal static T Add<T>(T tween) where T : Tween
    {
        // Update skips a tween stamped with the current frame, so its first step comes a frame
        // later even when it was added before this frame's pass.
        tween.createdFrame = Time.frameCount;
        tweens.Add(tween);
        return tween;
    }

    private static void Update()
    {
        int frame = Time.frameCount;
        float scaled = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;
        updating = true;
        try
        {
            // Tweens made during this pass are left for the next frame; the count is fixed up front.
            int count = tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween t = tweens[i];
                if (!t.active || t.parent is not null || t.paused || t.createdFrame == frame) continue;
                if (t.TargetGone())
                {
                    // Ends before Goto can write to a destroyed object; onKill still runs,
                    // onComplete does not.
                    t.Finish();
                    continue;
                }
                t.elapsed += (t.unscaled ? unscaled : scaled) * t.timeScale;
                bool done;
                try
                {
                    // Invoke already handles callback errors, so what lands in the catch comes
                    // from code such as a getter, setter or custom ease. It ends this tween only,
                    // while a CallbackException leaves the whole pass.
                    done = t.Goto(t.elapsed);
                }
                catch (Exception e) when (e is not CallbackException)
                {
                    t.Finish();
                    ReportError(e, t);
                    continue;
                }
                if (done) t.Finish();
            }
        }
        finally
        {
            updating = false;
            Compact();
        }
    }

    private static void Compact()
    {
        // Moves survivors down in place and keeps their order: live A, dead B, live C becomes A, C
        // with w = 2, and the tail is cut.
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            Tween t = tweens[r];
            if (!t.active || t.parent is not null)
            {
                if (t.pooled && !t.active) t.Release();
                continue;
            }
            tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    internal static void ReportError(Exception e, Tween t)
    {
        if (EngineHost.HasCurrent) EngineHost.Current.ReportCallbackError(e, t.targetValue as Core.Object);
        else EngineServices.Logger.Log(LogLevel.Error, $"tween: {e}");
    }

    internal enum Operation
    {
        Kill,
        KillAndComplete,
        Complete,
        Pause,
        Play,
        Count,
        CountPlaying,
    }

    /// <summary>Applies an operation to every live root tween that targets, carries the id of, or contains <paramref name="targetOrId"/> (null: all).</summary>
    internal static int Filtered(object? targetOrId, Operation op)
    {
        int hits = 0;
        // Callbacks may add tweens; those are not touched by this call.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = tweens[i];
            if (!t.active || t.parent is not null) continue;
            if (targetOrId is not null && !t.Involves(targetOrId)) continue;
            switch (op)
            {
                case Operation.Kill:
                    t.Kill(false);
                    break;
                case Operation.KillAndComplete:
                    t.Kill(true);
                    break;
                case Operation.Complete:
                    // Here continue moves on to the next tween, so one the operation cannot affect
                    // is not counted as a hit.
                    if (t.loops < 0) continue;
                    t.Complete();
                    break;
                case Operation.Pause:
                    if (t.paused) continue;
                    t.Pause();
                    break;
                case Operation.Play:
                    if (!t.paused) continue;
                    t.Play();
                    break;
                case Operation.CountPlaying:
                    if (!t.IsPlaying()) continue;
                    break;
            }
            hits++;
        }
        if (!updating && (op == Operation.Kill || op == Operation.KillAndComplete || op == Operation.Complete)) Compact();
        return hits;
    }
}
