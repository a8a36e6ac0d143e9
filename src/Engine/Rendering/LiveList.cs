using Zorblax.Engine.Core;

namespace Zorblax.Engine.Rendering;

/// <summary>
/// The live drawables of one kind, in the order they went live. Each drawable knows its slot, so
/// going live or not costs no search: a drawable that goes leaves a hole, and the holes are closed
/// up (order kept) when they are many or when the list is read.
/// </summary>
internal sealed class LiveList<T> where T : Behaviour
{
    private readonly List<T?> items = new();
    private int holes;
    // Drawables that exist, live or not: the list is sized for all of them, with room for the holes
    // it keeps until it closes them up, as they are made, so one that goes live in play allocates nothing.
    private int made;

    public void Made()
    {
        made++;
        int want = 2 * made + 64;
        if (items.Capacity < want) items.Capacity = Math.Max(want, 2 * items.Capacity);
    }

    public void Gone() => made = Math.Max(0, made - 1);

    /// <summary>The live drawables, no holes.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            if (holes > 0) Compact();
            return items!;
        }
    }

    public void Set(T item, bool live)
    {
        if ((item.liveIndex >= 0) == live) return;
        if (live)
        {
            item.liveIndex = items.Count;
            items.Add(item);
            return;
        }
        items[item.liveIndex] = null;
        item.liveIndex = -1;
        holes++;
        if (holes > 32 && holes * 2 > items.Count) Compact();
    }

    /// <summary>Empties the list when a host boots.</summary>
    public void Clear()
    {
        foreach (T? item in items)
        {
            if (item is not null) item.liveIndex = -1;
        }
        items.Clear();
        holes = 0;
        made = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            T? item = items[r];
            if (item is null) continue;
            item.liveIndex = w;
            items[w++] = item;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
