namespace Zorblax.Game.Rewards;

/// <summary>What the reward popups tell the hub above them; the hub subscribes.</summary>
public static class RewardEvents
{
    /// <summary>The new-unit popup finished closing: the catalogue button comes back.</summary>
    public static event Action? NewUnitClosed;

    /// <summary>The offline-earning popup closed: the other automatic popups may come.</summary>
    public static event Action? OfflineEarningClosed;

    public static void CloseNewUnit() => NewUnitClosed?.Invoke();

    public static void CloseOfflineEarning() => OfflineEarningClosed?.Invoke();
}
