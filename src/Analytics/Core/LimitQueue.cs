using System.Collections.Concurrent;

namespace Zorblax.Analytics.Core;

/// <summary>
/// A thread-safe FIFO that drops its oldest item once it has grown past its limit.
/// The check comes before the append, so it holds up to <c>maxSize</c> + 1 items.
/// </summary>
public sealed class LimitQueue<T>
{
    private readonly ConcurrentQueue<T> queue = new();

    public LimitQueue(int maxSize) => this.maxSize = maxSize;

    public readonly int maxSize;

    /// <summary>Hears every item the limit pushes out, so its owner can count what was dropped.</summary>
    public Action<T>? Dropped { get; set; }

    public int Count => queue.Count;
    public bool IsEmpty => queue.IsEmpty;

    public void Enqueue(T item)
    {
        DropOverLimit();
        queue.Enqueue(item);
    }

    /// <summary>One limit check for the whole batch, so a batch may go past the limit.</summary>
    public void EnqueueAll(IEnumerable<T> items)
    {
        DropOverLimit();
        foreach (var item in items)
            queue.Enqueue(item);
    }

    private void DropOverLimit()
    {
        if (queue.Count > maxSize && queue.TryDequeue(out var dropped))
            Dropped?.Invoke(dropped);
    }

    public T? Dequeue()
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (queue.TryDequeue(out var item))
                return item;
        }
        return default;
    }

    public List<T> DequeueAll()
    {
        var list = new List<T>();
        while (queue.TryDequeue(out var item))
            list.Add(item);
        return list;
    }

    public List<T> ToListInstance() => queue.ToList();

    public void Clear()
    {
        while (queue.TryDequeue(out _))
        {
        }
    }
}
