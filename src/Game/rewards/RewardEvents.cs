namespace Zorblax.Game.Rewards;

/// <summary>What the reward popups tell the hub above them; the hub subscribes.</summary>
public static class RewardEvents
{
    /// <summary>The new-unit popup finished closing: the catalogue button comes back.</summary>
    public static event Action? NewUnitClosed;

    /// <summary>The offline-earning popup closed: the other automatic popups may come.</summary>
    public static event Action? OfflineEarningClosed;

    /// <summary>The lucky box closed: the hub's key slots, hidden while it shows, come back.</summary>
    public static event Action? LuckyBoxClosed;

    public static void CloseLuckyBox() => LuckyBoxClosed?.Invoke();

    public static void CloseNewUnit() => NewUnitClosed?.Invoke();

    public static void CloseOfflineEarning() => OfflineEarningClosed?.Invoke();
}
