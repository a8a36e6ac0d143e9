using System.Globalization;
using System.Text.Json;
using Zorblax.Engine.Services;

namespace Zorblax.Platform;

/// <summary>
/// The settings the desktop stand-ins read, checked once at start: a rate outside 0..1, a
/// negative delay or a value of the wrong type stops the start with the key named.
/// </summary>
public sealed class PlatformSettings
{
    /// <summary>
    /// These initial values serve an object built without Read. Read assigns each property from its
    /// own fallbacks, so a changed default has to be changed in both places.
    /// </summary>
    public double RewardedFill { get; init; } = 1.0;
    public double InterstitialFill { get; init; } = 1.0;
    public double FailRate { get; init; }
    public double AppOpenFill { get; init; } = 1.0;
    public double LoadSeconds { get; init; } = 1.5;
    public double RewardedSeconds { get; init; } = 5.0;
    public double InterstitialSeconds { get; init; } = 3.0;
    public string AppKey { get; init; } = "";
    public string AppOpenAdUnitId { get; init; } = "";
    public bool RemoteOnOffCmp { get; init; } = true;
    public double RemoteFetchSeconds { get; init; } = 1.0;
    public bool ConsentFormRequired { get; init; } = true;
    public string UpdateManifest { get; init; } = "";
    public string NotificationCommand { get; init; } = "notify-send";

    public static PlatformSettings Read(ISettings s) => new()
    {
        RewardedFill = Rate(s, "ads.rewardedFill", 1.0),
        InterstitialFill = Rate(s, "ads.interstitialFill", 1.0),
        FailRate = Rate(s, "ads.failRate", 0.0),
        AppOpenFill = Rate(s, "ads.appOpenFill", 1.0),
        LoadSeconds = Seconds(s, "ads.loadSeconds", 1.5, 60),
        RewardedSeconds = Seconds(s, "ads.rewardedSeconds", 5.0, 300),
        // An interstitial holds its close button back this long: never long enough to trap a player.
        InterstitialSeconds = Seconds(s, "ads.interstitialSeconds", 3.0, 30),
        AppKey = Text(s, "ads.appKey", ""),
        AppOpenAdUnitId = Text(s, "ads.appOpenAdUnitId", ""),
        RemoteOnOffCmp = Flag(s, "remote.on_off_CMP", true),
        RemoteFetchSeconds = Seconds(s, "remote.fetchSeconds", 1.0, 60),
        ConsentFormRequired = Flag(s, "consent.formRequired", true),
        UpdateManifest = Text(s, "update.manifest", ""),
        NotificationCommand = Text(s, "notifications.command", "notify-send"),
    };

    /// <summary>
    /// Gives null when the key is missing or the settings are not JsonSettings; the callers then
    /// ask the typed getter and use the fallback if that has no value. A JSON null found here is
    /// still a value, so the callers reject it instead of using the fallback.
    /// </summary>
    private static JsonElement? Raw(ISettings s, string key) =>
        s is JsonSettings js && js.Values.TryGetValue(key, out var v) ? v : null;

    private static double Number(ISettings s, string key, double fallback)
    {
        if (Raw(s, key) is not { } v) return s.GetNumber(key) ?? fallback;
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        throw new SettingsException($"settings: {key} must be a number, not {Describe(v)}");
    }

    private static double Rate(ISettings s, string key, double fallback)
    {
        double d = Number(s, key, fallback);
        // NaN is tested separately because both comparisons are false for it. The ends are
        // allowed: 0 and 1 pass, 1.5 throws.
        if (double.IsNaN(d) || d < 0.0 || d > 1.0)
            throw new SettingsException($"settings: {key} must lie between 0 and 1, not {d.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }

    private static double Seconds(ISettings s, string key, double fallback, double max)
    {
        double d = Number(s, key, fallback);
        // With the 30 second limit for ads.interstitialSeconds, 30 passes and 45 throws.
        if (double.IsNaN(d) || d < 0.0 || d > max)
            throw new SettingsException($"settings: {key} must be seconds between 0 and {max.ToString(CultureInfo.InvariantCulture)}, not {d.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }

    private static bool Flag(ISettings s, string key, bool fallback)
    {
        if (Raw(s, key) is not { } v) return s.GetBool(key) ?? fallback;
        // Nothing is converted: the text "true" or the number 1 throws.
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SettingsException($"settings: {key} must be true or false, not {Describe(v)}"),
        };
    }

    private static string Text(ISettings s, string key, string fallback)
    {
        if (Raw(s, key) is not { } v) return s.GetString(key) ?? fallback;
        // An empty text is kept, not replaced by the fallback, so an empty notifications.command
        // turns the desktop command off instead of selecting notify-send.
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        throw new SettingsException($"settings: {key} must be text, not {Describe(v)}");
    }

    /// <summary>
    /// Raw text keeps its quotes, so a quoted "0.5" given for a number is reported as the text
    /// "0.5", which shows why it was refused.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "the text " + v.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => v.GetRawText(),
    };
}
