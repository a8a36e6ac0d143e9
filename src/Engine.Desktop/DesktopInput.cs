using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Zorblax.Engine.Core;

namespace Zorblax.Engine.Desktop;

/// <summary>The window's mouse (as the finger) and keyboard, read once per frame.</summary>
public sealed class DesktopInput : IInputSource
{
    private static readonly (Keys Key, KeyCode Code)[] KeyMap =
    {
        (Keys.Escape, KeyCode.Escape),
        (Keys.Space, KeyCode.Space),
        (Keys.Enter, KeyCode.Return),
        (Keys.Left, KeyCode.LeftArrow),
        (Keys.Right, KeyCode.RightArrow),
        (Keys.Up, KeyCode.UpArrow),
        (Keys.Down, KeyCode.DownArrow),
        (Keys.A, KeyCode.A),
        (Keys.D, KeyCode.D),
        (Keys.W, KeyCode.W),
        (Keys.S, KeyCode.S),
        (Keys.Back, KeyCode.Backspace),
        (Keys.D0, KeyCode.Alpha0), (Keys.D1, KeyCode.Alpha1), (Keys.D2, KeyCode.Alpha2), (Keys.D3, KeyCode.Alpha3),
        (Keys.D4, KeyCode.Alpha4), (Keys.D5, KeyCode.Alpha5), (Keys.D6, KeyCode.Alpha6), (Keys.D7, KeyCode.Alpha7),
        (Keys.D8, KeyCode.Alpha8), (Keys.D9, KeyCode.Alpha9),
        (Keys.NumPad0, KeyCode.Alpha0), (Keys.NumPad1, KeyCode.Alpha1), (Keys.NumPad2, KeyCode.Alpha2),
        (Keys.NumPad3, KeyCode.Alpha3), (Keys.NumPad4, KeyCode.Alpha4), (Keys.NumPad5, KeyCode.Alpha5),
        (Keys.NumPad6, KeyCode.Alpha6), (Keys.NumPad7, KeyCode.Alpha7), (Keys.NumPad8, KeyCode.Alpha8),
        (Keys.NumPad9, KeyCode.Alpha9),
        (Keys.F12, KeyCode.F12),
        (Keys.F11, KeyCode.F11),
        (Keys.Tab, KeyCode.Tab),
        (Keys.LeftShift, KeyCode.LeftShift),
        (Keys.RightShift, KeyCode.LeftShift),
        (Keys.M, KeyCode.M),
    };

    /// <summary>How far the left stick must lean to count as a D-pad press.</summary>
    public const float StickPress = 0.5f;

    /// <summary>Below this lean the stick reads as centred.</summary>
    public const float StickDeadZone = 0.2f;

    private readonly StringBuilder typed = new();
    private readonly HashSet<Keys> tapped = new();
    private readonly object gate = new();

    /// <summary>Where the game's viewport lies in the window; set by the host when the window changes.</summary>
    public Rectangle Viewport { get; set; } = new(0, 0, 540, 960);

    /// <summary>The SDL window, for the pointer's place while the button is held.</summary>
    public IntPtr WindowHandle { get; set; }

    private HeldPointer? held;

    /// <summary>False while the window is not focused: the pointer is then never pressed.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>
    /// A key went down (the window's key event). A tap shorter than a frame (a scripted key, a
    /// quick finger) is then seen down for one frame though the keyboard's state says up again.
    /// </summary>
    public void OnKeyDown(Keys key)
    {
        lock (gate) tapped.Add(key);
    }

    /// <summary>Forgets the taps (the game is paused: nothing polls, and keys pressed then are not for it).</summary>
    public void ClearTaps()
    {
        lock (gate) tapped.Clear();
    }

    /// <summary>Whether <paramref name="key"/> went down since the last poll, however briefly.</summary>
    public bool Tapped(Keys key)
    {
        lock (gate) return tapped.Contains(key);
    }

