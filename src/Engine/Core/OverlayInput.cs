namespace Zorblax.Engine.Core;

/// <summary>
/// The device's input with a script laid over it, for a built-in player that acts through the
/// same pointer and keys a person uses: keys held by either count, and the script's pointer wins
/// while it is pressed or has steps queued.
/// </summary>
public sealed class OverlayInput : IInputSource
{
    public OverlayInput(IInputSource device)
    {
        Device = device;
    }

    public IInputSource Device { get; }

    public ScriptedInput Script { get; } = new();

    /// <summary>Wraps the host's input once and returns the overlay.</summary>
    public static OverlayInput Install(EngineHost host)
    {
        if (host.Input is OverlayInput o) return o;
        var overlay = new OverlayInput(host.Input);
        host.Input = overlay;
        return overlay;
    }

    public InputSnapshot Poll()
    {
        InputSnapshot d = Device.Poll();
        bool scripted = Script.Pending > 0 || Script.Current.pointerDown;
        InputSnapshot s = Script.Poll();
        InputSnapshot r = d;
        r.keys |= s.keys;
        if (scripted)
        {
            r.pointer = s.pointer;
            r.pointerDown = s.pointerDown;
        }
        return r;
    }
}
