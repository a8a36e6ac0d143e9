namespace Zorblax.Engine.Services;

/// <summary>Wall-clock time, injected so tests can move it.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}
