using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Game.Battle;

namespace Zorblax.Game.Merge;

/// <summary>
/// Finds the unit the player sees under the pointer: the board boxes say which units the ray
/// passes, and the nearest of their drawn parts along the ray decides. Boxes alone overlap
/// between rows, so a press on a unit's head would pick the unit in front of it.
/// </summary>
public static class UnitPick
{
    private const float MaxDistance = 100f;
    private static readonly RaycastHit[] Candidates = new RaycastHit[32];
    private static readonly List<MeshRenderer> Parts = new(64);

    /// <summary>The unit whose drawn body the ray meets first, skipping <paramref name="except"/>.</summary>
    public static Ally? UnitUnder(Ray ray, Ally? except = null)
    {
        int n = Physics.RaycastNonAlloc(ray, Candidates, MaxDistance, 1 << GridSelection.AllyLayer);
        Ally? best = null;
        float bestT = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            Ally? a = Candidates[i].collider.GetComponentInParent<Ally>();
            Candidates[i] = default;
            if (a is null || ReferenceEquals(a, except) || ReferenceEquals(a, best)) continue;
            float t = BodyDistance(a, ray);
            if (t < bestT)
            {
                bestT = t;
                best = a;
            }
        }
        return best;
    }

    /// <summary>How far along the ray the unit's nearest drawn part lies (infinity when the ray misses it).</summary>
    public static float BodyDistance(Ally unit, Ray ray)
    {
        Parts.Clear();
        unit.gameObject.GetComponentsInChildren(false, Parts);
        float best = float.PositiveInfinity;
        foreach (MeshRenderer r in Parts)
        {
            if (!r.enabled) continue;
            float t = PartDistance(r, ray);
            if (t < best) best = t;
        }
        Parts.Clear();
        return best;
    }

    // The ray in the part's own space keeps its parameter: t is a world distance in both.
    private static float PartDistance(MeshRenderer r, Ray ray)
    {
        Transform tr = r.transform;
        Vector3 o = tr.InverseTransformPoint(ray.origin);
        Vector3 d = tr.InverseTransformPoint(ray.origin + ray.direction) - o;
        switch (r.mesh)
        {
            case PrimitiveType.Sphere:
                return Sphere(o, d, 0.5f);
            case PrimitiveType.Cylinder:
            case PrimitiveType.Capsule:
                return Box(o, d, new Vector3(0.5f, 1f, 0.5f));
            case PrimitiveType.Plane:
                return Box(o, d, new Vector3(5f, 0.001f, 5f));
            case PrimitiveType.Quad:
                return Box(o, d, new Vector3(0.5f, 0.5f, 0.001f));
            default:
                return Box(o, d, new Vector3(0.5f, 0.5f, 0.5f));
        }
    }

    private static float Sphere(Vector3 o, Vector3 d, float radius)
    {
        float a = Vector3.Dot(d, d);
        if (a <= 0f) return float.PositiveInfinity;
        float b = Vector3.Dot(o, d);
        float c = Vector3.Dot(o, o) - radius * radius;
        float disc = b * b - a * c;
        if (disc < 0f) return float.PositiveInfinity;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f) t = (-b + MathF.Sqrt(disc)) / a;
        return t >= 0f ? t : float.PositiveInfinity;
    }

    private static float Box(Vector3 o, Vector3 d, Vector3 half)
    {
        float near = 0f, far = float.PositiveInfinity;
        if (!Slab(o.x, d.x, half.x, ref near, ref far)) return float.PositiveInfinity;
        if (!Slab(o.y, d.y, half.y, ref near, ref far)) return float.PositiveInfinity;
        if (!Slab(o.z, d.z, half.z, ref near, ref far)) return float.PositiveInfinity;
        return near;
    }

    private static bool Slab(float o, float d, float half, ref float near, ref float far)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= -half && o <= half;
        float t1 = (-half - o) / d, t2 = (half - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > near) near = t1;
        if (t2 < far) far = t2;
        return near <= far;
    }
}
