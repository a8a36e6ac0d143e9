using System.Runtime.InteropServices;
using Zorblax.Engine.Core;

namespace Zorblax.App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end the run the way closing the window does: the quit reaches the
/// game on the main thread, so its quit hooks run and the stores are written before the process ends.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    private QuitSignals(PosixSignalRegistration[] registrations) => this.registrations = registrations;

    public static QuitSignals Install() => new(new[]
    {
        PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
    });

    private static void OnSignal(PosixSignalContext context)
    {
        // Keep the process alive until the main loop has quit cleanly.
        context.Cancel = true;
        MainThread.Post(Application.Quit);
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
