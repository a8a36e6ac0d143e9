/*
 * Checks how a Joystick turns a held pointer into axes between -1 and 1. Stick builds a
 * full-screen clear touch area with a ring and a knob, and the tests press, move and release a
 * scripted pointer on it. Pointer positions are screen pixels while the ring is sized in canvas
 * units, at two units to the pixel. The frame loops drain the queue without a release, so the
 * stick is still held when it is read.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.UI;

namespace Zorblax.Engine.Tests.UI;

[Collection("Host")]
public class JoystickTests
{
    private static (UiFixture Ui, Joystick Stick) Stick(JoystickType type, float deadZone = 0f)
    {
        var ui = new UiFixture();
        var area = new GameObject("TouchArea", rectTransform: true, ui.Canvas.transform);
        ((RectTransform)area.transform).Stretch();
        // The clear Image gives the whole area a graphic for the pointer to hit.
        area.AddComponent<Image>().color = Color.clear;
        var stick = area.AddComponent<Joystick>();
        stick.joystickType = type;
        stick.deadZone = deadZone;
        // Ring of radius 100 canvas units = 50 screen pixels.
        stick.background = (RectTransform)UiFixture.Box<Image>("Ring", area.transform, new(0, -500), new(200, 200)).transform;
        // The knob is a child of the ring, so its anchoredPosition is its offset from the ring's
        // centre.
        stick.handle = (RectTransform)UiFixture.Box<Image>("Knob", stick.background, Vector2.zero, new(80, 80)).transform;
        ui.Play();
        return (ui, stick);
    }

    /// <summary>
    /// An axis is the pixel offset divided by 50, and the vector is cut to length 1: 25 gives 0.5,
    /// 400 gives 1, and (-300, -300) keeps its direction as -0.7071 on both axes.
    /// </summary>
    [Theory]
    [InlineData(JoystickType.Floating, 25f, 0f, 0.5f, 0f)]
    [InlineData(JoystickType.Floating, 400f, 0f, 1f, 0f)]
    [InlineData(JoystickType.Floating, -300f, -300f, -0.7071f, -0.7071f)]
    [InlineData(JoystickType.Dynamic, 0f, 400f, 0f, 1f)]
    public void Axes_follow_the_pointer_from_the_press_point_clamped_to_the_radius(
        JoystickType type, float dx, float dy, float h, float v)
    {
        var (ui, stick) = Stick(type);
        Vector2 start = new(100, 700);
        ui.Input.Press(start).MoveTo(start + new Vector2(dx * 0.5f, dy * 0.5f)).MoveTo(start + new Vector2(dx, dy));
        while (ui.Input.Pending > 0) ui.Host.RunFrame(1f / 60f);

        Assert.True(stick.IsPressed);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.InRange(stick.Direction.magnitude, 0f, 1.0001f);
        // The ring came to the finger; the knob stays within it.
        Assert.True(stick.background!.gameObject.activeSelf);
        Assert.InRange(stick.handle!.anchoredPosition.magnitude, 0f, 100.01f);
        // Opposite corners average to the ring's centre. For Floating it is still at the press
        // point after the drag, even one of 400 pixels.
        if (type == JoystickType.Floating)
        {
            var corners = new Vector3[4];
            stick.background.GetWorldCorners(corners);
            Assert.Equal(start.x, (corners[0].x + corners[2].x) / 2, 2);
        }

        ui.Input.Release();
        ui.Play();
        Assert.Equal(Vector2.zero, stick.Direction);
        Assert.False(stick.background.gameObject.activeSelf);
    }

    [Fact]
    public void Small_moves_inside_the_dead_zone_read_as_zero()
    {
        var (ui, stick) = Stick(JoystickType.Floating, deadZone: 0.2f);
        // 5 of 50 pixels is 0.1, below the dead zone of 0.2.
        ui.Input.Press(new(200, 300)).MoveTo(new(205, 300));
        while (ui.Input.Pending > 0) ui.Host.RunFrame(1f / 60f);
        Assert.Equal(0f, stick.Horizontal);

        ui.Input.MoveTo(new(230, 300));
        ui.Host.RunFrame(1f / 60f);
        // 30 of 50 pixels reads as the plain 0.6. The dead zone is not subtracted or rescaled,
        // which would give 0.5.
        Assert.Equal(0.6f, stick.Horizontal, 3);
    }
}
