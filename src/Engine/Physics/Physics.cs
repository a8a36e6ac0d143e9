/*
 * Answers ray and overlap queries by walking the list of live volumes in PhysicsWorld, and holds
 * the gravity, trigger and layer settings. A query settles the trigger option once, filters each
 * volume through Accepts, then tests the volume's world shape. Shapes are built from the
 * transforms as they stand at the call, so a query sees moves made since the last physics step.
 * The single-hit casts end in one Raycast overload, the many-hit casts in CollectHits, and the
 * sphere and box tests in Overlap. The layer matrix does not affect queries; PhysicsWorld reads it
 * to decide which volumes may meet.
 */
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Rendering;

namespace Zorblax.Engine.Physics;

public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>World settings and queries: ray casts and overlap tests against the live volumes.</summary>
public static class Physics
{
    /// <summary>
    /// A mask, not a layer number: 1 &lt;&lt; 2 is 4, the bit of layer 2. The default ray mask is
    /// its complement, so rays pass through layer 2 unless a caller supplies another mask.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// One row per layer, one bit per other layer. Both halves are kept equal, so a pair gives the
    /// same answer whichever layer is named first.
    /// </summary>
    private static readonly uint[] ignoreMatrix = new uint[32];
    /// <summary>
    /// Reused by the many-hit casts to gather and sort. It is emptied again after each one so that
    /// it does not keep references to volumes.
    /// </summary>
    private static readonly List<RaycastHit> hitScratch = new();

    public static Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Whether queries see trigger volumes unless a query says otherwise.</summary>
    public static bool queriesHitTriggers = true;

    /// <summary>Physics steps taken since the host started; a new one means bodies may have been pushed.</summary>
    public static int stepCount => PhysicsWorld.Steps;

    /// <summary>
    /// Runs when PhysicsWorld is installed on a host, so settings from an earlier host do not carry
    /// over.
    /// </summary>
    internal static void Reset()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
        Array.Clear(ignoreMatrix);
    }

    /// <summary>Volumes on these two layers pass through each other and report nothing.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast to uint turns a negative layer into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0..31");
        if (ignore)
        {
            // Ignoring layers 3 and 8 sets bit 8 in row 3 and bit 3 in row 8.
            ignoreMatrix[layer1] |= 1u << layer2;
            ignoreMatrix[layer2] |= 1u << layer1;
        }
        else
        {
            ignoreMatrix[layer1] &= ~(1u << layer2);
            ignoreMatrix[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>
    /// Layers outside 0..31 are reported as not ignored, where the setter throws.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (ignoreMatrix[layer1] & (1u << layer2)) != 0;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest volume on <paramref name="layerMask"/> the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        // Casting along a unit vector makes t a world distance, comparable with maxDistance. A
        // direction of almost no length hits nothing.
        if (!Direction(direction, out Vector3 dir)) return false;
        bool triggers = HitsTriggers(queryTriggerInteraction);
        float best = float.PositiveInfinity;
        bool found = false;
        var list = PhysicsWorld.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            Collider c = list[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            // The nearest hit so far caps the reach of later tests: with a limit of 100 and a hit
            // at 12, the remaining volumes are tested only to 12.
            if (!c.GetShape().Raycast(origin, dir, MathF.Min(maxDistance, best), out float t, out Vector3 n)) continue;
            // On equal distances the volume earlier in the list stays. List order can change when
            // volumes go, since the last one fills the gap.
            if (t >= best) continue;
            best = t;
            hitInfo = new RaycastHit(c, origin + dir * t, n, t);
            found = true;
        }
        return found;
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Raycast normalises the difference, so the segment's length has to be passed separately as
    /// the limit. When both points coincide the result is false.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(start, end - start, out hitInfo, (end - start).magnitude, layerMask, queryTriggerInteraction);

    /// <summary>Every volume the ray meets, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitScratch.Clear();
        CollectHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        var result = hitScratch.ToArray();
        hitScratch.Clear();
        return result;
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Like <see cref="RaycastAll(Ray, float, int, QueryTriggerInteraction)"/> into a caller's array, nearest first; returns the count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitScratch.Clear();
        CollectHits(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);
        // A short array receives the nearest hits and the rest are dropped. Entries from the
        // returned count onwards keep their old contents.
        int n = Math.Min(results.Length, hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = hitScratch[i];
        hitScratch.Clear();
        return n;
    }

    /// <summary>
    /// Appends to hitScratch, so the caller clears it first. Unlike the single cast it tests each
    /// accepted volume to the full maxDistance, then sorts.
    /// </summary>
    private static void CollectHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (!Direction(direction, out Vector3 dir)) return;
        bool triggers = HitsTriggers(q);
        var list = PhysicsWorld.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            Collider c = list[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (c.GetShape().Raycast(origin, dir, maxDistance, out float t, out Vector3 n))
            {
                hitScratch.Add(new RaycastHit(c, origin + dir * t, n, t));
            }
        }
        // This sort is not stable, so hits at equal distances come in no set order.
        hitScratch.Sort(static (x, y) => x.distance.CompareTo(y.distance));
    }

    /// <summary>Every volume on <paramref name="layerMask"/> that touches the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, found, null);
        return found.ToArray();
    }

    /// <summary>
    /// Fills the array in list order, not by distance, and stops when it is full, so a result equal
    /// to its length may mean that more volumes touch the sphere.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, null, results);

    /// <summary>
    /// Leaves out layer 2 by default, whereas the other overlap queries default to all layers.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, null, null, stopAtFirst: true) > 0;

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        // Negative half extents are made positive, as BoxCollider does for its own size.
        Overlap(WorldShape.Box(center, orientation, Collider.Abs(halfExtents)), layerMask, queryTriggerInteraction, found, null);
        return found.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.identity);

    /// <summary>
    /// Shared by the overlap queries: matches go to the list, to the array or, when both are null,
    /// are only counted.
    /// </summary>
    private static int Overlap(in WorldShape probe, int layerMask, QueryTriggerInteraction q, List<Collider>? into,
        Collider[]? results, bool stopAtFirst = false)
    {
        bool triggers = HitsTriggers(q);
        int count = 0;
        var list = PhysicsWorld.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            Collider c = list[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            WorldShape s = c.GetShape();
            // A volume that holds the probe's centre counts even when the shape test reports no
            // overlap.
            if (!WorldShape.Overlap(probe, s, out _, out _) && !s.Contains(probe.Center)) continue;
            if (results is not null)
            {
                // Checked before counting, so the result cannot exceed the array's length; an
                // empty array gives 0.
                if (count >= results.Length) break;
                results[count] = c;
            }
            into?.Add(c);
            count++;
            if (stopAtFirst) break;
        }
        return count;
    }

    /// <summary>
    /// An explicit Collide or Ignore overrides queriesHitTriggers; only UseGlobal reads it.
    /// </summary>
    private static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>
    /// The layer is wrapped to 0..31 and looked up as a bit: layer 5 needs bit 32 in the mask. A
    /// mask of 0 accepts nothing.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (triggers || !c.isTrigger) && (layerMask & (1 << (c.gameObject.layer & 31))) != 0;

    /// <summary>
    /// Scales to length 1 and reports whether that was possible: (0, 3, 4) has length 5 and gives
    /// (0, 0.6, 0.8). At 1e-9 or below it gives zero and false, which avoids dividing by nearly
    /// nothing. A NaN length also fails the comparison.
    /// </summary>
    private static bool Direction(Vector3 d, out Vector3 unit)
    {
        float m = d.magnitude;
        unit = m > 1e-9f ? d / m : Vector3.zero;
        return m > 1e-9f;
    }
}
