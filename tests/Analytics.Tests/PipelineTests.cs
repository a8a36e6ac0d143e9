/*
 * Drives records from the logging calls through the queues to a loopback server, and checks the
 * bodies that arrive and the state left behind. A TestServer plays the log server and the A/B
 * gateway, while a LoopbackPort stands for a server that is down and can later be handed to a
 * TestServer. Some tests call Start and let RunUntil turn frames until a condition holds; others
 * skip the start-up and call the DWHLog flush methods directly to look at one pass. The queues,
 * configuration and settings are static, so the assertions read them from DWHLog and VantorConfig
 * rather than from the Sdk object.
 */
using System.Text.Json;
using Zorblax.Analytics.Config;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Counters;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics.Tests;

/// <summary>The logging pipeline against a real HTTP server on loopback.</summary>
public class PipelineTests
{
    [Fact]
    public void Level_messages_arrive_with_the_header_and_their_own_sequence()
    {
        using var server = new TestServer();
        using var sdk = new Sdk(dwh: server.Url, ab: server.Url);
        sdk.Start();

        var bridge = VantorXNuvo.Instance;
        bridge.LogLevel(1, 30, LevelStatus.Fail);
        bridge.LogAds(1, AdType.Reward, "rw_claim_gift_popup");
        bridge.LogLevel(1, 40, LevelStatus.Pass);
        bridge.LogLevel(2, 50, LevelStatus.Fail);
        sdk.RunUntil(() => server.Bodies("/level-log").Count == 3 && server.Bodies("/ads-log").Count == 1, what: "the level messages");

        // Sorted by apiId so that the checks do not depend on the order of arrival.
        var levels = server.Messages("/level-log").OrderBy(m => m.GetProperty("apiId").GetInt32()).ToList();
        Assert.Equal(new[] { 0, 1, 2 }, levels.Select(m => m.GetProperty("apiId").GetInt32()));
        // Numbers are counted per kind of record: the ads record was logged after a level record
        // and still gets 0, and the levels around it stay 0, 1, 2 without a gap.
        Assert.Equal(0, server.Messages("/ads-log")[0].GetProperty("apiId").GetInt32());
        var first = levels[0];
        Assert.Equal("test-game", first.GetProperty("gameId").GetString());
        Assert.Equal("2.1.4", first.GetProperty("sdkVersion").GetString());
        Assert.Equal(0, first.GetProperty("retentionDay").GetInt32());
        Assert.Equal("normal", first.GetProperty("difficulty").GetString());
        Assert.Equal(0, first.GetProperty("wave").GetInt32());
        Assert.Equal("Fail", first.GetProperty("status").GetString());
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", first.GetProperty("installDay").GetString());
        Assert.False(string.IsNullOrEmpty(first.GetProperty("deviceId").GetString()));
        Assert.Equal(first.GetProperty("deviceId").GetString(), first.GetProperty("accountId").GetString());
        Assert.Equal("", first.GetProperty("abTestingVariable").GetString());

        var body = JsonDocument.Parse(server.Bodies("/level-log")[0]).RootElement;
        // EnumerateObject yields the properties in document order, so this fixes the order of the
        // envelope's names as well as the names.
        Assert.Equal(new[] { "data", "URL", "FailCount" }, body.EnumerateObject().Select(p => p.Name));
        Assert.Equal(server.Url + "/level-log", body.GetProperty("URL").GetString());
        // The retention record of the first run and the gateway call come with every start.
        sdk.RunUntil(() => server.Bodies("/retention-log").Count == 1, what: "the retention record");
        Assert.Single(server.Bodies(SendConfig.RequestPath));
    }

    [Fact]
    public void With_the_server_down_a_message_is_tried_once_stored_on_pause_and_sent_after_resume()
    {
        using var down = new LoopbackPort();
        using var sdk = new Sdk(dwh: down.Url);
        sdk.Start();

        VantorXNuvo.Instance.LogLevel(3, 20, LevelStatus.Fail);
        // The start-up's retention record fails too; wait until both are back in the queue, marked,
        // so that no send is in flight when the pause stores the queue.
        sdk.RunUntil(() =>
        {
            var queued = DWHLog.WaitingQueue.ToListInstance();
            return queued.Any(r => r.message is DwhLevelLog && r.Sent) && queued.Any(r => r.message is DwhRetentionLog && r.Sent);
        }, what: "the failed sends");
        // The marked request cycles in the queue without another attempt.
        for (var i = 0; i < 20; i++)
            sdk.Frame();
        var request = Assert.Single(DWHLog.WaitingQueue.ToListInstance(), r => r.message is DwhLevelLog);
        // After 20 more frames the count is still 1, so a request marked Sent was only passed
        // round and not tried again.
        Assert.Equal(1, request.FailCount);

        // The pause moves the queue out of memory into the store's cache under CachedRequestList,
        // which is why the queue is empty right after it.
        sdk.Host.SendApplicationPause(true);
        Assert.True(DWHLog.WaitingQueue.IsEmpty);
        var stored = JsonDocument.Parse(sdk.Store.cache[DWHLog.CachedRequestList]!).RootElement.EnumerateArray()
            .Single(r => r.GetProperty("URL").GetString()!.EndsWith("/level-log", StringComparison.Ordinal));
        Assert.Equal(1, stored.GetProperty("FailCount").GetInt32());
        // The pause saves in the background; without waiting for that save the file could be read
        // before the queue is in it.
        VantorData.LastSave!.Join();
        Assert.Contains("Request_Queue", File.ReadAllText(sdk.StoreFile));

        // The server takes over the held port, so the address in the settings, unchanged since the
        // first attempt, now answers.
        using var server = new TestServer(down);
        sdk.Host.SendApplicationPause(false);
        sdk.RunUntil(() => server.Bodies("/level-log").Count == 1, what: "the resent message");
        Assert.Equal(3, server.Messages("/level-log")[0].GetProperty("level").GetInt32());
        // The resume takes the stored list back into the queue and clears its key; a key left
        // behind could bring a delivered request back on a later start.
        Assert.False(sdk.Store.HasKey(DWHLog.CachedRequestList));
    }

