/*
 * Interpolates a float over time through keys that are copied and sorted by time whenever they are
 * set, an order Evaluate's forward scan relies on.
 */
namespace Zorblax.Engine.Animation;

public struct Keyframe
{
    public float time;
    public float value;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>A curve through keys, straight between them and flat outside them.</summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] keyList;

    public AnimationCurve(params Keyframe[] keys)
    {
        // Sorting a clone leaves the caller's array in its own order.
        keyList = (Keyframe[])keys.Clone();
        Array.Sort(keyList, static (a, b) => a.time.CompareTo(b.time));
    }

    public Keyframe[] keys
    {
        // Hands out a copy, so an edited key takes effect only once the array is assigned back.
        get => (Keyframe[])keyList.Clone();
        set
        {
            keyList = (Keyframe[])value.Clone();
            Array.Sort(keyList, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => keyList.Length;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public float Evaluate(float time)
    {
        var k = keyList;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
        {
            // The first key not before time ends the segment; the key before it starts it.
            if (time <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                // With keys (0, 10) and (2, 20), time 0.5 gives f = 0.25 and so 12.5.
                float f = span > 0f ? (time - k[i - 1].time) / span : 1f;
                return k[i - 1].value + (k[i].value - k[i - 1].value) * f;
            }
        }
        // Reached past the last key, and for a NaN time, which fails each comparison.
        return k[^1].value;
    }
}
