/*
 * Reduces a price label to digits and separators, then either returns it directly when it ends in
 * two decimals or parses it by the rules of a culture that uses the currency. Normalise takes both
 * routes and asks CultureFor for the culture, which caches its answers in a dictionary shared
 * under a lock. Text that can't be parsed is logged as a warning and returned unchanged.
 */
using System.Globalization;
using System.Text;
using Zorblax.Analytics.Core;

namespace Zorblax.Analytics.Dwh;

/// <summary>Turns a store's price label ("1,99 €", "US$ 4.99") into a plain decimal text.</summary>
public static class PriceText
{
    private const char ArabicDecimalSeparator = '\u066B';

    public static string? Normalise(string? price, string? currencyCode)
    {
        try
        {
            var kept = new StringBuilder();
            foreach (var c in price ?? string.Empty)
            {
                // IsDigit also accepts digits of other scripts, such as Arabic-Indic ones, so each
                // is rewritten as 0 to 9.
                if (char.IsDigit(c))
                    kept.Append((char)('0' + (int)char.GetNumericValue(c)));
                else if (c == '.' || c == ',')
                    kept.Append(c);
                else if (c == ArabicDecimalSeparator)
                    kept.Append('.');
            }
            // Drops separators left over from the currency label: "Rs. 499" is kept as ".499" and
            // becomes "499".
            var text = kept.ToString().TrimEnd('.', ',').TrimStart('.', ',');
            var separators = text.Count(c => c == '.' || c == ',');

            // "1,99 €" arrives here as "1,99" and returns as "1.99", with no need of the currency
            // code.
            if (text.Length > 3 && (text[^3] == '.' || text[^3] == ',') && separators == 1)
                return text.Replace(',', '.');

            var code = (currencyCode ?? string.Empty).ToUpperInvariant();
            if (code == "EUR" && separators == 1)
                text = text.Replace('.', ',');
            else if (code == "USD" && separators == 1)
                text = text.Replace(',', '.');
            // Empty text throws here, so null or "Free" ends in the catch and comes back as it
            // was.
            var value = decimal.Parse(text, NumberStyles.Number, CultureFor(code));
            // Cents are kept: rounding to whole units would misreport every price below 1.
            return Math.Round(value, 2, MidpointRounding.AwayFromZero).ToString("0.00", CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            VantorLogUtils.Warning(e.Message, VantorLogUtils.AnalyticsColor);
            return price;
        }
    }

    private static readonly Dictionary<string, CultureInfo> cultures = new();

    /// <summary>The first culture (by name) whose region uses the currency, else the invariant one.</summary>
    public static CultureInfo CultureFor(string currencyCode)
    {
        lock (cultures)
        {
            if (cultures.TryGetValue(currencyCode, out var known))
                return known;
            var found = CultureInfo.InvariantCulture;
            if (currencyCode.Length > 0)
            {
                // Sorted by name so that the choice doesn't depend on the order in which the
                // cultures are listed.
                foreach (var culture in CultureInfo.GetCultures(CultureTypes.SpecificCultures).OrderBy(c => c.Name, StringComparer.Ordinal))
                {
                    try
                    {
                        if (string.Equals(new RegionInfo(culture.Name).ISOCurrencySymbol, currencyCode, StringComparison.OrdinalIgnoreCase))
                        {
                            found = culture;
                            break;
                        }
                    }
                    catch (ArgumentException)
                    {
                        // A culture without a region has no currency.
                    }
                }
            }
            // The invariant fallback is cached too, so an unknown code costs only one search
            // through the cultures.
            cultures[currencyCode] = found;
            return found;
        }
    }
}
