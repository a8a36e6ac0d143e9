/*
 * Keeps an object's position, rotation and scale relative to its parent and works out world values
 * on demand by walking up the parent chain. World setters convert back to local values, so moving
 * a parent carries its children along without touching them. SetParent keeps the parent link, the
 * parent's child list and the scene's root list in step. Changes made through the setters here
 * stamp the transform from a shared clock, which lets callers keep results worked out from a chain
 * until something in it changes.
 */
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Core;

/// <summary>
/// Chooses whether Translate and Rotate work along the world's axes or the transform's own.
/// </summary>
public enum Space
{
    World,
    Self,
}

public class Transform : Component
{
    /// <summary>
    /// Null for a root. Whoever writes this must also update the parent's children, or walks up and
    /// down the tree will disagree.
    /// </summary>
    internal Transform? parentValue;
    internal readonly List<Transform> children = new();
    /// <summary>
    /// RectTransform overrides localPosition and does not use this field, so the calculations below
    /// read the position through the property. Rotation and scale have no override and are read
    /// from their fields.
    /// </summary>
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.identity;
    private Vector3 localScaleValue = Vector3.one;

    public virtual Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            changedAt = ++clock;
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            // Stored at unit length, so that many small turns multiplied together do not let the
            // length drift.
            localRotationValue = value.normalized;
            changedAt = ++clock;
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            changedAt = ++clock;
        }
    }

    // A count of every change to a position, rotation, scale or parent, and when this transform
    // last had one: what is worked out from a transform and its parents (a volume's world shape)
    // holds while none of them changed after it was worked out.
    internal static long clock;
    /// <summary>
    /// Holds the clock's value at the last change. Children are not stamped when a parent moves;
    /// ChangedSince looks upwards instead.
    /// </summary>
    internal long changedAt;

    /// <summary>Whether this transform or one above it changed after <paramref name="since"/> (a UI transform always counts as changed).</summary>
    internal bool ChangedSince(long since)
    {
        for (Transform? t = this; t is not null; t = t.parentValue)
        {
            // With a shape worked out at clock 40 and a grandparent moved at 41, ChangedSince(40)
            // is true. A RectTransform can move through its anchors or size without a stamp, so
            // its stamp cannot be relied on.
            if (t.changedAt > since || t is RectTransform) return true;
        }
        return false;
    }

    public Transform? parent
    {
        get => parentValue;
        // Assigning the parent keeps the object where it is in the world; call SetParent with
        // false to keep the local values instead.
        set => SetParent(value, true);
    }

    public int childCount => children.Count;

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentValue is not null) t = t.parentValue;
            return t;
        }
    }

    /// <summary>
    /// The local position is a point in the parent's space, so the parent converts it both ways.
    /// Each access walks to the root.
    /// </summary>
    public Vector3 position
    {
        get => parentValue is null ? localPosition : parentValue.TransformPoint(localPosition);
        set => localPosition = parentValue is null ? value : parentValue.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentValue is null ? localRotationValue : parentValue.rotation * localRotationValue;
        // Takes the parent's turn off first: under a parent turned 90 degrees about y, a world
        // turn of 120 about y is stored as 30.
        set => localRotation = parentValue is null ? value : Quaternion.Inverse(parentValue.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => localRotationValue.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    /// <summary>
    /// Multiplies the scales axis by axis: (2, 2, 2) above (1, 3, 1) gives (2, 6, 2). Rotations
    /// between the levels are ignored, so under an unevenly scaled parent this is only an
    /// approximation.
    /// </summary>
    public Vector3 lossyScale
    {
        get => parentValue is null ? localScaleValue : Vector3.Scale(parentValue.lossyScale, localScaleValue);
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        // The new rotation is worked out from the world axis, not from the current rotation, so
        // any earlier roll is lost.
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    /// <summary>
    /// Scales, turns, then moves, and passes the result up. With position (10, 0, 0), scale 2 and
    /// no turn or parent, (1, 0, 0) becomes (12, 0, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        Vector3 local = localPosition + localRotationValue * Vector3.Scale(localScaleValue, p);
        return parentValue is null ? local : parentValue.TransformPoint(local);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order, starting at the root: the parents first, then this
    /// position, rotation and scale. An axis scaled to zero cannot be undone and gives 0.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Vector3 inParent = parentValue is null ? p : parentValue.InverseTransformPoint(p);
        Vector3 v = Quaternion.Inverse(localRotationValue) * (inParent - localPosition);
        return new Vector3(SafeDiv(v.x, localScaleValue.x), SafeDiv(v.y, localScaleValue.y), SafeDiv(v.z, localScaleValue.z));
    }

    /// <summary>
    /// Directions are only turned, so their length stays; TransformVector below applies scale too,
    /// but no position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;

    public Vector3 TransformVector(Vector3 v)
    {
        Vector3 local = localRotationValue * Vector3.Scale(localScaleValue, v);
        return parentValue is null ? local : parentValue.TransformVector(local);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>The world matrix for the renderer (row-vector convention: v * M).</summary>
    public System.Numerics.Matrix4x4 localToWorldMatrix
    {
        get
        {
            var q = localRotationValue;
            var lp = localPosition;
            // With row vectors the leftmost matrix acts first, so the order is scale, turn, move,
            // and then the parent's matrix.
            var m = System.Numerics.Matrix4x4.CreateScale(localScaleValue.x, localScaleValue.y, localScaleValue.z)
                    * System.Numerics.Matrix4x4.CreateFromQuaternion(new System.Numerics.Quaternion(q.x, q.y, q.z, q.w))
                    * System.Numerics.Matrix4x4.CreateTranslation(lp.x, lp.y, lp.z);
            return parentValue is null ? m : m * parentValue.localToWorldMatrix;
        }
    }

    private int worldMatrixStamp;
    private System.Numerics.Matrix4x4 worldMatrixCache;

    /// <summary>
    /// <see cref="localToWorldMatrix"/> worked out once per <paramref name="stamp"/>, sharing the
    /// parents' matrices: the renderer passes a new stamp each frame, after everything has moved.
    /// </summary>
    public System.Numerics.Matrix4x4 WorldMatrix(int stamp)
    {
        // Stamp 0 is what an unused cache holds, so it is never answered from the cache. A move
        // made after the first call with a stamp does not show until the stamp changes.
        if (worldMatrixStamp == stamp && stamp != 0) return worldMatrixCache;
        var q = localRotationValue;
        var lp = localPosition;
        var m = System.Numerics.Matrix4x4.CreateScale(localScaleValue.x, localScaleValue.y, localScaleValue.z)
                * System.Numerics.Matrix4x4.CreateFromQuaternion(new System.Numerics.Quaternion(q.x, q.y, q.z, q.w))
                * System.Numerics.Matrix4x4.CreateTranslation(lp.x, lp.y, lp.z);
        if (parentValue is not null) m *= parentValue.WorldMatrix(stamp);
        worldMatrixStamp = stamp;
        worldMatrixCache = m;
        return m;
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>Bumped whenever any object changes parent (or physics bodies come and go), so lookups up the hierarchy can be kept until it changes.</summary>
    internal static int structureVersion;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        structureVersion++;
        // IsChildOf counts the transform itself, so parenting to itself is refused as well. A loop
        // would make every walk to the root endless.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException("cannot parent an object under its own child");
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            // World values must be read while the old parent is still linked.
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        bool wasActive = gameObject.activeInHierarchy;
        var scenes = EngineHost.Current.Scenes;
        if (parentValue is null) scenes.RemoveRoot(gameObject);
        else parentValue.children.Remove(this);
        parentValue = newParent;
        // Needed when the local values stay, since no setter then runs to stamp the move.
        changedAt = ++clock;
        if (newParent is null)
        {
            scenes.AddRoot(gameObject);
        }
        else
        {
            newParent.children.Add(this);
        }
        if (worldPositionStays)
        {
            // Now converted against the new parent. A world scale of 6 under a parent scaled 3
            // becomes a local 2.
            position = wp;
            rotation = wr;
            Vector3 ps = newParent?.lossyScale ?? Vector3.one;
            localScale = new Vector3(SafeDiv(ws.x, ps.x), SafeDiv(ws.y, ps.y), SafeDiv(ws.z, ps.z));
        }
        OnParentChanged();
        bool nowActive = gameObject.activeInHierarchy;
        // Told only when the move switched the object on or off in the hierarchy, and after all
        // links are in place.
        if (wasActive != nowActive) EngineHost.Current.Lifecycle.HierarchyActiveChanged(gameObject, nowActive);
    }

    internal virtual void OnParentChanged()
    {
    }

    /// <summary>
    /// True for the transform itself as well as for anything below it.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parentValue)
        {
            if (t == other) return true;
        }
        return false;
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in sibling order, for <c>foreach</c> without an allocation; parenting during the walk is refused.</summary>
    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();

    /// <summary>Room for <paramref name="count"/> children, so that parenting them later (a squad's soldiers as they join) allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    public int GetSiblingIndex() => parentValue?.children.IndexOf(this) ?? EngineHost.Current.Scenes.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        // Roots have no sibling list here, so the call does nothing for them.
        if (parentValue is null) return;
        var list = parentValue.children;
        list.Remove(this);
        // The limit is taken after the removal: moving A to 5 in [A, B, C] leaves [B, C], clamps
        // to 2 and gives [B, C, A]. This is also how int.MaxValue means last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name or by path ("Panel/Button"), active or not.</summary>
    public Transform? Find(string path)
    {
        // The path is walked part by part in place: units look up their hand bones as they join.
        Transform current = this;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            // Each part is matched against direct children only, so a plain name does not search
            // deeper levels.
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (part.SequenceEqual(c.gameObject.name))
                {
                    // The first child with the name wins. If two are called Panel and only the
                    // second holds Button, "Panel/Button" gives null.
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void LookAt(Vector3 worldPosition)
    {
        Vector3 d = worldPosition - position;
        // A target closer than about a millionth of a unit gives no usable direction, so the
        // rotation is left alone.
        if (d.sqrMagnitude > 1e-12f) rotation = Quaternion.LookRotation(d);
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? rotation * delta : delta;

    public void Rotate(Vector3 euler, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.Euler(euler);
        // Multiplying on the right turns about the object's own axes; on the left, about the
        // world's.
        if (relativeTo == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        // Swings the offset from the point: (1, 0, 0) turned 180 degrees about y around the origin
        // lands at (-1, 0, 0). The object then turns by the same amount, keeping its facing
        // relative to the point.
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    /// <summary>
    /// Writes the fields directly with a single stamp; the parent is not touched. The source's
    /// rotation is already at unit length.
    /// </summary>
    internal void CopyLocalFrom(Transform source)
    {
        localPositionValue = source.localPositionValue;
        localRotationValue = source.localRotationValue;
        localScaleValue = source.localScaleValue;
        changedAt = ++clock;
    }
}
