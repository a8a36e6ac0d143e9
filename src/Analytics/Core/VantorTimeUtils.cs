using System.Diagnostics;
using System.Globalization;
using Zorblax.Engine.Services;

namespace Zorblax.Analytics.Core;

public static class VantorTimeUtils
{
    public static long CurrentTimeSec() => new DateTimeOffset(EngineServices.Clock.UtcNow, TimeSpan.Zero).ToUnixTimeSeconds();

    public static long CurrentTimeMillis() => new DateTimeOffset(EngineServices.Clock.UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds();

    public static long NanoTime() => (long)(Stopwatch.GetTimestamp() * (1_000_000_000.0 / Stopwatch.Frequency));

    public static string DateToString(DateTime date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The injected clock's local time. It is kept unmarked so that it is stored without the machine's
    /// zone offset and reads back as the same wall-clock time.
    /// </summary>
    public static DateTime LocalNow() => DateTime.SpecifyKind(EngineServices.Clock.Now, DateTimeKind.Unspecified);

    public static DateTime UtcNow() => DateTime.SpecifyKind(EngineServices.Clock.UtcNow, DateTimeKind.Utc);

    /// <summary>
    /// Local time of a stored instant. The clock's own offset is used so that a fake clock in another
    /// zone than the machine gives the same calendar days as its local time.
    /// </summary>
    public static DateTime ToLocal(DateTime value)
    {
        var offset = EngineServices.Clock.Now - EngineServices.Clock.UtcNow;
        return value.Kind switch
        {
            DateTimeKind.Utc => DateTime.SpecifyKind(value + offset, DateTimeKind.Unspecified),
            DateTimeKind.Local => DateTime.SpecifyKind(value.ToUniversalTime() + offset, DateTimeKind.Unspecified),
            _ => value,
        };
    }
}
