using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Zorblax.Analytics;
using Zorblax.Analytics.Config;
using Zorblax.Analytics.Core;
using Zorblax.Collector;
using Zorblax.Engine.Testing;

namespace Zorblax.EndToEnd.Tests;

/// <summary>
/// The game's analytics against the local collector, the way a player meets them: start, play a
/// level, pause and quit, start again in the same data folder. The collector runs in-process on
/// a free loopback port; the data folder's settings.json points the shipped settings at it.
/// </summary>
public sealed class AnalyticsCollectorTests : IDisposable
{
    private const string AbAnswer =
        "{\"runningABTesting\":\"e2e-test\",\"configs\":[{\"name\":\"config1\",\"value\":\"7\",\"abTesting\":true}]}";

    // Real seconds the SDK gets to deliver what a step waits for.
    private const double DeliverySeconds = 15;

    private readonly IClock oldClock = EngineServices.Clock;
    private readonly ILogger oldLogger = EngineServices.Logger;
    private readonly ISettings oldSettings = EngineServices.Settings;
    private readonly string oldDataPath = EngineServices.DataPath;
    private readonly string oldContentPath = EngineServices.ContentPath;
    private readonly string dataDir;
    private readonly CollectorServer collector;
    private Harness? game;

    public AnalyticsCollectorTests()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "zorblax-e2e-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        collector = StartCollector(Path.Combine(dataDir, "collector.db"));
        var endpoint = "http://127.0.0.1:" + collector.Port;
        File.WriteAllText(Path.Combine(dataDir, JsonSettings.FileName),
            "{\"analytics\": {\"dwhEndpoint\": \"" + endpoint + "\", \"abGatewayEndpoint\": \"" + endpoint + "/\"}}");
    }

    [Fact]
    public void A_played_level_and_a_restart_reach_the_collector()
    {
        // First run: start-up, a won level with its reward, then pause and quit.
        var start = new DateTime(2026, 1, 5, 12, 0, 0);
        Boot(start);
        // A reward granted while the SDK is still starting is kept until the header is known.
        VantorXNuvo.Instance.LogResource(0, FlowType.Source, "gift", "start_gift", "coin", 50);
        StepUntil(() => VantorMain.InitComplete, "the SDK start-up");
        VantorXNuvo.Instance.LogLevel(1, 42, LevelStatus.Pass);
        VantorXNuvo.Instance.LogResource(1, FlowType.Source, "currency", "level_reward", "coin", 120);
        StepUntil(() => Count("/retention-log") >= 1 && Count(CollectorServer.AbGatewayPath) >= 1
                        && Count("/level-log") >= 1 && Count("/resource-log") >= 2,
            "the retention, A/B, level and resource records");

        var gateway = JsonDocument.Parse(collector.Bodies(CollectorServer.AbGatewayPath).Single()).RootElement;
        Assert.Contains(gateway.GetProperty("properties").EnumerateArray(), p => p.GetProperty("name").GetString() == "deviceName");
        Assert.Equal(7, VantorConfig.Instance<RealConfig>()!.config1);

        var retention = Messages("/retention-log").Single();
        Assert.Equal(0, retention.GetProperty("day").GetInt32());
        Assert.Equal("2026-01-05", retention.GetProperty("localDate").GetString());

        var level = Messages("/level-log").Single();
        Assert.Equal(1, level.GetProperty("level").GetInt32());
        Assert.Equal(42, level.GetProperty("duration").GetInt32());
        Assert.Equal("Pass", level.GetProperty("status").GetString());
        // The header: the shipped game id, the gateway's running test, the first level's sequence number.
        Assert.Equal("zorblax-desktop", level.GetProperty("gameId").GetString());
        Assert.Equal("e2e-test", level.GetProperty("abTestingVariable").GetString());
        Assert.Equal("config1:7", level.GetProperty("abTestingValue").GetString());
        Assert.Equal("2026-01-05", level.GetProperty("installDay").GetString());
        Assert.Equal(0, level.GetProperty("apiId").GetInt32());

        var resources = Messages("/resource-log").ToDictionary(m => m.GetProperty("itemId").GetString()!);
        Assert.Equal(2, resources.Count);
        var reward = resources["level_reward"];
        Assert.Equal(("Source", "coin", 120L, 1), (reward.GetProperty("flowType").GetString(),
            reward.GetProperty("currency").GetString(), reward.GetProperty("amount").GetInt64(), reward.GetProperty("level").GetInt32()));
        Assert.Equal(50, resources["start_gift"].GetProperty("amount").GetInt64());
        Assert.All(resources.Values, r => Assert.Equal("zorblax-desktop", r.GetProperty("gameId").GetString()));

        StepFor(TimeSpan.FromSeconds(6));
        Quit();
        var first = ReadStore();
        var playedSeconds = long.Parse(first["USER_TOTAL_TIME"]!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(playedSeconds, 6, 3600);
        Assert.Equal("1", first["Max_Level"]);
        Assert.Equal("[]", first["Request_Queue"]);
        Assert.Contains("HasPassedLevel1", first.Keys);
        Assert.Contains("e2e-test", first["VANTOR_CONFIG"]);

        // Second run in the same folder, later the same day: the first run's play time arrives
        // as a session record; the day's retention record is not sent again.
        Boot(game!.Clock.Now.AddMinutes(1));
        StepUntil(() => Count("/session-log") >= 1, "the session record of the first run");
        var session = Messages("/session-log").Single();
        Assert.Equal(playedSeconds, session.GetProperty("sessionTime").GetInt64());
        Assert.Equal(1, session.GetProperty("sessionId").GetInt32());
        Assert.Equal(1, session.GetProperty("level").GetInt32());
        Assert.Equal(1, Count("/retention-log"));
        Assert.Equal(2, Count(CollectorServer.AbGatewayPath));

        Quit();
        var second = ReadStore();
        Assert.Equal("1", second["Session_Count"]);
        Assert.Equal(first["FIRST_DATE"], second["FIRST_DATE"]);
    }

    /// <summary>A fresh engine host and SDK on the shared data folder, started as the home scene starts it.</summary>
    private void Boot(DateTime start)
    {
        game = new Harness(start: start);
        EngineServices.DataPath = dataDir;
        EngineServices.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        EngineServices.Settings = JsonSettings.Load(EngineServices.ContentPath, dataDir);
        VantorMain.ResetAll();
        VantorXNuvo.Instance.Init();
    }

    private void Quit()
    {
        game!.Host.SendApplicationPause(true);
        game.Host.SendApplicationQuit();
        var save = VantorData.LastSave;
        Assert.NotNull(save);
        Assert.True(save!.Join(TimeSpan.FromSeconds(10)), "the store was not written within 10 s");
    }

    /// <summary>Steps frames of game time, with a short real pause each, until the condition holds.</summary>
    private void StepUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > DeliverySeconds)
                throw new TimeoutException($"no {what} within {DeliverySeconds} s\ncollector:\n{collector.CountsText()}\nlog:\n" +
                                           string.Join("\n", game!.Log.Lines.TakeLast(40).Select(l => l.Level + " " + l.Message)));
            game!.RunFrames(1);
            Thread.Sleep(2);
        }
    }

    private void StepFor(TimeSpan gameTime)
    {
        var end = game!.Clock.Now + gameTime;
        while (game.Clock.Now < end)
            game.RunFrames(1);
    }

    private int Count(string path) => collector.Counts.TryGetValue(path, out var n) ? n : 0;

    /// <summary>The messages received on a path: each body carries the message's JSON in "data".</summary>
    private List<JsonElement> Messages(string path) =>
        collector.Bodies(path)
            .Select(b => JsonDocument.Parse(JsonDocument.Parse(b).RootElement.GetProperty("data").GetString()!).RootElement)
            .ToList();

    private Dictionary<string, string?> ReadStore()
    {
        var bytes = File.ReadAllBytes(Path.Combine(dataDir, "data", "Sdk", "Data.txt"));
        Assert.All(bytes, b => Assert.True(b < 128, "the store file is not ASCII"));
        return JsonSerializer.Deserialize<Dictionary<string, string?>>(Encoding.ASCII.GetString(bytes))!;
    }

    private static CollectorServer StartCollector(string database)
    {
        // Port 0: Kestrel takes a free port, which Port gives after the start.
        var server = new CollectorServer(0, database, AbAnswer);
        server.Start();
        return server;
    }


    public void Dispose()
    {
        VantorHostUtils.ApplicationRunning = false;
        VantorData.LastSave?.Join(TimeSpan.FromSeconds(5));
        VantorMain.ResetAll();
        collector.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        EngineServices.Clock = oldClock;
        EngineServices.Logger = oldLogger;
        EngineServices.Settings = oldSettings;
        EngineServices.DataPath = oldDataPath;
        EngineServices.ContentPath = oldContentPath;
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
