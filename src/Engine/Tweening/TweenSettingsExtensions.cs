namespace Zorblax.Engine.Tweening;

/// <summary>The fluent setters; each returns the tween it was called on, keeping its type.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        return t;
    }

    /// <summary>An ease with its own overshoot (Back eases).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.ease = ease;
        t.overshoot = overshoot;
        t.customEase = null;
        return t;
    }

    public static T SetEase<T>(this T t, EaseFunction ease) where T : Tween
    {
        t.customEase = ease;
        return t;
    }

    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (!t.started) t.delay = delay < 0f ? 0f : delay;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; -1 loops for ever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.started) return t;
        t.loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.loopType = loopType;
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (!t.started) t.relative = isRelative;
        return t;
    }

    /// <summary>The duration given is a speed in units (or degrees) per second; the time follows from the distance at start.</summary>
    public static T SetSpeedBased<T>(this T t, bool isSpeedBased = true) where T : Tween
    {
        if (t.started || t.parent is not null || t is Sequence) return t;
        if (isSpeedBased && !t.speedBased) t.speed = t.duration;
        else if (!isSpeedBased && t.speedBased) t.duration = t.speed;
        t.speedBased = isSpeedBased;
        return t;
    }

    /// <summary>True runs the tween in real time, so it goes on while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.unscaled = isIndependentUpdate;
        return t;
    }

    /// <summary>The object the tween belongs to: killed by <see cref="DOTween.Kill"/> with it, and quietly when it is destroyed.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.targetValue = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.idValue = id;
        return t;
    }

    /// <summary>Kills the tween quietly once <paramref name="gameObject"/> is destroyed.</summary>
    public static T SetLink<T>(this T t, Core.GameObject gameObject) where T : Tween
    {
        t.link = gameObject;
        return t;
    }

    public static T OnStart<T>(this T t, Action action) where T : Tween
    {
        t.onStart = action;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action action) where T : Tween
    {
        t.onUpdate = action;
        return t;
    }

    public static T OnStepComplete<T>(this T t, Action action) where T : Tween
    {
        t.onStepComplete = action;
        return t;
    }

    public static T OnComplete<T>(this T t, Action action) where T : Tween
    {
        t.onComplete = action;
        return t;
    }

    public static T OnKill<T>(this T t, Action action) where T : Tween
    {
        t.onKill = action;
        return t;
    }

    public static T OnPlay<T>(this T t, Action action) where T : Tween
    {
        t.onPlay = action;
        return t;
    }

    public static T OnPause<T>(this T t, Action action) where T : Tween
    {
        t.onPause = action;
        return t;
    }
}
