using Zorblax.Game.Foundation;

namespace Zorblax.Game.Runner;

/// <summary>
/// What the runner tells the layers above it: the level's cycle hears the hand-over, the hub the
/// keys. What it needs from the layers below (sounds, ads, notices) it calls itself.
/// </summary>
public static class RunnerEvents
{
    /// <summary>The run handed over to the merge view: the level's cycle puts the board up.</summary>
    public static readonly SceneEvent HandedOver = new();

    /// <summary>The lucky-box key count changed.</summary>
    public static readonly SceneEvent KeysChanged = new();

    public static void HandOver() => HandedOver.Raise();

    public static void ChangeKeys() => KeysChanged.Raise();
}
