/*
 * Defines the JSON exchanged with the A/B gateway and performs the request. Constructing a
 * SendConfig gathers the player's current figures together with the test name and values held by
 * VantorConfig; Connect then posts the object and parses the reply into a ReceiveConfig.
 * VantorConfig checks and applies that reply, and the items marked as test values return to the
 * gateway as ConfigObject entries in the next request.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Counters;

namespace Zorblax.Analytics.Config;

/// <summary>A named value: a profile property, or a value of the running test.</summary>
public sealed class ConfigObject
{
    public ConfigObject()
    {
    }

    public ConfigObject(string? name, JsonElement value)
    {
        Name = name;
        Value = value;
    }

    /// <summary>
    /// Wraps the text as a JSON string, so profile numbers travel quoted: level 12 is sent with the
    /// value "12".
    /// </summary>
    public ConfigObject(string name, string value) : this(name, JsonSerializer.SerializeToElement(value))
    {
    }

    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("value")] public JsonElement Value { get; set; }

    /// <summary>A value as plain invariant text: strings without quotes, everything else as written.</summary>
    public static string ValueText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? string.Empty,
        JsonValueKind.Undefined or JsonValueKind.Null => string.Empty,
        _ => value.GetRawText(),
    };
}

/// <summary>One value of the gateway's answer.</summary>
public sealed class ReceiveConfigObject
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    /// <summary>
    /// Stays Undefined when the reply has no "value" key, whereas an explicit null gives the kind
    /// Null. VantorConfig.Problem relies on this difference.
    /// </summary>
    [JsonPropertyName("value")] public JsonElement Value { get; set; }
    /// <summary>
    /// False when the key is missing; true makes VantorConfig copy the item into TestingConfigs.
    /// </summary>
    [JsonPropertyName("abTesting")] public bool AbTesting { get; set; }
}

/// <summary>The gateway's answer: the running test and the player's values.</summary>
public sealed class ReceiveConfig
{
    [JsonPropertyName("runningABTesting")] public string? RunningAbTesting { get; set; }
    [JsonPropertyName("configs")] public List<ReceiveConfigObject>? Configs { get; set; }
}

/// <summary>The player's profile, sent to the A/B gateway.</summary>
public sealed class SendConfig
{
    public const string RequestPath = "/kapigateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";

    /// <summary>
    /// Shared by all SendConfig objects and rewritten by each constructor, so the latest one built
    /// determines what every instance reports.
    /// </summary>
    public static int NumberOfVideo;
    public static int Level;

    private static readonly JsonSerializerOptions readOptions = new() { PropertyNameCaseInsensitive = true };

    public SendConfig()
    {
        NumberOfVideo = AnalyticData.InterstitialAdCount + AnalyticData.RewardAdCount;
        Level = AnalyticData.MaxLevel;
        // Whole seconds, with the remainder cut off: 1999 ms becomes 1.
        CreatedDate = VantorInfoUtils.FirstLogInMillis / 1000;
        RunningAbTesting = VantorConfig.RunningAbTesting;
        Properties = new List<ConfigObject>
        {
            new("deviceName", VantorInfoUtils.DeviceName),
            new("numberOfVideos", NumberOfVideo.ToString(CultureInfo.InvariantCulture)),
            new("platform", VantorInfoUtils.Platform),
            new("appversion", VantorInfoUtils.AppVersion),
            new("level", Level.ToString(CultureInfo.InvariantCulture)),
        };
        // Reflects the last applied answer, so a stored answer has to be applied before this
        // constructor runs.
        AbTestingConfigs = VantorConfig.TestingConfigs.ToList();
    }

    /// <summary>
    /// The serializer skips static fields, so these instance getters carry the two figures into the
    /// body.
    /// </summary>
    [JsonPropertyName("NumberOfVideo")] public int NumberOfVideoValue => NumberOfVideo;
    [JsonPropertyName("Level")] public int LevelValue => Level;
    [JsonPropertyName("createdDate")] public long CreatedDate { get; }
    [JsonPropertyName("runningABTesting")] public string? RunningAbTesting { get; }
    [JsonPropertyName("properties")] public List<ConfigObject> Properties { get; }
    [JsonPropertyName("abTestingConfigs")] public List<ConfigObject> AbTestingConfigs { get; }

    /// <summary>Posts the profile to the gateway and answers its parsed reply (blocks this thread).</summary>
    public ReceiveConfig? Connect()
    {
        var headers = new Dictionary<string, string> { ["Game-Id"] = VantorInfoUtils.GameId };
        var body = VantorJson.Serialize(this);
        VantorLogUtils.Info(body, VantorLogUtils.AnalyticsColor);
        var response = Dwh.VantorNetUtils.DoRequest(HttpMethod.Post, VantorSettings.AbGatewayEndpoint + RequestPath, headers, body, TimeSpan.Zero);
        VantorLogUtils.Info(response, VantorLogUtils.AnalyticsColor);
        return JsonSerializer.Deserialize<ReceiveConfig>(response, readOptions);
    }
}
