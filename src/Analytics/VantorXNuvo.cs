using Zorblax.Analytics.Core;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics;

/// <summary>
/// The game's way into the analytics SDK. Every call is safe at any moment: before the SDK has
/// started, level, session and ads records wait until it has, and no call lets an error reach the game.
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

    // Started with nothing held back (the usual case), a record is logged in place. The held form
    // is made in a method of its own: a lambda capturing the arguments would make its closure on
    // entry to the method, on every call.
    public void LogLevel(int level, int duration, LevelStatus levelStatus)
    {
        if (!Ready)
        {
            HoldLevel(level, duration, levelStatus);
            return;
        }
        try
        {
            DWHLog.Log.LevelLog(level, duration, 0, "normal", levelStatus);
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, VantorLogUtils.AnalyticsColor);
        }
    }

    public void LogSession(int sessionTime, string gameName)
    {
        if (!Ready)
        {
            HoldSession(sessionTime, gameName);
            return;
        }
        try
        {
            DWHLog.Log.SessionLog(0, sessionTime, gameName);
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, VantorLogUtils.AnalyticsColor);
        }
    }

    public void LogAds(int maxPassedLevel, AdType type, string adWhere)
    {
        if (!Ready)
        {
            HoldAds(maxPassedLevel, type, adWhere);
            return;
        }
        try
        {
            DWHLog.Log.AdsLog(maxPassedLevel, type, adWhere);
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, VantorLogUtils.AnalyticsColor);
        }
    }

    private static bool Ready => VantorMain.InitComplete && held.IsEmpty;

    private static void HoldLevel(int level, int duration, LevelStatus levelStatus) =>
        WhenStarted(() => DWHLog.Log.LevelLog(level, duration, 0, "normal", levelStatus));

    private static void HoldSession(int sessionTime, string gameName) =>
        WhenStarted(() => DWHLog.Log.SessionLog(0, sessionTime, gameName));

    private static void HoldAds(int maxPassedLevel, AdType type, string adWhere) =>
        WhenStarted(() => DWHLog.Log.AdsLog(maxPassedLevel, type, adWhere));

    /// <summary>Most records held while the SDK starts (the A/B gateway may hold it up to its timeout).</summary>
    public const int HeldLimit = 100;

    private static readonly LimitQueue<Action> held = new(HeldLimit - 1);
    private static readonly object drainGate = new();

    // Records logged before the start-up completes wait here, in order, and go out when it does.
    private static void WhenStarted(Action log)
    {
        if (Ready)
        {
            Guard(log);
            return;
        }
        held.Enqueue(log);
        if (VantorMain.InitComplete)
            SendHeld();
    }

    /// <summary>Sends what was held back during start-up; the SDK calls it once the start-up completes.</summary>
    internal static void SendHeld()
    {
        lock (drainGate)
        {
            foreach (var log in held.DequeueAll())
                Guard(log);
        }
    }

    internal static void ResetHeld() => held.Clear();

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
