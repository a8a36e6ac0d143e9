/*
 * Checks the shared UI pieces: sprite fitting, the popup's open and close animation, and buttons
 * for both canvas and 3D targets. Except for the pure size calculation, each test builds its scene
 * in code on a Harness, then advances time or taps and looks at the state left behind.
 */
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Testing;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Scenes;

namespace Zorblax.Game.Tests.Foundation;

public class PopupAndButtonTests
{
    /// <summary>
    /// The tighter side sets the scale. A 200x100 sprite in a 160x130 box is scaled by min(0.8,
    /// 1.3) and gives 160x80; a 100x200 one by min(1.6, 0.65) and gives 65x130.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 160f, 130f, 160f, 80f)]
    [InlineData(100f, 200f, 160f, 130f, 65f, 130f)]
    public void SpritesFitTheirBoxKeepingAspect(float sw, float sh, float bw, float bh, float w, float h)
    {
        Vector2 size = SetNative.FitSize(new Vector2(sw, sh), new Vector2(bw, bh));
        Assert.Equal(w, size.x, 3);
        Assert.Equal(h, size.y, 3);
    }

    [Fact]
    public void PopupGrowsInAndHidesAfterItsShrink()
    {
        var h = new Harness();
        var canvas = UiFactory.Canvas("c");
        var popupGo = UiFactory.Fill(canvas.transform, "popup").gameObject;
        var panel = UiFactory.Rect(popupGo.transform, "main", new Vector2(0.5f, 0.5f), new Vector2(500f, 500f));
        var popup = popupGo.AddComponent<Popup>();
        popup.main = panel;
        popupGo.SetActive(false);

        popup.Show(null);
        Assert.True(popupGo.activeSelf);
        Assert.Equal(0.9f, panel.localScale.x, 3);
        h.RunSeconds(0.25f);
        Assert.Equal(1f, panel.localScale.x, 3);

        popup.Hide();
        // Hide must keep the object active while it shrinks: still on after 0.05 s, off by 0.15 s.
        h.RunSeconds(0.05f);
        Assert.True(popupGo.activeSelf);
        h.RunSeconds(0.1f);
        Assert.False(popupGo.activeSelf);
    }

    [Fact]
    public void AQuickPressAndReleaseLeavesTheButtonAtRest()
    {
        var h = new Harness();
        var canvas = UiFactory.Canvas("c");
        var b = UiFactory.Button<ButtonEffectLogic>(canvas.transform, "b", "OK", new Vector2(0.5f, 0.5f), new Vector2(300f, 120f), Color.gray);
        int downs = 0, ups = 0;
        b.onDown.AddListener(() => downs++);
        b.onUp.AddListener(() => ups++);
        h.RunFrames(1);
        h.Tap(new Vector2(270f, 480f));
        Assert.Equal(1, downs);
        Assert.Equal(1, ups);
        // Waits out the press and release animations; a press animation finishing last would leave
        // the scale away from 1.
        h.RunSeconds(0.2f);
        Assert.Equal(1f, b.transform.localScale.x, 3);
    }

    [Fact]
    public void ATapOnA3DTargetFiresUnlessAPopupCoversIt()
    {
        var h = new Harness();
        var cam = new GameObject("cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0f, -10f);
        var box = new GameObject("box");
        box.AddComponent<BoxCollider>();
        var target = box.AddComponent<ButtonCollider>();
        int clicks = 0;
        target.onClick.AddListener(() => clicks++);
        h.RunFrames(2);

        h.Tap(new Vector2(270f, 480f));
        Assert.Equal(1, clicks);

        var canvas = UiFactory.Canvas("popup");
        // The cover is half transparent and has no handler, yet it must stop the tap from reaching
        // the collider behind it.
        UiFactory.FillImage(canvas.transform, "cover", new Color(0f, 0f, 0f, 0.5f));
        h.RunFrames(1);
        h.Tap(new Vector2(270f, 480f));
        Assert.Equal(1, clicks);
    }
}
