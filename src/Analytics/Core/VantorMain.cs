/*
 * Builds the SDK's modules on the thread that calls Init, groups them by priority, then starts
 * them one after another from a single queued work item. A module that asks for the main thread is
 * handed over to it while the worker waits. InitStarted guards against a second start, and
 * InitComplete turns true only after the last module has started. ResetAll undoes both and bumps a
 * generation number, by which a start-up that is still running notices that it is outdated.
 */
using Zorblax.Analytics.Config;
using Zorblax.Analytics.Counters;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics.Core;

/// <summary>Starts the SDK's modules in priority order on a worker thread.</summary>
public static class VantorMain
{
    /// <summary>
    /// The SDK's modules in declaration order; modules of equal priority start in this order.
    /// A game that adds its own module appends its maker here before <see cref="Init"/>.
    /// </summary>
    public static readonly List<Func<IVantorInit>> Registrations = new()
    {
        () => VantorData.Instance,
        () => new VantorInfoUtils(),
        () => new RealConfig(),
        () => new PlayTimeCounter(),
        () => new RetentionCounter(),
        () => new DwhMessage.VantorMessageInit(),
        () => new DWHLog(),
    };

    /// <summary>
    /// Enumerates in ascending key order, so lower priorities start first: the two counters at 60
    /// share one list and start before DWHLog at 100.
    /// </summary>
    public static SortedDictionary<int, List<IVantorInit>> PriorityToInstances { get; } = new();

    /// <summary>
    /// Stays true when a module fails on the worker, so a further Init does nothing until ResetAll.
    /// </summary>
    public static volatile bool InitStarted;

    // Bumped by every reset, so a start-up still running from before a reset stops instead of
    // starting modules into the new SDK.
    private static int generation;
    /// <summary>
    /// Resource sums and the retention record wait for this flag, so a start-up that stops early
    /// holds them back.
    /// </summary>
    public static volatile bool InitComplete;
    public static int? MainThreadId;

    /// <summary>How often the start-up thread looks whether a main-thread module has finished.</summary>
    public static int MainThreadPollMillis = 100;

    /// <summary>
    /// Makes Init and the first part of ResetAll exclusive, so the flags, the module table and the
    /// generation change together.
    /// </summary>
    private static readonly object initGate = new();

    public static void Init()
    {
        try
        {
            lock (initGate)
            {
                if (InitStarted)
                    return;
                VantorLogUtils.Info("Sdk Initialize Started", VantorLogUtils.CoreColor);
                // The calling thread is recorded as the main thread, so Init has to be called
                // there.
                MainThreadId = Environment.CurrentManagedThreadId;
                InitComplete = false;
                // The dispatcher that Execute requests runs on the host, so the host comes first.
                VantorHostUtils.EnsureHost();

                PriorityToInstances.Clear();
                foreach (var make in Registrations)
                {
                    IVantorInit module;
                    try
                    {
                        // Constructors run here, before any module's Init; DWHLog's already
                        // reloads the stored requests. A maker that throws costs only its own
                        // module.
                        module = make();
                    }
                    catch (Exception e)
                    {
                        VantorLogUtils.Error(e, VantorLogUtils.CoreColor);
                        continue;
                    }
                    var priority = module.GetPriority();
                    if (!PriorityToInstances.TryGetValue(priority, out var list))
                        PriorityToInstances[priority] = list = new List<IVantorInit>();
                    list.Add(module);
                }

                VantorLogUtils.Info("Vantor Main start initializing", VantorLogUtils.CoreColor);
                // Captured under the lock, so a later reset is sure to make the number differ.
                int started = generation;
                VantorThreadUtils.Execute(() => StartModules(started));
                // Set last: an exception further up leaves it false, and Init can be called again.
                InitStarted = true;
            }
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, VantorLogUtils.CoreColor);
        }
    }

    /// <summary>Forgets every static of the SDK, so a new host starts from a clean slate.</summary>
    public static void ResetAll()
    {
        lock (initGate)
        {
            Interlocked.Increment(ref generation);
            InitStarted = false;
            InitComplete = false;
            MainThreadId = null;
            PriorityToInstances.Clear();
        }
        // Queued work is dropped and the dispatcher request cleared, so the next Execute starts a
        // dispatcher on the new host.
        VantorThreadUtils.Reset();
        VantorHostUtils.ResetStatics();
        VantorSettings.Reload();
        VantorData.ResetInstance();
        VantorInfoUtils.Reset();
        DwhMessage.ResetStatics();
        DWHLog.ResetStatics();
        Bridge.DwhLogCache.ResetStatics();
        ResourceCounter.ResetStatics();
        PlayTimeCounter.ResetStatics();
        RetentionCounter.ResetStatics();
        VantorConfig.ResetStatics();
        VantorXNuvo.ResetHeld();
    }

    /// <summary>
    /// A run started at generation 0 is stale once a reset has made it 1. The volatile read is
    /// needed because the reset may happen on another thread.
    /// </summary>
    private static bool Stale(int started) => started != Volatile.Read(ref generation);

    private static void StartModules(int started)
    {
        try
        {
            foreach (var entry in PriorityToInstances)
            {
                foreach (var module in entry.Value)
                {
                    // Checked between modules only; an Init already under way runs to its end.
                    if (Stale(started))
                        return;
                    if (!module.InitInMainThread())
                    {
                        module.Init();
                        VantorLogUtils.Info(module.GetType().FullName + " init complete", VantorLogUtils.CoreColor);
                        continue;
                    }
                    var item = VantorThreadUtils.MainThread(() =>
                    {
                        module.Init();
                        VantorLogUtils.Info(module.GetType().FullName + " init complete", VantorLogUtils.CoreColor);
                    });
                    // Keeps the priority order across threads. With a poll of 100 ms, a module
                    // that takes 250 ms is noticed after about 300 ms. The loop also ends when the
                    // application stops.
                    while (!item.IsDone && VantorHostUtils.ApplicationRunning)
                    {
#pragma warning disable RS0030 // the start-up worker thread waits for the main thread on purpose
                        Thread.Sleep(MainThreadPollMillis);
#pragma warning restore RS0030
                    }
                    // A failed or unfinished module ends the start-up with InitComplete still
                    // false.
                    if (item.Error != null || !item.IsDone)
                        return;
                }
            }
            // A reset may have come during the last module, after the loop's final check.
            if (Stale(started))
                return;
            VantorLogUtils.Info("Initialize complete", VantorLogUtils.CoreColor);
            InitComplete = true;
            VantorXNuvo.SendHeld();
        }
        catch (Exception e)
        {
            // A module that fails stops the start-up; logging stays off.
            VantorLogUtils.Error(e, VantorLogUtils.CoreColor);
        }
    }
}
