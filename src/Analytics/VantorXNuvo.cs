using Zorblax.Analytics.Core;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics;

/// <summary>
/// The game's way into the analytics SDK. Every call is safe at any moment: before the SDK has
/// started, level, session and ads calls do nothing, and no call lets an error reach the game.
/// </summary>
public sealed class VantorXNuvo
{
    private static readonly Lazy<VantorXNuvo> instance = new(() => new VantorXNuvo());

    private VantorXNuvo()
    {
    }

    public static VantorXNuvo Instance => instance.Value;

    /// <summary>Starts the SDK; later calls do nothing. Call on the main thread.</summary>
    public void Init() => Guard(VantorMain.Init);

    public void LogLevel(int level, int duration, LevelStatus levelStatus)
    {
        if (VantorMain.InitComplete)
            Guard(() => DWHLog.Log.LevelLog(level, duration, 0, "normal", levelStatus));
    }

    public void LogSession(int sessionTime, string gameName)
    {
        if (VantorMain.InitComplete)
            Guard(() => DWHLog.Log.SessionLog(0, sessionTime, gameName));
    }

    public void LogAds(int maxPassedLevel, AdType type, string adWhere)
    {
        if (VantorMain.InitComplete)
            Guard(() => DWHLog.Log.AdsLog(maxPassedLevel, type, adWhere));
    }

    /// <summary>Only amounts of 1 or more count; amounts beyond the 32-bit range are capped, not wrapped.</summary>
    public void LogResource(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount)
    {
        if (amount < 1)
            return;
        var capped = (int)Math.Min(amount, int.MaxValue);
        // Battles log a resource per hit: guarded in place, so the call makes no closure.
        try
        {
            DWHLog.Log.ResourceLog(maxPassedLevel, flowType, itemType, itemId, currency, capped);
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, VantorLogUtils.AnalyticsColor);
        }
    }

    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, VantorLogUtils.AnalyticsColor);
        }
    }
}
