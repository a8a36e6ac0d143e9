/*
 * Models a node of the scene tree: a list of components beside a transform whose parent and child
 * links form the hierarchy that activity checks and searches walk. Building an object, adding a
 * component or changing its activity reports to the current EngineHost, so a host must have booted
 * first. The host's Lifecycle then makes the Awake, OnEnable and OnDisable calls, often before the
 * method here returns. Component lookups pass over entries marked destroyed, because tearing down
 * an object marks its components but leaves them in the list.
 */
namespace Zorblax.Engine.Core;

public sealed class GameObject : Object
{
    /// <summary>
    /// In order of adding, with the transform at index 0; lookups return the first match in this
    /// order.
    /// </summary>
    internal readonly List<Component> components = new(4);

    // Which contact calls the object's scripts take (bit 7: worked out), kept until its components change.
    internal byte contactCalls;
    internal bool activeSelfValue = true;
    /// <summary>
    /// Takes effect only on a root, since IsKeptAlive reads the flag of the topmost object.
    /// </summary>
    internal bool keepAlive;
    internal Scenes.Scene? scene;

    public string tag = "Untagged";
    public int layer;

    public GameObject(string name = "GameObject") : this(name, rectTransform: false)
    {
    }

    /// <summary>UI objects carry a <see cref="RectTransform"/> in place of a plain transform.</summary>
    public GameObject(string name, bool rectTransform, Transform? parent = null)
    {
        this.name = name;
        transform = rectTransform ? new RectTransform() : new Transform();
        transform.gameObject = this;
        // The transform goes into the list directly because AddComponent refuses transforms, so it
        // gets no OnAttached or ComponentAdded call.
        components.Add(transform);
        // Registered as a root even when a parent is given; the parenting follows as a second
        // step.
        EngineHost.Current.Scenes.AddRoot(this);
        if (parent is not null) transform.SetParent(parent, false);
    }

    public Transform transform { get; private set; }

    public bool activeSelf => activeSelfValue;

    /// <summary>
    /// Worked out anew at each read by climbing to the root, so its cost grows with depth. An
    /// object that is itself switched on reads false if any ancestor is off.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (Transform? t = transform; t is not null; t = t.parentValue)
            {
                if (!t.gameObject.activeSelfValue) return false;
            }
            return true;
        }
    }

    public bool IsKeptAlive => transform.root.gameObject.keepAlive;

    public Scenes.Scene? Scene => transform.root.gameObject.scene;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value || destroyed) return;
        // Only a change of the effective state is reported. Switching on a child under an inactive
        // parent stores the flag, but before and after are both false, so no calls are made; they
        // come when the parent goes active.
        bool was = activeInHierarchy;
        activeSelfValue = value;
        bool now = activeInHierarchy;
        if (was != now) EngineHost.Current.Lifecycle.HierarchyActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name)));

    /// <summary>
    /// The owner and the list entry are set before ComponentAdded, because on an active object
    /// outside a batch that call runs Awake and OnEnable at once, and those may look up the
    /// component or its siblings.
    /// </summary>
    private Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.gameObject = this;
        components.Add(c);
        // Clears the cached contact calls, bit 7 included, so they are worked out again with the
        // new component.
        contactCalls = 0;
        c.OnAttached();
        EngineHost.Current.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].destroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a miss the out value is null despite its non-nullable type, so callers must test the
        // result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    /// <summary>
    /// Depth first, the object before its children: a match deep under the first child wins over
    /// one directly on the second.
    /// </summary>
    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        T? own = go.GetComponent<T>();
        if (own is not null) return own;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            // The child's own flag is enough here, as the caller has checked that the starting
            // object is active in the hierarchy.
            if (!includeInactive && !child.activeSelfValue) continue;
            T? found = FindInChildren<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    /// <summary>
    /// Appends without clearing the list, which lets Broadcast gather the components of several
    /// roots into one.
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        Collect(this, includeInactive, into);
    }

    private static void Collect<T>(GameObject go, bool includeInactive, List<T> into) where T : class
    {
        foreach (var c in go.components)
        {
            if (c is T t && !c.destroyed) into.Add(t);
        }
        foreach (var child in go.transform.children)
        {
            if (!includeInactive && !child.gameObject.activeSelfValue) continue;
            Collect(child.gameObject, includeInactive, into);
        }
    }

    /// <summary>
    /// Starts with the object itself and climbs to the root, whether or not the objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parentValue)
        {
            T? c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>An active object by name, or by path from a root ("Canvas/Panel/Button").</summary>
    public static GameObject? Find(string nameOrPath)
    {
        string[] parts = nameOrPath.Trim('/').Split('/');
        foreach (GameObject root in EngineHost.Current.Scenes.AllRoots())
        {
            if (!root.activeSelfValue) continue;
            if (parts.Length > 1)
            {
                // Roots may share a name, so a root that lacks the rest of the path does not end
                // the search. For "Canvas/Panel/Button" the root must be "Canvas" and
                // "Panel/Button" is looked up below it.
                if (root.name != parts[0]) continue;
                Transform? t = root.transform.Find(string.Join('/', parts, 1, parts.Length - 1));
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            else
            {
                GameObject? hit = FindByName(root, parts[0]);
                if (hit is not null) return hit;
            }
        }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string n)
    {
        if (!go.activeSelfValue) return null;
        if (go.name == n) return go;
        foreach (var child in go.transform.children)
        {
            GameObject? hit = FindByName(child.gameObject, n);
            if (hit is not null) return hit;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        // Goes through transforms because each object has exactly one, so no object is met twice
        // on account of its components.
        foreach (var t in FindObjectsOfType<Transform>())
        {
            if (t.gameObject.tag == tag) return t.gameObject;
        }
        return null;
    }

    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var t in FindObjectsOfType<Transform>())
        {
            if (t.gameObject.tag == tag) list.Add(t.gameObject);
        }
        return list;
    }
}
