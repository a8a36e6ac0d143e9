using System.Runtime.InteropServices;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Holds what native libraries write to the process's standard error while the window and the
/// sound device open: the sound library's complaints on a machine without a sound card ("ALSA
/// lib ... cannot find card '0'") go to the log file; any other line goes on to the console.
/// </summary>
public sealed class NativeStderr : IDisposable
{
    private const int StderrFd = 2;
    private readonly int saved = -1;
    private readonly string? file;
    private FileStream? capture;

    private NativeStderr()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            Console.Error.Flush();
            file = Path.Combine(Path.GetTempPath(), $"zorblax-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
            capture = new FileStream(file, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose);
            saved = Dup(StderrFd);
            if (saved < 0 || Dup2((int)capture.SafeFileHandle.DangerousGetHandle(), StderrFd) < 0) Stop();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Stop();
        }
    }

    /// <summary>Starts holding standard error; disposing gives it back and sorts what was written.</summary>
    public static NativeStderr Begin() => new();

    /// <summary>Whether a line comes from the sound stack (ALSA, OpenAL, PulseAudio, JACK).</summary>
    public static bool IsSoundLibraryLine(string line) =>
        line.StartsWith("ALSA lib ", StringComparison.Ordinal) || line.StartsWith("AL lib:", StringComparison.Ordinal)
        || line.StartsWith("[ALSOFT]", StringComparison.Ordinal) || line.StartsWith("jack", StringComparison.OrdinalIgnoreCase)
        || line.Contains("pulseaudio", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        if (capture is null) return;
        Console.Error.Flush();
        Dup2(saved, StderrFd);
        Close(saved);
        string text;
        try
        {
            capture.Position = 0;
            text = new StreamReader(capture).ReadToEnd();
        }
        catch (IOException)
        {
            text = "";
        }
        Stop();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IsSoundLibraryLine(line)) EngineServices.Logger.Log(LogLevel.Info, "sound: " + line);
            else Console.Error.WriteLine(line);
        }
    }

    private void Stop()
    {
        capture?.Dispose();
        capture = null;
    }

    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int from, int to);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
