using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Zorblax.Analytics.Bridge;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Counters;
using Zorblax.Analytics.Dwh;
using Zorblax.Engine.Core;
using Zorblax.Engine.Services;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Zorblax.Analytics.Tests;

public sealed class TestSettings : ISettings
{
    public Dictionary<string, string?> Values { get; } = new();
    public string? GetString(string key) => Values.TryGetValue(key, out var v) ? v : null;
    public double? GetNumber(string key) => null;
    public bool? GetBool(string key) => null;
}

/// <summary>
/// A clean SDK for one test: its own data folder, settings and log, an engine host to step, and
/// short timings so flushes and ticks come within milliseconds.
/// </summary>
public sealed class Sdk : IDisposable
{
    private readonly IClock oldClock = EngineServices.Clock;
    private readonly ILogger oldLogger = EngineServices.Logger;
    private readonly ISettings oldSettings = EngineServices.Settings;
    private readonly string oldDataPath = EngineServices.DataPath;
    private readonly bool ownsDataDir;

    public Sdk(string? dwh = null, string? ab = null, IClock? clock = null, string? dataDir = null)
    {
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "zorblax-analytics-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        // The folder is set before the reset too: a thread of the test before that reopens the
        // store during the reset then reads this folder, not the last one.
        EngineServices.DataPath = DataDir;
        VantorMain.ResetAll();
        EngineServices.DataPath = DataDir;
        EngineServices.Logger = Log;
        EngineServices.Clock = clock ?? new SystemClock();
        Settings.Values[VantorSettings.DwhEndpointKey] = dwh ?? "";
        Settings.Values[VantorSettings.AbGatewayEndpointKey] = ab ?? "";
        Settings.Values[VantorSettings.GameIdKey] = "Test-Game";
        EngineServices.Settings = Settings;

        VantorThreadUtils.TickSeconds = 0.02f;
        DWHLog.FlushPeriod = TimeSpan.FromMilliseconds(20);
        DWHLog.SendPauseMillis = 5;
        ResourceCounter.FlushPeriod = TimeSpan.FromMilliseconds(20);
        DwhLogCache.FlushPeriod = TimeSpan.FromMilliseconds(20);
        VantorMain.MainThreadPollMillis = 5;
        DataWrapper.SendTimeout = TimeSpan.FromSeconds(3);
        VantorData.SaveDelayMillis = 20;

        Host = EngineHost.Boot();
    }

    public string DataDir { get; }
    public MemoryLogger Log { get; } = new();
    public TestSettings Settings { get; } = new();
    public EngineHost Host { get; }
    public VantorData Store => VantorData.Instance;
    public string StoreFile => DataSaveLoad.GetFilePath(VantorData.Folder, VantorData.File);

    public void Frame() => Host.RunFrame(0.02f);

    /// <summary>Steps frames until the condition holds; fails after the timeout.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 10, string? what = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException("timed out waiting for " + (what ?? "the condition") + "\n" + string.Join("\n", Log.Lines.Select(l => l.Message)));
            Frame();
            Thread.Sleep(2);
        }
    }

    public void Start()
    {
        VantorXNuvo.Instance.Init();
        RunUntil(() => VantorMain.InitComplete, what: "the SDK start-up");
    }

    public int LogCount(string text) => Log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        VantorHostUtils.ApplicationRunning = false;
        VantorData.LastSave?.Join(TimeSpan.FromSeconds(5));
        VantorMain.ResetAll();
        EngineServices.Clock = oldClock;
        EngineServices.Logger = oldLogger;
        EngineServices.Settings = oldSettings;
        EngineServices.DataPath = oldDataPath;
        if (!ownsDataDir)
            return;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A loopback HTTP server that records what it receives and answers as told.</summary>
public sealed class TestServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Task loop;

    public TestServer(int? port = null)
    {
        for (var attempt = 0; ; attempt++)
        {
            Port = port ?? FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (port == null && attempt < 5)
            {
            }
        }
        loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}";
    public ConcurrentQueue<(string Path, string Body, string? GameId)> Received { get; } = new();
    public int Status { get; set; } = 200;
    public string Answer { get; set; } = "{}";

    /// <summary>How long the server takes to answer after it has received a request.</summary>
    public int DelayMillis { get; set; }

    public List<string> Bodies(string path) => Received.Where(r => r.Path == path).Select(r => r.Body).ToList();

    /// <summary>The message JSON of each request body sent to a path.</summary>
    public List<JsonElement> Messages(string path) =>
        Bodies(path).Select(b => JsonDocument.Parse(JsonDocument.Parse(b).RootElement.GetProperty("data").GetString()!).RootElement).ToList();

    /// <summary>A port nobody listens on (just released by the system).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            Received.Enqueue((context.Request.Url!.AbsolutePath, body, context.Request.Headers["Game-Id"]));
            if (DelayMillis > 0)
                await Task.Delay(DelayMillis);
            var bytes = Encoding.UTF8.GetBytes(Answer);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
    }
}
