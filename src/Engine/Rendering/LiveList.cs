using Zorblax.Engine.Core;

namespace Zorblax.Engine.Rendering;

/// <summary>
/// Keeps a drawable in its kind's list exactly while it is live, in the order the drawables went
/// live. The drawable carries whether it is listed, so going live costs no search.
/// </summary>
internal static class LiveList
{
    public static void Set<T>(List<T> list, T item, bool live) where T : Behaviour
    {
        if (item.listedLive == live) return;
        item.listedLive = live;
        if (live)
        {
            list.Add(item);
            return;
        }
        // What comes and goes in play (arrows, labels, effects) went live last: look from the end.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Empties a list when a host boots.</summary>
    public static void Clear<T>(List<T> list) where T : Behaviour
    {
        foreach (T item in list) item.listedLive = false;
        list.Clear();
    }
}
