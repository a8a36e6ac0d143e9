using Zorblax.Engine.Core;
using Zorblax.Engine.Desktop;
using Zorblax.Engine.UI;
using EColor = Zorblax.Engine.Mathematics.Color;
using EVector2 = Zorblax.Engine.Mathematics.Vector2;

namespace Zorblax.Desktop.Tests;

/// <summary>What the UI pass leaves out: what an opaque panel drawn later covers, the shades under the top one, tints folded into the panel under them, and the whole 3D scene under a full-screen cover.</summary>
[Collection("Console")]
public class HiddenDrawingTests
{
    private static Image Box(string name, Transform parent, EVector2 size, EColor color, bool fill = false)
    {
        var go = new GameObject(name, rectTransform: true, parent);
        var rt = (RectTransform)go.transform;
        if (fill)
        {
            rt.anchorMin = EVector2.zero;
            rt.anchorMax = EVector2.one;
            rt.sizeDelta = EVector2.zero;
        }
        else
        {
            rt.sizeDelta = size;
        }
        var image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    [Fact]
    public void Stacked_popups_draw_one_shade_and_nothing_under_the_top_panel()
    {
        _ = EngineHost.Boot(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var canvasGo = new GameObject("Popups", rectTransform: true);
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        var root = canvasGo.transform;
        var shade = new EColor(0f, 0f, 0f, 0.7f);
        var lowShade = Box("shade_a", root, EVector2.zero, shade, fill: true);
        var lowPanel = Box("panel_a", root, new EVector2(980f, 1760f), EColor.white);
        var row = Box("row", lowPanel.transform, new EVector2(400f, 100f), EColor.white);
        // Rows above the top panel, each with a faint tint: one of its own shape, one smaller.
        var tint = new EColor(1f, 1f, 1f, 0.05f);
        var tintedRow = Box("tinted_row", lowPanel.transform, new EVector2(400f, 100f), EColor.white);
        tintedRow.rectTransform.anchoredPosition = new EVector2(0f, 700f);
        var sameTint = Box("same_tint", tintedRow.transform, new EVector2(400f, 100f), tint);
        var otherRow = Box("other_row", lowPanel.transform, new EVector2(400f, 100f), EColor.white);
        otherRow.rectTransform.anchoredPosition = new EVector2(0f, -700f);
        var smallTint = Box("small_tint", otherRow.transform, new EVector2(300f, 100f), tint);
        var topShade = Box("shade_b", root, EVector2.zero, shade, fill: true);
        var topPanel = Box("panel_b", root, new EVector2(860f, 780f), EColor.white);
        var ui = new UIRenderer(null!, null!, null!, null!);

        int first = ui.Prepare(540, 960);

        Assert.Equal(0, first);
        Assert.True(ui.LeftOut(lowShade));
        Assert.True(ui.LeftOut(row));
        Assert.False(ui.LeftOut(lowPanel));
        Assert.False(ui.LeftOut(topShade));
        Assert.False(ui.LeftOut(topPanel));
        // A tint over a panel of its shape is drawn as the panel's colour; over another shape it is drawn.
        Assert.True(ui.LeftOut(sameTint));
        Assert.False(ui.LeftOut(tintedRow));
        Assert.False(ui.LeftOut(smallTint));
        Assert.Equal(4, ui.Occluders.Count);
        // A part of the 3D scene inside the top panel is hidden; one reaching past it is not.
        Assert.True(ui.Hidden(new Occluder(200f, 400f, 260f, 460f)));
        Assert.False(ui.Hidden(new Occluder(0f, 0f, 40f, 40f)));

        var cover = Box("cover", root, EVector2.zero, EColor.black, fill: true);
        // A full-screen opaque cover on top: the UI starts at it and the 3D scene is left out.
        int covered = ui.Prepare(540, 960);
        Assert.Equal(cover.depth, covered);
        Assert.True(covered > 0);
    }
}
