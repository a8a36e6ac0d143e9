/*
 * Forwards each operation to DwhLogCache.Instance, putting AnalyticData.MaxLevel in front of the
 * arguments where the cache's method asks for a highest passed level. Action and level events pass
 * through unchanged. The level is read while the event is being queued, not when it is replayed,
 * so a waiting event keeps the level the player had at that moment.
 */
using Zorblax.Analytics.Counters;

namespace Zorblax.Analytics.Bridge;

/// <summary>The logging operations with the player's highest passed level filled in.</summary>
public interface ISimplifyLog
{
    void ActionLog(string from, string to, int time, int priority);
    void ActionLog(string from, string to, TimeSpan time, int priority);
    void AdsLog(AdType type, string adWhere);
    void FunnelLog(string funnelName, string action, int priority);
    void InAppLog(string productId, string currencyCode, string price, string transactionId, string? purchaseToken, string where);
    /// <summary>
    /// Here the level is the caller's own argument and is not replaced by the highest passed one.
    /// </summary>
    void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status);
    void LevelLog(int level, TimeSpan duration, int wave, string difficulty, LevelStatus status);
    void PropertyLog(string name, string value, int priority);
    void ResourceLog(FlowType flowType, string itemType, string itemId, string currency, long amount);
    void SessionLog(int sessionTime, string gameMod);
    void SessionLog(TimeSpan sessionTime, string gameMod);
}

/// <summary>A front over the log cache that reads the highest passed level at each call.</summary>
public sealed class DwhSimplifyLog : ISimplifyLog
{
    /// <summary>
    /// Lazy builds the single instance on first use and lets only one of several competing threads
    /// do it.
    /// </summary>
    private static readonly Lazy<DwhSimplifyLog> instance = new(() => new DwhSimplifyLog());

    private DwhSimplifyLog()
    {
    }

    public static DwhSimplifyLog Instance => instance.Value;

    /// <summary>
    /// Looked up on each call instead of being stored, so after DwhLogCache.ResetStatics the next
    /// event creates and uses a new cache.
    /// </summary>
    private static DwhLogCache Cache => DwhLogCache.Instance;

    public void ActionLog(string from, string to, int time, int priority) => Cache.ActionLog(from, to, time, priority);

    public void ActionLog(string from, string to, TimeSpan time, int priority) => Cache.ActionLog(from, to, time, priority);

    /// <summary>
    /// If MaxLevel is 7 now and 8 by the time the cache is flushed, the event is still sent with 7.
    /// </summary>
    public void AdsLog(AdType type, string adWhere) => Cache.AdsLog(AnalyticData.MaxLevel, type, adWhere);

    public void FunnelLog(string funnelName, string action, int priority) => Cache.FunnelLog(AnalyticData.MaxLevel, funnelName, action, priority);

    public void InAppLog(string productId, string currencyCode, string price, string transactionId, string? purchaseToken, string where) =>
        Cache.InAppLog(AnalyticData.MaxLevel, productId, currencyCode, price, transactionId, purchaseToken, where);

    public void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status) => Cache.LevelLog(level, duration, wave, difficulty, status);

    public void LevelLog(int level, TimeSpan duration, int wave, string difficulty, LevelStatus status) => Cache.LevelLog(level, duration, wave, difficulty, status);

    public void PropertyLog(string name, string value, int priority) => Cache.PropertyLog(AnalyticData.MaxLevel, name, value, priority);

    public void ResourceLog(FlowType flowType, string itemType, string itemId, string currency, long amount) =>
        Cache.ResourceLog(AnalyticData.MaxLevel, flowType, itemType, itemId, currency, amount);

    /// <summary>
    /// Adding the level selects the cache's three-argument overload; its two-argument SessionLog is
    /// not used from here.
    /// </summary>
    public void SessionLog(int sessionTime, string gameMod) => Cache.SessionLog(AnalyticData.MaxLevel, sessionTime, gameMod);

    public void SessionLog(TimeSpan sessionTime, string gameMod) => Cache.SessionLog(AnalyticData.MaxLevel, sessionTime, gameMod);
}
