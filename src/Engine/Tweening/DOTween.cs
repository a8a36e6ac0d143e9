using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Tweening;

/// <summary>Makes generic tweens and sequences, and controls tweens by target or id.</summary>
public static class DOTween
{
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        TweenManager.Add(new TweenerCore<float>(getter, setter, endValue, duration, FloatMath.Instance));

    public static Tweener To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        TweenManager.Add(new TweenerCore<int>(getter, setter, endValue, duration, IntMath.Instance));

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        TweenManager.Add(new TweenerCore<Vector2>(getter, setter, endValue, duration, Vector2Math.Instance));

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        TweenManager.Add(new TweenerCore<Vector3>(getter, setter, endValue, duration, Vector3Math.Instance));

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        TweenManager.Add(new TweenerCore<Color>(getter, setter, endValue, duration, ColorMath.Instance));

    /// <summary>An empty sequence to fill with Append, Join, Insert and the interval and callback calls.</summary>
    public static Sequence Sequence() => TweenManager.Add(new Sequence());

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>, and every sequence holding one. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        TweenManager.Filtered(targetOrId, complete ? TweenManager.Operation.KillAndComplete : TweenManager.Operation.Kill);

    public static int KillAll(bool complete = false) =>
        TweenManager.Filtered(null, complete ? TweenManager.Operation.KillAndComplete : TweenManager.Operation.Kill);

    public static int Complete(object targetOrId) => TweenManager.Filtered(targetOrId, TweenManager.Operation.Complete);

    public static int CompleteAll() => TweenManager.Filtered(null, TweenManager.Operation.Complete);

    public static int Pause(object targetOrId) => TweenManager.Filtered(targetOrId, TweenManager.Operation.Pause);

    public static int PauseAll() => TweenManager.Filtered(null, TweenManager.Operation.Pause);

    public static int Play(object targetOrId) => TweenManager.Filtered(targetOrId, TweenManager.Operation.Play);

    public static int PlayAll() => TweenManager.Filtered(null, TweenManager.Operation.Play);

    /// <summary>Whether a live tween has this target or id (and, if asked, is playing rather than paused).</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false) =>
        TweenManager.Filtered(targetOrId, alsoCheckIfIsPlaying ? TweenManager.Operation.CountPlaying : TweenManager.Operation.Count) > 0;

    public static int TotalActiveTweens() => TweenManager.Filtered(null, TweenManager.Operation.Count);

    public static int TotalPlayingTweens() => TweenManager.Filtered(null, TweenManager.Operation.CountPlaying);
}

/// <summary>Tweens and calls that drive no object of their own.</summary>
public static class DOVirtual
{
    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of scaled time, or of
    /// real time when <paramref name="ignoreTimeScale"/> is true. Killing it first cancels the call.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var t = new CallbackTween(delay, callback) { unscaled = ignoreTimeScale };
        return TweenManager.Add(t);
    }

    /// <summary>Tweens from a fixed start to an end, handing each value to <paramref name="onVirtualUpdate"/>.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onVirtualUpdate) =>
        TweenManager.Add(new TweenerCore<float>(from, onVirtualUpdate, to, duration, FloatMath.Instance));

    public static Tweener Int(int from, int to, float duration, Action<int> onVirtualUpdate) =>
        TweenManager.Add(new TweenerCore<int>(from, onVirtualUpdate, to, duration, IntMath.Instance));

    public static Tweener Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> onVirtualUpdate) =>
        TweenManager.Add(new TweenerCore<Vector3>(from, onVirtualUpdate, to, duration, Vector3Math.Instance));

    public static Tweener Color(Color from, Color to, float duration, Action<Color> onVirtualUpdate) =>
        TweenManager.Add(new TweenerCore<Color>(from, onVirtualUpdate, to, duration, ColorMath.Instance));

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at <paramref name="lifetimePercentage"/> under an ease.</summary>
    public static float EasedValue(float from, float to, float lifetimePercentage, Ease ease) =>
        from + (to - from) * EaseCurves.Evaluate(ease, lifetimePercentage);
}
