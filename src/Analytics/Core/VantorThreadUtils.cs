using System.Collections.Concurrent;

namespace Zorblax.Analytics.Core;

/// <summary>
/// The SDK's scheduler: work items wait in <see cref="ActionQueue"/> and a one-second dispatcher on
/// the host hands those that may run to the thread pool.
/// </summary>
public static class VantorThreadUtils
{
    public static LimitQueue<ActionWarp> ActionQueue { get; private set; } = new(int.MaxValue);
    public static ConcurrentDictionary<Action, ScheduleAction> ScheduleMap { get; private set; } = new();

    /// <summary>Game seconds between dispatcher passes.</summary>
    public static float TickSeconds = 1f;

    private static int dispatcherRequested;

    public static ActionWarp Execute(Action callback) => Queue(new OneTimeAction(callback));

    public static ActionWarp Execute(Action callback, TimeSpan delay) => Queue(new DelayAction(callback, delay));

    public static ScheduleAction Schedule(Action callback, TimeSpan period)
    {
        EnsureDispatcher();
        // Delegates compare equal when they name the same method on the same target.
        var queue = ActionQueue;
        var created = false;
        var item = ScheduleMap.GetOrAdd(callback, c =>
        {
            created = true;
            return new ScheduleAction(c, period, queue);
        });
        if (created)
            queue.Enqueue(item);
        else
            item.TimeSpan = period;
        return item;
    }

    public static ActionWarp MainThread(Action callback)
    {
        var item = new OneTimeAction(callback);
        VantorHostUtils.Trigger(item.Run, null);
        return item;
    }

    public static ActionWarp MainThread(Action callback, TimeSpan delay) =>
        Queue(new DelayAction(() => MainThread(callback), delay));

    /// <summary>
    /// One pass of the dispatcher: every item that may run goes to the thread pool, the rest wait.
    /// </summary>
    public static void DispatchOnce()
    {
        var now = VantorTimeUtils.CurrentTimeMillis();
        foreach (var item in ActionQueue.DequeueAll())
        {
            if (item.MayRun(now))
                ThreadPool.UnsafeQueueUserWorkItem(static w => w.Run(), item, preferLocal: false);
            else
                ActionQueue.Enqueue(item);
        }
    }

    /// <summary>Starts the dispatcher routine on the host the first time work is queued.</summary>
    public static void EnsureDispatcher()
    {
        if (Interlocked.Exchange(ref dispatcherRequested, 1) == 0)
            VantorHostUtils.StartDispatcher();
    }

    /// <summary>Forgets every queued item and schedule.</summary>
    public static void Reset()
    {
        ActionQueue = new LimitQueue<ActionWarp>(int.MaxValue);
        ScheduleMap = new ConcurrentDictionary<Action, ScheduleAction>();
        dispatcherRequested = 0;
    }

    private static ActionWarp Queue(ActionWarp item)
    {
        EnsureDispatcher();
        ActionQueue.Enqueue(item);
        return item;
    }
}
