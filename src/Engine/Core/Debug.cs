/*
 * Turns each message into text, writing "null" for a null reference, and hands it with its level
 * to the logger held by EngineServices; exceptions go out as errors.
 */
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Core;

public static class Debug
{
    public static void Log(object? message) => EngineServices.Logger.Log(LogLevel.Info, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => EngineServices.Logger.Log(LogLevel.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => EngineServices.Logger.Log(LogLevel.Error, message?.ToString() ?? "null");
    public static void LogException(Exception e) => EngineServices.Logger.Log(LogLevel.Error, e.ToString());
}
