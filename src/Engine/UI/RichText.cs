/*
 * Strips markup in one pass from left to right: Strip copies characters to a builder and skips a
 * bracketed run only when IsTag knows its name, so "<b>Hi</b>" gives "Hi" while "a < b" comes back
 * unchanged.
 */
namespace Zorblax.Engine.UI;

/// <summary>Removes the markup tags a text may carry (colour, bold, italic, size).</summary>
public static class RichText
{
    private static readonly string[] Tags = { "b", "i", "color", "size", "material", "quad" };

    public static string Strip(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                // With no closing bracket this is -1, and the '<' is copied as plain text.
                int close = s.IndexOf('>', i + 1);
                if (close > i && IsTag(s.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(s[i]);
            i++;
        }
        return sb.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> inner)
    {
        if (inner.Length > 0 && inner[0] == '/') inner = inner[1..];
        // The name ends at '=' or a space, so "/color" and "color=red" both reduce to "color".
        int end = inner.IndexOfAny('=', ' ');
        var name = end < 0 ? inner : inner[..end];
        foreach (var t in Tags)
        {
            if (name.Equals(t, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
