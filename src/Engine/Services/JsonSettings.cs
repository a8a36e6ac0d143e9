using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zorblax.Engine.Services;

/// <summary>A settings file that cannot be read; the message names the file and the fault.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Settings from nested JSON objects, read by dotted keys ("analytics.gameId"). The shipped
/// file is required; the data folder's file is optional and replaces the shipped values key by key.
/// </summary>
public sealed class JsonSettings : ISettings
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, JsonElement> values;

    private JsonSettings(Dictionary<string, JsonElement> values) => this.values = values;

    /// <summary>Every leaf key with its value, after the overlay; for diagnostics.</summary>
    public IReadOnlyDictionary<string, JsonElement> Values => values;

    /// <summary>
    /// Reads <paramref name="contentFolder"/>/settings.json and lays
    /// <paramref name="dataFolder"/>/settings.json over it when that file exists.
    /// </summary>
    /// <remarks>With <paramref name="shape"/>, each file must fit it: a key it does not know, or
    /// one given twice, stops the load naming the file and the key.</remarks>
    public static JsonSettings Load(string contentFolder, string? dataFolder, JsonTypeInfo? shape = null)
    {
        var shipped = Path.Combine(contentFolder, FileName);
        if (!File.Exists(shipped))
            throw new SettingsException($"{shipped}: the settings file is missing");

        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        Flatten(ReadObject(shipped, shape), "", values);
        if (dataFolder is not null)
        {
            var overlay = Path.Combine(dataFolder, FileName);
            if (File.Exists(overlay)) Flatten(ReadObject(overlay, shape), "", values);
        }
        return new JsonSettings(values);
    }

    /// <summary>Settings from JSON text; for tests and tools.</summary>
    public static JsonSettings FromJson(string json, string? overlayJson = null)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        Flatten(Parse(json, "settings"), "", values);
        if (overlayJson is not null) Flatten(Parse(overlayJson, "settings overlay"), "", values);
        return new JsonSettings(values);
    }

    private static JsonElement ReadObject(string path, JsonTypeInfo? shape)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: cannot be read ({e.Message})", e);
        }
        var root = Parse(text, path);
        if (shape is not null && StrictJson.Misfit(text, shape) is var (key, problem))
            throw new SettingsException(problem == "is not a known key" ? $"{path}: unknown key {key}" : $"{path}: {key} {problem}");
        return root;
    }

    private static JsonElement Parse(string text, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, StrictJson.DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SettingsException($"{source}: the top level must be a JSON object");
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SettingsException($"{source}: malformed JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {e.Message}", e);
        }
    }

    // An object's keys go one level down; anything else is a leaf that replaces what was there,
    // including a whole branch the shipped file had under the same key.
    private static void Flatten(JsonElement element, string prefix, Dictionary<string, JsonElement> into)
    {
        foreach (var property in element.EnumerateObject())
        {
            var key = prefix.Length == 0 ? property.Name : prefix + "." + property.Name;
            if (property.Value.ValueKind == JsonValueKind.Object)
            {
                Flatten(property.Value, key, into);
            }
            else
            {
                var branch = key + ".";
                foreach (var stale in into.Keys.Where(k => k.StartsWith(branch, StringComparison.Ordinal)).ToList())
                    into.Remove(stale);
                into[key] = property.Value;
            }
        }
    }

    public string? GetString(string key) =>
        values.TryGetValue(key, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => null,
        } : null;

    public double? GetNumber(string key)
    {
        if (!values.TryGetValue(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        if (v.ValueKind == JsonValueKind.String &&
            double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            return d;
        return null;
    }

    public bool? GetBool(string key)
    {
        if (!values.TryGetValue(key, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String when bool.TryParse(v.GetString(), out var b) => b,
            _ => null,
        };
    }
}
