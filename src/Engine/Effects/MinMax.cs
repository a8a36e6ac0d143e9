/*
 * Describes settings that may be fixed, random between two bounds, or vary over time, for numbers
 * and for colours. The mode field picks which of the other fields Evaluate reads, and the
 * constructors and the plain-value setters set the mode and values together. The caller supplies
 * both the time and the random draw, so evaluating the same setting with the same arguments gives
 * the same result. Gradient does the key lookup behind the gradient mode, blending colour and
 * alpha separately.
 */
using Zorblax.Engine.Animation;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Effects;

/// <summary>
/// Constant comes first, so a default MinMaxCurve is a constant 0.
/// </summary>
public enum ParticleSystemCurveMode
{
    Constant,
    Curve,
    TwoConstants,
}

/// <summary>A number that is fixed, drawn between two bounds per particle, or read from a curve.</summary>
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    /// <summary>
    /// Also what the constant getter returns, so in Curve mode that getter gives the multiplier and
    /// with two bounds it gives the upper one.
    /// </summary>
    public float constantMax;
    /// <summary>
    /// Multiplies the curve's output. Max returns it as it is in Curve mode, so it is a true upper
    /// bound for curves that peak at 1 or less.
    /// </summary>
    public float curveMultiplier;
    /// <summary>
    /// When null in Curve mode, Evaluate acts as if the curve were 1 throughout and returns the
    /// multiplier.
    /// </summary>
    public AnimationCurve? curve;

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constant;
        constantMax = constant;
        curveMultiplier = 1f;
        curve = null;
    }

    /// <summary>
    /// Evaluate blends by the draw: bounds 2 and 6 with a draw of 0.25 give 2 + 4 * 0.25 = 3. The
    /// default draw of 1 gives the upper bound.
    /// </summary>
    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curveMultiplier = 1f;
        curve = null;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        constantMin = 0f;
        constantMax = multiplier;
        curveMultiplier = multiplier;
        this.curve = curve;
    }

    public float constant
    {
        readonly get => constantMax;
        set
        {
            // Writing a plain value drops the range or curve by changing the mode; a stored curve
            // stays in its field but is no longer read.
            mode = ParticleSystemCurveMode.Constant;
            constantMin = value;
            constantMax = value;
        }
    }

    /// <summary>The largest value it can take (for sizing buffers).</summary>
    public readonly float Max => mode == ParticleSystemCurveMode.Curve ? curveMultiplier : MathF.Max(constantMin, constantMax);

    /// <summary>The value at <paramref name="time"/> (0..1 of a lifetime or a play) with the draw <paramref name="random"/> (0..1).</summary>
    public readonly float Evaluate(float time, float random = 1f) => mode switch
    {
        ParticleSystemCurveMode.Curve => curveMultiplier * (curve?.Evaluate(time) ?? 1f),
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * random,
        _ => constantMax,
    };

    /// <summary>
    /// Lets a plain number be assigned wherever a curve setting is expected.
    /// </summary>
    public static implicit operator MinMaxCurve(float constant) => new(constant);
}

public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>Colour and alpha keys over 0..1, blended linearly.</summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    /// <summary>
    /// Keeps the caller's arrays without copying or sorting. Evaluate scans from the front, so
    /// times must rise along each array.
    /// </summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors;
        alphaKeys = alphas;
    }

    public Color Evaluate(float time)
    {
        // White is the answer when there are no colour keys. Times at or before the first key take
        // the first colour.
        Color c = Color.white;
        var ck = colorKeys;
        if (ck.Length > 0)
        {
            c = ck[0].color;
            if (time > ck[0].time)
            {
                // Assumes the time is past the last key; the loop replaces this as soon as it
                // finds a key at or after the time.
                c = ck[^1].color;
                for (int i = 1; i < ck.Length; i++)
                {
                    if (time <= ck[i].time)
                    {
                        float span = ck[i].time - ck[i - 1].time;
                        // Earlier passes have shown that the time lies after key i - 1, so the
                        // fraction is above 0 and at most 1. With keys at 0.2 and 0.6, time 0.3
                        // gives 0.1 / 0.4 = 0.25.
                        c = Color.Lerp(ck[i - 1].color, ck[i].color, span > 0f ? (time - ck[i - 1].time) / span : 1f);
                        break;
                    }
                }
            }
        }
        // The alpha keys get a walk of their own, because their number and times need not match
        // the colour keys. No keys means fully opaque.
        float a = 1f;
        var ak = alphaKeys;
        if (ak.Length > 0)
        {
            a = ak[0].alpha;
            if (time > ak[0].time)
            {
                a = ak[^1].alpha;
                for (int i = 1; i < ak.Length; i++)
                {
                    if (time <= ak[i].time)
                    {
                        float span = ak[i].time - ak[i - 1].time;
                        float f = span > 0f ? (time - ak[i - 1].time) / span : 1f;
                        a = ak[i - 1].alpha + (ak[i].alpha - ak[i - 1].alpha) * f;
                        break;
                    }
                }
            }
        }
        // Alpha comes from the alpha keys alone; an alpha stored in a colour key has no effect.
        return new Color(c.r, c.g, c.b, a);
    }
}

public enum ParticleSystemGradientMode
{
    Color,
    Gradient,
    TwoColors,
}

/// <summary>A colour that is fixed, drawn between two colours, or read from a gradient.</summary>
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradient;

    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemGradientMode.Color;
        colorMin = color;
        colorMax = color;
        gradient = null;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = ParticleSystemGradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
        gradient = null;
    }

    public MinMaxGradient(Gradient gradient)
    {
        mode = ParticleSystemGradientMode.Gradient;
        // The gradient is what gets evaluated; white here is what the color getter returns in this
        // mode.
        colorMin = Color.white;
        colorMax = Color.white;
        this.gradient = gradient;
    }

    public Color color
    {
        readonly get => colorMax;
        set
        {
            // As with MinMaxCurve, writing one colour switches the mode, and a stored gradient is
            // left unread.
            mode = ParticleSystemGradientMode.Color;
            colorMin = value;
            colorMax = value;
        }
    }

    /// <summary>
    /// The draw counts for two colours and the time for a gradient. A missing gradient gives white,
    /// which leaves a colour unchanged when it is multiplied in.
    /// </summary>
    public readonly Color Evaluate(float time, float random = 1f) => mode switch
    {
        ParticleSystemGradientMode.Gradient => gradient?.Evaluate(time) ?? Color.white,
        ParticleSystemGradientMode.TwoColors => Color.Lerp(colorMin, colorMax, random),
        _ => colorMax,
    };

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);
}
