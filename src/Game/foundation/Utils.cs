using System.Globalization;

namespace Zorblax.Game.Foundation;

/// <summary>Small helpers shared by many screens.</summary>
public static partial class Utils
{
    /// <summary>The short label of a count: 4999, 5K, 999K, 1M, 20M, 1B.</summary>
    public static string GetNumberAroundString(int n)
    {
        if (n <= 4_999) return Text(n);
        if (n <= 999_999) return Text(n / 1_000) + "K";
        if (n <= 999_999_999) return Text(n / 1_000_000) + "M";
        return Text(n / 1_000_000_000) + "B";
    }

    /// <summary>The 64-bit label: billions up to 999,999,999,999,999 (2000B), plain digits above.</summary>
    public static string GetNumberAroundString(long n)
    {
        if (n <= 4_999) return Text(n);
        if (n <= 999_999) return Text(n / 1_000) + "K";
        if (n <= 999_999_999) return Text(n / 1_000_000) + "M";
        if (n <= 999_999_999_999_999) return Text(n / 1_000_000_000) + "B";
        return Text(n);
    }

    /// <summary>Rounds a value down to what its label shows (123,456 becomes 123,000).</summary>
    public static long GetNumberAround(long n)
    {
        if (n < 5_000) return n;
        if (n <= 999_999) return n / 1_000 * 1_000;
        if (n <= 999_999_999) return n / 1_000_000 * 1_000_000;
        if (n <= 999_999_999_999_999) return n / 1_000_000_000 * 1_000_000_000;
        return n;
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
