using Zorblax.Game.Foundation;

namespace Zorblax.Game.Rewards;

/// <summary>What the reward popups tell the hub above them; the hub listens.</summary>
public static class RewardEvents
{
    /// <summary>The new-unit popup finished closing: the catalogue button comes back.</summary>
    public static readonly SceneEvent NewUnitClosed = new();

    /// <summary>The offline-earning popup closed: the other automatic popups may come.</summary>
    public static readonly SceneEvent OfflineEarningClosed = new();

    /// <summary>The lucky box closed: the hub's key slots, hidden while it shows, come back.</summary>
    public static readonly SceneEvent LuckyBoxClosed = new();

    public static void CloseLuckyBox() => LuckyBoxClosed.Raise();

    public static void CloseNewUnit() => NewUnitClosed.Raise();

    public static void CloseOfflineEarning() => OfflineEarningClosed.Raise();
}
