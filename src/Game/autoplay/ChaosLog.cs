namespace Zorblax.Game.Autoplay;

/// <summary>
/// The chaos player's ear on the log: it passes every line on and keeps the first one that
/// carries an exception (its type and stack), as a callback that threw or a logged exception does.
/// </summary>
public sealed class ChaosLog : ILogger
{
    private readonly ILogger inner;

    public ChaosLog(ILogger inner) => this.inner = inner;

    public ILogger Inner => inner;

    /// <summary>The first line of the first exception logged, or null.</summary>
    public string? Exception { get; private set; }

    public void Log(LogLevel level, string message)
    {
        Note(level, message);
        inner.Log(level, message);
    }

    public void Log(LogLevel level, string head, string text, string tail)
    {
        Note(level, text);
        inner.Log(level, head, text, tail);
    }

    private void Note(LogLevel level, string message)
    {
        if (Exception is not null || level != LogLevel.Error || !IsException(message)) return;
        int nl = message.IndexOfAny(new[] { '\r', '\n' });
        Exception = nl < 0 ? message : message[..nl];
    }

    /// <summary>Whether a log line carries a thrown exception: its stack follows the message.</summary>
    public static bool IsException(string message) => message.Contains("Exception", StringComparison.Ordinal) && message.Contains("\n   at ", StringComparison.Ordinal);
}
