using Zorblax.Platform.Events;

namespace Zorblax.Platform.Doubles;

/// <summary>The attribution service as a list of what it was sent; a test may stop it.</summary>
public sealed class RecordingAttribution : IAttribution
{
    public bool IsStopped { get; set; }
    public bool AdRevenueStarted { get; private set; }
    public List<(string Name, Dictionary<string, string> Values)> Events { get; } = new();
    public List<(AdRevenue Revenue, Dictionary<string, string> Additional)> Revenues { get; } = new();

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values) =>
        Events.Add((eventName, new Dictionary<string, string>(values)));

    public void StartAdRevenue() => AdRevenueStarted = true;

    public void LogAdRevenue(AdRevenue revenue, IReadOnlyDictionary<string, string> additional) =>
        Revenues.Add((revenue, new Dictionary<string, string>(additional)));

    public IEnumerable<string> Names => Events.Select(e => e.Name);
}

/// <summary>The analytics service as a list of what it was sent.</summary>
public sealed class RecordingAnalyticsEvents : IAnalyticsEvents
{
    public List<(string Name, List<EventParameter> Parameters)> Events { get; } = new();

    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters) => Events.Add((name, parameters.ToList()));

    public IEnumerable<string> Names => Events.Select(e => e.Name);
}
