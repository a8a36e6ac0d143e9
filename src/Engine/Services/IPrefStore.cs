using System.Globalization;

namespace Zorblax.Engine.Services;

/// <summary>
/// The engine's key-value preference store: 32-bit integers and strings under text keys.
/// Every write is committed at once and reads are never cached.
/// </summary>
public interface IPrefStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>
    /// Opens a group of writes that reaches the file in one commit when the matching
    /// <see cref="EndTransaction"/> runs; groups nest, and only the outermost one commits.
    /// <paramref name="action"/> names the player action (for the log and fault tests).
    /// Callers use <see cref="PrefTransaction"/> rather than these two.
    /// </summary>
    void BeginTransaction(string action)
    {
    }

    /// <summary>Closes the group opened by <see cref="BeginTransaction"/>; the outermost one commits.</summary>
    void EndTransaction()
    {
    }

    /// <summary>
    /// Stores the decimal text of <paramref name="value"/>, exactly what
    /// <c>SetString(key, value.ToString(CultureInfo.InvariantCulture))</c> stores; a store may
    /// write it without making the string (a balance written many times a second).
    /// </summary>
    void SetDecimal(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The text under <paramref name="key"/> read as decimal digits with an optional leading sign;
    /// null when there is none or it is not such a number. A store may read it without making the string.
    /// </summary>
    long? GetDecimal(string key) => ParseDecimal(GetString(key, ""));

    internal static long? ParseDecimal(ReadOnlySpan<char> text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : null;

    internal static long? ParseDecimal(ReadOnlySpan<byte> utf8) =>
        long.TryParse(utf8, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : null;
}
