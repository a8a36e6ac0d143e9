/*
 * Checks where UI rectangles end up in screen pixels, how the canvas scale is worked out, and in
 * what order graphics are drawn. Each test builds a canvas with UiFixture, sets anchors and sizes,
 * calls Play, and only then reads corners, scale or the draw list. Expected pixels are canvas
 * units times the scale factor, with y growing upwards from the bottom left.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.UI;

namespace Zorblax.Engine.Tests.UI;

[Collection("Host")]
public class CanvasLayoutTests
{
    /// <summary>
    /// The expected factor is (w / 1080)^(1 - match) * (h / 1920)^match. For 720x1920 at 0.5 that
    /// is √(0.6667 * 1) = 0.8165; for 1920x1080 the ratios 1.7778 and 0.5625 cancel to 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1920, 1080, 0f, 1.77778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(720, 1920, 0.5f, 0.81650f)]
    public void Scale_factor_blends_width_and_height_on_a_log_scale(int w, int h, float match, float expected)
    {
        var ui = new UiFixture(w, h);
        ui.Canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        var full = new GameObject("Full", rectTransform: true, ui.Canvas.transform);
        ((RectTransform)full.transform).Stretch();
        ui.Play();

        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
        var rt = (RectTransform)ui.Canvas.transform;
        // Canvas size in units times the factor must give back the screen width.
        Assert.Equal(w, rt.sizeDelta.x * ui.Canvas.scaleFactor, 2);
        // A child stretched over the canvas covers the screen exactly, in pixels.
        var corners = new Vector3[4];
        ((RectTransform)full.transform).GetWorldCorners(corners);
        // GetWorldCorners fills the array from the bottom left clockwise, so index 2 is the top
        // right.
        AssertNear(new Vector2(0, 0), corners[0]);
        AssertNear(new Vector2(w, h), corners[2]);
    }

    /// <summary>
    /// For "centre", the screen middle (270, 480) plus half of (100, -200) is (320, 380), and a
    /// 100x50 pixel box around it gives the corners listed. On stretched axes sizeDelta is added to
    /// the parent's size, so -40 makes the width 1040 units, or 520 pixels.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, bottom-left px, top-right px (540x960, scale 0.5)
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, -200), new(200, 100), new(270, 355), new(370, 405) },
        { "top-right corner", new(1, 1), new(1, 1), new(1, 1), new(-20, -40), new(200, 100), new(430, 890), new(530, 940) },
        { "bottom-left corner", Vector2.zero, Vector2.zero, Vector2.zero, new(30, 60), new(100, 100), new(15, 30), new(65, 80) },
        { "stretch with margins", Vector2.zero, Vector2.one, new(0.5f, 0.5f), new(-10, -10), new(-40, -60), new(5, 10), new(525, 940) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.zero, new(0, 200), new(0, 860), new(540, 960) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_offsets_place_the_rect_in_screen_pixels(
        string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Vector2 bl, Vector2 tr)
    {
        var ui = new UiFixture();
        var go = new GameObject(name, rectTransform: true, ui.Canvas.transform);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        ui.Play();

        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        AssertNear(bl, corners[0]);
        AssertNear(tr, corners[2]);
    }

    [Fact]
    public void Offsets_of_a_stretched_rect_follow_the_parent_when_the_screen_changes()
    {
        var ui = new UiFixture();
        var go = new GameObject("Panel", rectTransform: true, ui.Canvas.transform);
        var rt = (RectTransform)go.transform;
        rt.Stretch();
        rt.offsetMin = new Vector2(10, 20);
        // offsetMax is measured from the parent's top-right corner, so negative values move that
        // edge inwards.
        rt.offsetMax = new Vector2(-30, -40);
        ui.Play();
        Assert.Equal(new Vector2(1080 - 40, 1920 - 60), rt.rect.size);

        // At this size the scale is 1, so units equal pixels and the same margins give 1080 - 30 =
        // 1050 and 1920 - 40 = 1880.
        Screen.SetSize(1080, 1920);
        ui.Play();
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        AssertNear(new Vector2(10, 20), corners[0]);
        AssertNear(new Vector2(1050, 1880), corners[2]);
    }

    [Fact]
    public void Draw_list_orders_by_sorting_order_then_hierarchy_and_fades_with_groups()
    {
        var ui = new UiFixture();
        // Made before the boxes but with a higher sorting order, so its text must still come last.
        var top = ui.NewCanvas("Top", 5);
        var a = UiFixture.Box<Image>("A", ui.Canvas.transform, Vector2.zero, new(100, 100));
        // A child of A: it is drawn after its parent and before the parent's next sibling, C.
        var b = UiFixture.Box<Image>("B", a.transform, Vector2.zero, new(50, 50));
        var c = UiFixture.Box<Image>("C", ui.Canvas.transform, Vector2.zero, new(100, 100));
        var t = UiFixture.Box<Text>("T", top.transform, Vector2.zero, new(100, 100));
        var hidden = UiFixture.Box<Image>("Hidden", ui.Canvas.transform, Vector2.zero, new(10, 10));
        // An inactive object and, below, a disabled component are two separate ways to be left out
        // of the list.
        hidden.gameObject.SetActive(false);
        var off = UiFixture.Box<Image>("Off", ui.Canvas.transform, Vector2.zero, new(10, 10));
        off.enabled = false;
        ui.Canvas.sortingOrder = 0;
        var group = a.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        b.color = new Color(1, 1, 1, 0.8f);
        ui.Play();

        var list = new List<Graphic>();
        UIDrawList.Collect(list);
        Assert.Equal(new[] { "A", "B", "C", "T" }, list.Select(g => g.name));
        // The group on A reaches its child: 0.8 * 0.5 = 0.4. C is outside the group and stays at
        // 1.
        Assert.Equal(0.4f, b.effectiveColor.a, 4);
        Assert.Equal(1f, c.effectiveColor.a, 4);
    }

    /// <summary>
    /// Compares x and y to within a hundredth of a pixel and ignores z.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f,
            $"expected {expected}, got ({actual.x}, {actual.y})");
    }
}
