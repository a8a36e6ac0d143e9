namespace Zorblax.Game.Runner;

/// <summary>What the runner tells the screens above it; the hub subscribes.</summary>
public static class RunnerEvents
{
    /// <summary>The run handed over to the merge phase: the home screen reloads its level.</summary>
    public static event Action? HandedOver;

    public static void HandOver() => HandedOver?.Invoke();
}
