/*
 * Builds the banner's object tree in code: a canvas root kept across scene loads, a strip pinned
 * to one screen edge and a label stretched over it. Create returns the component on the root, so
 * its owner removes the whole banner by destroying that component's game object. A tap goes
 * through the strip's button to Clicked, which the owner sets after Create returns.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.UI;

namespace Zorblax.Platform.Ads;

/// <summary>The banner: a thin strip along the bottom (or top) edge of the screen, over the game.</summary>
public sealed class BannerStrip : MonoBehaviour
{
    public const float Height = 90f;

    public Action? Clicked;

    public static BannerStrip Create(BannerPosition position)
    {
        var go = new GameObject("AdBanner", rectTransform: true) { layer = Math.Max(0, LayerMask.NameToLayer("UI")) };
        Object.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        // Sorts 100 below the service screens, so those cover the banner.
        canvas.sortingOrder = Screens.ServiceScreen.SortingOrder - 100;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        var strip = new GameObject("strip", rectTransform: true, go.transform) { layer = go.layer };
        var rt = (RectTransform)strip.transform;
        // One value serves anchors and pivot: 0 for the bottom, 1 for the top, so the strip
        // extends inward from its edge.
        float y = position == BannerPosition.Bottom ? 0f : 1f;
        rt.anchorMin = new Vector2(0f, y);
        rt.anchorMax = new Vector2(1f, y);
        rt.pivot = new Vector2(0.5f, y);
        rt.sizeDelta = new Vector2(0f, Height);
        rt.anchoredPosition = Vector2.zero;
        var img = strip.AddComponent<Image>();
        img.sprite = Sprite.Box("banner-box");
        img.color = Color.Hex(0x263238);
        var banner = go.AddComponent<BannerStrip>();
        var button = strip.AddComponent<Button>();
        button.targetGraphic = img;
        // Clicked is read at each tap, so a handler set later still runs.
        button.onClick.AddListener(() => banner.Clicked?.Invoke());
        var label = new GameObject("label", rectTransform: true, strip.transform) { layer = go.layer };
        var lrt = (RectTransform)label.transform;
        lrt.Stretch();
        var text = label.AddComponent<Text>();
        text.text = "Ad  ·  GEM GARDEN: match three, grow a garden";
        text.fontSize = 30;
        text.color = Color.Hex(0xECEFF1);
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        return banner;
    }
}
