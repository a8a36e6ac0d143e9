/*
 * Stores a rotation in four floats and converts it to and from Euler angles, axis and angle, and
 * direction vectors. Rotating a vector, Inverse, Dot-based comparison and Angle count on length 1,
 * which the constructor and public fields do not enforce; normalized restores it. Euler angles go
 * in through OneAxis or Composed and come back through eulerAngles, so both sides must keep the
 * same axis order. Slerp, Lerp and RotateTowards all end in SlerpUnclamped.
 */
namespace Zorblax.Engine.Mathematics;

/// <summary>Rotation as a unit quaternion; Euler angles in degrees, applied Z, then X, then Y.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Hamilton product, where order matters: (a * b) * v equals a * (b * v), so b turns the vector
    /// first.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Needs q of length 1. For 90 degrees about Y, q = (0, 0.707, 0, 0.707) and v = (0, 0, 1): the
    /// first cross product is (0.707, 0, 0), the second (0, 0, -0.5), and the result (1, 0, 0).
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v + 2w(u x v) + 2u x (u x v)
        float ux = q.x, uy = q.y, uz = q.z;
        float cx = uy * v.z - uz * v.y, cy = uz * v.x - ux * v.z, cz = ux * v.y - uy * v.x;
        float ccx = uy * cz - uz * cy, ccy = uz * cx - ux * cz, ccz = ux * cy - uy * cx;
        return new Vector3(
            v.x + 2f * (q.w * cx + ccx),
            v.y + 2f * (q.w * cy + ccy),
            v.z + 2f * (q.w * cz + ccz));
    }

    /// <summary>
    /// Tolerant, unlike Equals: for unit quaternions a dot above 0.999999 means less than about
    /// 0.16 degrees apart. The sign counts, so q and -q compare unequal though they turn vectors
    /// alike.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        axis = axis.normalized;
        // A quaternion carries half the angle, because rotating a vector applies it twice: 90
        // degrees stores the sine and cosine of 45.
        float half = angle * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(half));
    }

    public static Quaternion Euler(float ex, float ey, float ez)
    {
        // A turn about one axis (most of a pose) is that axis's half turn as it stands: the products
        // with the other two, which are the identity, give back the same bits.
        int bx = BitConverter.SingleToInt32Bits(ex), by = BitConverter.SingleToInt32Bits(ey), bz = BitConverter.SingleToInt32Bits(ez);
        // The OR of the bits is zero only if both angles are exactly +0. A -0 has its sign bit set
        // and takes the full product, which keeps the signs of zeros right.
        if ((by | bz) == 0) return OneAxis(ex, 0);
        if ((bx | bz) == 0) return OneAxis(ey, 1);
        if ((bx | by) == 0) return OneAxis(ez, 2);
        return Composed(ex, ey, ez);
    }

    private static Quaternion OneAxis(float angle, int axis)
    {
        if (BitConverter.SingleToInt32Bits(angle) == 0) return new Quaternion(0f, 0f, 0f, 1f);
        // The sine and cosine of NaN or infinity are NaN, which the full product spreads to all
        // four components; the shortcut below would leave zeros in two of them.
        if (!float.IsFinite(angle)) return Composed(axis == 0 ? angle : 0f, axis == 1 ? angle : 0f, axis == 2 ? angle : 0f);
        (float s, float c) = MathF.SinCos(angle * Mathf.Deg2Rad * 0.5f);
        // As in the product: a sine of -0 comes out +0 there.
        s += 0f;
        return axis switch
        {
            0 => new Quaternion(s, 0f, 0f, c),
            1 => new Quaternion(0f, s, 0f, c),
            _ => new Quaternion(0f, 0f, s, c),
        };
    }

    /// <summary>Z, then X, then Y, each its own half turn, multiplied out.</summary>
    internal static Quaternion Composed(float ex, float ey, float ez)
    {
        Quaternion qx = AboutUnitAxis(ex, 1f, 0f, 0f);
        Quaternion qy = AboutUnitAxis(ey, 0f, 1f, 0f);
        Quaternion qz = AboutUnitAxis(ez, 0f, 0f, 1f);
        // The rightmost factor acts first, giving Z, X, Y. The formulas in eulerAngles are solved
        // for this order, so change them together.
        return qy * qx * qz;
    }

    // AngleAxis about an axis of length 1, bit for bit: the axis needs no normalizing, and a turn
    // of +0 (most of a pose) skips the sine and cosine, whose results it knows.
    private static Quaternion AboutUnitAxis(float angle, float ax, float ay, float az)
    {
        if (BitConverter.SingleToInt32Bits(angle) == 0) return new Quaternion(0f, 0f, 0f, 1f);
        float half = angle * Mathf.Deg2Rad * 0.5f;
        // One call for both: the runtime's SinCos gives the same bits as Sin and Cos apart.
        (float s, float c) = MathF.SinCos(half);
        return new Quaternion(ax * s, ay * s, az * s, c);
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.x, e.y, e.z);

    public Vector3 eulerAngles
    {
        readonly get
        {
            Quaternion q = normalized;
            // Row 1, column 2 of the rotation matrix, which for this axis order equals -sin(X).
            float m12 = 2f * (q.y * q.z - q.w * q.x);
            float ex, ey, ez;
            // Beyond this limit X is within about 0.26 degrees of +90 or -90, where Y and Z turn
            // about the same line and cannot be told apart. The other branch sets Z to 0 and gives
            // the whole turn to Y: angles (90, 30, 10) read back as about (90, 20, 0).
            if (MathF.Abs(m12) < 0.99999f)
            {
                // Asin covers only -90 to 90, so other X values return as an equivalent triple:
                // (120, 0, 0) reads back as (60, 180, 180).
                ex = MathF.Asin(-m12);
                ey = MathF.Atan2(2f * (q.x * q.z + q.w * q.y), 1f - 2f * (q.x * q.x + q.y * q.y));
                ez = MathF.Atan2(2f * (q.x * q.y + q.w * q.z), 1f - 2f * (q.x * q.x + q.z * q.z));
            }
            else
            {
                ex = m12 < 0f ? MathF.PI / 2f : -MathF.PI / 2f;
                ey = MathF.Atan2(-2f * (q.x * q.z - q.w * q.y), 1f - 2f * (q.y * q.y + q.z * q.z));
                ez = 0f;
            }
            return new Vector3(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
        }
        set => this = Euler(value);
    }

    /// <summary>
    /// Brings finite degrees into 0 up to, but not including, 360. The remainder keeps its sign, so
    /// -30 becomes 330; values a hair under 360, such as a rounded -0.00001, become 0 instead of
    /// flickering between both ends.
    /// </summary>
    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 359.9999f) deg = 0f;
        return deg;
    }

    public readonly Quaternion normalized
    {
        get
        {
            float sq = x * x + y * y + z * z + w * w;
            // Already of length 1 to the last bit: dividing by 1 would give the same bits.
            if (sq == 1f) return this;
            float m = MathF.Sqrt(sq);
            // A length near zero has no direction to keep, so it yields identity;
            // default(Quaternion), all zeros, lands here.
            return m < 1e-9f ? identity : new Quaternion(x / m, y / m, z / m, w / m);
        }
    }

    /// <summary>
    /// Negating the vector part gives the inverse only at length 1.
    /// </summary>
    public static Quaternion Inverse(Quaternion q) => new(-q.x, -q.y, -q.z, q.w);

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.normalized;
        if (f.sqrMagnitude < 1e-10f) return identity;
        Vector3 r = Vector3.Cross(up, f);
        // The cross product vanishes when up is parallel to forward or zero. A substitute is then
        // chosen: world up, or world forward if f is within about 8 degrees of vertical, so that
        // the second product cannot vanish too.
        if (r.sqrMagnitude < 1e-10f)
        {
            r = Vector3.Cross(MathF.Abs(f.y) < 0.99f ? Vector3.up : Vector3.forward, f);
        }
        r = r.normalized;
        // Already of length 1, since f and r are perpendicular unit vectors.
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>
    /// Takes r, u and f as matrix columns; they must be perpendicular, of length 1 and satisfy r x
    /// u = f.
    /// </summary>
    private static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        // The trace is 4w² - 1, so here w is above one half in size and s = 4w is a sound divisor.
        // Otherwise the largest diagonal entry picks the largest of x, y and z to divide by. A
        // half turn about Y has diagonal (-1, 1, -1), takes the m11 branch with s = 4, and gives y
        // = 1, w = 0.
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.normalized;
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.normalized, b = to.normalized;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return identity;
        // Opposite vectors have a zero cross product, and any perpendicular axis serves for the
        // half turn. Right is tried first, then up if a lies along right.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The parts are sin(angle) along the axis and 1 + cos(angle); normalizing turns them into
        // the half-angle sine and cosine without trigonometry. At 90 degrees, lengths 1 and 1
        // become 0.707 each.
        return new Quaternion(c.x, c.y, c.z, 1f + d).normalized;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float cos = Dot(a, b);
        // b and -b are the same rotation; flipping the sign takes the shorter way round.
        if (cos < 0f)
        {
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            cos = -cos;
        }
        float k0, k1;
        // For nearly equal rotations the sine below nears zero, so plain linear weights replace
        // the division; the final normalize restores the length.
        if (cos > 0.9995f)
        {
            k0 = 1f - t;
            k1 = t;
        }
        else
        {
            float theta = MathF.Acos(cos);
            float sin = MathF.Sin(theta);
            k0 = MathF.Sin((1f - t) * theta) / sin;
            k1 = MathF.Sin(t * theta) / sin;
        }
        return new Quaternion(a.x * k0 + b.x * k1, a.y * k0 + b.y * k1, a.z * k0 + b.z * k1, a.w * k0 + b.w * k1).normalized;
    }

    /// <summary>
    /// Follows the same arc as Slerp, not a component-wise blend.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Slerp(a, b, t);

    public static float Angle(Quaternion a, Quaternion b)
    {
        // Abs makes q and -q count as equal, so the result lies in 0 to 180 degrees. Min keeps
        // rounding above 1 from turning Acos into NaN.
        float d = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // The zero test prevents a division by zero and snaps to the target. With 90 degrees to go
        // and a limit of 30, t is 1/3; the cap at 1 prevents overshoot.
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public readonly bool Equals(Quaternion o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z) && w.Equals(o.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => $"({x:F3}, {y:F3}, {z:F3}, {w:F3})";
}
