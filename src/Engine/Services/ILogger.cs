namespace Zorblax.Engine.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's log. The desktop host writes it to the console; tests capture it.</summary>
public interface ILogger
{
    void Log(LogLevel level, string message);

    /// <summary>
    /// One line given in three parts (a constant head, a long text, a constant tail); a log that
    /// can write them one after the other spares the joined copy.
    /// </summary>
    void Log(LogLevel level, string head, string text, string tail) => Log(level, string.Concat(head, text, tail));
}
