using Zorblax.Analytics.Core;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics;

/// <summary>
/// The game's way into the analytics SDK. Every call is safe at any moment: before the SDK has
/// started, level, session and ads records wait until it has, and no call lets an error reach the game.
/// </summary>
public sealed class VantorXNuvo : ILevelLog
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
        WhenStarted(new HeldRecord { Kind = HeldRecord.LevelKind, Level = level, Seconds = duration, Status = levelStatus });

    private static void HoldSession(int sessionTime, string gameName) =>
        WhenStarted(new HeldRecord { Kind = HeldRecord.SessionKind, Seconds = sessionTime, Name = gameName });

    private static void HoldAds(int maxPassedLevel, AdType type, string adWhere) =>
        WhenStarted(new HeldRecord { Kind = HeldRecord.AdsKind, Level = maxPassedLevel, AdType = type, Name = adWhere });

    /// <summary>Most records held while the SDK starts (the A/B gateway may hold it up to its timeout).</summary>
    public const int HeldLimit = 100;

    /// <summary>Store key of the held records: they reach the file with every write, so a kill or a quit during a long start-up loses none.</summary>
    public const string HeldKey = "Held_Records";

    /// <summary>The name under which records the hold's limit drops are counted.</summary>
    public const string HoldLimit = "start-up hold limit";

    private static readonly LimitQueue<HeldRecord> held = new(HeldLimit - 1) { Dropped = r => DWHLog.CountDrop(HoldLimit, r.Path, 1) };
    private static readonly object drainGate = new();
    private static bool heldLoaded;

    static VantorXNuvo() => VantorData.FileParts["held"] = AddHeldToFile;

    // Records logged before the start-up completes wait here, in order, and go out when it does.
    private static void WhenStarted(HeldRecord record)
    {
        if (Ready)
        {
            record.Log();
            return;
        }
        LoadHeld();
        lock (VantorData.RecordGate)
            held.Enqueue(record);
        VantorData.Instance.Changed();
        if (VantorMain.InitComplete)
            SendHeld();
    }

    /// <summary>Sends what was held back during start-up, this run's and what a run before left stored; the SDK calls it once the start-up completes.</summary>
    internal static void SendHeld()
    {
        LoadHeld();
        if (held.IsEmpty)
            return;
        // The service is made before the gate is taken: making it takes the gate too.
        _ = DWHLog.Log;
        lock (drainGate)
        {
            // Taken from the hold and queued as one step for the file.
            lock (VantorData.RecordGate)
            {
                foreach (var record in held.DequeueAll())
                    record.Log();
            }
        }
    }

    // What an earlier run held and stored joins the front of the hold, once per run.
    private static void LoadHeld()
    {
        if (Volatile.Read(ref heldLoaded))
            return;
        lock (VantorData.RecordGate)
        {
            if (heldLoaded)
                return;
            heldLoaded = true;
            var store = VantorData.Instance;
            var stored = store.GetOrDefault<List<HeldRecord>?>(HeldKey, null);
            if (stored == null || stored.Count == 0)
                return;
            var now = held.DequeueAll();
            held.EnqueueAll(stored.Concat(now));
            store.Delete(HeldKey);
        }
    }

    private static void AddHeldToFile(Dictionary<string, string?> file)
    {
        if (!heldLoaded)
            return;
        var list = held.ToListInstance();
        file[HeldKey] = list.Count > 0 ? System.Text.Json.JsonSerializer.Serialize(list, VantorJson.Store) : null;
    }

    internal static void ResetHeld()
    {
        lock (VantorData.RecordGate)
        {
            held.Clear();
            heldLoaded = false;
        }
    }

    /// <summary>A level, session or ads call made before the SDK had started, as it is stored.</summary>
    public sealed class HeldRecord
    {
        public const string LevelKind = "level";
        public const string SessionKind = "session";
        public const string AdsKind = "ads";

        public string Kind { get; set; } = LevelKind;
        public int Level { get; set; }
        public int Seconds { get; set; }
        public LevelStatus Status { get; set; }
        public AdType AdType { get; set; }
        public string Name { get; set; } = string.Empty;

        internal string Path => Kind switch { SessionKind => "/session-log", AdsKind => "/ads-log", _ => "/level-log" };

        internal void Log()
        {
            try
            {
                switch (Kind)
                {
                    case SessionKind:
                        DWHLog.Log.SessionLog(0, Seconds, Name);
                        break;
                    case AdsKind:
                        DWHLog.Log.AdsLog(Level, AdType, Name);
                        break;
                    default:
                        DWHLog.Log.LevelLog(Level, Seconds, 0, "normal", Status);
                        break;
                }
            }
            catch (Exception e)
            {
                VantorLogUtils.Error(e, VantorLogUtils.AnalyticsColor);
            }
        }
    }

    /// <summary>Only amounts of 1 or more count; an amount goes on with its true value (a price past the 32-bit range included).</summary>
    public void LogResource(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount)
    {
        if (amount < 1)
            return;
        // Battles log a resource per hit: guarded in place, so the call makes no closure.
        try
        {
            DWHLog.Log.ResourceLog(maxPassedLevel, flowType, itemType, itemId, currency, amount);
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
