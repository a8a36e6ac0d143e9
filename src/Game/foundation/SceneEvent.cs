namespace Zorblax.Game.Foundation;

/// <summary>
/// News a layer sends up to the layers above it, the one way news travels up. A listener is a
/// scene component and its handler: it hears the news while the component lives, and it is dropped
/// when the component is destroyed (with its scene) or drops itself. Every host boot clears it.
/// Raising allocates nothing.
/// </summary>
public sealed class SceneEvent
{
    private readonly Listeners<Action> listeners = new();

    public void Listen(Object owner, Action handler) => listeners.Add(owner, handler);

    public void Drop(Object owner) => listeners.Drop(owner);

    /// <summary>Listeners whose component still lives.</summary>
    public int Count => listeners.Live;

    public void Raise()
    {
        listeners.raising++;
        try
        {
            for (int i = 0; i < listeners.Count; i++)
            {
                if (listeners.Alive(i, out var handler)) handler();
            }
        }
        finally
        {
            listeners.EndRaise();
        }
    }
}

/// <summary>A <see cref="SceneEvent"/> that carries a value.</summary>
public sealed class SceneEvent<T>
{
    private readonly Listeners<Action<T>> listeners = new();

    public void Listen(Object owner, Action<T> handler) => listeners.Add(owner, handler);

    public void Drop(Object owner) => listeners.Drop(owner);

    /// <summary>Listeners whose component still lives.</summary>
    public int Count => listeners.Live;

    public void Raise(T value)
    {
        listeners.raising++;
        try
        {
            for (int i = 0; i < listeners.Count; i++)
            {
                if (listeners.Alive(i, out var handler)) handler(value);
            }
        }
        finally
        {
            listeners.EndRaise();
        }
    }
}

// The listener list of a scene event: entries of destroyed or dropped owners are swept out when
// no raise is walking the list, so a handler may listen or drop while the news goes round.
internal sealed class Listeners<THandler> where THandler : class
{
    private readonly List<(Object? owner, THandler handler)> entries = new();
    internal int raising;
    private bool dirty;

    public Listeners() => GameStatics.Register(entries.Clear);

    public int Count => entries.Count;

    public int Live
    {
        get
        {
            int n = 0;
            foreach (var (owner, _) in entries) if (owner) n++;
            return n;
        }
    }

    public void Add(Object owner, THandler handler)
    {
        ArgumentNullException.ThrowIfNull(owner);
        entries.Add((owner, handler));
    }

    public void Drop(Object owner)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (ReferenceEquals(entries[i].owner, owner)) entries[i] = (null, entries[i].handler);
        }
        dirty = true;
        if (raising == 0) Sweep();
    }

    public bool Alive(int i, out THandler handler)
    {
        var (owner, h) = entries[i];
        handler = h;
        if (owner) return true;
        dirty = true;
        return false;
    }

    public void EndRaise()
    {
        if (--raising == 0 && dirty) Sweep();
    }

    private void Sweep()
    {
        entries.RemoveAll(e => !e.owner);
        dirty = false;
    }
}
