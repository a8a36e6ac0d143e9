/*
 * Null-tolerant helpers for finding a row's children, writing labels and switching between two
 * pages.
 */
using Zorblax.Engine.UI;

namespace Zorblax.Game.UI;

/// <summary>The row and page handling the two catalogue popups share.</summary>
internal static class Rows
{
    /// <summary>
    /// Walks down by child index: path 2, 0 gives the first child of the row's third child. An
    /// index past the end gives null; an empty path gives the row itself.
    /// </summary>
    public static Transform? Child(Transform row, params int[] path)
    {
        Transform t = row;
        foreach (int i in path)
        {
            if (i >= t.childCount) return null;
            t = t.GetChild(i);
        }
        return t;
    }

    public static void Set(Text? label, string text)
    {
        if (label) label!.text = text;
    }

    public static void Pages(GameObject? show, GameObject? showTab, GameObject? hide, GameObject? hideTab)
    {
        show?.SetActive(true);
        showTab?.SetActive(true);
        hide?.SetActive(false);
        hideTab?.SetActive(false);
    }

    /// <summary>
    /// Hides both pages yet shows both tab objects, unlike Pages, which shows one of each.
    /// </summary>
    public static void NoPage(GameObject? a, GameObject? aTab, GameObject? b, GameObject? bTab)
    {
        a?.SetActive(false);
        b?.SetActive(false);
        aTab?.SetActive(true);
        bTab?.SetActive(true);
    }
}