    [Fact]
    public void Three_failures_in_a_row_end_a_pass()
    {
        using var down = new LoopbackPort();
        using var sdk = new Sdk(dwh: down.Url);
        // Four records against a limit of three: the pass must stop with one record untried, which
        // separates an early end from a queue that simply ran out.
        for (var level = 1; level <= 4; level++)
            DWHLog.Log.LevelLog(level, 10, 0, "normal", LevelStatus.Fail);

        // The pass runs on another thread so that one that never ends fails the test after ten
        // seconds instead of hanging it.
        var pass = Task.Run(DWHLog.FlushWaitQueue);
        Assert.True(SpinWait.SpinUntil(() => pass.IsCompleted, TimeSpan.FromSeconds(10)), "the pass did not end");
        Assert.Equal(1, sdk.LogCount("The connection to server is unstable"));
        var queued = DWHLog.WaitingQueue.ToListInstance();
        // Failed requests go back into the queue, so the count is still 4, of which 3 are marked
        // and 1 was not reached.
        Assert.Equal(4, queued.Count);
        Assert.Equal(3, queued.Count(r => r.Sent));
    }

    [Fact]
    public void A_500_answer_counts_as_a_failure()
    {
        using var server = new TestServer { Status = 500, Answer = "broken" };
        using var sdk = new Sdk(dwh: server.Url);
        DWHLog.Log.LevelLog(1, 10, 0, "normal", LevelStatus.Fail);

        // A single record fails once and is then only cycled, so three failures in a row are never
        // reached and the pass does not end by itself. It therefore has to run beside the test.
        var pass = Task.Run(DWHLog.FlushWaitQueue);
        sdk.RunUntil(() => DWHLog.WaitingQueue.ToListInstance().Any(r => r.Sent), what: "the failure");
        Assert.Single(server.Bodies("/level-log"));
        // The log line joins the status name and the answer's body with nothing between them.
        Assert.Contains(sdk.Log.Lines, l => l.Message.Contains("InternalServerErrorbroken", StringComparison.Ordinal));

        // The stop stores the marked request, which also ends the pass that keeps cycling it.
        DWHLog.SaveRequest();
        Assert.True(SpinWait.SpinUntil(() => pass.IsCompleted, TimeSpan.FromSeconds(5)));
        Assert.Contains("\"FailCount\":1", sdk.Store.cache[DWHLog.CachedRequestList]!.Replace("\\u0022", "\""));
    }

    [Fact]
    public void A_resource_request_that_fails_is_kept_stored_and_sent_by_the_next_run()
    {
        string dir;
        using var down = new LoopbackPort();
        using (var sdk = new Sdk(dwh: down.Url, dataDir: NewDir()))
        {
            // The folder is given by the test, so it outlives this Sdk and the second one can open
            // it; the test removes it at the end.
            dir = sdk.DataDir;
            VantorMain.InitComplete = true;
            // Summarize only adds to a sum. FlushCountMap turns the sums into requests, and
            // FlushNoWaitQueue tries to send them before it returns, so the three calls must come
            // in this order.
            ResourceCounter.Instance.Summarize(2, FlowType.Source, "enemy_die", "enemy_die", "coin", 40);
            ResourceCounter.Instance.FlushCountMap();
            DWHLog.FlushNoWaitQueue();
            // The failed request stays in the queue for resource records, which is separate from
            // WaitingQueue and stored under its own key.
            Assert.Equal(1, DWHLog.NoWaitingQueue.Count);
            sdk.Store.WriteNow();
            Assert.Contains(DWHLog.CachedResourceList, File.ReadAllText(sdk.StoreFile));
        }
        using var server = new TestServer(down);
        using (var again = new Sdk(dwh: server.Url, dataDir: dir))
        {
            // The value is thrown away: the property is read only for its effect, before the flush
            // that must find the stored request.
            _ = DWHLog.Log;
            DWHLog.FlushNoWaitQueue();
            var record = Assert.Single(server.Messages("/resource-log"));
            Assert.Equal(40, record.GetProperty("amount").GetInt64());
            again.Store.WriteNow();
            Assert.DoesNotContain("\"" + DWHLog.CachedResourceList + "\":\"", File.ReadAllText(again.StoreFile));
        }
        TempDirs.Remove(dir);
    }

