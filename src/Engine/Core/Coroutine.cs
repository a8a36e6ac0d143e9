using System.Collections;

namespace Zorblax.Engine.Core;

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal static readonly Coroutine Finished = new();

    internal readonly MonoBehaviour? owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? waiting;
    internal double resumeAt;
    internal int lastStepFrame = -1;
    internal int yieldFrame;

    // Whether the scheduler's list of running routines holds it (it drops ended ones after a pass).
    internal bool scheduled;

    // Set while the scheduler steps it: a handle stopped from inside its own routine is not restarted then.
    internal bool stepping;

    private Coroutine()
    {
        IsDone = true;
    }

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool IsDone { get; private set; }

    /// <summary>Makes an ended handle run <paramref name="routine"/> from the start, as a new one would.</summary>
    internal void Restart(IEnumerator routine)
    {
        stack.Clear();
        stack.Push(routine);
        waiting = null;
        resumeAt = 0;
        lastStepFrame = -1;
        yieldFrame = 0;
        IsDone = false;
    }

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
        waiting = null;
    }

    internal void Complete()
    {
        IsDone = true;
        waiting = null;
        owner?.RoutineEnded(this);
    }
}

/// <summary>Something a routine can yield that decides itself when the routine goes on.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => predicate();
}

/// <summary>Resumes after the after-frame calls of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
}
