using Zorblax.Engine.Rendering;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Services;
using Zorblax.Platform.Screens;

namespace Zorblax.Game.Autoplay;

/// <summary>What the built-in players see of the screen: a digest of the picture, its name, the popup on top.</summary>
internal static class ScreenView
{
    /// <summary>
    /// A digest of what is drawn: the UI's graphics and the words of its texts, the units and the
    /// camera. Ticking numbers (a countdown, a counting balance) and the short notices that answer
    /// a press do not count: a screen that only shows them has not moved on.
    /// </summary>
    public static int Signature(List<Graphic> graphics)
    {
        var hash = new HashCode();
        UIDrawList.Collect(graphics);
        var notice = NotiPopup.instance is { } n && n ? n.transform : null;
        foreach (var g in graphics)
        {
            if (notice is not null && g.transform.IsChildOf(notice)) continue;
            hash.Add(g.GetInstanceID());
            if (g is Text t)
            {
                foreach (char c in t.text)
                {
                    if (!char.IsDigit(c)) hash.Add(c);
                }
            }
            var p = g.transform.position;
            hash.Add((int)(p.x * 0.5f));
            hash.Add((int)(p.y * 0.5f));
        }
        graphics.Clear();
        foreach (var a in Object.FindObjectsOfType<Ally>()) AddPosition(ref hash, a.transform.position);
        foreach (var e in Object.FindObjectsOfType<Enemy>()) AddPosition(ref hash, e.transform.position);
        var cam = Camera.main;
        if (cam is not null) AddPosition(ref hash, cam.transform.position);
        return hash.ToHashCode();
    }

    private static void AddPosition(ref HashCode hash, Vector3 p)
    {
        hash.Add((int)MathF.Round(p.x * 10f));
        hash.Add((int)MathF.Round(p.y * 10f));
        hash.Add((int)MathF.Round(p.z * 10f));
    }

    /// <summary>What a person would call the screen: a service screen or the popup on top, or the level's phase.</summary>
    public static string Name()
    {
        if (ServiceScreen.open.Count > 0) return "the " + ServiceScreen.open[^1].kind + " screen";
        if (Object.FindObjectOfType<PopupGDPR>() is not null) return "the privacy popup";
        var popup = TopPopup();
        if (popup is not null) return "the " + popup.name;
        var lc = LevelControl.instance;
        if (lc is null) return "the loading screen";
        string level = lc.txt_level is not null ? lc.txt_level.text : "level " + lc.cur_level;
        if (Object.FindObjectOfType<Flow.LevelFlow>() is { } flow && flow)
        {
            return flow.phase switch
            {
                Flow.LevelPhase.Runner => "the run of " + level,
                Flow.LevelPhase.Board => "the board of " + level,
                _ => "the battle of " + level,
            };
        }
        if (Runner.Run_LevelController.Instance is { RunShown: true }) return "the run of " + level;
        if (lc.start_ui is not null && lc.start_ui.activeInHierarchy) return "the board of " + level;
        return "the battle of " + level;
    }

    /// <summary>The shown popup drawn on top, if any.</summary>
    public static Popup? TopPopup()
    {
        Popup? top = null;
        int topDepth = -1;
        foreach (var popup in Object.FindObjectsOfType<Popup>())
        {
            if (!popup.IsShown) continue;
            int depth = Depth(popup.gameObject);
            if (depth > topDepth)
            {
                top = popup;
                topDepth = depth;
            }
        }
        return top;
    }

    // Draw order of an object: canvas sorting first, then the place in the hierarchy.
    private static int Depth(GameObject go)
    {
        var canvas = go.GetComponentInParent<Canvas>();
        int order = canvas?.rootCanvas.sortingOrder ?? 0;
        return order * 10000 + go.transform.GetSiblingIndex();
    }
}
