using System.Runtime.InteropServices;
using Zorblax.Engine.Core;

namespace Zorblax.App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end the run the way closing the window does: the quit reaches the
/// game on the main thread, so its quit hooks run and the stores are written before the process ends.
/// The handlers are installed on the first line of Main; a signal that comes before the game's loop
/// runs is kept and quits the loop on its first frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static volatile bool requested;
    private static volatile bool attached;

    private readonly PosixSignalRegistration[] registrations;

    private QuitSignals(PosixSignalRegistration[] registrations) => this.registrations = registrations;

    /// <summary>True once a quit signal has come in this process.</summary>
    public static bool Requested => requested;

    /// <summary>Starts listening; a signal kept from an earlier run in this process is forgotten.</summary>
    public static QuitSignals Install()
    {
        requested = false;
        attached = false;
        return new(new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        });
    }

    /// <summary>
    /// The game's loop runs from now on (its quit handler is set): a signal quits it. One that came
    /// before is handed over at once.
    /// </summary>
    public static void Attach()
    {
        attached = true;
        if (requested) MainThread.Post(Application.Quit);
    }

    /// <summary>The loop has ended: a later signal has nothing to quit.</summary>
    public static void Detach() => attached = false;

    private static void OnSignal(PosixSignalContext context)
    {
        // Keep the process alive until the main loop has quit cleanly.
        context.Cancel = true;
        Request();
    }

    /// <summary>What a signal does: quit the loop, or keep the request until it runs.</summary>
    public static void Request()
    {
        requested = true;
        if (attached) MainThread.Post(Application.Quit);
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
