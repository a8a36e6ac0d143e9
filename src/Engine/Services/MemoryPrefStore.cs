using System.Globalization;

namespace Zorblax.Engine.Services;

/// <summary>An in-memory preference store for tests and for runs without a data folder.</summary>
public sealed class MemoryPrefStore : IPrefStore
{
    private readonly Dictionary<string, object> values = new();

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is IntBox b ? b.Value : defaultValue;

    public void SetInt(string key, int value)
    {
        // A key that holds an integer keeps its box; each write would otherwise make a new one.
        if (values.TryGetValue(key, out var v) && v is IntBox box) box.Value = value;
        else values[key] = new IntBox(value);
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) ? v is string s ? s : v is DecimalText d ? d.Text : defaultValue : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetDecimal(string key, long value)
    {
        if (values.TryGetValue(key, out var v) && v is DecimalText d) d.Set(value);
        else values[key] = new DecimalText(value);
    }

    public long? GetDecimal(string key) =>
        values.TryGetValue(key, out var v) && v is DecimalText d ? d.Value : IPrefStore.ParseDecimal(GetString(key, ""));

    // Integers kept in a box of their own, read back as int.
    private sealed class IntBox
    {
        public int Value;

        public IntBox(int value) => Value = value;
    }

    // A number stored as its decimal text: the text is made only when someone reads it as text.
    private sealed class DecimalText
    {
        private string? text;

        public DecimalText(long value) => Value = value;

        public long Value { get; private set; }

        public string Text => text ??= Value.ToString(CultureInfo.InvariantCulture);

        public void Set(long value)
        {
            if (value == Value) return;
            Value = value;
            text = null;
        }
    }
}
