using System.Diagnostics;
using Zorblax.Analytics;
using Zorblax.Analytics.Core;
using Zorblax.Collector;
using Zorblax.Engine.Services;
using Zorblax.Engine.Testing;

namespace Zorblax.Bench.Analytics;

/// <summary>
/// Drops the SDK's log lines as they are handed over, so console output is not part of the
/// figures; a line handed over in parts is dropped unjoined, as the game's file log writes it.
/// </summary>
public sealed class SinkLogger : ILogger
{
    private long lines;
    private volatile string? lastProblem;

    public long Lines => Interlocked.Read(ref lines);
    public string? LastProblem => lastProblem;

    public void Log(LogLevel level, string message)
    {
        Interlocked.Increment(ref lines);
        if (level != LogLevel.Info)
            lastProblem = message;
    }

    public void Log(LogLevel level, string head, string text, string tail)
    {
        if (level != LogLevel.Info)
            Log(level, head + text + tail);
        else
            Interlocked.Increment(ref lines);
    }
}

/// <summary>
/// A started SDK on a headless host, its data folder in the temporary folder, sending to a
/// collector on a free loopback port. Frames run on the calling thread, which plays the main thread.
/// </summary>
public sealed class BenchSdk : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    // The engine's services as they were, put back at the end for the benchmarks that follow.
    private readonly (IClock, IRandomSource, ILogger, IPrefStore, ISettings, string) services =
        (EngineServices.Clock, EngineServices.Random, EngineServices.Logger, EngineServices.Prefs, EngineServices.Settings, EngineServices.DataPath);

    private BenchSdk(string dataDir, CollectorServer collector)
    {
        DataDir = dataDir;
        Collector = collector;
        Game = new Harness();
    }

    public string DataDir { get; }
    public CollectorServer Collector { get; }
    public Harness Game { get; }
    public SinkLogger Log { get; } = new();
    public string Endpoint => "http://127.0.0.1:" + Collector.Port;

    public static BenchSdk Start()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "zorblax-analytics-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var collector = StartCollector(Path.Combine(dataDir, "collector.db"));
        var sdk = new BenchSdk(dataDir, collector);
        EngineServices.Logger = sdk.Log;
        EngineServices.DataPath = dataDir;
        EngineServices.Settings = JsonSettings.FromJson(
            "{\"analytics\": {\"dwhEndpoint\": \"" + sdk.Endpoint + "\", \"abGatewayEndpoint\": \"" + sdk.Endpoint + "\", \"gameId\": \"zorblax-bench\"}}");
        try
        {
            VantorMain.ResetAll();
            VantorXNuvo.Instance.Init();
            sdk.StepUntil(() => VantorMain.InitComplete, StartTimeout, "the SDK start-up");
            return sdk;
        }
        catch
        {
            sdk.Dispose();
            throw;
        }
    }

    public int Count(string path) => Collector.Counts.TryGetValue(path, out var n) ? n : 0;

    /// <summary>One frame of 1/60 s game time; the fake clock moves with it.</summary>
    public void Frame() => Game.RunFrames(1);

    /// <summary>
    /// Runs frames as fast as they go until the condition holds. Game time runs ahead of the wall
    /// clock, so the SDK's flush periods and dispatcher ticks pass in a fraction of a millisecond.
    /// </summary>
    public void StepUntil(Func<bool> done, TimeSpan timeout, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > timeout)
                throw new TimeoutException($"no {what} within {timeout.TotalSeconds} s; last SDK problem: {Log.LastProblem ?? "none"}");
            Frame();
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        Game.Host.SendApplicationPause(true);
        Game.Host.SendApplicationQuit();
        VantorData.LastSave?.Join(TimeSpan.FromSeconds(10));
        VantorMain.ResetAll();
        Collector.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        (EngineServices.Clock, EngineServices.Random, EngineServices.Logger, EngineServices.Prefs, EngineServices.Settings, EngineServices.DataPath) = services;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static CollectorServer StartCollector(string database)
    {
        // Port 0: Kestrel takes a free port, which Port gives after the start.
        var server = new CollectorServer(0, database, CollectorServer.DefaultAbAnswer);
        server.Start();
        return server;
    }

}
