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
    };

    private readonly StringBuilder typed = new();
    private readonly object gate = new();

    /// <summary>Where the game's viewport lies in the window; set by the host when the window changes.</summary>
    public Rectangle Viewport { get; set; } = new(0, 0, 540, 960);

    /// <summary>The SDL window, for the pointer's place while the button is held.</summary>
    public IntPtr WindowHandle { get; set; }

    private HeldPointer? held;

    /// <summary>False while the window is not focused: the pointer is then never pressed.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>A character from the window's text input (typed letters, backspace, return).</summary>
    public void OnTextInput(char c)
    {
        if (c == '\r') c = '\n';
        if (char.IsControl(c) && c != '\b' && c != '\n') return;
        lock (gate) typed.Append(c);
    }

    public InputSnapshot Poll()
    {
        var snapshot = new InputSnapshot();
        MouseState mouse = Mouse.GetState();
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
        snapshot.pointerDown = Focused && inside && mouse.LeftButton == ButtonState.Pressed;

        KeyboardState keys = Keyboard.GetState();
        foreach (var (key, code) in KeyMap)
        {
            if (keys.IsKeyDown(key)) snapshot.SetKey(code, true);
        }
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
