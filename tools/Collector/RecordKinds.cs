using System.Globalization;
using System.Text.Json;

namespace Zorblax.Collector;

/// <summary>A column of a record table: the record's JSON member, the column's name and whether it holds a number.</summary>
public sealed record Column(string Json, string Name, bool Number);

/// <summary>One kind of data-warehouse record: its path, its table and its own fields.</summary>
public sealed record RecordKind(string Path, string Table, IReadOnlyList<Column> Fields)
{
    /// <summary>The header every record carries, then the kind's own fields.</summary>
    public IEnumerable<Column> Columns => RecordKinds.Header.Concat(Fields);
}

/// <summary>The record kinds the game sends, with the columns each one is stored in.</summary>
public static class RecordKinds
{
    private static Column S(string json, string name) => new(json, name, false);
    private static Column N(string json, string name) => new(json, name, true);

    public static readonly IReadOnlyList<Column> Header = new[]
    {
        S("gameId", "game_id"), S("gameName", "game_name"), S("platform", "platform"), S("appVersion", "app_version"),
        S("deviceId", "device_id"), S("installId", "install_id"), S("accountId", "account_id"),
        S("abTestingVariable", "ab_variable"), S("abTestingValue", "ab_value"), N("retentionDay", "retention_day"),
        S("sdkVersion", "sdk_version"), S("installDay", "install_day"), N("apiId", "api_id"),
    };

    public static readonly IReadOnlyList<RecordKind> All = new[]
    {
        new RecordKind("/level-log", "level_log", new[] { N("level", "level"), N("duration", "duration"), N("wave", "wave"), S("difficulty", "difficulty"), S("status", "status") }),
        new RecordKind("/ads-log", "ads_log", new[] { S("type", "ad_type"), S("adWhere", "ad_where"), N("level", "level") }),
        new RecordKind("/resource-log", "resource_log", new[] { S("flowType", "flow_type"), S("itemType", "item_type"), S("itemId", "item_id"), S("currency", "currency"), N("amount", "amount"), N("level", "level") }),
        new RecordKind("/session-log", "session_log", new[] { N("sessionTime", "session_time"), S("gameMode", "game_mode"), N("level", "level"), N("sessionId", "session_id") }),
        new RecordKind("/retention-log", "retention_log", new[] { N("day", "day"), S("localDate", "local_date") }),
        new RecordKind("/action-log", "action_log", new[] { S("aFrom", "a_from"), S("aTo", "a_to"), N("aTime", "a_time"), N("priority", "priority") }),
        new RecordKind("/funnel-log", "funnel_log", new[] { S("action", "action"), S("funnelName", "funnel_name"), N("priority", "priority"), S("funnelDay", "funnel_day"), N("level", "level") }),
        new RecordKind("/iap-log", "iap_log", new[] { S("productId", "product_id"), S("currencyCode", "currency_code"), S("price", "price"), S("transactionId", "transaction_id"), S("purchaseToken", "purchase_token"), S("where", "place"), N("level", "level") }),
        new RecordKind("/property-log", "property_log", new[] { S("pName", "p_name"), S("pValue", "p_value"), N("priority", "priority") }),
    };

    public static RecordKind? ByPath(string path) => All.FirstOrDefault(k => k.Path == path);

    /// <summary>The value of a column in a record: text or a whole number; a missing or mistyped member gives the empty value.</summary>
    public static object Value(JsonElement record, Column column)
    {
        if (!record.TryGetProperty(column.Json, out var v))
            return column.Number ? 0L : "";
        if (column.Number)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
                return n;
            if (v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
                return parsed;
            return 0L;
        }
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Null or JsonValueKind.Undefined => "",
            _ => v.GetRawText(),
        };
    }
}

/// <summary>A record as the collector received it, taken apart.</summary>
public sealed partial class IncomingRecord
{
    /// <summary>Whether a record key's install part is one the game makes (letters, digits, "-", "_", "."; at most 64).</summary>
    public static bool IsInstallId(string install) => InstallPattern().IsMatch(install);

    [System.Text.RegularExpressions.GeneratedRegex("^[A-Za-z0-9_.-]{1,64}$")]
    private static partial System.Text.RegularExpressions.Regex InstallPattern();

    public required string Path { get; init; }
    public required string Body { get; init; }
    /// <summary>The install (or, for a record without one, the device) the record came from; null when the body has no record key.</summary>
    public string? Install { get; init; }
    public long? ApiId { get; init; }
    public string? GameId { get; init; }
    /// <summary>The record's own JSON (the body's "data"), when it has one.</summary>
    public JsonElement? Record { get; init; }
    public DateTime ReceivedAt { get; init; } = Now();

#pragma warning disable RS0030 // the collector is a server of its own: its rows carry the wall clock
    private static DateTime Now() => DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>
    /// Takes a body apart: the record inside its "data", its key (install id, else device id, and
    /// sequence number) and its game id. A body that is not a data-warehouse record (the gateway's,
    /// an exception report) keeps no key and is stored as it came.
    /// </summary>
    public static IncomingRecord Parse(string path, string body, string? gameHeader)
    {
        try
        {
            using var outer = JsonDocument.Parse(body);
            if (outer.RootElement.ValueKind != JsonValueKind.Object
                || !outer.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.String)
                return new IncomingRecord { Path = path, Body = body, GameId = gameHeader };
            using var inner = JsonDocument.Parse(data.GetString()!);
            var root = inner.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return new IncomingRecord { Path = path, Body = body, GameId = gameHeader };
            string? Text(string name) => root.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String && p.GetString()!.Length > 0 ? p.GetString() : null;
            long? api = root.TryGetProperty("apiId", out var a) && a.TryGetInt64(out var id) ? id : null;
            return new IncomingRecord
            {
                Path = path,
                Body = body,
                // Each data folder numbers its records from 0: the install id tells two folders on
                // one device apart; a record without one (an older game) falls back to the device.
                Install = api == null ? null : Text("installId") ?? Text("deviceId"),
                ApiId = api,
                GameId = Text("gameId") ?? gameHeader,
                Record = root.Clone(),
            };
        }
        catch (JsonException)
        {
            return new IncomingRecord { Path = path, Body = body, GameId = gameHeader };
        }
    }
}
