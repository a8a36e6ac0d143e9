/*
 * Models a solid as an oriented box or a sphere and answers world-space queries on it: bounds,
 * nearest point, containment, ray hits and overlap. The two factories fill the fields, and
 * IsSphere then selects the branch a query takes. Point and ray tests on a box work in the box's
 * own axes, compare against its half sizes and turn the result back to world space. Overlap sends
 * each pair to a routine for its kinds, which yields the normal and depth that separate the two.
 */
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Physics;

/// <summary>A volume in world space: an oriented box or a sphere, with the tests the world needs.</summary>
internal struct WorldShape
{
    public bool IsSphere;
    public Vector3 Center;
    /// <summary>
    /// Must stay unit length and mutually perpendicular: ToLocal and Project rely on plain dot
    /// products against them.
    /// </summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>
    /// Half sizes along the three axes, not full sizes. Must not be negative, since Math.Clamp
    /// throws when its minimum exceeds its maximum.
    /// </summary>
    public Vector3 Half;
    public float Radius;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half) => new()
    {
        Center = center,
        AxisX = rotation * Vector3.right,
        AxisY = rotation * Vector3.up,
        AxisZ = rotation * Vector3.forward,
        Half = half,
    };

    /// <summary>
    /// Half is filled with the radius so that Extents can return it directly.
    /// </summary>
    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        IsSphere = true,
        Center = center,
        Radius = radius,
        AxisX = Vector3.right,
        AxisY = Vector3.up,
        AxisZ = Vector3.forward,
        Half = new Vector3(radius, radius, radius),
    };

    /// <summary>
    /// Half sizes of the world-aligned box around the shape, summing how far each box axis reaches
    /// along each world axis. A box with Half (2, 1, 1) turned 45 degrees about Y reaches 0.707 * 2
    /// + 0.707 * 1, about 2.12, along X.
    /// </summary>
    public readonly Vector3 Extents
    {
        get
        {
            if (IsSphere) return Half;
            return new Vector3(
                MathF.Abs(AxisX.x) * Half.x + MathF.Abs(AxisY.x) * Half.y + MathF.Abs(AxisZ.x) * Half.z,
                MathF.Abs(AxisX.y) * Half.x + MathF.Abs(AxisY.y) * Half.y + MathF.Abs(AxisZ.y) * Half.z,
                MathF.Abs(AxisX.z) * Half.x + MathF.Abs(AxisY.z) * Half.y + MathF.Abs(AxisZ.z) * Half.z);
        }
    }

    public readonly Bounds Bounds => new() { center = Center, extents = Extents };

    /// <summary>
    /// Dot products undo the rotation without an inverse because the axes are orthonormal.
    /// </summary>
    private readonly Vector3 ToLocal(Vector3 p)
    {
        Vector3 d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    private readonly Vector3 ToWorldDir(Vector3 l) => AxisX * l.x + AxisY * l.y + AxisZ * l.z;

    /// <summary>
    /// A point already inside comes back as itself, up to rounding for a box; one outside lands on
    /// the surface.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (IsSphere)
        {
            Vector3 d = p - Center;
            float m = d.magnitude;
            return m <= Radius ? p : Center + d * (Radius / m);
        }
        Vector3 l = ToLocal(p);
        var c = new Vector3(Math.Clamp(l.x, -Half.x, Half.x), Math.Clamp(l.y, -Half.y, Half.y), Math.Clamp(l.z, -Half.z, Half.z));
        return Center + ToWorldDir(c);
    }

    /// <summary>
    /// Points exactly on the surface count as inside.
    /// </summary>
    public readonly bool Contains(Vector3 p)
    {
        if (IsSphere) return (p - Center).sqrMagnitude <= Radius * Radius;
        Vector3 l = ToLocal(p);
        return MathF.Abs(l.x) <= Half.x && MathF.Abs(l.y) <= Half.y && MathF.Abs(l.z) <= Half.z;
    }

    /// <summary>Ray against the shape; a ray that starts inside does not hit it.</summary>
    public readonly bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (IsSphere)
        {
            // Solves the ray-sphere quadratic with a leading coefficient of 1, so dir must be unit
            // length. From 5 units away, aimed at the centre of a sphere of radius 1: b = -5, c =
            // 24, disc = 1 and t = 4.
            Vector3 m = origin - Center;
            float b = Vector3.Dot(m, dir);
            float c = m.sqrMagnitude - Radius * Radius;
            if (c <= 0f) return false;
            // The origin is outside here, so a ray heading away from the centre cannot hit.
            if (b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t > maxDistance) return false;
            distance = MathF.Max(t, 0f);
            normal = (origin + dir * distance - Center).normalized;
            return true;
        }
        Vector3 o = ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, AxisX), Vector3.Dot(dir, AxisY), Vector3.Dot(dir, AxisZ));
        // Narrows the ray to the stretch that lies between all three pairs of faces; tMin is the
        // latest entry and tMax the earliest exit.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], h = Half[i];
            // A ray parallel to this pair of faces never crosses them, and dividing by di would
            // blow up: it either misses outright or this axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-h - oi) * inv, t2 = (h - oi) * inv;
            // Moving towards positive, the ray enters through the negative face, so the normal is
            // -1; the swap below flips both for the opposite direction.
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A negative tMin means the ray starts inside the box or the box lies behind it.
        if (axis < 0 || tMin < 0f || tMin > maxDistance) return false;
        distance = tMin;
        Vector3 ln = default;
        ln[axis] = sign;
        normal = ToWorldDir(ln);
        return true;
    }

    /// <summary>
    /// Overlap of two shapes. On overlap, <paramref name="normal"/> points from <paramref name="a"/>
    /// to <paramref name="b"/> and <paramref name="depth"/> is how far they must move apart along it.
    /// </summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.IsSphere && b.IsSphere) return SphereSphere(a, b, out normal, out depth);
        if (a.IsSphere)
        {
            bool hit = SphereBox(a, b, out normal, out depth);
            // SphereBox reports box to sphere, but here the sphere is a, so the normal is flipped
            // to keep pointing from a to b.
            normal = -normal;
            return hit;
        }
        if (b.IsSphere) return SphereBox(b, a, out normal, out depth);
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool SphereSphere(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        Vector3 d = b.Center - a.Center;
        float r = a.Radius + b.Radius;
        float sq = d.sqrMagnitude;
        normal = Vector3.up;
        depth = 0f;
        // Spheres that only touch do not overlap.
        if (sq >= r * r) return false;
        float m = MathF.Sqrt(sq);
        // With coinciding centres there is no direction to divide out, so up is used and the depth
        // is the full sum of radii.
        normal = m > 1e-6f ? d / m : Vector3.up;
        depth = r - m;
        return true;
    }

    // Normal points from the box to the sphere.
    private static bool SphereBox(in WorldShape s, in WorldShape box, out Vector3 normal, out float depth)
    {
        Vector3 l = box.ToLocal(s.Center);
        Vector3 h = box.Half;
        var c = new Vector3(Math.Clamp(l.x, -h.x, h.x), Math.Clamp(l.y, -h.y, h.y), Math.Clamp(l.z, -h.z, h.z));
        Vector3 diff = l - c;
        float sq = diff.sqrMagnitude;
        normal = Vector3.up;
        depth = 0f;
        // A nonzero gap between the centre and its clamped copy means the centre is outside the
        // box.
        if (sq > 1e-12f)
        {
            if (sq >= s.Radius * s.Radius) return false;
            float m = MathF.Sqrt(sq);
            normal = box.ToWorldDir(diff / m);
            depth = s.Radius - m;
            return true;
        }
        // The centre is inside: leave through the nearest face.
        int axis = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            // The push must bring the centre out to the face and then a full radius beyond. With
            // half sizes of 1, a centre at local (0.8, 0, 0) and radius 0.5, the gap is 0.2 and
            // the depth 0.7.
            float gap = h[i] - MathF.Abs(l[i]);
            if (gap < best)
            {
                best = gap;
                axis = i;
            }
        }
        Vector3 ln = default;
        ln[axis] = l[axis] >= 0f ? 1f : -1f;
        normal = box.ToWorldDir(ln);
        depth = s.Radius + best;
        return true;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth) =>
        BoxBox(a, b, out normal, out depth, allAxes: false);

    /// <summary>
    /// Separating-axis test: the boxes are apart if their projections leave a gap on any tested
    /// axis, otherwise the axis of least overlap gives the push. Setting allAxes forces all 15
    /// axes. Read normal and depth only on true, as an early exit leaves them partly worked out.
    /// </summary>
    internal static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, bool allAxes)
    {
        Vector3 t = b.Center - a.Center;
        normal = Vector3.up;
        depth = float.PositiveInfinity;
        // Boxes turned only in quarter turns (the units' boards) share their face axes, and their
        // edge axes repeat those exactly: the first box's three axes alone give the same answer.
        int axes = !allAxes && a.Canonical && b.Canonical ? 3 : 15;
        for (int i = 0; i < axes; i++)
        {
            Vector3 axis;
            if (i < 3) axis = a.Axis(i);
            else if (i < 6) axis = b.Axis(i - 3);
            else
            {
                // Pairs each edge direction of a with each of b; i = 10 gives a's axis 1 crossed
                // with b's axis 1.
                axis = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                float len = axis.magnitude;
                // Near-parallel edges give no usable cross product and could not be normalised.
                if (len < 1e-5f) continue;
                axis /= len;
            }
            float ra = a.Project(axis), rb = b.Project(axis);
            float dist = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0f) return false;
            // Prefer face axes over edge axes when they tie.
            if (overlap < depth - (i < 6 ? 0f : 1e-4f))
            {
                depth = overlap;
                normal = dist >= 0f ? axis : -axis;
            }
        }
        return true;
    }

    // Each axis is a signed unit vector of the world: every component exactly 0, 1 or -1.
    private readonly bool Canonical => Unit(AxisX) && Unit(AxisY) && Unit(AxisZ);

    /// <summary>
    /// The sum rules out the zero vector and diagonals such as (1, 1, 0). The comparison is exact,
    /// so a slightly rounded axis takes the full 15-axis route.
    /// </summary>
    private static bool Unit(Vector3 v) => Whole(v.x) && Whole(v.y) && Whole(v.z) && MathF.Abs(v.x) + MathF.Abs(v.y) + MathF.Abs(v.z) == 1f;

    private static bool Whole(float f) => f == 0f || f == 1f || f == -1f;

    private readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>
    /// Half the length of the box's shadow on the axis, which must be unit length for the result to
    /// be a distance.
    /// </summary>
    private readonly float Project(Vector3 axis) =>
        MathF.Abs(Vector3.Dot(AxisX, axis)) * Half.x + MathF.Abs(Vector3.Dot(AxisY, axis)) * Half.y
        + MathF.Abs(Vector3.Dot(AxisZ, axis)) * Half.z;
}
