namespace Zorblax.Game.Runner;

/// <summary>
/// Waits the given seconds of game time, as a timed wait does, and is set again for the next wait:
/// one object serves a routine's every pause, however their lengths vary.
/// </summary>
internal sealed class RunPause : CustomYieldInstruction
{
    private double until;

    /// <summary>Waits until <paramref name="time"/> (game time, in seconds).</summary>
    public RunPause Until(double time)
    {
        until = time;
        return this;
    }

    public RunPause For(float seconds) => Until(Time.timeAsDouble + seconds);

    /// <summary>Whether <paramref name="time"/> has come, as a timed wait judges it.</summary>
    public static bool Come(double time) => Time.timeAsDouble >= time - 1e-5;

    public override bool keepWaiting => !Come(until);
}
