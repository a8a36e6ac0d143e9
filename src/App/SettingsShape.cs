using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorblax.App;

// Every key a settings file may hold, shipped or in the data folder: a key outside these is a
// typo ("ads.failRte") that would otherwise be dropped without a word. The values are checked
// by the parts that read them. A key added here belongs in the README's settings table too (a test
// checks that every key the table offers is taken).
#pragma warning disable IDE1006 // the names are the file's own keys

public sealed class SettingsShape
{
    public AnalyticsSettingsShape? analytics { get; init; }
    public StoreSettingsShape? store { get; init; }
    public AdsSettingsShape? ads { get; init; }
    public RemoteSettingsShape? remote { get; init; }
    public ConsentSettingsShape? consent { get; init; }
    public UpdateSettingsShape? update { get; init; }
    public NotificationsSettingsShape? notifications { get; init; }
}

public sealed class AnalyticsSettingsShape
{
    public JsonElement? dwhEndpoint { get; init; }
    public JsonElement? abGatewayEndpoint { get; init; }
    public JsonElement? gameId { get; init; }
}

public sealed class StoreSettingsShape
{
    public JsonElement? pageUrl { get; init; }
}

public sealed class AdsSettingsShape
{
    public JsonElement? rewardedFill { get; init; }
    public JsonElement? interstitialFill { get; init; }
    public JsonElement? failRate { get; init; }
    public JsonElement? appOpenFill { get; init; }
    public JsonElement? loadSeconds { get; init; }
    public JsonElement? rewardedSeconds { get; init; }
    public JsonElement? interstitialSeconds { get; init; }
    public JsonElement? appKey { get; init; }
    public JsonElement? appOpenAdUnitId { get; init; }
}

public sealed class RemoteSettingsShape
{
    public JsonElement? on_off_CMP { get; init; }
    public JsonElement? fetchSeconds { get; init; }
}

public sealed class ConsentSettingsShape
{
    public JsonElement? formRequired { get; init; }
}

public sealed class UpdateSettingsShape
{
    public JsonElement? manifest { get; init; }
}

public sealed class NotificationsSettingsShape
{
    public JsonElement? command { get; init; }
}

#pragma warning restore IDE1006

[JsonSourceGenerationOptions(
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(SettingsShape))]
public sealed partial class SettingsShapes : JsonSerializerContext
{
}
