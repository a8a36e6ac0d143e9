namespace Zorblax.Game.Autoplay;

/// <summary>
/// The built-in player's finger: taps it queues reach the game as pointer input, exactly as the
/// mouse's do; between its taps the device (the window's mouse, or nothing headless) is heard.
/// </summary>
public sealed class PointerDriver : IInputSource
{
    private readonly IInputSource device;
    private readonly ScriptedInput script = new();

    private PointerDriver(IInputSource device) => this.device = device;

    /// <summary>The driver in front of <paramref name="host"/>'s input, put there the first time; the players that join a scene share it.</summary>
    public static PointerDriver In(EngineHost host)
    {
        if (host.Input is PointerDriver d) return d;
        var driver = new PointerDriver(host.Input);
        host.Input = driver;
        return driver;
    }

    /// <summary>
    /// This driver while it is in front of <paramref name="host"/>'s input, else the one put there now:
    /// the window takes the host's input over after the splash scene's players have joined.
    /// </summary>
    public PointerDriver InFront(EngineHost host) => ReferenceEquals(host.Input, this) ? this : In(host);

    /// <summary>True while a queued tap is still being played.</summary>
    public bool Busy => script.Pending > 0;

    public void Tap(Vector2 screenPoint)
    {
        if (!Busy) script.MoveTo(screenPoint).Tap(screenPoint);
    }

    /// <summary>Plays a longer gesture (a drag, a slide across several points) unless one is under way.</summary>
    public void Play(Action<ScriptedInput> gesture)
    {
        if (!Busy) gesture(script);
    }

    // Keys the built-in player holds down (the runner's steering), heard with whatever else comes in.
    private InputSnapshot held;

    /// <summary>Holds a key down, or lets it go.</summary>
    public void HoldKey(KeyCode key, bool down) => held.SetKey(key, down);

    public InputSnapshot Poll()
    {
        InputSnapshot s = script.Pending > 0 ? script.Poll() : device.Poll();
        s.keys |= held.keys;
        return s;
    }
}
