using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Rendering;

namespace Zorblax.Engine.Physics;

/// <summary>
/// A volume in the physics world. Solid volumes push bodies out and report contacts; trigger
/// volumes only report enter, stay and exit. Shapes follow the transform's world position,
/// rotation and scale.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    // Slot in the world's list while live, -1 otherwise.
    internal int worldIndex = -1;
    internal Rigidbody? attached;

    /// <summary>The body this volume moves with: one on its own object or on a parent.</summary>
    public Rigidbody? attachedRigidbody => attached is not null && attached.worldIndex >= 0 ? attached : FindBody();

    /// <summary>World-space box around the volume.</summary>
    public Bounds bounds => GetShape().Bounds;

    internal abstract WorldShape GetShape();

    // The world shape of the last physics step, kept while neither the transforms above nor the
    // volume's own settings changed: most volumes in a crowd stand still between steps.
    private WorldShape lastShape;
    private long lastShapeAt = -1;

    internal WorldShape StepShape()
    {
        if (lastShapeAt >= 0 && !transform.ChangedSince(lastShapeAt) && SameSettings()) return lastShape;
        lastShape = GetShape();
        lastShapeAt = Transform.clock;
        KeepSettings();
        return lastShape;
    }

    /// <summary>Whether the settings the shape is made from are those kept with the last shape.</summary>
    private protected abstract bool SameSettings();

    private protected abstract void KeepSettings();

    /// <summary>The point of the volume nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => GetShape().ClosestPoint(position);

    /// <summary>Casts a ray against this volume only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!GetShape().Raycast(ray.origin, ray.direction, maxDistance, out float t, out Vector3 n)) return false;
        hit = new RaycastHit(this, ray.origin + ray.direction * t, n, t);
        return true;
    }

    internal int attachedVersion = -1;

    internal Rigidbody? FindBody()
    {
        for (Transform? t = transform; t is not null; t = t.parentValue)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.worldIndex >= 0) return rb;
            }
        }
        return null;
    }

    internal override void OnLiveChanged(bool live) => PhysicsWorld.SetLive(this, live);

    internal override void OnAttached() => PhysicsWorld.Made();

    internal override void OnCopied(Component source)
    {
        worldIndex = -1;
        attached = null;
        attachedVersion = -1;
        lastShapeAt = -1;
        PhysicsWorld.Made();
    }

    internal override void OnTornDown() => PhysicsWorld.Gone();

    private protected static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private protected static bool Same(Vector3 a, Vector3 b) => Same(a.x, b.x) && Same(a.y, b.y) && Same(a.z, b.z);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z)));

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.one;
    private Vector3 keptCenter, keptSize;

    private protected override bool SameSettings() => Same(keptCenter, center) && Same(keptSize, size);

    private protected override void KeepSettings()
    {
        keptCenter = center;
        keptSize = size;
    }

    internal override WorldShape GetShape()
    {
        Transform t = transform;
        Quaternion r = t.rotation;
        return WorldShape.Box(t.TransformPoint(center), r, Vector3.Scale(Abs(t.lossyScale), Abs(size)) * 0.5f);
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    private Vector3 keptCenter;
    private float keptRadius;

    private protected override bool SameSettings() => Same(keptCenter, center) && Same(keptRadius, radius);

    private protected override void KeepSettings()
    {
        keptCenter = center;
        keptRadius = radius;
    }

    internal override WorldShape GetShape()
    {
        Transform t = transform;
        return WorldShape.Sphere(t.TransformPoint(center), MathF.Abs(radius) * MaxAbs(t.lossyScale));
    }
}

/// <summary>
/// A capsule along one local axis (0 = X, 1 = Y, 2 = Z). It is treated as the box that encloses
/// it, which is close enough for the characters and pickups that use it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
    private Vector3 keptCenter;
    private float keptRadius, keptHeight;
    private int keptDirection;

    private protected override bool SameSettings() =>
        Same(keptCenter, center) && Same(keptRadius, radius) && Same(keptHeight, height) && keptDirection == direction;

    private protected override void KeepSettings()
    {
        keptCenter = center;
        keptRadius = radius;
        keptHeight = height;
        keptDirection = direction;
    }

    internal override WorldShape GetShape()
    {
        Transform t = transform;
        Vector3 s = Abs(t.lossyScale);
        float along, r;
        switch (direction)
        {
            case 0:
                along = s.x;
                r = MathF.Max(s.y, s.z);
                break;
            case 2:
                along = s.z;
                r = MathF.Max(s.x, s.y);
                break;
            default:
                along = s.y;
                r = MathF.Max(s.x, s.z);
                break;
        }
        float rw = MathF.Abs(radius) * r;
        float hh = MathF.Max(MathF.Abs(height) * along * 0.5f, rw);
        Vector3 half = direction switch
        {
            0 => new Vector3(hh, rw, rw),
            2 => new Vector3(rw, rw, hh),
            _ => new Vector3(rw, hh, rw),
        };
        return WorldShape.Box(t.TransformPoint(center), t.rotation, half);
    }
}

public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>What a solid contact tells each side: the other volume and body, and where they touch.</summary>
public sealed class Collision
{
    internal ContactPoint contact;

    public Collider collider { get; internal set; } = null!;
    public Rigidbody? rigidbody { get; internal set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>Velocity of the other side relative to this one, at the step the contact was found.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public int contactCount => 1;

    public ContactPoint GetContact(int index) =>
        index == 0 ? contact : throw new ArgumentOutOfRangeException(nameof(index));

    public ContactPoint[] contacts => new[] { contact };
}

public struct RaycastHit
{
    internal RaycastHit(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        collider = c;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider collider { get; }
    public Vector3 point { get; }
    public Vector3 normal { get; }
    public float distance { get; }
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>An axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p) =>
        MathF.Abs(p.x - center.x) <= extents.x && MathF.Abs(p.y - center.y) <= extents.y && MathF.Abs(p.z - center.z) <= extents.z;

    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(o.center.x - center.x) <= extents.x + o.extents.x
        && MathF.Abs(o.center.y - center.y) <= extents.y + o.extents.y
        && MathF.Abs(o.center.z - center.z) <= extents.z + o.extents.z;

    public void Encapsulate(Vector3 p)
    {
        Vector3 lo = Vector3.Min(min, p), hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Min(Vector3.Max(p, min), max);

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
