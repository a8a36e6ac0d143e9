using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Zorblax.Analytics;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Dwh;
using Zorblax.App;
using Zorblax.Engine.Services;

namespace Zorblax.Bench.Analytics;

/// <summary>Timings of one kind of call: mean and percentiles in microseconds, bytes allocated per call.</summary>
public readonly record struct CallStats(double MeanUs, double P50Us, double P99Us, double MaxUs, double BytesPerCall, int OverBudget, int Collections);

/// <summary>
/// What a logging call costs the thread that makes it (the game's main thread), beside an empty
/// call with the same arguments. A frame runs every <see cref="CallsPerFrame"/> calls, so the
/// dispatcher hands flushes to the pool and sending goes on while the calls are timed.
/// Budgets: a mean of 2 us a call; a level record allocates no more than the record it queues
/// (its JSON text, the message and the request around it), a resource call nothing (resources
/// are summed, not queued one by one).
/// </summary>
public static class CallCost
{
    public const double BudgetUs = 2;
    public const int CallsPerFrame = 100;

    public static bool Run(BenchSdk sdk, TextWriter output, int calls)
    {
        var warmUp = Math.Max(calls / 10, 1_000);
        var nuvo = VantorXNuvo.Instance;
        output.WriteLine($"main-thread cost per call ({calls} calls, a frame every {CallsPerFrame}; SDK log lines handed over, then dropped)");

        var baseline = Sample(sdk, () => EmptyLevel(3, 42, LevelStatus.Fail), warmUp, calls);
        Print(output, "empty call (baseline)", baseline, null);

        var within = true;
        var level = Sample(sdk, () => nuvo.LogLevel(3, 42, LevelStatus.Fail), warmUp, calls);
        within &= Print(output, "VantorXNuvo.LogLevel", level, baseline);
        long record = RecordBytes();

        var resource = Sample(sdk, () => nuvo.LogResource(3, FlowType.Source, "currency", "battle_reward", "coin", 25), warmUp, calls);
        within &= Print(output, "VantorXNuvo.LogResource", resource, baseline);

        // Beside it, the queue at its limit (a player offline a long while): each call drops and counts its oldest record.
        var full = Sample(sdk, () => nuvo.LogLevel(3, 42, LevelStatus.Fail), warmUp, calls, queueFull: true);
        Print(output, "LogLevel, queue at its limit", full, baseline);
        LoggedFile? logged = null;

        // A level passed before is rejected by the message's rules: the rejection is an exception
        // caught inside the SDK, and a warning line.
        nuvo.LogLevel(4, 42, LevelStatus.Pass);
        var rejected = Sample(sdk, () => nuvo.LogLevel(4, 42, LevelStatus.Fail), warmUp, calls);
        Print(output, "LogLevel, rejected", rejected, baseline);

        // The same calls with the SDK's own log off: what the log lines themselves cost.
        VantorLogUtils.EnableLog = false;
        try
        {
            var quiet = Sample(sdk, () => nuvo.LogLevel(3, 42, LevelStatus.Fail), warmUp, calls);
            Print(output, "LogLevel, SDK log off", quiet, baseline);
        }
        finally
        {
            VantorLogUtils.EnableLog = true;
        }

        // The same calls into the game's own log (a file written off the calling thread): what the
        // log lines cost the caller in the game, beside the dropped lines above.
        var folder = Directory.CreateTempSubdirectory("zorblax-bench-sdk-log").FullName;
        var sink = EngineServices.Logger;
        try
        {
            using (var file = new GameLogger(folder, verbose: false, TextWriter.Null, TextWriter.Null))
            {
                EngineServices.Logger = file;
                var viaFile = Sample(sdk, () => nuvo.LogLevel(3, 42, LevelStatus.Fail), warmUp, calls);
                Print(output, "LogLevel, game's file log", viaFile, baseline);
                logged = new LoggedFile(viaFile);
                EngineServices.Logger = sink;
            }
        }
        finally
        {
            EngineServices.Logger = sink;
            Directory.Delete(folder, true);
        }

        output.WriteLine($"-- budgets (mean {BudgetUs} us a call; a level record: at most the {record} B of the record it queues; a resource call: 0 B)");
        within &= Check(output, "LogLevel", $"{level.MeanUs:F2} us", level.MeanUs <= BudgetUs);
        within &= Check(output, "LogLevel", $"{level.BytesPerCall:F2} B/call", level.BytesPerCall <= record);
        within &= Check(output, "LogResource", $"{resource.MeanUs:F2} us", resource.MeanUs <= BudgetUs);
        within &= Check(output, "LogResource", $"{resource.BytesPerCall:F2} B/call ({resource.BytesPerCall * calls:F0} B in {calls} calls)", resource.BytesPerCall == 0);
        if (logged is { } f)
        {
            within &= Check(output, "LogLevel, game's file log", $"{f.Stats.MeanUs:F2} us", f.Stats.MeanUs <= BudgetUs);
            within &= Check(output, "LogLevel, game's file log", $"{f.Stats.BytesPerCall:F2} B/call", f.Stats.BytesPerCall <= record);
        }
        return within;
    }

