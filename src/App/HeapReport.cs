using System.Globalization;
using Zorblax.Engine.Services;

namespace Zorblax.App;

/// <summary>
/// With ZORBLAX_HEAP_EVERY=N beside --levels, every Nth level line is followed in the log file by
/// the heap's live bytes after a full collection: how memory holds up over a long run is read off
/// the log, and the console stays as it is.
/// </summary>
internal static class HeapReport
{
    public const string Variable = "ZORBLAX_HEAP_EVERY";

    /// <summary>The level lines' sink <paramref name="print"/>, followed by the heap report when the variable asks for one.</summary>
    public static Action<string> Around(Action<string> print)
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.None, CultureInfo.InvariantCulture, out int every) || every <= 0) return print;
        int levels = 0;
        return line =>
        {
            print(line);
            if (!line.StartsWith("level=", StringComparison.Ordinal) || ++levels % every != 0) return;
            EngineServices.Logger.Log(LogLevel.Info, string.Format(CultureInfo.InvariantCulture,
                "heap after {0} levels: {1} B live, {2} B committed", levels, LiveBytes(), GC.GetGCMemoryInfo().TotalCommittedBytes));
        };
    }

    private static long LiveBytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
