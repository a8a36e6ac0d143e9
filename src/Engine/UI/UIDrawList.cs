using Zorblax.Engine.Core;

namespace Zorblax.Engine.UI;

/// <summary>The order the UI is drawn in: root canvases by sorting order, then each canvas's hierarchy depth first.</summary>
public static class UIDrawList
{
    private static readonly List<Canvas> roots = new();

    /// <summary>A list for the engine's own per-frame use (the ray cast), main thread only.</summary>
    internal static readonly List<Graphic> Shared = new();

    /// <summary>Fills <paramref name="into"/> with the live graphics, bottom first, after laying out the canvases.</summary>
    public static void Collect(List<Graphic> into)
    {
        into.Clear();
        Canvas.ForceUpdateCanvases();
        Canvas.CollectRoots(roots);
        foreach (Canvas c in roots) Walk(c.gameObject, into);
        for (int i = 0; i < into.Count; i++) into[i].depth = i;
        roots.Clear();
    }

    private static void Walk(GameObject go, List<Graphic> into)
    {
        foreach (Component c in go.components)
        {
            if (c is Graphic g && g.isActiveAndEnabled) into.Add(g);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            if (child.activeSelfValue && !child.destroyed) Walk(child, into);
        }
    }
}
