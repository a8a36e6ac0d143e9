namespace Zorblax.Engine.Services;

/// <summary>
/// The game's settings: the shipped content/settings.json with any keys of the data folder's
/// settings.json laid over it. Keys are dotted paths into the nested JSON ("analytics.gameId").
/// </summary>
public interface ISettings
{
    string? GetString(string key);
    double? GetNumber(string key);
    bool? GetBool(string key);
}
