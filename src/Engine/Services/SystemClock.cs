namespace Zorblax.Engine.Services;

/// <summary>The one place that reads the machine's clock.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the clock service is the sanctioned reader of the wall clock
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>Another clock moved by a fixed amount: a player's "come back tomorrow" without the wait.</summary>
public sealed class ShiftedClock : IClock
{
    private readonly IClock inner;
    private readonly TimeSpan shift;

    public ShiftedClock(IClock inner, TimeSpan shift)
    {
        this.inner = inner;
        this.shift = shift;
    }

    public DateTime Now => inner.Now + shift;
    public DateTime UtcNow => inner.UtcNow + shift;
}

/// <summary>A clock that only moves when told to; for tests and deterministic runs.</summary>
public sealed class FakeClock : IClock
{
    private readonly TimeSpan utcOffset;

    public FakeClock(DateTime start, TimeSpan? utcOffset = null)
    {
        Now = start;
        this.utcOffset = utcOffset ?? TimeSpan.Zero;
    }

    public DateTime Now { get; set; }
    public DateTime UtcNow => Now - utcOffset;
    public void Advance(TimeSpan by) => Now += by;
}
