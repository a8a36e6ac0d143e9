using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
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

/// <summary>
/// Removes a test's data folder. A worker of the SDK that was just reset can still be finishing a
/// write into it (a temporary file appears while the folder is walked), so it tries a few times;
/// the folder is throw-away, so one that will not go is left behind.
/// </summary>
public static class TempDirs
{
    public static void Remove(string dir)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(dir))
                    Directory.Delete(dir, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(25);
            }
            catch (IOException)
            {
                return;
            }
        }
    }
}

/// <summary>
/// Answers only string settings, from a dictionary a test may change at any time. An absent key
/// gives null, and numbers and booleans are null for every key.
/// </summary>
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
    /// <summary>
    /// Field initialisers run before the constructor body, so these four hold the services as they
    /// were before the swap and Dispose can restore them.
    /// </summary>
    private readonly IClock oldClock = EngineServices.Clock;
    private readonly ILogger oldLogger = EngineServices.Logger;
    private readonly ISettings oldSettings = EngineServices.Settings;
    private readonly string oldDataPath = EngineServices.DataPath;
    /// <summary>
    /// True when the constructor made up the folder itself; only then does Dispose delete it.
    /// </summary>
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
        // A new run: its first save failure is news on the console again.
        SaveFailures.Reset();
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

    /// <summary>
    /// Advances engine time by 0.02 s, the same length as the TickSeconds set in the constructor.
    /// </summary>
    public void Frame() => Host.RunFrame(0.02f);

    /// <summary>Steps frames until the condition holds; fails after the timeout.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 10, string? what = null)
    {
        // The limit is measured in real time, not engine time. The condition is checked before the
        // first frame, so one that already holds costs no frame at all.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException("timed out waiting for " + (what ?? "the condition") + "\n" + string.Join("\n", Log.Lines.Select(l => l.Message)));
            Frame();
            // Yields real time to the sending and saving threads and to the loopback server, which
            // frames alone do not give them.
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Tests that skip this call work on the queues directly, without the records and requests that
    /// a start-up adds.
    /// </summary>
    public void Start()
    {
        VantorXNuvo.Instance.Init();
        RunUntil(() => VantorMain.InitComplete, what: "the SDK start-up");
    }

    /// <summary>
    /// Counts log lines that contain the text, not occurrences within a line; case matters.
    /// </summary>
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
        TempDirs.Remove(DataDir);
    }
}

/// <summary>
/// A loopback HTTP server that records what it receives and answers as told, one request at a time
/// and one request a connection. It serves on a held port, so the port it reports is never another's.
/// </summary>
public sealed class TestServer : IDisposable
{
    private readonly LoopbackPort port;
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    /// <summary>Serves on a port of its own, or on one the test held while the server was down.</summary>
    public TestServer(LoopbackPort? held = null)
    {
        port = held ?? new LoopbackPort();
        var socket = port.Listen();
        loop = Task.Run(() => Serve(socket));
    }

    public int Port => port.Port;
    public string Url => port.Url;
    /// <summary>
    /// Filled by the server's task and read by the test's thread. An entry appears before the
    /// answer is sent, so its presence does not mean that the client has its answer.
    /// </summary>
    public ConcurrentQueue<(string Path, string Body, string? GameId)> Received { get; } = new();
    public int Status { get; set; } = 200;
    public string Answer { get; set; } = "{}";

    /// <summary>How long the server takes to answer after it has received a request.</summary>
    public int DelayMillis { get; set; }

    public List<string> Bodies(string path) => Received.Where(r => r.Path == path).Select(r => r.Body).ToList();

    /// <summary>The message JSON of each request body sent to a path.</summary>
    public List<JsonElement> Messages(string path) =>
        Bodies(path).Select(b => JsonDocument.Parse(JsonDocument.Parse(b).RootElement.GetProperty("data").GetString()!).RootElement).ToList();

    public void Dispose()
    {
        stop.Cancel();
        port.Dispose();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }

    private async Task Serve(Socket socket)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var client = await socket.AcceptAsync(stop.Token);
                // A client that connects and sends nothing does not hold the server past the test.
                client.ReceiveTimeout = 10_000;
                await using var stream = new NetworkStream(client, ownsSocket: false);
                await AnswerOne(stream);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (IOException)
            {
                // The client gave up on its request (its timeout); the next one is served.
            }
        }
    }

    private async Task AnswerOne(Stream stream)
    {
        var head = ReadHead(stream);
        if (head is null)
            return;
        var lines = head.Split("\r\n");
        var target = lines[0].Split(' ')[1];
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).Where(h => h.Length == 2)
            .ToDictionary(h => h[0].Trim(), h => h[1].Trim(), StringComparer.OrdinalIgnoreCase);
        var body = headers.TryGetValue("Transfer-Encoding", out var coding) && coding.Contains("chunked", StringComparison.OrdinalIgnoreCase)
            ? ReadChunked(stream)
            : ReadExactly(stream, headers.TryGetValue("Content-Length", out var length) ? int.Parse(length, CultureInfo.InvariantCulture) : 0);
        var path = target.Split('?')[0];
        Received.Enqueue((path, Encoding.UTF8.GetString(body), headers.GetValueOrDefault("Game-Id")));
        if (DelayMillis > 0)
            await Task.Delay(DelayMillis, stop.Token);
        var answer = Encoding.UTF8.GetBytes(Answer);
        var status = (HttpStatusCode)Status;
        var response = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {Status} {status}\r\nContent-Type: application/json\r\nContent-Length: {answer.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(response);
        await stream.WriteAsync(answer);
        await stream.FlushAsync();
    }

    /// <summary>The request line and headers, up to the blank line; null when the client closed first.</summary>
    private static string? ReadHead(Stream stream)
    {
        var head = new List<byte>();
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            int b = stream.ReadByte();
            if (b < 0)
                return null;
            head.Add((byte)b);
        }
        return Encoding.ASCII.GetString(head.ToArray(), 0, head.Count - 4);
    }

    private static byte[] ReadExactly(Stream stream, int count)
    {
        var bytes = new byte[count];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static byte[] ReadChunked(Stream stream)
    {
        var body = new MemoryStream();
        while (true)
        {
            var size = int.Parse(ReadLine(stream).Split(';')[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (size == 0)
            {
                while (ReadLine(stream).Length > 0)
                {
                }
                return body.ToArray();
            }
            body.Write(ReadExactly(stream, size));
            ReadLine(stream);
        }
    }

    private static string ReadLine(Stream stream)
    {
        var line = new List<byte>();
        int b;
        while ((b = stream.ReadByte()) >= 0 && b != '\n')
            if (b != '\r')
                line.Add((byte)b);
        return Encoding.ASCII.GetString(line.ToArray());
    }
}
