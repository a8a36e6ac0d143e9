using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Core;

public enum KeyCode
{
    None,
    Escape,
    Space,
    Return,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    A,
    D,
    W,
    S,
    Backspace,
    Alpha0,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Alpha6,
    Alpha7,
    Alpha8,
    Alpha9,
    F12,
    Tab,
    LeftShift,
    M,
    F11,
    // A gamepad's buttons: the D-pad (the left stick pushed far counts too), A, B and Start.
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
    PadA,
    PadB,
    PadStart,
    Count,
}

/// <summary>What the input device says at the start of a frame.</summary>
public struct InputSnapshot
{
    /// <summary>Pointer in screen pixels, origin at the bottom left.</summary>
    public Vector2 pointer;
    public bool pointerDown;
    public ulong keys;

    /// <summary>A gamepad's left stick across, -1..1 (0 without a pad).</summary>
    public float padX;

    /// <summary>Text typed since the last frame (for input fields).</summary>
    public string? typed;

    public readonly bool Key(KeyCode k) => (keys & (1UL << (int)k)) != 0;

    public void SetKey(KeyCode k, bool down)
    {
        if (down) keys |= 1UL << (int)k;
        else keys &= ~(1UL << (int)k);
    }
}

/// <summary>Where input comes from: the desktop window, or a test script.</summary>
public interface IInputSource
{
    InputSnapshot Poll();
}

public sealed class NullInputSource : IInputSource
{
    public InputSnapshot Poll() => default;
}

/// <summary>The pointer (mouse as the finger) and the keyboard, as seen this frame.</summary>
public static class Input
{
    private static InputSnapshot now;
    private static InputSnapshot before;

    public static Vector3 mousePosition => new(now.pointer.x, now.pointer.y, 0f);
    public static string inputString => now.typed ?? "";

    public static bool GetMouseButton(int button) => button == 0 && now.pointerDown;
    public static bool GetMouseButtonDown(int button) => button == 0 && now.pointerDown && !before.pointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && !now.pointerDown && before.pointerDown;

    public static bool GetKey(KeyCode k) => now.Key(k);
    public static bool GetKeyDown(KeyCode k) => now.Key(k) && !before.Key(k);
    public static bool GetKeyUp(KeyCode k) => !now.Key(k) && before.Key(k);

    public static int touchCount => now.pointerDown ? 1 : 0;

    /// <summary>-1..1 from the arrow keys, A/D or a gamepad's D-pad and left stick.</summary>
    public static float GetAxisRaw(string axis)
    {
        if (axis != "Horizontal") return 0f;
        float v = 0f;
        if (now.Key(KeyCode.LeftArrow) || now.Key(KeyCode.A) || now.Key(KeyCode.PadLeft)) v -= 1f;
        if (now.Key(KeyCode.RightArrow) || now.Key(KeyCode.D) || now.Key(KeyCode.PadRight)) v += 1f;
        if (v == 0f) v = Math.Clamp(now.padX, -1f, 1f);
        return Math.Clamp(v, -1f, 1f);
    }

    internal static void BeginFrame(InputSnapshot snapshot)
    {
        before = now;
        now = snapshot;
    }

    internal static void Reset()
    {
        now = default;
        before = default;
    }
}
