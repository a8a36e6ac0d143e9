/*
 * Checks which object receives pointer events, in what order, and when a press and release count
 * as a click. OneButton sets up a canvas with a single LoggingButton, which records its events in
 * Log while the onClick listener writes to a separate list. Tests queue pointer actions in screen
 * pixels, converted from canvas units by Screen, and Play delivers them. Later tests add panels, a
 * second canvas, a disabled state or a copied button to see how each changes the target.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.UI;

namespace Zorblax.Engine.Tests.UI;

[Collection("Host")]
public class PointerEventTests
{
    /// <summary>A button the way a game's effect button derives one: base first, then its own record.</summary>
    private sealed class LoggingButton : Button
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Each override calls the base first, so the button's own reaction, onClick included, has
        /// run before the event is logged. Without the base calls the button would no longer react
        /// as a Button.
        /// </summary>
        public override void OnPointerEnter(PointerEventData e) { base.OnPointerEnter(e); Log.Add("enter"); }
        public override void OnPointerDown(PointerEventData e) { base.OnPointerDown(e); Log.Add("down"); }
        public override void OnPointerUp(PointerEventData e) { base.OnPointerUp(e); Log.Add("up"); }
        public override void OnPointerExit(PointerEventData e) { base.OnPointerExit(e); Log.Add("exit"); }
        public override void OnPointerClick(PointerEventData e) { base.OnPointerClick(e); Log.Add("click"); }
    }

    private static (UiFixture Ui, LoggingButton Button, List<string> Clicks) OneButton()
    {
        var ui = new UiFixture();
        var button = UiFixture.Box<LoggingButton>("Play", ui.Canvas.transform, Vector2.zero, new(300, 120));
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("Play"));
        return (ui, button, clicks);
    }

    [Fact]
    public void A_tap_sends_enter_down_up_click_exit_and_raises_on_click_once()
    {
        var (ui, button, clicks) = OneButton();
        ui.Input.Tap(ui.Screen(Vector2.zero));
        ui.Play();

        // The click follows the up, and the exit comes last because a tap leaves no pointer
        // resting on the button.
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, button.Log);
        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void Down_and_up_on_different_objects_is_no_click_but_leaving_and_coming_back_is()
    {
        var (ui, button, clicks) = OneButton();
        // The buttons are 120 high and 400 apart, so there is a gap between them and a point can
        // never lie on both.
        var other = UiFixture.Box<Button>("Other", ui.Canvas.transform, new(0, 400), new(300, 120));
        int otherClicks = 0;
        other.onClick.AddListener(() => otherClicks++);

        ui.Input.Drag(ui.Screen(Vector2.zero), ui.Screen(new(0, 400)), 4);
        ui.Play();
        Assert.Empty(clicks);
        Assert.Equal(0, otherClicks);
        // The up goes to the button that took the down, although the pointer has already left it.
        // Its exit was sent on the way, so none follows the up.
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, button.Log);

        // The pointer leaves and returns at (10, 0), still inside the 300x120 button. What decides
        // the click is where the release happens, not the path to it.
        ui.Input.Press(ui.Screen(Vector2.zero)).MoveTo(ui.Screen(new(0, 400))).MoveTo(ui.Screen(new(10, 0))).Release();
        ui.Play();
        // The list was empty after the drag, so the one entry comes from this press.
        Assert.Single(clicks);
    }

    /// <summary>
    /// Says what full-screen panel, if any, is added after the button. On the same canvas a later
    /// sibling lies above it; PanelOnLowerCanvas uses sorting order -1, below the main canvas at 0.
    /// </summary>
    public enum Cover
    {
        Nothing,
        Panel,
        PanelNotRaycastTarget,
        PanelInGroupNotBlocking,
        PanelOnLowerCanvas,
    }

    [Theory]
    [InlineData(Cover.Nothing, true)]
    [InlineData(Cover.Panel, false)]
    [InlineData(Cover.PanelNotRaycastTarget, true)]
    [InlineData(Cover.PanelInGroupNotBlocking, true)]
    [InlineData(Cover.PanelOnLowerCanvas, true)]
    public void A_click_reaches_the_button_only_when_nothing_above_takes_it(Cover cover, bool clicked)
    {
        var (ui, _, clicks) = OneButton();
        if (cover != Cover.Nothing)
        {
            Transform parent = cover == Cover.PanelOnLowerCanvas ? ui.NewCanvas("Below", -1).transform : ui.Canvas.transform;
            var panel = UiFixture.Box<Image>("Panel", parent, Vector2.zero, new(1080, 1920));
            // A fully transparent panel still takes the tap, as the Panel row expects. Only
            // raycastTarget, blocksRaycasts or the canvas order lets it through.
            panel.color = Color.clear;
            if (cover == Cover.PanelNotRaycastTarget) panel.raycastTarget = false;
            if (cover == Cover.PanelInGroupNotBlocking) panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        }
        ui.Input.Tap(ui.Screen(new(50, -20)));
        ui.Play();

        Assert.Equal(clicked ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void Of_overlapping_buttons_only_the_topmost_is_clicked_and_a_higher_canvas_wins()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        // Sorting order 10 beats the main canvas at 0, whatever the order of creation.
        var high = ui.NewCanvas("Popup", 10);
        // Made first, but its canvas sorts above.
        var popup = UiFixture.Box<Button>("PopupButton", high.transform, new(0, 100), new(200, 200));
        var under = UiFixture.Box<Button>("Under", ui.Canvas.transform, Vector2.zero, new(400, 400));
        var over = UiFixture.Box<Button>("Over", ui.Canvas.transform, Vector2.zero, new(200, 200));
        // A label on top of a button passes the tap to the button it sits in.
        var label = UiFixture.Box<Text>("Label", over.transform, Vector2.zero, new(100, 50));
        foreach (var b in new[] { popup, under, over }) b.onClick.AddListener(() => log.Add(b.name));

        // The popup button covers y from 0 to 200, Over from -100 to 100, and Under from -200 to
        // 200. So (0, -10) misses the popup and hits the label on Over, (0, 120) hits the popup,
        // and (-180, -180) lies only on Under.
        ui.Input.Tap(ui.Screen(new(0, -10))).Tap(ui.Screen(new(0, 120))).Tap(ui.Screen(new(-180, -180)));
        ui.Play();
        Assert.Equal(new[] { "Over", "PopupButton", "Under" }, log);

        var results = new List<RaycastResult>();
        // At (0, 10) all four boxes overlap, so the result shows the full order: higher canvas
        // first, then within one canvas a child before its parent and a later sibling before an
        // earlier one.
        var data = new PointerEventData { position = ui.Screen(new(0, 10)) };
        EventSystem.current!.RaycastAll(data, results);
        Assert.Equal(new[] { "PopupButton", "Label", "Over", "Under" }, results.Select(r => r.gameObject.name));
        Assert.Same(label.gameObject, results[1].gameObject);
    }

    [Fact]
    public void Pointer_over_ui_is_reported_fresh_and_a_disabled_button_takes_the_tap_without_clicking()
    {
        var (ui, button, clicks) = OneButton();
        ui.Input.MoveTo(ui.Screen(Vector2.zero));
        ui.Play();
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        // 500 units up is well outside the button, and nothing else there can be hit.
        ui.Input.MoveTo(ui.Screen(new(0, 500)));
        ui.Play();
        Assert.False(EventSystem.current.IsPointerOverGameObject());

        button.interactable = false;
        ui.Input.Tap(ui.Screen(Vector2.zero));
        ui.Play();
        Assert.Empty(clicks);
        // The button's image was never assigned here, so this also relies on the button finding
        // the Image that Box put beside it.
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor.a, button.image!.effectiveColor.a, 4);
    }

    [Fact]
    public void A_copied_button_keeps_the_template_wiring_but_listeners_added_later_stay_on_their_own_copy()
    {
        var (ui, template, clicks) = OneButton();
        var copy = Object.Instantiate(template, ui.Canvas.transform);
        ((RectTransform)copy.transform).anchoredPosition = new Vector2(0, 400);
        copy.onClick.AddListener(() => clicks.Add("Copy"));
        // The copy must point to its own Image; a reference kept from the template would tint the
        // wrong button.
        Assert.Same(copy.image, copy.GetComponent<Image>());

        ui.Input.Tap(ui.Screen(new(0, 400))).Tap(ui.Screen(Vector2.zero));
        ui.Play();
        // The copy carries the template's listener, so its tap adds "Play" and then "Copy". The
        // template's tap adds only "Play", which shows that the listener added to the copy did not
        // reach the template.
        Assert.Equal(new[] { "Play", "Copy", "Play" }, clicks);
    }
}