    /// <summary>
    /// Only names a folder and does not create it. The fresh Guid keeps a test from opening a store
    /// left by another.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "zorblax-analytics-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Offline_messages_keep_the_newest_101_and_an_empty_endpoint_only_queues()
    {
        using var sdk = new Sdk(dwh: "");
        for (var level = 1; level <= 150; level++)
            DWHLog.Log.LevelLog(level, 10, 0, "normal", LevelStatus.Fail);
        // Two passes are run to show that the note about sending being off is logged once, not
        // once per pass.
        DWHLog.FlushWaitQueue();
        DWHLog.FlushWaitQueue();

        var queued = DWHLog.WaitingQueue.ToListInstance();
        Assert.Equal(101, queued.Count);
        // Levels 1 to 150 were queued and 101 stay, so the range starts at 150 - 101 + 1 = 50 and
        // ends at 150.
        Assert.Equal(Enumerable.Range(50, 101), queued.Select(r => JsonDocument.Parse(r.Data).RootElement.GetProperty("level").GetInt32()));
        Assert.All(queued, r => Assert.False(r.Sent));
        Assert.Equal(1, sdk.LogCount("sending is off"));
        // The 49 oldest were dropped by the queue's limit, counted once each and noted once.
        var dropped = DWHLog.DroppedCounts();
        Assert.Equal(49, dropped![DWHLog.WaitingLimit]["/level-log"]);
        Assert.Equal(1, sdk.LogCount(DWHLog.WaitingLimit + " reached"));
    }

    [Fact]
    public void The_gateway_answer_sets_the_fields_and_a_later_run_keeps_it_when_the_gateway_is_down()
    {
        // The items cover four cases: plain text, a number given as text, text that does not fit a
        // numeric field, and a name RealConfig has no field for.
        using var server = new TestServer
        {
            Answer = """
                {"runningABTesting":"spring_test","configs":[
                  {"name":"config2","value":"hello","abTesting":false},
                  {"name":"config1","value":"5","abTesting":true},
                  {"name":"dayCalculationChange","value":"abc","abTesting":false},
                  {"name":"noSuchField","value":7,"abTesting":true}]}
                """,
        };
        using var sdk = new Sdk(dwh: server.Url, ab: server.Url);
        sdk.Start();

        var config = VantorConfig.Instance<RealConfig>()!;
        Assert.Equal("hello", config.config2);
        Assert.Equal(5, config.config1);
        // "abc" cannot become a number, so this field keeps 0 while the other items of the same
        // answer are still applied.
        Assert.Equal(0, config.dayCalculationChange);
        Assert.True(VantorConfig.UpdatedFromNet);
        Assert.Equal("spring_test", VantorConfig.RunningAbTesting);
        // The list follows the abTesting flag alone, so noSuchField is in it although no field
        // took its value.
        Assert.Equal(new[] { "config1", "noSuchField" }, VantorConfig.TestingConfigs.Select(c => c.Name));
        Assert.Equal("spring_test", DwhMessage.Static.AbTestingVariable);
        // The tested items are joined as name:value with underscores, in the order of the answer;
        // the numeric 7 is written as text.
        Assert.Equal("config1:5_noSuchField:7", DwhMessage.Static.AbTestingValue);

        var request = Assert.Single(server.Received, r => r.Path == SendConfig.RequestPath);
        Assert.Equal("test-game", request.GameId);
        var profile = JsonDocument.Parse(request.Body).RootElement;
        Assert.Equal(new[] { "deviceName", "numberOfVideos", "platform", "appversion", "level" },
            profile.GetProperty("properties").EnumerateArray().Select(p => p.GetProperty("name").GetString()));
        Assert.True(sdk.Store.HasKey(VantorConfig.Config));

        // A later run with the gateway down: the stored answer is in force.
        using var gatewayDown = new LoopbackPort();
        // The order matters: the settings must be reloaded to see the new address, and the statics
        // reset to drop the applied answer, before Init builds a new configuration.
        sdk.Settings.Values[VantorSettings.AbGatewayEndpointKey] = gatewayDown.Url;
        VantorSettings.Reload();
        VantorConfig.ResetStatics();
        new RealConfig().Init();
        var again = VantorConfig.Instance<RealConfig>()!;
        // A different object shows that the values below were read back from the store and not
        // left over in memory.
        Assert.NotSame(config, again);
        Assert.Equal("hello", again.config2);
        Assert.Equal(5, again.config1);
        Assert.Equal("spring_test", VantorConfig.RunningAbTesting);
        // The flag is true for a stored gateway answer too, not only for one fetched in this run.
        Assert.True(VantorConfig.UpdatedFromNet);
    }
}
