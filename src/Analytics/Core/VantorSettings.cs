using Zorblax.Engine.Services;

namespace Zorblax.Analytics.Core;

/// <summary>
/// The addresses and the game id of the SDK, read from the game's settings. An empty or invalid
/// address turns that kind of sending off; requests still queue and are stored as usual.
/// </summary>
public static class VantorSettings
{
    public const string DwhEndpointKey = "analytics.dwhEndpoint";
    public const string AbGatewayEndpointKey = "analytics.abGatewayEndpoint";
    public const string GameIdKey = "analytics.gameId";

    private static string? dwhEndpoint;
    private static string? abGatewayEndpoint;
    private static string? gameId;

    /// <summary>The data-warehouse base address without a trailing slash; empty when sending is off.</summary>
    public static string DwhEndpoint => dwhEndpoint ??= ReadEndpoint(DwhEndpointKey, "data-warehouse");

    /// <summary>The A/B gateway base address without a trailing slash; empty when the gateway is off.</summary>
    public static string AbGatewayEndpoint => abGatewayEndpoint ??= ReadEndpoint(AbGatewayEndpointKey, "A/B gateway");

    /// <summary>The game id sent to the gateway; empty when the setting is missing.</summary>
    public static string GameId => gameId ??= (Read(GameIdKey) ?? string.Empty).Trim();

    public static bool DwhEnabled => DwhEndpoint.Length > 0;
    public static bool AbGatewayEnabled => AbGatewayEndpoint.Length > 0;

    /// <summary>Forgets the values read, so the next use reads the settings again.</summary>
    public static void Reload()
    {
        dwhEndpoint = null;
        abGatewayEndpoint = null;
        gameId = null;
    }

    private static string? Read(string key)
    {
        try
        {
            return EngineServices.Settings.GetString(key);
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, VantorLogUtils.CoreColor);
            return null;
        }
    }

    private static string ReadEndpoint(string key, string what)
    {
        var value = (Read(key) ?? string.Empty).Trim().TrimEnd('/');
        if (value.Length == 0)
        {
            // The shipped settings send nothing: a note in the log file, not a warning.
            VantorLogUtils.Info($"Vantor {what} endpoint \"{key}\" is empty: sending is off; records stay in the store", VantorLogUtils.CoreColor);
            return string.Empty;
        }
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            VantorLogUtils.Warning($"Vantor {what} endpoint \"{key}\" is not an http(s) address: sending is off", VantorLogUtils.CoreColor);
            return string.Empty;
        }
        return value;
    }
}
