using System.Collections;
using Zorblax.Engine.Scenes;

namespace Zorblax.Engine.Core;

/// <summary>Steps every running routine once per frame, after the per-frame calls.</summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Absorbs rounding in summed frame times: with resumeAt at 1.0, a clock reading 0.999995
    /// already counts as due.
    /// </summary>
    private const double Epsilon = 1e-5;
    private readonly EngineHost host;
    private readonly List<Coroutine> running = new();

    public RoutineScheduler(EngineHost host) => this.host = host;

    public int Count => running.Count;

    public void Reserve(int more) => running.EnsureCapacity(running.Count + more);

    public void Start(Coroutine c)
    {
        // A handle stopped in this frame is still listed where it was: its old place is emptied
        // and it goes last, as a new handle would.
        if (c.scheduled)
        {
            int at = running.IndexOf(c);
            if (at >= 0) running[at] = Coroutine.Finished;
            c.scheduled = false;
        }
        Step(c);
        if (c.IsDone) return;
        running.Add(c);
        c.scheduled = true;
    }

    // Whether a routine may be waiting for the end of the frame or for a fixed step: the passes
    // for those run only then (most frames no routine waits for either).
    private bool endWaits, fixedWaits;

    public void Tick() => TickWhere(endOfFrame: false, fixedStep: false);

    public void TickEndOfFrame()
    {
        if (!endWaits) return;
        // Cleared before the pass, because the pass and Step set it again for routines that still
        // wait; clearing it afterwards would lose them.
        endWaits = false;
        TickWhere(endOfFrame: true, fixedStep: false);
    }

    public void TickFixed()
    {
        if (!fixedWaits) return;
        fixedWaits = false;
        TickWhere(endOfFrame: false, fixedStep: true);
    }

    private void TickWhere(bool endOfFrame, bool fixedStep)
    {
        int frame = Time.frameCount;
        // Routines started during this pass were already stepped; the count is fixed up front.
        int count = running.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            Coroutine c = running[i];
            if (c.IsDone)
            {
                anyDone = true;
                continue;
            }
            // An object that goes inactive or is destroyed stops its routines then and there, so
            // the owner's hierarchy is not walked here each frame.
            if (c.owner!.destroyed)
            {
                c.Stop();
                anyDone = true;
                continue;
            }
            bool isEnd = c.waiting is WaitForEndOfFrame;
            bool isFixed = c.waiting is WaitForFixedUpdate;
            // The plain tick takes routines that wait for neither. One that belongs to another
            // pass is left alone, but raises its flag so that pass will run.
            if (isEnd != endOfFrame || isFixed != fixedStep)
            {
                endWaits |= isEnd;
                fixedWaits |= isFixed;
                continue;
            }
            // A routine started during this frame's Update has had its step, so a null yield
            // resumes next frame. Fixed steps are exempt, since one frame may hold several.
            if (!fixedStep && !endOfFrame && c.lastStepFrame == frame) continue;
            if (endOfFrame && c.yieldFrame != frame)
            {
                endWaits = true;
                continue;
            }
            if (!Ready(c)) continue;
            Step(c);
            if (c.IsDone) anyDone = true;
        }
        if (anyDone) DropEnded();
    }

    private void DropEnded()
    {
        // Compacts in place and keeps the order: from A, ended, C the kept ones move to slots 0
        // and 1, w ends at 2 and one entry is cut off the tail.
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            Coroutine c = running[r];
            if (c.IsDone)
            {
                c.scheduled = false;
                continue;
            }
            running[w++] = c;
        }
        running.RemoveRange(w, running.Count - w);
    }

    /// <summary>
    /// A wait on another routine ends whether that one finished or was stopped. If the other stands
    /// earlier in the list, the waiter can resume in the same pass, otherwise in a later one. An
    /// object of unknown kind holds the routine only until the next tick.
    /// </summary>
    private static bool Ready(Coroutine c) => c.waiting switch
    {
        null => true,
        WaitForSeconds => Time.timeAsDouble >= c.resumeAt - Epsilon,
        WaitForSecondsRealtime => Time.unscaledTimeAsDouble >= c.resumeAt - Epsilon,
        Coroutine other => other.IsDone,
        CustomYieldInstruction y => !y.keepWaiting,
        AsyncOperation op => op.isDone,
        _ => true,
    };

    private void Step(Coroutine c)
    {
        c.lastStepFrame = Time.frameCount;
        c.stepping = true;
        try
        {
            StepOn(c);
        }
        finally
        {
            c.stepping = false;
        }
    }

    private void StepOn(Coroutine c)
    {
        while (!c.IsDone)
        {
            IEnumerator top = c.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                host.ReportCallbackError(e, c.owner);
                c.Complete();
                return;
            }
            if (c.IsDone) return;
            if (!moved)
            {
                c.stack.Pop();
                if (c.stack.Count == 0)
                {
                    c.Complete();
                    return;
                }
                continue;
            }
            object? y = top.Current;
            c.yieldFrame = Time.frameCount;
            switch (y)
            {
                case null:
                    c.waiting = null;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    c.waiting = w;
                    c.resumeAt = Time.timeAsDouble + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c.waiting = r;
                    c.resumeAt = Time.unscaledTimeAsDouble + r.seconds;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.waiting = other;
                    return;
                default:
                    c.waiting = y;
                    endWaits |= y is WaitForEndOfFrame;
                    fixedWaits |= y is WaitForFixedUpdate;
                    return;
            }
        }
    }
}
