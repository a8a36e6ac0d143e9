using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Testing;
using Zorblax.Engine.UI;
using Zorblax.Game.Content;
using Zorblax.Game.Merge;
using Zorblax.Game.Scenes;

namespace Zorblax.EndToEnd.Tests;

/// <summary>
/// A fresh save played to the first victory with keys alone (the keyboard, or a gamepad's D-pad,
/// A, B and Start): a player that reads the screen (its labels, where the focus ring stands) and
/// moves the ring towards what it wants to press. No pointer event is scripted.
/// </summary>
public sealed class KeyboardPlayTests : IDisposable
{
    public void Dispose() => LaunchOptions.Reset();

    private sealed class KeyPlayer
    {
        private readonly Harness h;
        private readonly bool pad;
        public readonly List<string> Trace = new();

        public KeyPlayer(Harness h, bool pad)
        {
            this.h = h;
            this.pad = pad;
        }

        public void Press(KeyCode key)
        {
            h.Input.Key(key, true).Hold(2).Key(key, false).Hold(2);
            h.RunInput();
        }

        private KeyCode Confirm => pad ? KeyCode.PadA : KeyCode.Return;

        public void Back() => Press(pad ? KeyCode.PadB : KeyCode.Escape);

        private KeyCode Toward(Vector2 delta) =>
            MathF.Abs(delta.x) > MathF.Abs(delta.y)
                ? (delta.x > 0 ? (pad ? KeyCode.PadRight : KeyCode.RightArrow) : (pad ? KeyCode.PadLeft : KeyCode.LeftArrow))
                : (delta.y > 0 ? (pad ? KeyCode.PadUp : KeyCode.UpArrow) : (pad ? KeyCode.PadDown : KeyCode.DownArrow));

        /// <summary>
        /// Moves the ring onto the rectangle and presses; false when the ring cannot get there. The
        /// keyboard player goes round with Tab, the gamepad player steps towards it with the D-pad.
        /// </summary>
        public bool PressAt(Rect target, string what)
        {
            var focus = h.Host.Focus;
            if (!focus.Visible) Press(pad ? KeyCode.PadDown : KeyCode.Tab);
            for (int step = 0; step < 24; step++)
            {
                if (!focus.Visible) return false;
                Vector2 c = focus.Ring.center;
                if (target.Contains(c))
                {
                    Trace.Add("press " + what);
                    Press(Confirm);
                    return true;
                }
                var before = focus.Ring;
                Press(pad ? Toward(target.center - c) : KeyCode.Tab);
                if (pad && focus.Ring.Equals(before)) return false;
            }
            return false;
        }
    }

    private static IEnumerable<Text> Labels() =>
        Object.FindObjectsOfType<Text>().Where(t => t.isActiveAndEnabled && !string.IsNullOrWhiteSpace(t.text));

    private static Text? Label(string text) => Labels().FirstOrDefault(t => t.text.Trim() == text);

    private static Rect RectOf(Component c)
    {
        var handler = EventSystem.FindHandler<IPointerClickHandler>(c.gameObject) ?? c.gameObject;
        var corners = new Vector3[4];
        ((RectTransform)handler.transform).GetWorldCorners(corners);
        return new Rect(corners[0].x, corners[0].y, corners[2].x - corners[0].x, corners[2].y - corners[0].y);
    }

    private static Rect SpotRect(int cell)
    {
        var grid = Object.FindObjectOfType<GridSelection>()!;
        var spots = new List<FocusSpot>();
        grid.CollectSpots(spots);
        var s = spots.First(p => p.Id == cell);
        return new Rect(s.Screen.x - 4f, s.Screen.y - 4f, 8f, 8f);
    }

    // Level 1: PLAY, the run, the tutorial's buy and move, START, the battle won.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fresh_save_reaches_the_first_victory_with_keys_alone(bool pad)
    {
        var h = new Harness(seed: 7);
        LaunchOptions.Headless = true;
        GameScenes.RegisterAll(Shipped.Content);
        h.Host.Scenes.Activate(0);
        var player = new KeyPlayer(h, pad);
        bool moved = false;
        bool won = false;
        for (int round = 0; round < 900 && !won; round++)
        {
            h.RunSeconds(0.2f);
            if (Label("VICTORY!") is not null && LevelControl.instance?.winstatus == winstatus.win)
            {
                won = true;
                player.Trace.Add("won at round " + round);
                break;
            }
            var lc = LevelControl.instance;
            // What the screen asks for, most pressing first.
            if (Label("Advertisement") is not null)
            {
                player.Back();
                continue;
            }
            if (TryPress(player, "Consent") || TryPress(player, "Accept") || TryPress(player, "PLAY")) continue;
            if (lc is null || lc.battle_running) continue;
            if (Label("TAP TO BUY A UNIT") is not null)
            {
                TryPress(player, "HUMAN");
                continue;
            }
            if (!moved && lc.cur_level == 1 && lc.allies.Count == 3)
            {
                // The tutorial's arrow: the starter animal to the cell it points at.
                var animal = lc.allies.First(a => a.animalType == animal_type.animal);
                int target = Shipped.Game.Tutorial.move_target_cell;
                if (player.PressAt(SpotRect(lc.CellIndex(animal.grid)), "pick up the animal")
                    && player.PressAt(SpotRect(target), "drop it on cell " + target))
                {
                    h.RunSeconds(0.5f);
                    moved = lc.CellIndex(animal.grid) == target;
                }
                continue;
            }
            if (moved && Label("START") is not null)
            {
                if (pad)
                {
                    player.Trace.Add("Start");
                    player.Press(KeyCode.PadStart);
                }
                else
                {
                    TryPress(player, "START");
                }
            }
        }
        Assert.True(won, "no victory; pressed: " + string.Join(", ", player.Trace)
                         + "; on screen: " + string.Join(" | ", Labels().Select(t => t.text.Trim()).Distinct().Take(30)));
        Assert.True(moved, "the tutorial's move was not made; pressed: " + string.Join(", ", player.Trace));
    }

    private static bool TryPress(KeyPlayer player, string label)
    {
        var text = Label(label);
        return text is not null && player.PressAt(RectOf(text), label);
    }
}
