namespace Zorblax.Engine.Services;

/// <summary>
/// The services injected once when a host boots. Engine code and the game reach them here;
/// nothing else reads the wall clock or makes its own random source.
/// </summary>
public static class EngineServices
{
    public static IClock Clock { get; set; } = new SystemClock();
    public static IRandomSource Random { get; set; } = new SeededRandom(0);
    public static ILogger Logger { get; set; } = new ConsoleLogger();
    public static IPrefStore Prefs { get; set; } = new MemoryPrefStore();
    public static ISettings Settings { get; set; } = EmptySettings.Instance;

    /// <summary>The persistent data folder (saves, the SDK store).</summary>
    public static string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "zorblax");

    /// <summary>Folder that holds the shipped content (units, levels, fonts, settings).</summary>
    public static string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
}

public sealed class EmptySettings : ISettings
{
    public static readonly EmptySettings Instance = new();
    public string? GetString(string key) => null;
    public double? GetNumber(string key) => null;
    public bool? GetBool(string key) => null;
}
