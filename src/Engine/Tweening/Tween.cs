using Zorblax.Engine.Core;

namespace Zorblax.Engine.Tweening;

/// <summary>
/// Handle of a running tween, sequence or delayed call. A tween reads its start value on its
/// first update (the frame after it is made), plays its delay and loops, and is killed when it
/// completes. Once killed the handle stays inert: every call on it is ignored.
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-5;

    internal float duration;
    internal float speed;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal float overshoot = EaseCurves.DefaultOvershoot;
    internal EaseFunction? customEase;
    internal bool relative;
    internal bool speedBased;
    internal bool unscaled;
    internal object? targetValue;
    internal object? idValue;
    internal GameObject? link;
    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;
    internal Action? onPlay;
    internal Action? onPause;

    internal bool active = true;
    internal bool paused;
    internal bool started;
    internal bool completed;
    internal int createdFrame;
    internal double elapsed;
    internal int lastCycle;
    internal Sequence? parent;

    /// <summary>Multiplies the time this tween receives each frame.</summary>
    public float timeScale = 1f;

    // Made by PooledTweens: no handle escapes, so the manager hands it back once it is dropped.
    internal bool pooled;

    internal Tween(float duration)
    {
        this.duration = duration < 0f ? 0f : duration;
    }

    /// <summary>Every setting and state back to a new tween's (for pooled tweens).</summary>
    internal void Reset(float newDuration)
    {
        duration = newDuration < 0f ? 0f : newDuration;
        speed = 0f;
        delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.OutQuad;
        overshoot = EaseCurves.DefaultOvershoot;
        customEase = null;
        relative = false;
        speedBased = false;
        unscaled = false;
        targetValue = null;
        idValue = null;
        link = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = onPlay = onPause = null;
        active = true;
        paused = false;
        started = false;
        completed = false;
        createdFrame = 0;
        elapsed = 0;
        lastCycle = 0;
        parent = null;
        timeScale = 1f;
    }

    /// <summary>A pooled tween goes back to its pool; the manager has let go of it.</summary>
    internal virtual void Release()
    {
    }

    public object? target => targetValue;
    public object? id => idValue;

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive() => active;

    public bool IsPlaying() => active && !paused && !completed;

    public bool IsComplete() => completed;

    public int Loops() => loops;

    public int CompletedLoops() => completed ? Math.Max(loops, 1) : started ? lastCycle : 0;

    /// <summary>The length of one loop, or of all loops (infinite loops give infinity).</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops) return duration;
        return loops < 0 ? float.PositiveInfinity : duration * Math.Max(loops, 1);
    }

    /// <summary>Seconds played, not counting the delay.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        double p = Math.Max(0.0, elapsed - delay);
        if (completed) p = Duration(includeLoops);
        else if (!includeLoops && duration > 0f) p -= lastCycle * (double)duration;
        return (float)p;
    }

    public float ElapsedPercentage(bool includeLoops = true)
    {
        float d = Duration(includeLoops);
        if (completed) return 1f;
        if (d <= 0f || float.IsInfinity(d)) return 0f;
        return Math.Clamp(Elapsed(includeLoops) / d, 0f, 1f);
    }

    /// <summary>Stops the tween where it is. With <paramref name="complete"/> it first jumps to its end (callbacks included).</summary>
    public void Kill(bool complete = false)
    {
        if (!active || parent is not null) return;
        if (complete && loops >= 0)
        {
            Complete();
            if (!active) return;
        }
        Finish();
    }

    /// <summary>Jumps to the end and runs the completion callback. Tweens with infinite loops have no end and ignore it.</summary>
    public void Complete()
    {
        if (!active || parent is not null || loops < 0) return;
        bool done = Goto(double.PositiveInfinity);
        if (done && active) Finish();
    }

    public void Pause()
    {
        if (!active || paused) return;
        paused = true;
        Invoke(onPause);
    }

    public void Play()
    {
        if (!active || !paused) return;
        paused = false;
        Invoke(onPlay);
    }

    public void TogglePause()
    {
        if (paused) Play();
        else Pause();
    }

    /// <summary>Yield it from a routine to wait until the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new TweenWait(this, untilKilled: false);

    /// <summary>Yield it from a routine to wait until the tween is killed (completion kills it too).</summary>
    public CustomYieldInstruction WaitForKill() => new TweenWait(this, untilKilled: true);

    /// <summary>Reads the start values; called once, when the delay is over.</summary>
    internal abstract void Startup();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> of loop <paramref name="cycle"/>.</summary>
    internal abstract void Apply(float eased, int cycle);

    /// <summary>How far the tween travels in one loop, for speed-based tweens.</summary>
    internal virtual float Distance() => 0f;

    /// <summary>Runs just before the completion callback.</summary>
    internal virtual void OnCompleted()
    {
    }

    internal virtual bool TargetGone() =>
        (targetValue is Core.Object o && o.destroyed) || (link is not null && link.destroyed);

    internal virtual bool Involves(object targetOrId) => Matches(targetOrId);

    internal bool Matches(object targetOrId) =>
        ReferenceEquals(targetValue, targetOrId) || (idValue is not null && idValue.Equals(targetOrId));

    internal int EffectiveLoops => loops < 0 && parent is not null ? 1 : loops;

    /// <summary>The length of the whole timeline, delay included; infinite loops give infinity.</summary>
    internal double FullDuration
    {
        get
        {
            int l = EffectiveLoops;
            return l < 0 ? double.PositiveInfinity : delay + (double)duration * Math.Max(l, 1);
        }
    }

    /// <summary>
    /// Puts the tween at <paramref name="t"/> seconds of its timeline (delay included) and
    /// returns true once it has reached its end.
    /// </summary>
    internal bool Goto(double t)
    {
        if (t < delay)
        {
            if (started) Render(0, 0f);
            return false;
        }
        if (!started)
        {
            started = true;
            Startup();
            if (speedBased && parent is null)
            {
                duration = speed > 0f ? Distance() / speed : 0f;
            }
            Invoke(onStart);
            if (!active) return false;
        }
        double p = t - delay;
        int l = EffectiveLoops;
        int totalLoops = Math.Max(l, 1);
        bool end;
        int cycle;
        float local;
        if (duration <= 0f || (l >= 0 && p >= (double)duration * totalLoops - Epsilon))
        {
            end = true;
            cycle = totalLoops - 1;
            local = 1f;
        }
        else
        {
            end = false;
            cycle = (int)Math.Floor(p / duration);
            local = (float)((p - cycle * (double)duration) / duration);
        }
        int before = lastCycle;
        lastCycle = cycle;
        Render(cycle, local);
        Invoke(onUpdate);
        if (!active) return false;
        if (onStepComplete is not null)
        {
            int steps = Math.Min(cycle - before, 4) + (end ? 1 : 0);
            for (int i = 0; i < steps && active; i++) Invoke(onStepComplete);
        }
        if (end && active)
        {
            completed = true;
            OnCompleted();
            Invoke(onComplete);
        }
        return end;
    }

    internal void Render(int cycle, float local)
    {
        float t = local;
        if (loopType == LoopType.Yoyo && (cycle & 1) == 1) t = 1f - t;
        float e = customEase is not null ? customEase(t) : EaseCurves.Evaluate(ease, t, overshoot);
        Apply(e, loopType == LoopType.Incremental ? cycle : 0);
    }

    /// <summary>Marks the tween dead and runs its kill callback.</summary>
    internal void Finish()
    {
        if (!active) return;
        active = false;
        OnFinished();
        Invoke(onKill);
    }

    internal virtual void OnFinished()
    {
    }

    /// <summary>Drops the tween without any callback (a new host booted).</summary>
    internal void Discard() => active = false;

    internal void Invoke(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e) when (e is not CallbackException)
        {
            TweenManager.ReportError(e, this);
        }
    }

    private sealed class TweenWait : CustomYieldInstruction
    {
        private readonly Tween tween;
        private readonly bool untilKilled;

        public TweenWait(Tween tween, bool untilKilled)
        {
            this.tween = tween;
            this.untilKilled = untilKilled;
        }

        public override bool keepWaiting => tween.active && (untilKilled || !tween.completed);
    }
}

/// <summary>A tween that moves one value (or one object's property) from its start to its end.</summary>
public abstract class Tweener : Tween
{
    internal Tweener(float duration) : base(duration)
    {
    }
}
