/*
 * Sets out one operation per record kind that game code reports, with arguments that mirror the
 * constructors of those records. Times given as int are whole seconds, and the TimeSpan overloads
 * match constructors that cut off fractions.
 */
namespace Zorblax.Analytics.Dwh;

/// <summary>The logging operations of the data-warehouse service.</summary>
public interface ILog
{
    void ActionLog(string from, string to, int time, int priority);
    void ActionLog(string from, string to, TimeSpan time, int priority);
    void AdsLog(int maxPassedLevel, AdType type, string adWhere);
    /// <summary>
    /// The level comes first here but last in the DwhFunnelLog constructor, next to priority; both
    /// are int, so a swap would compile.
    /// </summary>
    void FunnelLog(int maxPassedLevel, string funnelName, string action, int priority);
    void InAppLog(int maxPassedLevel, string productId, string currencyCode, string price, string transactionId, string? purchaseToken, string where);
    void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status);
    void LevelLog(int level, TimeSpan duration, int wave, string difficulty, LevelStatus status);
    void PropertyLog(int maxPassedLevel, string name, string value, int priority);
    void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount);
    void SessionLog(int maxPassedLevel, int sessionTime, string gameMod);
    /// <summary>
    /// Carries no level, so an implementation must supply the one DwhSessionLog requires.
    /// </summary>
    void SessionLog(int sessionTime, string gameMod);
    void SessionLog(int maxPassedLevel, TimeSpan sessionTime, string gameMod);
    void SessionLog(TimeSpan sessionTime, string gameMod);
}
