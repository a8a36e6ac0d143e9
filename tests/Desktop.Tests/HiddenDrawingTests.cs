using Zorblax.Engine.Core;
using Zorblax.Engine.Desktop;
using Zorblax.Engine.UI;
using EColor = Zorblax.Engine.Mathematics.Color;
using EVector2 = Zorblax.Engine.Mathematics.Vector2;

namespace Zorblax.Desktop.Tests;

/// <summary>What the UI pass leaves out: what an opaque panel drawn later covers, the shades under the top one, and the whole 3D scene under a full-screen cover.</summary>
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
        Assert.Equal(2, ui.Occluders.Count);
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
