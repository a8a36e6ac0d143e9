using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zorblax.Engine.Services;

/// <summary>
/// Checks a JSON file against the shape of what reads it (a source-generated type whose context
/// disallows unmapped members): a key the reader does not know, or a key given twice, is a typo
/// that would otherwise be taken silently.
/// </summary>
public static class StrictJson
{
    /// <summary>
    /// Reader options for files checked here: comments and trailing commas allowed. Duplicate keys
    /// are left to <see cref="Misfit"/>, which names where they are.
    /// </summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Null when <paramref name="json"/> fits <paramref name="shape"/>; else the offending key as a
    /// dotted path ("ads.failRte", "animal_levels[3].hpp") and what is wrong with it.
    /// </summary>
    public static (string Key, string Problem)? Misfit(string json, JsonTypeInfo shape)
    {
        try
        {
            JsonSerializer.Deserialize(json, shape);
            return null;
        }
        catch (JsonException e)
        {
            string key = KeyOf(e.Path);
            string message = e.Message;
            if (message.Contains("could not be mapped", StringComparison.Ordinal))
                return (Join(key, Quoted(message)), "is not a known key");
            if (message.Contains("Duplicate", StringComparison.OrdinalIgnoreCase))
                return (DuplicateKey(key, Quoted(message)), "is given twice");
            return (key.Length == 0 ? "(top level)" : key, "has the wrong kind of value (an object, a list or a single value)");
        }
    }

    // "$.a.b[2]['odd key']" -> "a.b[2].odd key"
    private static string KeyOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "";
        var p = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
        return p.Replace("['", ".", StringComparison.Ordinal).Replace("']", "", StringComparison.Ordinal).TrimStart('.');
    }

    private static string Join(string key, string? name)
    {
        if (name is null) return key;
        // The reader may already stand on the unknown key.
        if (key == name || key.EndsWith("." + name, StringComparison.Ordinal)) return key;
        return key.Length == 0 ? name : key + "." + name;
    }

    private static string DuplicateKey(string key, string? name) => name is null ? key : Join(key, name);

    private static string? Quoted(string message)
    {
        int a = message.IndexOf('\'');
        int b = a < 0 ? -1 : message.IndexOf('\'', a + 1);
        return b > a ? message[(a + 1)..b] : null;
    }
}
