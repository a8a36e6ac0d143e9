namespace Zorblax.Engine.Rendering;

/// <summary>Keeps a drawable in its kind's list exactly while it is live.</summary>
internal static class LiveList
{
    public static void Set<T>(List<T> list, T item, bool live)
    {
        if (!live) list.Remove(item);
        else if (!list.Contains(item)) list.Add(item);
    }
}
