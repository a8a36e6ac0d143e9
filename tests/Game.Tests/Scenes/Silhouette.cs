using Zorblax.Engine.Rendering;
using N = System.Numerics;

namespace Zorblax.Game.Tests.Scenes;

/// <summary>
/// Outlines of unit models, traced by casting a ray per pixel at the drawn parts (the shapes the
/// renderer draws: unit sphere, cube, cylinder, capsule and cone in each part's own space).
/// An icon is the model seen as the icon baker shows it: a three-quarter view from the front,
/// a little from above, fitted into a square.
/// </summary>
internal static class Silhouette
{
    /// <summary>The parts an icon shows: enabled, shown once the model is, without the ground mark.</summary>
    public static List<MeshRenderer> Parts(GameObject model)
    {
        var parts = new List<MeshRenderer>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!r.enabled || r.name == "side_mark") continue;
            bool shown = true;
            for (var t = r.transform; t is not null && t != model.transform; t = t.parent) shown &= t.gameObject.activeSelf;
            if (shown) parts.Add(r);
        }
        return parts;
    }

    /// <summary>Parts with their world-to-local matrices, ready for many rays.</summary>
    public sealed class Body
    {
        private readonly List<(PrimitiveType shape, N.Matrix4x4 toLocal)> parts = new();

        public Body(IEnumerable<MeshRenderer> renderers)
        {
            foreach (var r in renderers)
            {
                if (N.Matrix4x4.Invert(r.transform.localToWorldMatrix, out var inv)) parts.Add((r.mesh, inv));
            }
        }

        /// <summary>The ray parameter of the nearest part hit (infinity for a miss); the direction need not be unit length.</summary>
        public float Hit(N.Vector3 origin, N.Vector3 direction)
        {
            float best = float.PositiveInfinity;
            foreach (var (shape, inv) in parts)
            {
                var o = N.Vector3.Transform(origin, inv);
                var d = N.Vector3.TransformNormal(direction, inv);
                float t = Shape(shape, o, d);
                if (t < best) best = t;
            }
            return best;
        }
    }

    /// <summary>The model's icon outline, <paramref name="size"/> pixels square: true where a part shows.</summary>
    public static bool[] Icon(GameObject model, int size)
    {
        var parts = Parts(model);
        var body = new Body(parts);
        var (min, max) = Bounds(parts);
        var centre = (min + max) * 0.5f;
        // Seen from the front (+Z), a little from the side and above.
        var toEye = N.Vector3.Normalize(new N.Vector3(0.55f, 0.45f, 1f));
        var forward = -toEye;
        var right = N.Vector3.Normalize(N.Vector3.Cross(N.Vector3.UnitY, forward));
        var up = N.Vector3.Cross(forward, right);
        float l = float.MaxValue, rt = float.MinValue, b = float.MaxValue, tp = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new N.Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z) - centre;
            float x = N.Vector3.Dot(corner, right), y = N.Vector3.Dot(corner, up);
            l = MathF.Min(l, x);
            rt = MathF.Max(rt, x);
            b = MathF.Min(b, y);
            tp = MathF.Max(tp, y);
        }
        float half = MathF.Max(rt - l, tp - b) * 0.46f;
        float cx = (l + rt) * 0.5f, cy = (b + tp) * 0.5f;
        float far = (max - min).Length() * 4f + 1f;
        var mask = new bool[size * size];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                float x = cx - half + (i + 0.5f) / size * 2f * half;
                float y = cy + half - (j + 0.5f) / size * 2f * half;
                var o = centre + right * x + up * y - forward * far;
                mask[j * size + i] = !float.IsPositiveInfinity(body.Hit(o, forward));
            }
        }
        return mask;
    }

    /// <summary>Loose bounds of the parts from each part's box, as the icon baker fits its view.</summary>
    public static (N.Vector3 min, N.Vector3 max) Bounds(IEnumerable<MeshRenderer> parts)
    {
        var min = new N.Vector3(float.MaxValue);
        var max = new N.Vector3(float.MinValue);
        foreach (var r in parts)
        {
            var m = r.transform.localToWorldMatrix;
            float hy = r.mesh is PrimitiveType.Cylinder or PrimitiveType.Capsule ? 1f : 0.5f;
            var c = new N.Vector3(m.M41, m.M42, m.M43);
            var e = new N.Vector3(
                0.5f * MathF.Abs(m.M11) + hy * MathF.Abs(m.M21) + 0.5f * MathF.Abs(m.M31),
                0.5f * MathF.Abs(m.M12) + hy * MathF.Abs(m.M22) + 0.5f * MathF.Abs(m.M32),
                0.5f * MathF.Abs(m.M13) + hy * MathF.Abs(m.M23) + 0.5f * MathF.Abs(m.M33));
            min = N.Vector3.Min(min, c - e);
            max = N.Vector3.Max(max, c + e);
        }
        return (min, max);
    }

    /// <summary>Overlap of two outlines: the pixels both cover over the pixels either covers.</summary>
    public static double IoU(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return either == 0 ? 1 : both / (double)either;
    }

    private static float Shape(PrimitiveType shape, N.Vector3 o, N.Vector3 d) => shape switch
    {
        PrimitiveType.Sphere => Sphere(o, d, N.Vector3.Zero, 0.5f),
        PrimitiveType.Cylinder => Cylinder(o, d, 0.5f, -1f, 1f, caps: true),
        PrimitiveType.Capsule => MathF.Min(Cylinder(o, d, 0.5f, -0.5f, 0.5f, caps: false),
            MathF.Min(Sphere(o, d, new N.Vector3(0f, 0.5f, 0f), 0.5f), Sphere(o, d, new N.Vector3(0f, -0.5f, 0f), 0.5f))),
        PrimitiveType.Cone => Cone(o, d),
        PrimitiveType.Plane => Box(o, d, new N.Vector3(5f, 0.001f, 5f)),
        PrimitiveType.Quad => Box(o, d, new N.Vector3(0.5f, 0.5f, 0.001f)),
        _ => Box(o, d, new N.Vector3(0.5f)),
    };

    private static float Sphere(N.Vector3 o, N.Vector3 d, N.Vector3 c, float r)
    {
        var oc = o - c;
        float a = N.Vector3.Dot(d, d), b = N.Vector3.Dot(oc, d), k = N.Vector3.Dot(oc, oc) - r * r;
        float disc = b * b - a * k;
        if (a <= 0f || disc < 0f) return float.PositiveInfinity;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) t = (-b + MathF.Sqrt(disc)) / a;
        return t >= 0f ? t : float.PositiveInfinity;
    }

    private static float Box(N.Vector3 o, N.Vector3 d, N.Vector3 half)
    {
        float near = 0f, far = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z, dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z, hk = k == 0 ? half.X : k == 1 ? half.Y : half.Z;
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (ok < -hk || ok > hk) return float.PositiveInfinity;
                continue;
            }
            float t1 = (-hk - ok) / dk, t2 = (hk - ok) / dk;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return float.PositiveInfinity;
        }
        return near;
    }

    // A round side about the Y axis between y0 and y1, with flat caps when asked.
    private static float Cylinder(N.Vector3 o, N.Vector3 d, float r, float y0, float y1, bool caps)
    {
        float best = float.PositiveInfinity;
        float a = d.X * d.X + d.Z * d.Z, b = o.X * d.X + o.Z * d.Z, k = o.X * o.X + o.Z * o.Z - r * r;
        if (a > 1e-12f)
        {
            float disc = b * b - a * k;
            if (disc >= 0f)
            {
                float s = MathF.Sqrt(disc);
                foreach (float t in new[] { (-b - s) / a, (-b + s) / a })
                {
                    float y = o.Y + t * d.Y;
                    if (t >= 0f && y >= y0 && y <= y1 && t < best) best = t;
                }
            }
        }
        if (caps && MathF.Abs(d.Y) > 1e-12f)
        {
            foreach (float yc in new[] { y0, y1 })
            {
                float t = (yc - o.Y) / d.Y;
                float x = o.X + t * d.X, z = o.Z + t * d.Z;
                if (t >= 0f && x * x + z * z <= r * r && t < best) best = t;
            }
        }
        return best;
    }

    // Base of radius 0.5 at y = -0.5, apex at y = 0.5.
    private static float Cone(N.Vector3 o, N.Vector3 d)
    {
        float best = float.PositiveInfinity;
        // x² + z² = (0.5 (0.5 - y))²
        float ky = 0.25f;
        float oy = 0.5f - o.Y;
        float a = d.X * d.X + d.Z * d.Z - ky * d.Y * d.Y;
        float b = o.X * d.X + o.Z * d.Z + ky * oy * d.Y;
        float c = o.X * o.X + o.Z * o.Z - ky * oy * oy;
        if (MathF.Abs(a) > 1e-12f)
        {
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float s = MathF.Sqrt(disc);
                foreach (float t in new[] { (-b - s) / a, (-b + s) / a })
                {
                    float y = o.Y + t * d.Y;
                    if (t >= 0f && y >= -0.5f && y <= 0.5f && t < best) best = t;
                }
            }
        }
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            float t = (-0.5f - o.Y) / d.Y;
            float x = o.X + t * d.X, z = o.Z + t * d.Z;
            if (t >= 0f && x * x + z * z <= 0.25f && t < best) best = t;
        }
        return best;
    }
}
