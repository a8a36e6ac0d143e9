namespace Zorblax.Engine.UI;

/// <summary>
/// A list of callbacks a UI control raises (a button's click). Copying a template copies its
/// listeners, the way a template's wired-up handlers come along with it; listeners added to the
/// copy stay on the copy.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    private List<Action> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action call) => listeners.Add(call);

    public void RemoveListener(Action call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; listeners added or removed meanwhile take effect next time.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (Action a in listeners.ToArray()) a();
    }
}

[Serializable]
public sealed class UIEvent<T>
{
    private List<Action<T>> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> call) => listeners.Add(call);

    public void RemoveListener(Action<T> call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (Action<T> a in listeners.ToArray()) a(value);
    }
}
