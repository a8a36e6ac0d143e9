using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zorblax.Analytics.Core;

/// <summary>The serializer settings of the SDK.</summary>
public static class VantorJson
{
    /// <summary>Messages and request bodies: sent as UTF-8, so only JSON's own escapes are needed.</summary>
    public static readonly JsonSerializerOptions Wire = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        IncludeFields = true,
    };

    /// <summary>The store file: every character outside ASCII becomes a \u escape, so the file stays ASCII.</summary>
    public static readonly JsonSerializerOptions Store = new()
    {
        IncludeFields = true,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Wire);

    public static string Serialize(object? value, Type type) => JsonSerializer.Serialize(value, type, Wire);
}
