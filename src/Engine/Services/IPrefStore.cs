namespace Zorblax.Engine.Services;

/// <summary>
/// The engine's key-value preference store: 32-bit integers and strings under text keys.
/// Every write is committed at once and reads are never cached.
/// </summary>
public interface IPrefStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
}
