/*
 * Writes attribution events and ad revenue as "attribution" lines through the EventFile. Plain
 * events carry only text values, while a revenue record combines fixed fields with the caller's
 * extra ones.
 */
namespace Zorblax.Platform.Events;

/// <summary>The desktop's attribution service: every event goes to events/attribution.log.</summary>
public sealed class DesktopAttribution : IAttribution
{
    private readonly EventFile file;

    public DesktopAttribution(EventFile file) => this.file = file;

    public bool IsStopped { get; set; }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values) =>
        file.Write("attribution", eventName, values.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)));

    public void StartAdRevenue() => file.Write("attribution", "ad_revenue_started", Array.Empty<KeyValuePair<string, object?>>());

    /// <summary>
    /// On a shared name the fixed field wins: an additional "currency" is dropped in favour of
    /// revenue.Currency. Names are compared with case, so "Currency" would be kept beside it.
    /// </summary>
    public void LogAdRevenue(AdRevenue revenue, IReadOnlyDictionary<string, string> additional)
    {
        var p = new List<KeyValuePair<string, object?>>
        {
            new("monetizationNetwork", revenue.MonetizationNetwork),
            new("mediationNetwork", revenue.MediationNetwork),
            new("currency", revenue.Currency),
            new("revenue", revenue.Revenue),
        };
        // The additional parameters repeat some of the fixed ones; each name is written once.
        p.AddRange(additional.Where(kv => p.All(q => q.Key != kv.Key)).Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)));
        // The fixed revenue is still a double here and is written as a JSON number; the additional
        // values are strings.
        file.Write("attribution", "ad_revenue", p);
    }
}
