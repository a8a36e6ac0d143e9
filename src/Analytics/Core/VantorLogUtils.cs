using System.Globalization;
using Zorblax.Engine.Services;

namespace Zorblax.Analytics.Core;

/// <summary>The SDK's own log lines, into the engine's log.</summary>
public static class VantorLogUtils
{
    public const string CoreColor = "#ecbd77";
    public const string AnalyticsColor = "#35adcf";

    /// <summary>What closes a line's colour tag.</summary>
    public const string ColorEnd = " </color>";

    public static bool EnableLog = true;

    public static void Info(string message, string? color = null) => Write(LogLevel.Info, message, color);

    /// <summary>
    /// An info line of a constant head (its colour tag opened), a long text (a record's JSON) and a
    /// constant tail, handed to the log in its parts so that no joined copy is made here.
    /// </summary>
    public static void Info(string head, string text, string tail)
    {
        if (!EnableLog)
            return;
        try
        {
            EngineServices.Logger.Log(LogLevel.Info, head, text, tail);
        }
        catch
        {
            // A broken logger must never take the game down with it.
        }
    }

    public static void Warning(string message, string? color = null) => Write(LogLevel.Warning, message, color);

    public static void Error(Exception exception, string? color = null)
    {
        if (!EnableLog)
            return;
        if (exception is AggregateException aggregate)
        {
            foreach (var inner in aggregate.Flatten().InnerExceptions)
                Write(LogLevel.Error, inner.ToString(), color);
            return;
        }
        Write(LogLevel.Error, exception.ToString(), color);
    }

    // What the console has been told about the server since the last send that got through:
    // a refused connection is reported once until it changes, the repeats go to the log file.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> networkShown = new();

    /// <summary>A send that failed: an error the first time this problem is seen, a log-file line after.</summary>
    public static void NetworkError(Exception exception, string? color = null)
    {
        var inner = exception is AggregateException a ? a.Flatten().InnerExceptions[0] : exception;
        Write(networkShown.TryAdd(Key(inner.Message), 0) ? LogLevel.Error : LogLevel.Info, inner.ToString(), color);
    }

    /// <summary>A warning about the connection: shown once until a send gets through, then only in the log file.</summary>
    public static void NetworkWarning(string message, string? color = null) =>
        Write(networkShown.TryAdd(Key(message), 0) ? LogLevel.Warning : LogLevel.Info, message, color);

    /// <summary>A send got through: the next connection problem is news again.</summary>
    public static void NetworkOk()
    {
        if (networkShown.IsEmpty)
            return;
        networkShown.Clear();
        Info("Connection to server restored", AnalyticsColor);
    }

    // Counts and ports in a message do not make it a new problem.
    private static string Key(string message) => new(message.Where(c => !char.IsDigit(c)).ToArray());

    /// <summary>An error that is a plain text (a rejected message, for example).</summary>
    public static void ErrorText(string message, string? color = null) => Write(LogLevel.Error, message, color);

    private static void Write(LogLevel level, string message, string? color)
    {
        if (!EnableLog)
            return;
        try
        {
            var line = color == null ? message : string.Format(CultureInfo.InvariantCulture, "<color={0}> {1} </color>", color, message);
            EngineServices.Logger.Log(level, line);
        }
        catch
        {
            // A broken logger must never take the game down with it.
        }
    }
}
