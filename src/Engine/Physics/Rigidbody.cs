using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>A force in newtons, applied over one fixed step (uses mass).</summary>
    Force,

    /// <summary>An acceleration applied over one fixed step (ignores mass).</summary>
    Acceleration,

    /// <summary>An instant push (uses mass).</summary>
    Impulse,

    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange,
}

/// <summary>
/// A body moved by the physics world: velocity, gravity, drag, axis locks and pushes out of
/// solid volumes. Kinematic bodies are moved only by their transform or <see cref="MovePosition"/>
/// and push others without being pushed. Colliders on the same object or below it move with it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    internal int worldIndex = -1;
    internal Vector3 pendingVelocity;
    internal Vector3 pendingAngular;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    internal bool hasMovePosition;
    internal bool hasMoveRotation;
    private float massValue = 1f;

    public Vector3 velocity;

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity;

    public bool useGravity = true;
    public bool isKinematic;
    public float drag;
    public float angularDrag = 0.05f;
    public RigidbodyConstraints constraints;

    public float mass
    {
        get => massValue;
        set => massValue = MathF.Max(value, 1e-7f);
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Pushes are collected and applied at the start of the next fixed step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float dt = Time.fixedDeltaTime;
        pendingVelocity += mode switch
        {
            ForceMode.Force => force * (dt / massValue),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / massValue,
            _ => force,
        };
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>Torque about the world axes; the body is treated as a unit sphere of its mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float dt = Time.fixedDeltaTime;
        pendingAngular += mode switch
        {
            ForceMode.Force => torque * (dt / massValue),
            ForceMode.Acceleration => torque * dt,
            ForceMode.Impulse => torque / massValue,
            _ => torque,
        };
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> that fades linearly to nothing at
    /// <paramref name="explosionRadius"/> (a radius of 0 does not fade). The centre is taken
    /// <paramref name="upwardsModifier"/> below the explosion, which lifts the push upwards.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        // The fade is measured to the body's nearest surface, the push points at its centre.
        float distance = (ClosestPointOnColliders(explosionPosition) - explosionPosition).magnitude;
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float scale = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        Vector3 origin = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 dir = position - origin;
        dir = dir.sqrMagnitude > 1e-12f ? dir.normalized : Vector3.up;
        AddForce(dir * (explosionForce * scale), mode);
    }

    private Vector3 ClosestPointOnColliders(Vector3 p)
    {
        Vector3 best = position;
        float bestSq = float.PositiveInfinity;
        bool any = false;
        var list = PhysicsWorld.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            Collider c = list[i];
            if (c.attached != this || c.isTrigger) continue;
            Vector3 q = c.ClosestPoint(p);
            float sq = (q - p).sqrMagnitude;
            if (sq < bestSq)
            {
                bestSq = sq;
                best = q;
                any = true;
            }
        }
        return any ? best : position;
    }

    /// <summary>Moves the body to <paramref name="target"/> in the next fixed step.</summary>
    public void MovePosition(Vector3 target)
    {
        movePosition = target;
        hasMovePosition = true;
    }

    public void MoveRotation(Quaternion target)
    {
        moveRotation = target;
        hasMoveRotation = true;
    }

    public void Sleep()
    {
        velocity = Vector3.zero;
        angularVelocity = Vector3.zero;
    }

    public void WakeUp()
    {
    }

    internal override void OnLiveChanged(bool live) => PhysicsWorld.SetLive(this, live);

    internal override void OnAttached() => PhysicsWorld.BodyMade();

    internal override void OnCopied(Component source)
    {
        worldIndex = -1;
        pendingVelocity = Vector3.zero;
        pendingAngular = Vector3.zero;
        hasMovePosition = false;
        hasMoveRotation = false;
        PhysicsWorld.BodyMade();
    }

    internal override void OnTornDown() => PhysicsWorld.BodyGone();

    internal void Integrate(float dt)
    {
        if (hasMoveRotation)
        {
            hasMoveRotation = false;
            transform.rotation = moveRotation;
        }
        if (hasMovePosition)
        {
            hasMovePosition = false;
            transform.position = movePosition;
            if (isKinematic) return;
        }
        if (isKinematic)
        {
            pendingVelocity = Vector3.zero;
            pendingAngular = Vector3.zero;
            return;
        }
        Vector3 v = velocity + pendingVelocity;
        pendingVelocity = Vector3.zero;
        if (useGravity) v += Physics.gravity * dt;
        if (drag > 0f) v *= Mathf.Clamp01(1f - drag * dt);
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.x = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.z = 0f;
        velocity = v;
        if (v.sqrMagnitude > 0f) transform.position += v * dt;

        Vector3 w = angularVelocity + pendingAngular;
        pendingAngular = Vector3.zero;
        if (angularDrag > 0f) w *= Mathf.Clamp01(1f - angularDrag * dt);
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.x = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.z = 0f;
        angularVelocity = w;
        float speed = w.magnitude;
        if (speed > 1e-6f)
        {
            transform.rotation = Quaternion.AngleAxis(speed * dt * Mathf.Rad2Deg, w / speed) * transform.rotation;
        }
    }

    /// <summary>Moves the body by a push out of a solid volume, honouring its position locks.</summary>
    internal void Displace(Vector3 delta, Vector3 normal)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) delta.x = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) delta.y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) delta.z = 0f;
        if (delta.sqrMagnitude == 0f) return;
        transform.position += delta;
        // Stop moving into the surface; no bounce.
        float into = Vector3.Dot(velocity, normal);
        if (into < 0f) velocity -= normal * into;
    }
}
