namespace Zorblax.Engine.Core;

public abstract class Component : Object
{
    private GameObject? owner;

    public GameObject gameObject
    {
        get => owner ?? throw new InvalidOperationException("component is not attached");
        internal set => owner = value;
    }

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? base.name;
        set
        {
            if (owner is not null) owner.name = value;
            else base.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called once when the component joins its object, before any lifecycle call.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called by the copier after the fields are copied and references remapped.</summary>
    internal virtual void OnCopied(Component source)
    {
    }

    /// <summary>Called once when the component is destroyed, with or without its object.</summary>
    internal virtual void OnTornDown()
    {
    }

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.TakeNewId();
        return copy;
    }
}

/// <summary>A component that can be switched on and off on its own.</summary>
public class Behaviour : Component
{
    internal bool enabledValue = true;

    // The component's slot in its kind's list of live drawables, -1 when not listed (see LiveList).
    internal int liveIndex = -1;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            EngineHost.Current.Lifecycle.EnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledValue && !destroyed && gameObject.activeInHierarchy;

    /// <summary>For engine systems (renderers, colliders): the component started or stopped being live.</summary>
    internal virtual void OnLiveChanged(bool live)
    {
    }
}
