using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Tweening;

/// <summary>
/// Tweens and delayed calls that hand back no handle, so the engine takes each back when it ends
/// and reuses it: for motions started many times a second. Each plays exactly like its shortcut
/// with a delay (<c>t.DOScaleZ(end, duration).SetDelay(delay)</c>, default ease) in the same
/// place of the frame, and is killed like it (<c>DOKill</c> on its target, or a kill of all).
/// </summary>
public static class PooledTweens
{
    public static void DOScaleZ(Transform t, float endValue, float duration, float delay) =>
        TweenManager.Add(AxisTween.Rent(t, AxisTween.Axis.ScaleZ, endValue, duration, delay));

    public static void DOLocalMoveZ(Transform t, float endValue, float duration, float delay) =>
        TweenManager.Add(AxisTween.Rent(t, AxisTween.Axis.LocalPositionZ, endValue, duration, delay));

    /// <summary>
    /// <c>t.DOMoveZ(end, duration).SetEase(ease).OnComplete(() => done(state))</c>, pooled: a static
    /// <paramref name="done"/> with its <paramref name="state"/> needs no closure.
    /// </summary>
    public static void DOMoveZ(Transform t, float endValue, float duration, Ease ease, Action<object> done, object state) =>
        Move(AxisTween.Axis.PositionZ, t, endValue, duration, ease, done, state);

    /// <summary>As <see cref="DOMoveZ"/>, along y.</summary>
    public static void DOMoveY(Transform t, float endValue, float duration, Ease ease, Action<object> done, object state) =>
        Move(AxisTween.Axis.PositionY, t, endValue, duration, ease, done, state);

    private static void Move(AxisTween.Axis axis, Transform t, float endValue, float duration, Ease ease, Action<object> done, object state)
    {
        AxisTween tween = AxisTween.Rent(t, axis, endValue, duration, 0f);
        tween.ease = ease;
        tween.done = done;
        tween.doneState = state;
        TweenManager.Add(tween);
    }

    /// <summary>Makes pooled axis tweens until <paramref name="total"/> exist, and room for them among the live tweens.</summary>
    public static void ReserveAxisTweens(int total)
    {
        AxisTween.Reserve(total);
        TweenManager.Reserve(AxisTween.Made + LocalTurnTween.Made);
    }

    /// <summary>The shortcut <c>t.DOLocalRotate(end, duration)</c> (the shortest way round), pooled.</summary>
    public static void DOLocalRotate(Transform t, Vector3 endValue, float duration) =>
        TweenManager.Add(LocalTurnTween.Rent(t, endValue, duration));

    /// <summary>Makes enough pooled local turns for <paramref name="turns"/> to run at once, and room for them among the live tweens.</summary>
    public static void ReserveTurns(int turns)
    {
        LocalTurnTween.Reserve(turns);
        TweenManager.Reserve(AxisTween.Made + LocalTurnTween.Made);
    }

    /// <summary>
    /// <see cref="DOVirtual.DelayedCall"/> that hands <paramref name="state"/> to the callback, so a
    /// static callback needs no closure.
    /// </summary>
    public static void DelayedCall<TState>(float delay, Action<TState> callback, TState state, bool ignoreTimeScale = false) =>
        TweenManager.Add(StateCallbackTween<TState>.Rent(delay, callback, state, ignoreTimeScale));

    /// <summary>
    /// Makes enough pooled axis tweens and delayed calls with <typeparamref name="TState"/> for
    /// <paramref name="axisTweens"/> and <paramref name="delayedCalls"/> to run at once, and room
    /// for them among the live tweens: a user calls it as it is set up, so its motions allocate nothing later.
    /// </summary>
    public static void Reserve<TState>(int axisTweens, int delayedCalls)
    {
        AxisTween.Reserve(axisTweens);
        StateCallbackTween<TState>.Reserve(delayedCalls);
        TweenManager.Reserve(AxisTween.Made + StateCallbackTween<TState>.Made);
    }
}

/// <summary>One float of a transform (the z of its scale or of its local position) from its value at the start to an end.</summary>
internal sealed class AxisTween : Tweener
{
    private static readonly FreeList<AxisTween> pool = new(static () => new AxisTween());

    internal static int Made => pool.Made;

    internal enum Axis
    {
        ScaleZ,
        LocalPositionZ,
        PositionZ,
        PositionY,
    }

    private Transform? transform;
    private Axis axis;
    private float startValue, endValue, changeValue;
    internal Action<object>? done;
    internal object? doneState;

    private AxisTween() : base(0f)
    {
        pooled = true;
    }

    internal static AxisTween Rent(Transform t, Axis axis, float endValue, float duration, float delay)
    {
        AxisTween tween = pool.Take();
        tween.Reset(duration);
        tween.transform = t;
        tween.targetValue = t;
        tween.axis = axis;
        tween.endValue = endValue;
        tween.delay = delay < 0f ? 0f : delay;
        return tween;
    }

