/*
 * Passes each analytics event to the EventFile as one "analytics" line.
 */
namespace Zorblax.Platform.Events;

/// <summary>The desktop's analytics service: every event goes to events/analytics.log.</summary>
public sealed class DesktopAnalyticsEvents : IAnalyticsEvents
{
    private readonly EventFile file;

    public DesktopAnalyticsEvents(EventFile file) => this.file = file;

    /// <summary>
    /// A set Number wins over Text, and 0 counts as set; with neither, the value is written as JSON
    /// null.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters) =>
        file.Write("analytics", name, parameters.Select(p => new KeyValuePair<string, object?>(p.Name, p.Number.HasValue ? p.Number.Value : p.Text)));
}
