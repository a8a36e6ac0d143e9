using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Zorblax.Engine.Core;

namespace Zorblax.Game.Foundation;

public enum EventKey
{
    AssignPlayer,
    CheckpointEndgame,
    Endgame,
    LoadScene,
    LoadLevel,
}

/// <summary>Marks a listener method for a key of the event bus.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class EventAttribute : Attribute
{
    public readonly EventKey key;
    public EventAttribute(EventKey key) => this.key = key;
}

/// <summary>A message whose key comes from the <see cref="EventAttribute"/> on its own class.</summary>
public abstract class EventData
{
    public readonly EventKey message;

    protected EventData()
    {
        message = GetType().GetCustomAttribute<EventAttribute>()?.key ?? default;
    }
}

/// <summary>The event bus: for each key, each listener's handler methods in the order they were added.</summary>
public sealed class EventManager : Singleton<EventManager>
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    public readonly Dictionary<EventKey, Dictionary<object, List<MethodInfo>>> dic = new();

    public void Listen(EventKey key, object listener, MethodInfo method)
    {
        if (!dic.TryGetValue(key, out var byListener))
        {
            byListener = new Dictionary<object, List<MethodInfo>>(ReferenceEqualityComparer.Instance);
            dic[key] = byListener;
        }
        if (!byListener.TryGetValue(listener, out var methods))
        {
            methods = new List<MethodInfo>();
            byListener[listener] = methods;
        }
        methods.Add(method);
    }

    public void Remove(EventKey key, object listener, MethodInfo method)
    {
        if (dic.TryGetValue(key, out var byListener) && byListener.TryGetValue(listener, out var methods))
        {
            methods.Remove(method);
        }
    }

    /// <summary>Calls every handler of the key; an error in a handler stops the push and reaches the caller.</summary>
    public void Push(EventKey key, params object?[] datas)
    {
        if (!dic.TryGetValue(key, out var byListener)) return;
        foreach (var (listener, methods) in byListener.ToArray())
        {
            foreach (var m in methods.ToArray())
            {
                try
                {
                    m.Invoke(listener, m.GetParameters().Length == 0 ? null : new object?[] { datas });
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                }
            }
        }
    }

    private static readonly ConcurrentDictionary<Type, (EventKey Key, MethodInfo Method)[]> handlersByType = new();

    /// <summary>Every marked instance method of the type, public or not, with each of its keys.</summary>
    internal static (EventKey Key, MethodInfo Method)[] HandlersOf(Type type) => handlersByType.GetOrAdd(type, static t =>
    {
        var list = new List<(EventKey, MethodInfo)>();
        for (Type? k = t; k is not null && k != typeof(object); k = k.BaseType)
        {
            foreach (var m in k.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                foreach (var a in m.GetCustomAttributes<EventAttribute>()) list.Add((a.key, m));
            }
        }
        return list.ToArray();
    });

    internal static void Register(object listener)
    {
        var handlers = HandlersOf(listener.GetType());
        if (handlers.Length == 0) return;
        foreach (var (key, m) in handlers) Instance.Listen(key, listener, m);
    }

    internal static void Unregister(object listener)
    {
        var handlers = HandlersOf(listener.GetType());
        if (handlers.Length == 0) return;
        foreach (var (key, m) in handlers) Instance.Remove(key, listener, m);
    }
}

/// <summary>A scene component whose marked methods listen on the bus while it is enabled.</summary>
public abstract class EventBehaviour : MonoBehaviour
{
    protected override void OnEnable() => EventManager.Register(this);

    protected override void OnDisable() => EventManager.Unregister(this);
}

/// <summary>
/// The plain-object counterpart: registers when built. The bus holds its listeners strongly, so
/// a registered object is never finalised; it leaves the bus through <see cref="Release"/>.
/// </summary>
public abstract class EventClass<T>
{
    protected EventClass()
    {
        // The bus itself is an EventClass; registering it would build it from its own constructor.
        if (this is not EventManager) EventManager.Register(this);
    }

    public void Release() => EventManager.Unregister(this);
}
