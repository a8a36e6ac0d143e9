using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Tweening;

/// <summary>
/// A path through points, walked at constant speed. Catmull-Rom curves pass through every point;
/// their length is measured on <c>resolution</c> samples per segment.
/// </summary>
internal sealed class TweenPath
{
    private readonly Vector3[] points;
    private readonly PathType type;
    private readonly int samplesPerSegment;

    // Cumulative length at each sample; sample k of segment s is at index s * samplesPerSegment + k.
    private readonly float[] lengths;

    public TweenPath(Vector3[] points, PathType type, int resolution)
    {
        this.points = points;
        this.type = points.Length < 3 ? PathType.Linear : type;
        samplesPerSegment = this.type == PathType.Linear ? 1 : Math.Max(1, resolution);
        int segments = Math.Max(points.Length - 1, 0);
        lengths = new float[segments * samplesPerSegment + 1];
        Vector3 previous = points.Length > 0 ? points[0] : Vector3.zero;
        int index = 1;
        float total = 0f;
        for (int s = 0; s < segments; s++)
        {
            for (int k = 1; k <= samplesPerSegment; k++)
            {
                Vector3 p = PointOnSegment(s, (float)k / samplesPerSegment);
                total += Vector3.Distance(previous, p);
                lengths[index++] = total;
                previous = p;
            }
        }
        Length = total;
    }

    public float Length { get; }
    public Vector3 Start => points.Length > 0 ? points[0] : Vector3.zero;
    public Vector3 End => points.Length > 0 ? points[^1] : Vector3.zero;

    /// <summary>The distance along the path at which it reaches point <paramref name="i"/>.</summary>
    public float LengthAtPoint(int i) => lengths[i * samplesPerSegment];

    /// <summary>The point at fraction <paramref name="progress"/> of the path's length.</summary>
    public Vector3 Evaluate(float progress)
    {
        if (points.Length == 0) return Vector3.zero;
        if (points.Length == 1 || Length <= 0f) return points[^1];
        if (progress <= 0f) return points[0];
        if (progress >= 1f) return points[^1];
        float d = progress * Length;
        // Last sample at or before d.
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= d) lo = mid;
            else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float f = span > 0f ? (d - lengths[lo]) / span : 0f;
        int segment = lo / samplesPerSegment;
        float t = (lo - segment * samplesPerSegment + f) / samplesPerSegment;
        if (segment >= points.Length - 1)
        {
            segment = points.Length - 2;
            t = 1f;
        }
        return PointOnSegment(segment, t);
    }

    private Vector3 PointOnSegment(int s, float t)
    {
        Vector3 p1 = points[s];
        Vector3 p2 = points[s + 1];
        if (type == PathType.Linear) return Vector3.LerpUnclamped(p1, p2, t);
        // The curve's ends continue the first and last segments.
        Vector3 p0 = s > 0 ? points[s - 1] : p1 + (p1 - p2);
        Vector3 p3 = s + 2 < points.Length ? points[s + 2] : p2 + (p2 - p1);
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
