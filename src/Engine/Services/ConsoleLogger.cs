/*
 * Two log sinks: one writes to the console, sending warnings and errors to standard error with a
 * prefix, the other collects lines in memory under a lock.
 */
namespace Zorblax.Engine.Services;

public sealed class ConsoleLogger : ILogger
{
    public void Log(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level switch
        {
            LogLevel.Warning => "warning: " + message,
            LogLevel.Error => "error: " + message,
            _ => message,
        });
    }
}

/// <summary>Keeps every line; tests read it.</summary>
public sealed class MemoryLogger : ILogger
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Copies under the lock, so a caller can walk the result while other threads log.
        get { lock (gate) return lines.ToArray(); }
    }

    public void Log(LogLevel level, string message)
    {
        lock (gate) lines.Add((level, message));
    }
}
