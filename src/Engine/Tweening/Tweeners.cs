/*
 * Turns an eased progress figure into values written to a property or a transform, with one tween
 * class per kind of motion. Startup captures the starting value and derives the change, end or
 * path from it; Apply then uses those fields to write the value for a given progress and cycle.
 * Distance reports how far one play goes, in most cases from what Startup worked out, so Startup
 * has to come first. The ValueMath instances hold no state and supply the arithmetic that
 * TweenerCore needs for its value type.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Tweening;

/// <summary>Arithmetic a value tween needs; one shared instance per value type, so nothing boxes.</summary>
internal abstract class ValueMath<T> where T : struct
{
    /// <summary>
    /// Takes the end first and the start second, so that Evaluate(start, Subtract(end, start), 1)
    /// arrives at the end.
    /// </summary>
    public abstract T Subtract(T a, T b);

    /// <summary>start + change * t.</summary>
    public abstract T Evaluate(T start, T change, float t);

    public abstract float Magnitude(T change);

    /// <summary>
    /// Rounds to whole units where that makes sense. Int and colour math keep this default, so
    /// snapping leaves their values as they are.
    /// </summary>
    public virtual T Snap(T v) => v;
}

internal sealed class FloatMath : ValueMath<float>
{
    public static readonly FloatMath Instance = new();
    public override float Subtract(float a, float b) => a - b;
    public override float Evaluate(float start, float change, float t) => start + change * t;
    public override float Magnitude(float change) => MathF.Abs(change);
    /// <summary>
    /// MathF.Round sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    public override float Snap(float v) => MathF.Round(v);
}

internal sealed class IntMath : ValueMath<int>
{
    public static readonly IntMath Instance = new();
    public override int Subtract(int a, int b) => a - b;
    /// <summary>
    /// Rounds instead of truncating, so the value reaches each integer around its exact place:
    /// start 0, change 10, t 0.26 gives 2.6 and so 3.
    /// </summary>
    public override int Evaluate(int start, int change, float t) => (int)MathF.Round(start + change * t);
    public override float Magnitude(int change) => Math.Abs(change);
}

internal sealed class Vector2Math : ValueMath<Vector2>
{
    public static readonly Vector2Math Instance = new();
    public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public override Vector2 Evaluate(Vector2 start, Vector2 change, float t) => new(start.x + change.x * t, start.y + change.y * t);
    public override float Magnitude(Vector2 change) => change.magnitude;
    public override Vector2 Snap(Vector2 v) => new(MathF.Round(v.x), MathF.Round(v.y));
}

internal sealed class Vector3Math : ValueMath<Vector3>
{
    public static readonly Vector3Math Instance = new();
    public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public override Vector3 Evaluate(Vector3 start, Vector3 change, float t) =>
        new(start.x + change.x * t, start.y + change.y * t, start.z + change.z * t);

    public override float Magnitude(Vector3 change) => change.magnitude;
    public override Vector3 Snap(Vector3 v) => new(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z));
}

internal sealed class ColorMath : ValueMath<Color>
{
    public static readonly ColorMath Instance = new();
    /// <summary>
    /// Channels may come out negative: alpha going from 1 to 0 gives -1, which Evaluate needs in
    /// order to count down.
    /// </summary>
    public override Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);

    public override Color Evaluate(Color start, Color change, float t) =>
        new(start.r + change.r * t, start.g + change.g * t, start.b + change.b * t, start.a + change.a * t);

    /// <summary>
    /// Alpha weighs as much as the other channels: a full fade measures 1, white to black at equal
    /// alpha about 1.73.
    /// </summary>
    public override float Magnitude(Color change) =>
        MathF.Sqrt(change.r * change.r + change.g * change.g + change.b * change.b + change.a * change.a);
}

/// <summary>Tweens a value through a getter and a setter.</summary>
public sealed class TweenerCore<T> : Tweener where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly ValueMath<T> math;
    /// <summary>
    /// Set when the start value was handed in; Startup then keeps startValue instead of reading the
    /// property.
    /// </summary>
    private readonly bool fixedStart;
    internal T startValue;
    internal T endValue;
    /// <summary>
    /// The change over one play, filled by Startup; Apply scales it and Distance measures it.
    /// </summary>
    internal T changeValue;
    /// <summary>
    /// Rounds only the value being written. Start and change stay exact, so rounding errors do not
    /// build up from frame to frame.
    /// </summary>
    internal bool snapping;

    internal TweenerCore(Func<T> getter, Action<T> setter, T endValue, float duration, ValueMath<T> math) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.math = math;
    }

    /// <summary>A tween from a given start value; the getter is never called.</summary>
    internal TweenerCore(T startValue, Action<T> setter, T endValue, float duration, ValueMath<T> math)
        : this(() => startValue, setter, endValue, duration, math)
    {
        this.startValue = startValue;
        fixedStart = true;
    }

    public T StartValue => startValue;
    /// <summary>
    /// Stays as it was given: for a relative tween this is the offset, not the value the tween
    /// arrives at.
    /// </summary>
    public T EndValue => endValue;

    internal override void Startup()
    {
        // Read here and not in the constructor, so the tween sets out from the value the property
        // holds when it starts.
        if (!fixedStart) startValue = getter();
        // With start 5 and end 3, a relative tween changes by 3 and ends at 8; otherwise the
        // change is -2 and it ends at 3.
        changeValue = relative ? endValue : math.Subtract(endValue, startValue);
    }

    internal override void Apply(float eased, int cycle)
    {
        // Each cycle adds one whole change: start 10, change 5, eased 0.5 and cycle 2 give 10 + 5
        // * 2.5 = 22.5. An ease that overshoots 1 goes past the end.
        T v = math.Evaluate(startValue, changeValue, eased + cycle);
        setter(snapping ? math.Snap(v) : v);
    }

    internal override float Distance() => math.Magnitude(changeValue);
}

/// <summary>Turns a transform by Euler angles, the shortest way unless told otherwise.</summary>
internal sealed class EulerRotationTweener : Tweener
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly Vector3 endValue;
    private readonly RotateMode mode;
    private Vector3 start;
    /// <summary>
    /// Kept as angles, not as a rotation, so that turns of more than 180 degrees survive.
    /// </summary>
    private Vector3 change;

    public EulerRotationTweener(Transform transform, bool local, Vector3 endValue, float duration, RotateMode mode) : base(duration)
    {
        this.transform = transform;
        this.local = local;
        this.endValue = endValue;
        this.mode = mode;
    }

    internal override void Startup()
    {
        start = local ? transform.localEulerAngles : transform.eulerAngles;
        if (relative)
        {
            // The offset is used whole even in Fast mode, so 720 on an axis makes two full turns.
            change = endValue;
        }
        else if (mode == RotateMode.Fast)
        {
            change = new Vector3(Shortest(start.x, endValue.x), Shortest(start.y, endValue.y), Shortest(start.z, endValue.z));
        }
        else
        {
            // The full difference counts here: from 10 to 370 is a complete turn, where Fast would
            // not move at all.
            change = endValue - start;
        }
    }

    /// <summary>
    /// Signed turn between two angles, within -180 to 180. From 350 to 10 the raw -340 becomes 20;
    /// from 10 to 350 the raw 340 becomes -20. The remainder keeps the sign of the difference,
    /// hence a correction on both sides.
    /// </summary>
    internal static float Shortest(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    internal override void Apply(float eased, int cycle)
    {
        Quaternion q = Quaternion.Euler(start + change * (eased + cycle));
        if (local) transform.localRotation = q;
        else transform.rotation = q;
    }

    /// <summary>
    /// Length of the three angle changes taken as a vector: 90 degrees on two axes counts as about
    /// 127.
    /// </summary>
    internal override float Distance() => change.magnitude;
}

/// <summary>Turns a transform to a rotation along the shortest arc; the end may be computed at start (look-at).</summary>
internal sealed class QuaternionTweener : Tweener
{
    private readonly Transform transform;
    private readonly bool local;
    /// <summary>
    /// Receives the start rotation and returns the end, or the turn to add to the start when the
    /// tween is relative.
    /// </summary>
    private readonly Func<Quaternion, Quaternion> endAtStart;
    private Quaternion start;
    private Quaternion end;

    public QuaternionTweener(Transform transform, bool local, Func<Quaternion, Quaternion> endAtStart, float duration) : base(duration)
    {
        this.transform = transform;
        this.local = local;
        this.endAtStart = endAtStart;
    }

    internal override void Startup()
    {
        start = local ? transform.localRotation : transform.rotation;
        end = endAtStart(start);
        // The start stays on the left; quaternion products depend on order, so swapping them would
        // give a different end.
        if (relative) end = start * end;
    }

    internal override void Apply(float eased, int cycle)
    {
        Quaternion q = Quaternion.SlerpUnclamped(start, end, eased);
        if (local) transform.localRotation = q;
        else transform.rotation = q;
    }

    internal override float Distance() => Quaternion.Angle(start, end);
}

/// <summary>
/// Jumps a transform to a point: x and z move linearly, y moves linearly to the end plus an arc
/// of <c>power</c> per jump (OutQuad up, OutQuad mirrored down).
/// </summary>
internal sealed class JumpTweener : Tweener
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly Vector3 endValue;
    private readonly float power;
    private readonly int jumps;
    internal bool snapping;
    private Vector3 start;
    private Vector3 change;

    public JumpTweener(Transform transform, bool local, Vector3 endValue, float power, int jumps, float duration) : base(duration)
    {
        this.transform = transform;
        this.local = local;
        this.endValue = endValue;
        this.power = power;
        // At least one jump, since with 0 Arc would return 0 throughout and the motion would be
        // flat.
        this.jumps = jumps < 1 ? 1 : jumps;
        // Progress drives both the travel and the arc, and Arc already curves the height, so the
        // default is an even pace. SetEase can still replace it.
        ease = Ease.Linear;
    }

    internal override void Startup()
    {
        start = local ? transform.localPosition : transform.position;
        change = relative ? endValue : endValue - start;
    }

    /// <summary>
    /// Height of the arc from 0 to 1, as a parabola per jump. With 2 jumps, progress 0.25 is the
    /// top of the first (u = 0.5, result 1) and 0.5 is the landing between them (u = 0, result 0).
    /// </summary>
    internal static float Arc(float progress, int jumps)
    {
        if (progress <= 0f || progress >= 1f) return 0f;
        float u = progress * jumps;
        u -= MathF.Floor(u);
        return 4f * u * (1f - u);
    }

    internal override void Apply(float eased, int cycle)
    {
        Vector3 p = start + change * (eased + cycle);
        // The arc follows eased alone, so the jumps repeat in each cycle while the line beneath
        // them moves on by whole changes.
        p.y += power * Arc(eased, jumps);
        // Snapping comes after the arc is added, so the height is rounded too.
        if (snapping) p = Vector3Math.Instance.Snap(p);
        if (local) transform.localPosition = p;
        else transform.position = p;
    }

    internal override float Distance() => change.magnitude;
}

/// <summary>Moves a transform along waypoints, starting from where it stands.</summary>
internal sealed class PathTweener : Tweener
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly Vector3[] waypoints;
    private readonly PathType type;
    private readonly int resolution;
    private TweenPath? path;

    public PathTweener(Transform transform, bool local, Vector3[] waypoints, float duration, PathType type, int resolution) : base(duration)
    {
        this.transform = transform;
        this.local = local;
        // Copied so that later edits to the caller's array cannot alter the path.
        this.waypoints = (Vector3[])waypoints.Clone();
        this.type = type;
        this.resolution = resolution < 1 ? 1 : resolution;
    }

    internal TweenPath? Path => path;

    internal override void Startup()
    {
        Vector3 from = local ? transform.localPosition : transform.position;
        var points = new Vector3[waypoints.Length + 1];
        points[0] = from;
        // Relative waypoints are offsets from the starting position, not from one another: from x
        // = 1, offsets 2 and 5 give 3 and 6.
        for (int i = 0; i < waypoints.Length; i++) points[i + 1] = relative ? from + waypoints[i] : waypoints[i];
        path = new TweenPath(points, type, resolution);
    }

    internal override void Apply(float eased, int cycle)
    {
        if (path is null) return;
        // Evaluate holds progress within 0 to 1, so an overshooting ease rests at the path's ends
        // instead of passing them.
        Vector3 p = path.Evaluate(eased);
        // Moves later cycles on by the gap between the path's ends, so each begins where the one
        // before it finished.
        if (cycle > 0) p += (path.End - path.Start) * cycle;
        if (local) transform.localPosition = p;
        else transform.position = p;
    }

    /// <summary>
    /// Measured along the path, not straight from start to end; 0 until Startup has built it.
    /// </summary>
    internal override float Distance() => path?.Length ?? 0f;
}

/// <summary>Punches a vector property towards an offset and lets it spring back to where it was.</summary>
internal sealed class PunchTweener : Tweener
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 punch;
    private readonly int halfSwings;
    private readonly float elasticity;
    internal bool snapping;
    private Vector3 start;

    public PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.punch = punch;
        // Number of half sine waves over the whole duration, fraction dropped: vibrato 10 over 0.5
        // seconds gives 5. The minimum of 2 guarantees one swing each way.
        halfSwings = Math.Max(2, (int)(Math.Max(vibrato, 1) * duration));
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        ease = Ease.Linear;
    }

    internal override void Startup() => start = getter();

    internal override void Apply(float eased, int cycle)
    {
        // Past 1 the fading factor below would turn negative and push the value away from the
        // start again.
        float t = Math.Clamp(eased, 0f, 1f);
        // A sine that fades to nothing, so the value ends on the start. With 5 half swings, t =
        // 0.1 gives 0.9 of the punch; t = 0.3 gives -0.7, which elasticity 0.5 cuts to -0.35.
        float s = MathF.Sin(MathF.PI * halfSwings * t) * (1f - t);
        if (s < 0f) s *= elasticity;
        Vector3 v = start + punch * s;
        setter(snapping ? Vector3Math.Instance.Snap(v) : v);
    }

    internal override float Distance() => punch.magnitude;
}

/// <summary>A tween that moves nothing; it waits its duration and runs a callback (delayed calls).</summary>
internal sealed class CallbackTween : Tween
{
    /// <summary>
    /// Held apart from onComplete, so setting OnComplete on a delayed call does not replace it.
    /// </summary>
    private readonly Action? callback;

    /// <summary>
    /// The delay is passed on as the tween's duration, so the wait is the tween's own running time.
    /// </summary>
    public CallbackTween(float delay, Action? callback) : base(delay)
    {
        this.callback = callback;
        ease = Ease.Linear;
    }

    internal override void Startup()
    {
    }

    internal override void Apply(float eased, int cycle)
    {
    }

    internal override void OnCompleted() => Invoke(callback);
}
