using System.Globalization;
using Zorblax.Engine.Services;

namespace Zorblax.Analytics.Core;

/// <summary>The SDK's own log lines, into the engine's log.</summary>
public static class VantorLogUtils
{
    public const string CoreColor = "#ecbd77";
    public const string AnalyticsColor = "#35adcf";

    public static bool EnableLog = true;

    public static void Info(string message, string? color = null) => Write(LogLevel.Info, message, color);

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
