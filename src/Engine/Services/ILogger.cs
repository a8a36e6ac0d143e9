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
}
