namespace Zorblax.Engine.Services;

/// <summary>
/// A data folder that cannot take a write (full, read-only) fails every store at once: the first
/// failure of the run is a warning on the console, every later one goes to the log file only, so
/// the console says it once instead of once per key and per file.
/// </summary>
public static class SaveFailures
{
    private static int reported;

    /// <summary>True once a save failure has been reported in this run.</summary>
    public static bool Reported => Volatile.Read(ref reported) != 0;

    public static void Log(ILogger log, string message, LogLevel first = LogLevel.Warning) =>
        log.Log(Interlocked.Exchange(ref reported, 1) == 0 ? first : LogLevel.Info, message);

    /// <summary>A new run: the next failure is news again.</summary>
    public static void Reset() => Volatile.Write(ref reported, 0);
}
