namespace Zorblax.Platform.Events;

/// <summary>The install-attribution service: named events with text parameters, and ad revenue.</summary>
public interface IAttribution
{
    /// <summary>True when the service was stopped; nothing may be sent then.</summary>
    bool IsStopped { get; }

    void SendEvent(string eventName, IReadOnlyDictionary<string, string> values);

    /// <summary>Starts the ad-revenue module.</summary>
    void StartAdRevenue();

    void LogAdRevenue(AdRevenue revenue, IReadOnlyDictionary<string, string> additional);
}

public sealed record AdRevenue(string MonetizationNetwork, string MediationNetwork, string Currency, double Revenue);

/// <summary>The app-analytics service: named events with text or number parameters.</summary>
public interface IAnalyticsEvents
{
    void LogEvent(string name, IReadOnlyList<EventParameter> parameters);
}

/// <summary>One event parameter: text or a floating-point number.</summary>
public readonly record struct EventParameter(string Name, string? Text, double? Number)
{
    public static EventParameter Of(string name, string value) => new(name, value, null);
    public static EventParameter Of(string name, double value) => new(name, null, value);
}
