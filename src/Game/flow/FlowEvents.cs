namespace Zorblax.Game.Flow;

/// <summary>What the level's cycle tells the screens above it; the hub subscribes and sets the hooks.</summary>
public static class FlowEvents
{
    /// <summary>The merge view of a level is up: the home screen reloads its view and its automatic popups.</summary>
    public static event Action? BoardShown;

    /// <summary>Shows the result popup for a win (true) or a loss; false when there is none.</summary>
    public static Func<bool, bool>? ShowResult;

    /// <summary>Shows the bonus-level offer after a loss; false when there is none.</summary>
    public static Func<bool>? ShowBonusOffer;

    public static void ShowBoard() => BoardShown?.Invoke();
}
