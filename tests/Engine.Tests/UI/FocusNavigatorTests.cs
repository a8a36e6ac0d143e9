/*
 * Drives the focus ring by keys, pad and mouse on a booted UiFixture and checks where it lands and
 * what it presses. A test lays out buttons or spots, queues keys through Key, which also plays the
 * frames, and asks RingOn whether the visible ring covers a canvas offset. Presses are seen from
 * outside: button listeners count into clicks, and PointerLog records the pointer as a game script
 * reads it. Key returns with its keys up again, so a test that needs one held queues it on
 * ui.Input itself.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.UI;

namespace Zorblax.Engine.Tests.UI;

public class FocusNavigatorTests
{
    private sealed class Board : IFocusSpots
    {
        public readonly List<FocusSpot> Spots = new();

        public void CollectSpots(List<FocusSpot> into) => into.AddRange(Spots);
    }

    /// <summary>Where the pointer went down and up, as the game sees it.</summary>
    private sealed class PointerLog : MonoBehaviour
    {
        public readonly List<string> Events = new();

        protected internal override void Update()
        {
            var p = Input.mousePosition;
            if (Input.GetMouseButtonDown(0)) Events.Add($"down {p.x:F0},{p.y:F0}");
            if (Input.GetMouseButtonUp(0)) Events.Add($"up {p.x:F0},{p.y:F0}");
        }
    }

    /// <summary>
    /// xUnit makes a new instance of the class for every test, so each starts with its own host and
    /// an empty click table.
    /// </summary>
    private readonly UiFixture ui = new();
    private readonly Dictionary<string, int> clicks = new();

    private Button Button(string name, Vector2 at)
    {
        var b = UiFixture.Box<Button>(name, ui.Canvas.transform, at, new Vector2(200, 100));
        clicks[name] = 0;
        b.onClick.AddListener(() => clicks[name]++);
        return b;
    }

    /// <summary>
    /// A held modifier goes down before k and up after it, so k is pressed and released under it.
    /// Play runs until the queue is empty, so the caller sees the state after the release.
    /// </summary>
    private void Key(KeyCode k, KeyCode held = KeyCode.None)
    {
        if (held != KeyCode.None) ui.Input.Key(held, true);
        ui.Input.Key(k, true).Hold(1).Key(k, false);
        if (held != KeyCode.None) ui.Input.Key(held, false);
        ui.Play();
    }

    private FocusNavigator Focus => ui.Host.Focus;

    /// <summary>
    /// Visible is tested first, so a hidden ring counts as being nowhere even if its rectangle
    /// still covers the point. The offset becomes a pixel: (0, 400) at scale 0.5 on a 540x960
    /// screen is (270, 680).
    /// </summary>
    private bool RingOn(Vector2 canvasOffset) => Focus.Visible && Focus.Ring.Contains(ui.Screen(canvasOffset));

    [Fact]
    public void Tab_goes_round_in_reading_order_the_arrows_go_by_direction_and_return_or_space_press()
    {
        Button("A", new(0, 400));
        Button("B", new(0, 0));
        Button("C", new(300, 0));
        ui.Play();
        Assert.False(Focus.Visible);

        var order = new List<string>();
        foreach (var _ in Enumerable.Range(0, 4))
        {
            // The ring is hidden at first, so the first Tab shows it on A, the topmost; B and C
            // share a row and go left to right; the fourth Tab wraps.
            Key(KeyCode.Tab);
            order.Add(RingOn(new(0, 400)) ? "A" : RingOn(new(0, 0)) ? "B" : RingOn(new(300, 0)) ? "C" : "?");
        }
        Assert.Equal(new[] { "A", "B", "C", "A" }, order);
        Key(KeyCode.Tab, held: KeyCode.LeftShift);
        Assert.True(RingOn(new(300, 0)), "Shift+Tab goes back round to C");

        // The ring is on C here, so Return counts for C, and Space counts for A after the arrows
        // have gone left to B and up to A.
        Key(KeyCode.Return);
        Key(KeyCode.LeftArrow);
        Assert.True(RingOn(new(0, 0)));
        Key(KeyCode.UpArrow);
        Assert.True(RingOn(new(0, 400)));
        Key(KeyCode.Space);
        Assert.Equal(new Dictionary<string, int> { ["A"] = 1, ["B"] = 0, ["C"] = 1 }, clicks);
    }

    [Fact]
    public void Only_what_the_pointer_would_reach_takes_the_ring()
    {
        Button("A", new(0, 400));
        Button("Covered", new(0, 0));
        Button("Off", new(0, -400)).interactable = false;
        // A panel over the middle button takes the pointer there, as a dimmed screen would.
        UiFixture.Box<Image>("Blocker", ui.Canvas.transform, new(0, 0), new(600, 300));
        ui.Play();
        for (int i = 0; i < 3; i++)
        {
            Key(KeyCode.Tab);
            Assert.True(RingOn(new(0, 400)), "the only pressable button keeps the ring");
            Key(KeyCode.DownArrow);
            Assert.True(RingOn(new(0, 400)));
        }
        Key(KeyCode.Return);
        Assert.Equal(1, clicks["A"]);
        Assert.Equal(0, clicks["Covered"] + clicks["Off"]);
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_return_then_shows_it_again_without_pressing()
    {
        Button("A", new(0, 0));
        ui.Play();
        Key(KeyCode.Tab);
        Assert.True(Focus.Visible);
        // Both points are away from the button, whose pixels lie around (270, 480), so the hiding
        // comes from the movement and not from touching the button.
        ui.Input.MoveTo(new Vector2(10, 10)).MoveTo(new Vector2(60, 80));
        ui.Play();
        Assert.False(Focus.Visible);
        Key(KeyCode.Return);
        Assert.True(Focus.Visible);
        Assert.Equal(0, clicks["A"]);
    }

    [Theory]
    [InlineData(KeyCode.Return, "down 100,200|up 400,200")]
    [InlineData(KeyCode.Escape, "down 100,200|up 100,200")]
    public void On_a_spot_the_first_press_picks_up_the_ring_carries_it_and_the_second_drops_or_escape_puts_it_back(KeyCode end, string expected)
    {
        var board = new Board();
        board.Spots.Add(new FocusSpot(0, new Vector2(100, 200), 60));
        board.Spots.Add(new FocusSpot(1, new Vector2(400, 200), 60));
        Focus.AddSpots(board);
        var log = new GameObject("log").AddComponent<PointerLog>();
        ui.Play();

        Key(KeyCode.Tab);
        Key(KeyCode.Return);
        Assert.True(Focus.Holding);
        Key(KeyCode.RightArrow);
        // The carried pick is dragged over a few frames, as a hand would.
        for (int i = 0; i < 8; i++) ui.Host.RunFrame(1f / 60f);
        Assert.True(Input.GetMouseButton(0), "the pointer stays down while the ring carries the pick");
        Assert.Equal(new Vector3(400, 200, 0), Input.mousePosition);
        // Return releases at the second spot; Escape has to carry the pointer back to 100,200
        // before the release, which the logged up shows.
        Key(end);
        for (int i = 0; i < 8; i++) ui.Host.RunFrame(1f / 60f);
        Assert.False(Focus.Holding);
        Assert.Equal(expected, string.Join("|", log.Events));
    }

    [Fact]
    public void A_pads_start_taps_the_button_that_has_it_as_shortcut_and_b_is_escape()
    {
        Button("Other", new(0, 400));
        Button("Start", new(0, -400)).shortcut = KeyCode.PadStart;
        ui.Play();
        Key(KeyCode.PadStart);
        Assert.Equal(1, clicks["Start"]);
        Assert.Equal(0, clicks["Other"]);
        Assert.False(Focus.Visible, "a shortcut needs no ring");

        // Queued by hand because GetKey has to be read while the button is down, and Key would
        // already have released it.
        ui.Input.Key(KeyCode.PadB, true);
        ui.Play();
        Assert.True(Input.GetKey(KeyCode.Escape));
        ui.Input.Key(KeyCode.PadB, false);
        ui.Play();
    }

    [Fact]
    public void While_a_stick_is_live_left_and_right_steer_and_tab_up_and_down_move_the_ring()
    {
        // Reading order here is C, A, B, as C is higher. A stands left of B, so a left arrow that
        // moved the ring would be noticed.
        Button("A", new(-300, 0));
        Button("B", new(300, 0));
        Button("C", new(300, 400));
        var area = UiFixture.Box<Image>("Stick area", ui.Canvas.transform, new(0, -700), new(1000, 300));
        area.gameObject.AddComponent<Joystick>();
        ui.Play();
        Key(KeyCode.Tab);
        Assert.True(RingOn(new(300, 400)));
        Key(KeyCode.DownArrow);
        Assert.True(RingOn(new(300, 0)), "down still moves the ring");
        ui.Input.Key(KeyCode.LeftArrow, true);
        ui.Play();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Assert.True(RingOn(new(300, 0)), "the arrow steered, the ring stayed");
        ui.Input.Key(KeyCode.LeftArrow, false);
        ui.Play();
        Key(KeyCode.PadLeft);
        Assert.True(RingOn(new(300, 0)), "the pad's left steers too");
        Key(KeyCode.Tab);
        Assert.True(RingOn(new(300, 400)), "Tab goes on round: B was last");
    }
}
