using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the game view; the canvas fills the screen and works in screen pixels.</summary>
    ScreenSpaceOverlay,
}

/// <summary>
/// The root of a piece of UI. A root overlay canvas sits at the screen centre, scaled by
/// <see cref="scaleFactor"/> and sized to the screen divided by it, so its children's world
/// positions are screen pixels. Canvases draw in <see cref="sortingOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : MonoBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    private float scaleFactorValue = 1f;

    /// <summary>Screen pixels per canvas unit; set by a <see cref="CanvasScaler"/> when present.</summary>
    public float scaleFactor
    {
        get => scaleFactorValue;
        set => scaleFactorValue = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Whether no enabled canvas stands above this one.</summary>
    public bool isRootCanvas => FindParentCanvas(this) is null;

    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (Canvas? p = FindParentCanvas(c); p is not null; p = FindParentCanvas(p)) c = p;
            return c;
        }
    }

    public RectTransform? rectTransform => transform as RectTransform;

    protected internal override void OnEnable()
    {
        UIRegistry.Canvases.Add(this);
        Refresh();
    }

    protected internal override void OnDisable() => UIRegistry.Canvases.Remove(this);

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Lays out the root to the current screen size and scale.</summary>
    internal void Refresh()
    {
        if (!isRootCanvas || transform is not RectTransform rt) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled) scaleFactor = scaler.ComputeScaleFactor();
        float s = scaleFactor;
        float w = Screen.width, h = Screen.height;
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w / s, h / s);
        rt.localScale = new Vector3(s, s, 1f);
        rt.localRotation = Quaternion.identity;
        rt.position = new Vector3(w * 0.5f, h * 0.5f, 0f);
    }

    /// <summary>Brings every root canvas up to date with the screen now.</summary>
    public static void ForceUpdateCanvases()
    {
        var list = UIRegistry.Canvases;
        for (int i = 0; i < list.Count; i++) list[i].Refresh();
    }

    internal static Canvas? FindParentCanvas(Canvas c)
    {
        for (Transform? t = c.transform.parentValue; t is not null; t = t.parentValue)
        {
            Canvas? p = FindOn(t.gameObject);
            if (p is not null) return p;
        }
        return null;
    }

    internal static Canvas? FindOn(GameObject go)
    {
        foreach (Component k in go.components)
        {
            if (k is Canvas c && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Root canvases, lowest sorting order first, ties in hierarchy order.</summary>
    internal static void CollectRoots(List<Canvas> into)
    {
        into.Clear();
        foreach (Canvas c in UIRegistry.Canvases)
        {
            if (c.isActiveAndEnabled && c.isRootCanvas) into.Add(c);
        }
        // Insertion sort: stable, and the list is short.
        for (int i = 1; i < into.Count; i++)
        {
            Canvas x = into[i];
            int j = i - 1;
            while (j >= 0 && Before(x, into[j]))
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = x;
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return HierarchyOrder.Compare(a.transform, b.transform) < 0;
    }
}

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    MatchWidthOrHeight,
    Expand,
    Shrink,
}

/// <summary>Sets its canvas's scale factor so a layout made for the reference resolution fits the screen.</summary>
public sealed class CanvasScaler : MonoBehaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float match;

    /// <summary>For <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>0 follows the width, 1 the height; in between blends them on a log scale.</summary>
    public float matchWidthOrHeight
    {
        get => match;
        set => match = Mathf.Clamp01(value);
    }

    public float ComputeScaleFactor() => ComputeScaleFactor(Screen.width, Screen.height);

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        float rx = referenceResolution.x > 0f ? screenWidth / referenceResolution.x : 1f;
        float ry = referenceResolution.y > 0f ? screenHeight / referenceResolution.y : 1f;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            // Blending the logs keeps a halfway match fair: twice as wide and half as tall gives 1.
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(rx), MathF.Log2(ry), match)),
        };
    }

    protected internal override void OnEnable() => GetComponent<Canvas>()?.Refresh();
}

/// <summary>Fades, disables or lets clicks through a whole branch of UI.</summary>
public sealed class CanvasGroup : MonoBehaviour
{
    private float alphaValue = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Groups above this one stop counting.</summary>
    public bool ignoreParentGroups;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    /// <summary>What the groups above <paramref name="go"/> (itself included) add up to.</summary>
    internal static void Evaluate(GameObject go, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (Transform? t = go.transform; t is not null; t = t.parentValue)
        {
            foreach (Component c in t.gameObject.components)
            {
                if (c is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                alpha *= g.alphaValue;
                interactable &= g.interactable;
                blocksRaycasts &= g.blocksRaycasts;
                if (g.ignoreParentGroups) return;
            }
        }
    }
}
