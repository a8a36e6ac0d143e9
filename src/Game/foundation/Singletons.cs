using System.Reflection;
using Zorblax.Engine.Core;

namespace Zorblax.Game.Foundation;

/// <summary>
/// A scene component reached through <see cref="Instance"/>: the first one found stays the
/// instance, and one created while it is alive is destroyed at once.
/// </summary>
public abstract class SingletonBehivour<T> : EventBehaviour where T : SingletonBehivour<T>
{
    private static T? instance;

    // Each type made from this base registers its own reset when it is first used.
    static SingletonBehivour() => GameStatics.Register(ResetStatics);

    public static T? Instance
    {
        get
        {
            if (!instance) instance = Object.FindObjectOfType<T>();
            return instance;
        }
    }

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this)) Destroy(gameObject);
    }

    internal static void ResetStatics() => instance = null;
}

/// <summary>The first one created wins and survives scene loads; later copies are destroyed.</summary>
public abstract class SingletonDontDestroy<T> : EventBehaviour where T : SingletonDontDestroy<T>
{
    public static T? Instance;

    // Each type made from this base registers its own reset when it is first used.
    static SingletonDontDestroy() => GameStatics.Register(ResetStatics);

    protected override void Awake()
    {
        if (Instance)
        {
            Destroy(gameObject);
            return;
        }
        Instance = (T)this;
        DontDestroyOnLoad(gameObject);
    }

    internal static void ResetStatics() => Instance = null;
}

/// <summary>A plain object made on first use and kept for the rest of the run.</summary>
public abstract class Singleton<T> : EventClass<T> where T : Singleton<T>, new()
{
    private static T? instance;

    public static T Instance => instance ??= new T();

    // Each type made from this base registers its own reset when it is first used.
    static Singleton() => GameStatics.Register(ResetStatics);

    /// <summary>A hook for derived classes; the base never calls it.</summary>
    public virtual void Init()
    {
    }

    internal static void ResetStatics() => instance = null;
}

/// <summary>A popup made on demand from the template at "Popup/" + its type's full name.</summary>
public abstract class PopupSingleton<T> : EventBehaviour where T : PopupSingleton<T>
{
    private static T? instance;

    // Each type made from this base registers its own reset when it is first used.
    static PopupSingleton() => GameStatics.Register(ResetStatics);

    public static T? Instance
    {
        get
        {
            if (instance) return instance;
            bool keep = typeof(T).GetCustomAttribute<ContDestroyOnloadAttribute>()?.isTrue ?? false;
            string path = "Popup/" + (typeof(T).FullName ?? typeof(T).Name);
            GameObject? template = Resources.Load(path);
            if (template is null)
            {
                Debug.LogError("no popup template at " + path);
                return null;
            }
            Transform? parent = keep
                ? UIManagerDontDestroyOnload.Instance?.transform
                : UIManager.Instance?.transform;
            GameObject copy = Instantiate(template, parent);
            copy.transform.localScale = Vector3.one;
            copy.transform.localPosition = Vector3.zero;
            instance = copy.GetComponent<T>();
            return instance;
        }
    }

    internal static void ResetStatics() => instance = null;
}

/// <summary>Puts a popup class under the parent that survives scene loads.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ContDestroyOnloadAttribute : Attribute
{
    public readonly bool isTrue;

    public ContDestroyOnloadAttribute()
    {
    }

    public ContDestroyOnloadAttribute(bool isTrue) => this.isTrue = isTrue;
}

/// <summary>Parent of the popups that belong to the scene.</summary>
public sealed class UIManager : SingletonBehivour<UIManager>
{
}

/// <summary>Parent of the popups kept across scene loads.</summary>
public sealed class UIManagerDontDestroyOnload : SingletonBehivour<UIManagerDontDestroyOnload>
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
