using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object tests false, so
/// <c>if (obj)</c> asks "is it still there".
/// </summary>
public abstract class Object
{
    private static int nextId;
    private int instanceId = Interlocked.Increment(ref nextId);

    private string nameValue = "";

    /// <summary>The object's name; a component answers with its object's name.</summary>
    public virtual string name
    {
        get => nameValue;
        set => nameValue = value;
    }

    internal bool destroyed;
    internal bool destroyQueued;

    public int GetInstanceID() => instanceId;

    /// <summary>
    /// Gives a field-by-field copy an id of its own: copies of one template would otherwise share
    /// their template's, and what is keyed by id (the physics world's pairs) would mix them up.
    /// </summary>
    internal void TakeNewId() => instanceId = Interlocked.Increment(ref nextId);

    public static implicit operator bool(Object? o) => o is not null && !o.destroyed;

    public static bool IsAlive(Object? o) => o is not null && !o.destroyed;

    /// <summary>Destroys at the end of this frame, or after <paramref name="t"/> scaled seconds.</summary>
    public static void Destroy(Object? o, float t = 0f)
    {
        if (o is null || o.destroyed) return;
        EngineHost.Current.ScheduleDestroy(o, t);
    }

    public static void DestroyImmediate(Object? o)
    {
        if (o is null || o.destroyed) return;
        EngineHost.Current.DestroyNow(o);
    }

    public static void DontDestroyOnLoad(Object o)
    {
        GameObject? go = o switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null) return;
        go.transform.root.gameObject.keepAlive = true;
    }

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Object
    {
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only scene objects and components can be copied", nameof(original)),
        };
        GameObject copy = ObjectCloner.Clone(source, parent, worldPositionStays);
        if (original is GameObject) return (T)(Object)copy;
        int index = source.components.IndexOf((Component)(Object)original);
        return (T)(Object)copy.components[index];
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Object
    {
        T copy = Instantiate(original, parent);
        Transform t = copy is GameObject g ? g.transform : ((Component)(Object)copy).transform;
        t.SetPositionAndRotation(position, rotation);
        return copy;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (GameObject root in EngineHost.Current.Scenes.AllRoots())
        {
            T? found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (GameObject root in EngineHost.Current.Scenes.AllRoots())
        {
            root.GetComponentsInChildren(includeInactive, list);
        }
        return list;
    }

    public override string ToString() => name;
}