    internal static void Reserve(int total) => pool.Reserve(total);

    internal override void Release()
    {
        transform = null;
        targetValue = null;
        done = null;
        doneState = null;
        pool.Return(this);
    }

    // The same arithmetic as the shortcut's value tween.
    internal override void Startup()
    {
        startValue = axis switch
        {
            Axis.ScaleZ => transform!.localScale.z,
            Axis.LocalPositionZ => transform!.localPosition.z,
            Axis.PositionZ => transform!.position.z,
            _ => transform!.position.y,
        };
        changeValue = endValue - startValue;
    }

    internal override void Apply(float eased, int cycle)
    {
        float v = startValue + changeValue * (eased + cycle);
        Transform t = transform!;
        if (axis == Axis.ScaleZ)
        {
            Vector3 s = t.localScale;
            s.z = v;
            t.localScale = s;
        }
        else if (axis == Axis.LocalPositionZ)
        {
            Vector3 p = t.localPosition;
            p.z = v;
            t.localPosition = p;
        }
        else
        {
            Vector3 p = t.position;
            if (axis == Axis.PositionZ) p.z = v;
            else p.y = v;
            t.position = p;
        }
    }

    internal override void OnCompleted()
    {
        Action<object>? call = done;
        if (call is null) return;
        try
        {
            call(doneState!);
        }
        catch (Exception e) when (e is not CallbackException)
        {
            TweenManager.ReportError(e, this);
        }
    }

    internal override float Distance() => MathF.Abs(changeValue);
}

/// <summary>A transform's local rotation turned to Euler angles the shortest way round, as the shortcut's rotation tween does.</summary>
internal sealed class LocalTurnTween : Tweener
{
    private static readonly FreeList<LocalTurnTween> pool = new(static () => new LocalTurnTween());

    internal static int Made => pool.Made;

    private Transform? transform;
    private Vector3 endValue, start, change;

    private LocalTurnTween() : base(0f)
    {
        pooled = true;
    }

    internal static LocalTurnTween Rent(Transform t, Vector3 endValue, float duration)
    {
        LocalTurnTween tween = pool.Take();
        tween.Reset(duration);
        tween.transform = t;
        tween.targetValue = t;
        tween.endValue = endValue;
        return tween;
    }

    internal static void Reserve(int total) => pool.Reserve(total);

    internal override void Release()
    {
        transform = null;
        targetValue = null;
        pool.Return(this);
    }

    internal override void Startup()
    {
        start = transform!.localEulerAngles;
        change = new Vector3(EulerRotationTweener.Shortest(start.x, endValue.x), EulerRotationTweener.Shortest(start.y, endValue.y), EulerRotationTweener.Shortest(start.z, endValue.z));
    }

    internal override void Apply(float eased, int cycle) => transform!.localRotation = Quaternion.Euler(start + change * (eased + cycle));

    internal override float Distance() => change.magnitude;
}

/// <summary>A delayed call that carries its callback's argument.</summary>
internal sealed class StateCallbackTween<TState> : Tween
{
    private static readonly FreeList<StateCallbackTween<TState>> pool = new(static () => new StateCallbackTween<TState>());

    internal static int Made => pool.Made;

    private Action<TState>? callback;
    private TState state = default!;

    private StateCallbackTween() : base(0f)
    {
        pooled = true;
    }

    internal static StateCallbackTween<TState> Rent(float delay, Action<TState> callback, TState state, bool unscaled)
    {
        var tween = pool.Take();
        tween.Reset(delay);
        tween.ease = Ease.Linear;
        tween.unscaled = unscaled;
        tween.callback = callback;
        tween.state = state;
        return tween;
    }

    internal static void Reserve(int total) => pool.Reserve(total);

    internal override void Release()
    {
        callback = null;
        state = default!;
        pool.Return(this);
    }

    internal override void Startup()
    {
    }

    internal override void Apply(float eased, int cycle)
    {
    }

    internal override void OnCompleted()
    {
        Action<TState>? c = callback;
        if (c is null) return;
        try
        {
            c(state);
        }
        catch (Exception e) when (e is not CallbackException)
        {
            TweenManager.ReportError(e, this);
        }
    }
}

/// <summary>The pooled tweens of one type: those free to rent, and how many were ever made.</summary>
internal sealed class FreeList<T>(Func<T> make)
    where T : class
{
    private readonly Stack<T> free = new();

    public int Made { get; private set; }

    public T Take()
    {
        if (free.Count > 0) return free.Pop();
        Made++;
        return make();
    }

    public void Return(T item) => free.Push(item);

    /// <summary>Makes items until <paramref name="total"/> exist, with room for all of them back.</summary>
    public void Reserve(int total)
    {
        free.EnsureCapacity(total);
        while (Made < total)
        {
            Made++;
            free.Push(make());
        }
    }
}
