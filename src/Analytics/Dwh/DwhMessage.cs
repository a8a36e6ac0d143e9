/*
 * Builds the records sent to the data warehouse, each a snapshot of a shared header plus the
 * fields of its kind. VantorMessageInit fills that header at start-up, and the constructor copies
 * it into every record. DWHLog then calls Wrap under its record gate, which numbers the record,
 * serializes it and pairs the JSON with its address in a DataWrapper. Records built before the
 * header is filled carry its defaults, so start-up has to come first.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Counters;

namespace Zorblax.Analytics.Dwh;

/// <summary>The header values every message copies when it is built.</summary>
public sealed class DwhHeader
{
    public string? GameId;
    public string? GameName;
    public string? Platform;
    public string? AppVersion;
    public string? DeviceId;
    public string AbTestingVariable = string.Empty;
    public string AbTestingValue = string.Empty;
    public string? AccountId;
    public int RetentionDay;
    public string SDKVersion = DwhMessage.SdkVersion;
    public string? InstallDay;
    public string? InstallId;
}

/// <summary>A data-warehouse record: the common header plus the fields of its kind.</summary>
public abstract class DwhMessage
{
    public const string SdkVersion = "2.1.4";

    public static DwhHeader Static { get; private set; } = new();

    // The line logged for each record, around its JSON.
    private const string CreatedHead = "<color=" + VantorLogUtils.AnalyticsColor + "> Message created : ";

    protected DwhMessage()
    {
        // Read once, so a header swapped in by Init or a reset meanwhile cannot mix with the old
        // one inside a record.
        var h = Static;
        GameId = h.GameId;
        GameName = h.GameName;
        Platform = h.Platform;
        AppVersion = h.AppVersion;
        DeviceId = h.DeviceId;
        AbTestingVariable = h.AbTestingVariable;
        AbTestingValue = h.AbTestingValue;
        AccountId = h.AccountId;
        RetentionDay = h.RetentionDay;
        SDKVersion = h.SDKVersion;
        InstallDay = h.InstallDay;
        InstallId = h.InstallId;
    }

    [JsonPropertyName("gameId")] public string? GameId { get; }
    [JsonPropertyName("gameName")] public string? GameName { get; }
    [JsonPropertyName("platform")] public string? Platform { get; }
    [JsonPropertyName("appVersion")] public string? AppVersion { get; }
    [JsonPropertyName("deviceId")] public string? DeviceId { get; }
    [JsonPropertyName("abTestingVariable")] public string? AbTestingVariable { get; }
    [JsonPropertyName("abTestingValue")] public string? AbTestingValue { get; }
    [JsonPropertyName("accountId")] public string? AccountId { get; }
    [JsonPropertyName("retentionDay")] public int RetentionDay { get; }
    [JsonPropertyName("sdkVersion")] public string? SDKVersion { get; }
    [JsonPropertyName("installDay")] public string? InstallDay { get; }
    [JsonPropertyName("installId")] public string? InstallId { get; }
    /// <summary>
    /// Stays 0 until Wrap takes a number.
    /// </summary>
    [JsonPropertyName("apiId")] public long ApiId { get; private set; }

    /// <summary>The kind's path under the data-warehouse endpoint.</summary>
    protected abstract string Path { get; }

    public string GetAPI()
    {
        // Every record of a kind goes to the same address: made once per endpoint.
        var kind = Kind;
        // Compared by reference below: a new string instance, even with equal text, only rebuilds
        // the address. Threads racing here build equal values, so no lock is needed.
        var endpoint = VantorSettings.DwhEndpoint;
        var api = kind.Api;
        if (api == null || !ReferenceEquals(api.Endpoint, endpoint))
            kind.Api = api = new KindApi(endpoint, endpoint + Path);
        return api.Url;
    }

    /// <summary>
    /// The runtime type is passed so that the fields of the derived kind are written, not just the
    /// header.
    /// </summary>
    public string ToJson() => VantorJson.Serialize(this, GetType());

    private sealed class KindInfo(string idKey)
    {
        public readonly string IdKey = idKey;
        public volatile KindApi? Api;
    }

    private sealed record KindApi(string Endpoint, string Url);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, KindInfo> kinds = new();

    /// <summary>
    /// The class name is part of the store key: DwhLevelLog counts under "DwhLevelLogapp_id".
    /// Renaming a kind therefore leaves its running number behind.
    /// </summary>
    private KindInfo Kind => kinds.GetOrAdd(GetType(), static t => new KindInfo(t.Name + "app_id"));

    /// <summary>
    /// Call once per record, since each call uses up a number. The number must be set before
    /// ToJson, or the JSON would carry the old apiId.
    /// </summary>
    public DataWrapper Wrap()
    {
        // One sequence number per kind and installation.
        ApiId = VantorData.Instance.TakeNumber(Kind.IdKey);
        var json = ToJson();
        VantorLogUtils.Info(CreatedHead, json, VantorLogUtils.ColorEnd);
        return new DataWrapper(this, json, GetAPI());
    }

    /// <summary>
    /// Both bounds are inclusive, and null fails even when min is 0.
    /// </summary>
    protected static bool LengthIn(string? text, int min, int max) => text != null && text.Length >= min && text.Length <= max;

    /// <summary>
    /// The exception ends up in DWHLog.QueueMessage, which logs the rule and drops the record. When
    /// thrown while building, no sequence number has been spent.
    /// </summary>
    protected static void Require(bool ok, string rule)
    {
        if (!ok)
            throw new DwhMessageException(rule);
    }

    public static void ResetStatics()
    {
        Static = new DwhHeader();
        DwhSessionLog.ResetSessionId();
    }

    /// <summary>Fills the header once the identity, the A/B configuration and the retention day are known.</summary>
    public sealed class VantorMessageInit : IVantorInit
    {
        /// <summary>
        /// Retention is copied by value, so RetentionCounter.Init must have run before this, or
        /// records report day 0.
        /// </summary>
        public void Init()
        {
            var h = new DwhHeader
            {
                SDKVersion = SdkVersion,
                GameId = VantorInfoUtils.GameId,
                GameName = VantorInfoUtils.GameName,
                Platform = VantorInfoUtils.Platform,
                AppVersion = VantorInfoUtils.AppVersion,
                DeviceId = VantorInfoUtils.DeviceId,
                AccountId = VantorInfoUtils.AccountID,
                RetentionDay = RetentionCounter.Retention,
                InstallDay = VantorTimeUtils.DateToString(VantorTimeUtils.ToLocal(VantorInfoUtils.FirstLogInDateTime).Date),
                InstallId = VantorInfoUtils.InstallId,
            };
            var running = Config.VantorConfig.RunningAbTesting;
            h.AbTestingVariable = running ?? string.Empty;
            h.AbTestingValue = string.Empty;
            var tested = Config.VantorConfig.TestingConfigs;
            // Two configs a and b with value texts 1 and 2 give "a:1_b:2".
            if (tested.Count > 0)
                h.AbTestingValue = string.Join("_", tested.Select(c => c.Name + ":" + Config.ConfigObject.ValueText(c.Value)));
            // Published only when complete, so a record built on another thread never copies a
            // half-filled header.
            Static = h;
        }

        public int GetPriority() => 99;

        public bool InitInMainThread() => false;
    }

    /// <summary>
    /// Keeps number formats independent of the device's culture: $"{1.5}" gives "1.5" even where
    /// the decimal sign is a comma.
    /// </summary>
    internal static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
