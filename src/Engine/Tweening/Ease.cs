/*
 * Turns a tween's linear time into eased progress, and holds the option enums that tweens and
 * their shortcuts take. EaseCurves.Evaluate picks one formula by its Ease value and works it out
 * from its arguments alone, with no stored state, so calls can come in any order. The InOut cases
 * join two halves that meet at progress 0.5 when t is 0.5. The bounce cases all rest on OutBounce.
 * Elastic and Back curves leave the range 0..1 on their way, so a user of the result must accept
 * values below 0 and above 1.
 */
namespace Zorblax.Engine.Tweening;

/// <summary>The shape of a tween's progress over time.</summary>
public enum Ease
{
    /// <summary>
    /// Linear comes first, so it is the value of default(Ease). Inserting or reordering members
    /// renumbers those after them.
    /// </summary>
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a tween plays its loops after the first.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Odd loops play back towards the start, with the ease mirrored.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended.</summary>
    Incremental,
}

/// <summary>
/// Chosen per call in DORotate and DOLocalRotate, where Fast is the default; the quaternion
/// shortcuts and DOLookAt take no mode.
/// </summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation; never more than 180 degrees per axis.</summary>
    Fast,

    /// <summary>The Euler angles are tweened as given, so a turn can go past 360 degrees.</summary>
    FastBeyond360,
}

public enum PathType
{
    Linear,
    CatmullRom,
}

/// <summary>
/// DOPath and DOLocalPath accept this value but do not pass it on to the tween they make.
/// </summary>
public enum PathMode
{
    Full3D,
    TopDown2D,
    Sidescroller2D,
}

/// <summary>
/// DOLookAt sets the named component of its direction to 0 before it works out the rotation: with
/// Y, the direction (3, 4, 0) becomes (3, 0, 0).
/// </summary>
public enum AxisConstraint
{
    None,
    X,
    Y,
    Z,
}

/// <summary>A custom ease: time in 0..1 to progress (0 at the start, 1 at the end).</summary>
public delegate float EaseFunction(float time);

/// <summary>The standard ease curves, all mapping 0 to 0 and 1 to 1.</summary>
public static class EaseCurves
{
    /// <summary>
    /// Sets how far the Back curves swing past their ends: with this value InBack dips to about
    /// -0.1 near t = 0.42 before it rises to 1.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI * 0.5f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Expects t in 0..1 and does not clamp it in general. Only the Back cases read overshoot, and
    /// an Ease value without a case gives linear progress.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                // Equal to 1 - (1 - t)^2: t = 0.25 gives 0.4375.
                return -t * (t - 2f);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : -2f * t * t + 4f * t - 1f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    float u = t - 1f;
                    return u * u * u + 1f;
                }
            case Ease.InOutCubic:
                {
                    if (t < 0.5f) return 4f * t * t * t;
                    // Maps the second half of t to -1..0, so the cube rises from -1 to 0: t = 0.75
                    // gives u = -0.5 and progress 0.9375.
                    float u = 2f * t - 2f;
                    return 0.5f * u * u * u + 1f;
                }
            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                {
                    float u = t - 1f;
                    return 1f - u * u * u * u;
                }
            case Ease.InOutQuart:
                {
                    if (t < 0.5f) return 8f * t * t * t * t;
                    float u = t - 1f;
                    return 1f - 8f * u * u * u * u;
                }
            case Ease.InQuint:
                return t * t * t * t * t;
            case Ease.OutQuint:
                {
                    float u = t - 1f;
                    return u * u * u * u * u + 1f;
                }
            case Ease.InOutQuint:
                {
                    if (t < 0.5f) return 16f * t * t * t * t * t;
                    float u = 2f * t - 2f;
                    return 0.5f * u * u * u * u * u + 1f;
                }
            case Ease.InExpo:
                // The power alone would give 2^-10, about 0.001, at t = 0, so the start is
                // returned as an exact 0.
                return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f
                    ? 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f))
                    : 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f)));
            case Ease.InCirc:
                // The Max keeps the root's argument from going negative when t is slightly above
                // 1, which would make the result NaN.
                return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc:
                {
                    float u = t - 1f;
                    return MathF.Sqrt(MathF.Max(0f, 1f - u * u));
                }
            case Ease.InOutCirc:
                {
                    float u = 2f * t;
                    if (u < 1f) return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) - 1f);
                    // Moves u from 1..2 to -1..0 for the closing quarter circle.
                    u -= 2f;
                    return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) + 1f);
                }
            case Ease.InElastic:
                {
                    if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                    const float p = 0.3f;
                    // A quarter period of phase shift puts the sine at -1 when u is 0, so the
                    // curve arrives at 1 without a jump.
                    const float s = p / 4f;
                    float u = t - 1f;
                    return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
                }
            case Ease.OutElastic:
                {
                    if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                    const float p = 0.3f;
                    const float s = p / 4f;
                    return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
                }
            case Ease.InOutElastic:
                {
                    if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                    const float p = 0.45f;
                    const float s = p / 4f;
                    // u runs from -1 to 1 and changes sign at the midpoint, where the second
                    // branch gives 0.5 * -1 + 1 = 0.5.
                    float u = 2f * t - 1f;
                    if (u < 0f) return -0.5f * (MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
                    return MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * TwoPi / p) * 0.5f + 1f;
                }
            case Ease.InBack:
                return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return u * u * ((overshoot + 1f) * u + overshoot) + 1f;
                }
            case Ease.InOutBack:
                {
                    // Each half is scaled by 0.5 below, which would also halve the swing; the
                    // larger overshoot keeps the dip at about -0.1 for the default value.
                    float s = overshoot * 1.525f;
                    float u = 2f * t;
                    if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                    u -= 2f;
                    return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
                }
            case Ease.InBounce:
                // The bounce out run backwards in both time and value, so the small bounces come
                // first.
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default:
                return t;
        }
    }

    /// <summary>
    /// Four parabolas of the same steepness. Since n equals d * d, the first reaches 1 at t = 1 /
    /// d, and the later ones dip to 0.75, 0.9375 and 0.984375 and return to 1 each time.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            // Centres t on the lowest point of this arc: t = 0.5 becomes about -0.045 and gives
            // about 0.766.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