    private sealed record LoggedFile(CallStats Stats);

    private static bool Check(TextWriter output, string what, string figure, bool ok)
    {
        output.WriteLine($"  {(ok ? "ok  " : "OVER")} {what}: {figure}");
        return ok;
    }

    // What a queued level record holds: its JSON text, the message and the request that carries
    // it. The last record queued is read back; the two objects are measured bare.
    private static long RecordBytes()
    {
        var queued = DWHLog.WaitingQueue.ToListInstance().LastOrDefault(r => r.message is DwhLevelLog)
            ?? throw new InvalidOperationException("no level record was queued");
        long text = 22 + 2L * ((queued.Data.Length + 1) & ~1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(RuntimeHelpers.GetUninitializedObject(typeof(DwhLevelLog)));
        GC.KeepAlive(RuntimeHelpers.GetUninitializedObject(typeof(DataWrapper)));
        return text + GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void MakeRoom()
    {
        var queue = DWHLog.WaitingQueue;
        while (queue.Count > queue.maxSize / 2) queue.Dequeue();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void EmptyLevel(int level, int duration, LevelStatus status)
    {
    }

    // The calls come far faster than any network takes records, so the waiting queue would sit at
    // its limit and every call would drop (and count) its oldest record: unless asked for that,
    // records past half the limit are taken out between calls, untimed, as a quick network would.
    private static CallStats Sample(BenchSdk sdk, Action call, int warmUp, int calls, bool queueFull = false)
    {
        for (var i = 0; i < warmUp; i++)
        {
            if (i % CallsPerFrame == 0)
                sdk.Frame();
            call();
            if (!queueFull) MakeRoom();
        }
        var ticks = new long[calls];
        long allocated = 0;
        var collections = GC.CollectionCount(0);
        for (var i = 0; i < calls; i++)
        {
            if (i % CallsPerFrame == 0)
                sdk.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            call();
            var end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            ticks[i] = end - start;
            if (!queueFull) MakeRoom();
        }
        collections = GC.CollectionCount(0) - collections;
        Array.Sort(ticks);
        var toUs = 1_000_000.0 / Stopwatch.Frequency;
        var over = ticks.Count(t => t * toUs >= BudgetUs);
        return new CallStats(
            ticks.Average() * toUs,
            ticks[calls / 2] * toUs,
            ticks[(int)(calls * 0.99)] * toUs,
            ticks[^1] * toUs,
            allocated / (double)calls,
            over,
            collections);
    }

    /// <summary>Prints one line; true when the mean is within the budget.</summary>
    private static bool Print(TextWriter output, string what, CallStats s, CallStats? baseline)
    {
        var line = string.Format(CultureInfo.InvariantCulture,
            "  {0,-26} mean {1,6:F2} us  p50 {2,6:F2}  p99 {3,6:F2}  max {4,6:F0}  {5,5} at 2+ us  {6,3} GCs  {7,5:F0} B/call",
            what, s.MeanUs, s.P50Us, s.P99Us, s.MaxUs, s.OverBudget, s.Collections, s.BytesPerCall);
        if (baseline is not { } b)
        {
            output.WriteLine(line);
            return true;
        }
        var within = s.MeanUs < BudgetUs;
        output.WriteLine(line + string.Format(CultureInfo.InvariantCulture, "  {0,6:F0}x baseline  {1}",
            s.MeanUs / Math.Max(b.MeanUs, 1e-6), within ? "within 2 us" : "over 2 us"));
        return within;
    }
}