    /// <summary>A character from the window's text input (typed letters, backspace, return).</summary>
    public void OnTextInput(char c)
    {
        if (c == '\r') c = '\n';
        if (char.IsControl(c) && c != '\b' && c != '\n') return;
        lock (gate) typed.Append(c);
    }

    /// <summary>The first gamepad, as D-pad, A, B and Start keys and the stick's lean.</summary>
    private static void ReadPad(ref InputSnapshot snapshot)
    {
        GamePadState pad;
        try
        {
            pad = GamePad.GetState(PlayerIndex.One);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            return;
        }
        if (!pad.IsConnected) return;
        ApplyPad(ref snapshot, pad.DPad.Up == ButtonState.Pressed, pad.DPad.Down == ButtonState.Pressed,
            pad.DPad.Left == ButtonState.Pressed, pad.DPad.Right == ButtonState.Pressed,
            pad.Buttons.A == ButtonState.Pressed, pad.Buttons.B == ButtonState.Pressed, pad.Buttons.Start == ButtonState.Pressed,
            pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y);
    }

    /// <summary>A pad's state into the snapshot: the stick leaning far counts as the D-pad, and steers by its lean.</summary>
    public static void ApplyPad(ref InputSnapshot snapshot, bool up, bool down, bool left, bool right, bool a, bool b, bool start, float stickX, float stickY)
    {
        snapshot.SetKey(KeyCode.PadUp, up || stickY > StickPress);
        snapshot.SetKey(KeyCode.PadDown, down || stickY < -StickPress);
        snapshot.SetKey(KeyCode.PadLeft, left || stickX < -StickPress);
        snapshot.SetKey(KeyCode.PadRight, right || stickX > StickPress);
        snapshot.SetKey(KeyCode.PadA, a);
        snapshot.SetKey(KeyCode.PadB, b);
        snapshot.SetKey(KeyCode.PadStart, start);
        snapshot.padX = MathF.Abs(stickX) < StickDeadZone ? 0f : Math.Clamp(stickX, -1f, 1f);
    }

    private bool ignoreUntilRelease;

    /// <summary>The button, held now, is not a press until it has been let go (the click that resumed the game).</summary>
    public void IgnoreUntilRelease() => ignoreUntilRelease = true;

    public InputSnapshot Poll()
    {
        var snapshot = new InputSnapshot();
        MouseState mouse = Mouse.GetState();
        if (ignoreUntilRelease && mouse.LeftButton == ButtonState.Released) ignoreUntilRelease = false;
        int mx = mouse.X, my = mouse.Y;
        // A held drag follows the pointer even when no motion event arrives until the release.
        if (mouse.LeftButton == ButtonState.Pressed && WindowHandle != IntPtr.Zero)
        {
            held ??= new HeldPointer();
            if (held.TryRead(WindowHandle, out int hx, out int hy))
            {
                mx = hx;
                my = hy;
            }
        }
        bool inside = Letterbox.WindowToViewport(Viewport, mx, my, out float x, out float y);
        snapshot.pointer = new Mathematics.Vector2(x, y);
        snapshot.pointerDown = Focused && inside && !ignoreUntilRelease && mouse.LeftButton == ButtonState.Pressed;

        KeyboardState keys = Keyboard.GetState();
        lock (gate)
        {
            foreach (var (key, code) in KeyMap)
            {
                if (keys.IsKeyDown(key) || tapped.Contains(key)) snapshot.SetKey(code, true);
            }
            tapped.Clear();
        }
        // Alt+Enter is the window's (fullscreen), not a press.
        if (keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt)) snapshot.SetKey(KeyCode.Return, false);
        if (Focused) ReadPad(ref snapshot);
        lock (gate)
        {
            if (typed.Length > 0)
            {
                snapshot.typed = typed.ToString();
                typed.Clear();
            }
        }
        return snapshot;
    }
}
