namespace Zorblax.Engine.Services;

/// <summary>An in-memory preference store for tests and for runs without a data folder.</summary>
public sealed class MemoryPrefStore : IPrefStore
{
    private readonly Dictionary<string, object> values = new();

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);
}
