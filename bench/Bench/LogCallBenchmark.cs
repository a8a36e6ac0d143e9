using System.Runtime.CompilerServices;
using Zorblax.App;
using Zorblax.Engine.Services;

namespace Zorblax.Bench;

/// <summary>
/// What one log call costs the frame: the game's log (a file sink behind a background queue,
/// the line not shown on the console) beside an empty call and beside a plain synchronous write
/// and flush of the same line to a file.
/// </summary>
public sealed class LogCallBenchmark : IBenchmark
{
    private const double BudgetUs = 20;
    private const int Calls = 200_000;

    public string Name => "log call";

    public void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("zorblax-bench-log").FullName;
        try
        {
            const string line = "<color=#35adcf> Message created : {\"level\":3,\"duration\":42,\"status\":\"Fail\"} </color>";
            var empty = Measure.PerCall(() => Empty(LogLevel.Info, line), 10_000, Calls);
            output.WriteLine($"empty call (baseline)            {empty.Ms * 1000:F3} us  {empty.Bytes:F0} B/call");

            using (var log = new GameLogger(folder, verbose: false, TextWriter.Null, TextWriter.Null))
            {
                var info = Measure.PerCall(() => log.Log(LogLevel.Info, line), 10_000, Calls);
                output.WriteLine($"GameLogger info (file only)      {info.Ms * 1000:F3} us  {info.Bytes:F0} B/call  x{info.Ms / empty.Ms:F0} baseline  budget {BudgetUs} us: {(info.Ms * 1000 < BudgetUs ? "ok" : "OVER")}");
                var warning = Measure.PerCall(() => log.Log(LogLevel.Warning, line), 10_000, Calls / 10);
                output.WriteLine($"GameLogger warning (+ console)   {warning.Ms * 1000:F3} us  {warning.Bytes:F0} B/call");
            }

            using var writer = new StreamWriter(Path.Combine(folder, "plain.log"));
            var plain = Measure.PerCall(() =>
            {
                writer.WriteLine(line);
                writer.Flush();
            }, 1_000, Calls / 10);
            output.WriteLine($"plain file write and flush       {plain.Ms * 1000:F3} us  {plain.Bytes:F0} B/call");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Empty(LogLevel level, string message)
    {
    }
}
