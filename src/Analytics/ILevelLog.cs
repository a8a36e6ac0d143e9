namespace Zorblax.Analytics;

/// <summary>Where a played level's record goes: the SDK's bridge in the game, a recording in a test.</summary>
public interface ILevelLog
{
    /// <summary>Records a played level with its play time in seconds and its result.</summary>
    void LogLevel(int level, int duration, LevelStatus levelStatus);
}
