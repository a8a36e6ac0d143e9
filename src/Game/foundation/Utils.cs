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

    /// <summary>A balance plus an amount, held at the type's limits instead of wrapping around.</summary>
    public static int SaturatingAdd(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    /// <summary>A 64-bit balance plus an amount, held at the type's limits instead of wrapping around.</summary>
    public static long SaturatingAdd(long balance, long amount)
    {
        long sum = unchecked(balance + amount);
        // Overflow happened when both signs agree and the sum's sign differs.
        if (((balance ^ sum) & (amount ^ sum)) < 0) return balance < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
