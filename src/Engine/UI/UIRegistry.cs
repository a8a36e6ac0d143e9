using Zorblax.Engine.Core;

namespace Zorblax.Engine.UI;

/// <summary>The live canvases and event systems of the current host; a new host starts empty.</summary>
internal static class UIRegistry
{
    private static EngineHost? owner;
    private static readonly List<Canvas> canvases = new();
    private static readonly List<EventSystem> eventSystems = new();
    private static readonly List<Joystick> sticks = new();

    private static void Check()
    {
        EngineHost host = EngineHost.Current;
        if (ReferenceEquals(owner, host)) return;
        owner = host;
        canvases.Clear();
        eventSystems.Clear();
        sticks.Clear();
    }

    /// <summary>
    /// Returns the shared list itself, so a reference kept across a host change sees it emptied at
    /// the next read of either property.
    /// </summary>
    public static List<Canvas> Canvases
    {
        get
        {
            Check();
            return canvases;
        }
    }

    /// <summary>The enabled on-screen sticks: while one is live the arrow keys steer it.</summary>
    public static List<Joystick> Sticks
    {
        get
        {
            Check();
            return sticks;
        }
    }

    public static bool SticksLive()
    {
        foreach (var s in Sticks)
        {
            if (s.isActiveAndEnabled) return true;
        }
        return false;
    }

    public static List<EventSystem> EventSystems
    {
        get
        {
            Check();
            return eventSystems;
        }
    }
}

/// <summary>Compares two transforms by where they stand in a depth-first walk of the scene.</summary>
internal static class HierarchyOrder
{
    /// <summary>
    /// Two buffers, because Compare holds both paths at once; a thread-static initialiser would run
    /// on one thread only, hence the ??= there.
    /// </summary>
    [ThreadStatic] private static List<int>? pathA;
    [ThreadStatic] private static List<int>? pathB;

    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var pa = Path(a, pathA ??= new List<int>());
        var pb = Path(b, pathB ??= new List<int>());
        int n = Math.Min(pa.Count, pb.Count);
        for (int i = 0; i < n; i++)
        {
            int c = pa[i].CompareTo(pb[i]);
            if (c != 0) return c;
        }
        // One path starts the other, so the ancestor comes first: [0,2] before [0,2,1].
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> Path(Transform t, List<int> into)
    {
        into.Clear();
        // Climbs from leaf to root, so the list must be reversed before comparing.
        for (Transform? x = t; x is not null; x = x.parentValue) into.Add(x.GetSiblingIndex());
        into.Reverse();
        return into;
    }
}
