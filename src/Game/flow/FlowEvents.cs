using Zorblax.Game.Foundation;

namespace Zorblax.Game.Flow;

/// <summary>What the level's cycle tells the screens above it; the hub listens.</summary>
public static class FlowEvents
{
    /// <summary>The merge view of a level is up: the home screen reloads its view and its automatic popups.</summary>
    public static readonly SceneEvent BoardShown = new();

    public static void ShowBoard() => BoardShown.Raise();
}
