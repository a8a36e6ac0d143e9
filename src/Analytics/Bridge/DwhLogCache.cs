/*
 * Turns each logging call into a closure on a static queue and replays the closures on DWHLog.Log
 * later. The logging methods all go through Defer, which writes a trace line and enqueues; Flush
 * drains the queue, but only while VantorMain.InitComplete is true. Creating the instance
 * registers Flush for the game's stop and for a periodic run, so callers must come through
 * Instance for their calls to be replayed. The queue belongs to the class, not to the instance,
 * and is replaced when an instance is created or the statics are reset.
 */
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics.Bridge;

/// <summary>
/// Holds logging calls until the SDK has started and replays them on the logging service every
/// few seconds and at every stop. Beyond 101 waiting calls the oldest are dropped.
/// </summary>
public sealed class DwhLogCache : ILog
{
    private const string C = VantorLogUtils.AnalyticsColor;

    private static DwhLogCache? instance;
    private static readonly object instanceGate = new();

    /// <summary>Period of the replay.</summary>
    public static TimeSpan FlushPeriod = TimeSpan.FromSeconds(5);

    public static LimitQueue<Action> LogRequests { get; private set; } = new(100);

    private DwhLogCache()
    {
    }

    public static DwhLogCache Instance
    {
        get
        {
            // Copying the field first means the null test and the return use the same reference,
            // even if ResetStatics clears the field in between.
            var current = instance;
            if (current != null)
                return current;
            lock (instanceGate)
            {
                // Tested again under the lock, because a thread that waited here may find the
                // instance already made. Without this test it would replace the queue, losing
                // waiting calls, and register Flush twice.
                if (instance == null)
                {
                    LogRequests = new LimitQueue<Action>(100);
                    instance = new DwhLogCache();
                    VantorHostUtils.OnGameStop(1, instance.Flush);
                    // The period is copied into the schedule here, so assigning FlushPeriod
                    // afterwards has no effect on an instance that already exists.
                    VantorThreadUtils.Schedule(instance.Flush, FlushPeriod);
                }
                return instance;
            }
        }
    }

    public void ActionLog(string from, string to, int time, int priority) =>
        Defer(nameof(ActionLog), [from, to, time, priority], l => l.ActionLog(from, to, time, priority));

    /// <summary>
    /// Both overloads trace under the same operation name; the lambda's captured type decides which
    /// ILog overload is replayed, so the TimeSpan reaches the service unconverted.
    /// </summary>
    public void ActionLog(string from, string to, TimeSpan time, int priority) =>
        Defer(nameof(ActionLog), [from, to, time, priority], l => l.ActionLog(from, to, time, priority));

    public void AdsLog(int maxPassedLevel, AdType type, string adWhere) =>
        Defer(nameof(AdsLog), [maxPassedLevel, type, adWhere], l => l.AdsLog(maxPassedLevel, type, adWhere));

    public void FunnelLog(int maxPassedLevel, string funnelName, string action, int priority) =>
        Defer(nameof(FunnelLog), [maxPassedLevel, funnelName, action, priority], l => l.FunnelLog(maxPassedLevel, funnelName, action, priority));

    /// <summary>
    /// A null purchaseToken is passed on as null, both in the trace and in the replay.
    /// </summary>
    public void InAppLog(int maxPassedLevel, string productId, string currencyCode, string price, string transactionId, string? purchaseToken, string where) =>
        Defer(nameof(InAppLog), [maxPassedLevel, productId, currencyCode, price, transactionId, purchaseToken, where],
            l => l.InAppLog(maxPassedLevel, productId, currencyCode, price, transactionId, purchaseToken, where));

    public void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status) =>
        Defer(nameof(LevelLog), [level, duration, wave, difficulty, status], l => l.LevelLog(level, duration, wave, difficulty, status));

    public void LevelLog(int level, TimeSpan duration, int wave, string difficulty, LevelStatus status) =>
        Defer(nameof(LevelLog), [level, duration, wave, difficulty, status], l => l.LevelLog(level, duration, wave, difficulty, status));

    public void PropertyLog(int maxPassedLevel, string name, string value, int priority) =>
        Defer(nameof(PropertyLog), [maxPassedLevel, name, value, priority], l => l.PropertyLog(maxPassedLevel, name, value, priority));

    public void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount) =>
        Defer(nameof(ResourceLog), [maxPassedLevel, flowType, itemType, itemId, currency, amount],
            l => l.ResourceLog(maxPassedLevel, flowType, itemType, itemId, currency, amount));

    public void SessionLog(int maxPassedLevel, int sessionTime, string gameMod) =>
        Defer(nameof(SessionLog), [maxPassedLevel, sessionTime, gameMod], l => l.SessionLog(maxPassedLevel, sessionTime, gameMod));

    public void SessionLog(int sessionTime, string gameMod) =>
        Defer(nameof(SessionLog), [sessionTime, gameMod], l => l.SessionLog(sessionTime, gameMod));

    public void SessionLog(int maxPassedLevel, TimeSpan sessionTime, string gameMod) =>
        Defer(nameof(SessionLog), [maxPassedLevel, sessionTime, gameMod], l => l.SessionLog(maxPassedLevel, sessionTime, gameMod));

    public void SessionLog(TimeSpan sessionTime, string gameMod) =>
        Defer(nameof(SessionLog), [sessionTime, gameMod], l => l.SessionLog(sessionTime, gameMod));

    /// <summary>Replays the waiting calls once the SDK has started; before that they stay queued.</summary>
    public void Flush()
    {
        if (!VantorMain.InitComplete)
            return;
        // Held locally so that one run drains one queue, even if ResetStatics swaps the property
        // meanwhile.
        var queue = LogRequests;
        // Dequeue can answer null although IsEmpty was false, for instance when an overlapping
        // Flush took the last entry. Two nulls are tolerated and the third ends the loop, so it
        // cannot spin.
        var misses = 0;
        while (!queue.IsEmpty && misses <= 2)
        {
            var call = queue.Dequeue();
            if (call == null)
            {
                misses += 1;
                continue;
            }
            try
            {
                // The call has already left the queue, so one that throws is logged and not
                // retried, and the calls behind it still run.
                call();
            }
            catch (Exception e)
            {
                VantorLogUtils.Error(e, C);
            }
        }
    }

    public static void ResetStatics()
    {
        // Takes the same gate as Instance, so a reset cannot fall between the creation of the
        // queue and that of the instance.
        lock (instanceGate)
        {
            instance = null;
            LogRequests = new LimitQueue<Action>(100);
        }
    }

    private static void Defer(string operation, object?[] arguments, Action<ILog> replay)
    {
        try
        {
            // Serialization comes before the enqueue and inside the try: arguments that cannot be
            // serialized are reported as an error, the call is not queued, and the caller sees no
            // exception.
            VantorLogUtils.Info("DwhLogCache => " + operation + " " + VantorJson.Serialize(arguments), C);
            // DWHLog.Log is read when the closure runs, not now, so nothing touches the service
            // before Flush allows it.
            LogRequests.Enqueue(() => replay(DWHLog.Log));
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, C);
        }
    }
}
