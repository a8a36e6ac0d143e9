/*
 * Checks how the SDK comes back from what is on disk, and what it puts there or refuses to. The
 * restart tests use two Sdk objects in turn on one folder, or write a Data.txt by hand before the
 * first one opens it. Others hold the server's answer back, send a faulty gateway answer or block
 * the store's folder, and then look at the store's cache, the log lines and the bodies received.
 * DataWrapper.Resolve is checked on its own, without an Sdk.
 */
using System.Text.Json;
using Zorblax.Analytics.Config;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics.Tests;

/// <summary>The SDK store after a crash, a damaged or oversized store, stored paths, bad A/B answers, early records.</summary>
public class StoreRecoveryTests
{
    private static string Dir() => Path.Combine(Path.GetTempPath(), "zorblax-analytics-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Without_a_stop_the_file_follows_the_queue_and_the_counters_so_a_crash_keeps_them()
    {
        var dir = Dir();
        string firstDate;
        using (var sdk = new Sdk(dataDir: dir))
        {
            sdk.Start();
            firstDate = sdk.Store.cache["FIRST_DATE"]!;
            VantorXNuvo.Instance.LogLevel(4, 30, LevelStatus.Pass);
            // WriteNow is not called here: the store has to write itself after a change. The wait
            // asks for both the counter and the record, because a file with only one of them would
            // restart wrongly.
            sdk.RunUntil(() => File.Exists(sdk.StoreFile) && File.ReadAllText(sdk.StoreFile).Contains("DwhLevelLogapp_id")
                               && File.ReadAllText(sdk.StoreFile).Contains("level-log"), what: "the store written after the change");
        }

        // The process died without a stop: the next start has the record, the number and the install date.
        using var restarted = new Sdk(dataDir: dir);
        restarted.Start();
        Assert.Equal(firstDate, restarted.Store.cache["FIRST_DATE"]);
        Assert.Contains(DWHLog.WaitingQueue.ToListInstance(), r => r.URL.EndsWith("/level-log", StringComparison.Ordinal));
        VantorXNuvo.Instance.LogLevel(5, 30, LevelStatus.Pass);
        var numbers = DWHLog.WaitingQueue.ToListInstance().Where(r => r.URL.EndsWith("/level-log", StringComparison.Ordinal))
            .Select(r => JsonDocument.Parse(r.Data).RootElement.GetProperty("apiId").GetInt32());
        // The new record gets 1 and stands behind the restored one. A counter that began again at
        // 0 would give two records the same number.
        Assert.Equal(new[] { 0, 1 }, numbers);
        TempDirs.Remove(dir);
    }

    [Fact]
    public void A_bad_value_costs_only_itself_and_a_stored_queue_keeps_the_newest_within_the_limit()
    {
        var dir = Dir();
        // The number n is the position in the stored list, so the test can tell which requests
        // survived.
        var requests = Enumerable.Range(0, 5000).Select(i => new DWHLog.StoredRequest("{\"n\":" + i + "}", "/level-log", 0)).ToList();
        // The file is a flat map from key to text, and each text is JSON of its own. The value of
        // FIRST_DATE is therefore well-formed JSON that still cannot be read as a date.
        var store = new Dictionary<string, string>
        {
            ["FIRST_DATE"] = "\"not a date\"",
            ["CREATE_DATE"] = "1700000000000",
            ["Session_Count"] = "3",
            [DWHLog.CachedRequestList] = JsonSerializer.Serialize(requests),
        };
        Directory.CreateDirectory(Path.Combine(dir, "data", "Sdk"));
        File.WriteAllText(Path.Combine(dir, "data", "Sdk", "Data.txt"), JsonSerializer.Serialize(store));

        using var sdk = new Sdk(dataDir: dir);
        sdk.Start();

        Assert.Equal(1, sdk.LogCount("Unreadable value of \"FIRST_DATE\" dropped"));
        Assert.NotEqual("\"not a date\"", sdk.Store.cache["FIRST_DATE"]);
        // The neighbours of the bad value must come through unchanged; only FIRST_DATE is
        // replaced.
        Assert.Equal("1700000000000", sdk.Store.cache["CREATE_DATE"]);
        Assert.Equal("3", sdk.Store.cache["Session_Count"]);
        var queued = DWHLog.WaitingQueue.ToListInstance().Where(r => r.URL == "/level-log").ToList();
        // The newest 101 are restored; the start's own retention record may push out one more by
        // the queue's limit. Every one of the 5000 is queued or counted as dropped.
        var dropped = DWHLog.DroppedCounts()[DWHLog.WaitingLimit]["/level-log"];
        Assert.Equal(5000, queued.Count + dropped);
        Assert.InRange(queued.Count, 100, 101);
        // The oldest are dropped first, so the count of dropped requests is also the number of the
        // first one kept: with 101 queued, 0 to 4898 are gone and the queue starts at 4899.
        Assert.Equal("{\"n\":" + dropped + "}", queued[0].Data);
        Assert.Equal("{\"n\":4999}", queued[^1].Data);
        TempDirs.Remove(dir);
    }

    /// <summary>
    /// Resolve joins a path to the endpoint with exactly one slash, whether or not the endpoint
    /// ends in one. A full address stays as stored, even when the endpoint in force is another.
    /// </summary>
    [Theory]
    [InlineData("/level-log", "http://127.0.0.1:9000", "http://127.0.0.1:9000/level-log")]
    [InlineData("/level-log", "http://127.0.0.1:9000/", "http://127.0.0.1:9000/level-log")]
    [InlineData("http://old.example:1/level-log", "http://127.0.0.1:9000", "http://old.example:1/level-log")]
    public void A_stored_path_goes_to_the_endpoint_in_force(string stored, string endpoint, string expected) =>
        Assert.Equal(expected, DataWrapper.Resolve(stored, endpoint));

    [Fact]
    public void Records_queued_with_sending_off_are_delivered_once_an_endpoint_is_set()
    {
        var dir = Dir();
        using (var off = new Sdk(dataDir: dir))
        {
            off.Start();
            VantorXNuvo.Instance.LogLevel(2, 10, LevelStatus.Fail);
            // The quit stores the queue in the background. The save must be joined before the
            // second Sdk opens the folder, or that one could read a file without the record.
            off.Host.SendApplicationQuit();
            VantorData.LastSave!.Join();
        }

        using var server = new TestServer();
        using var on = new Sdk(dwh: server.Url, dataDir: dir);
        on.Start();
        on.RunUntil(() => server.Bodies("/level-log").Count == 1, what: "the stored record");
        Assert.Equal(2, server.Messages("/level-log")[0].GetProperty("level").GetInt32());
        TempDirs.Remove(dir);
    }

    [Fact]
    public void An_answer_with_an_item_without_a_value_is_not_applied_at_all()
    {
        using var server = new TestServer
        {
            Answer = """
                {"runningABTesting":"new_test","configs":[
                  {"name":"config1","value":"9","abTesting":true},
                  {"name":"config2","abTesting":true}]}
                """,
        };
        using var sdk = new Sdk(dwh: server.Url, ab: server.Url);
        sdk.Start();

        var config = VantorConfig.Instance<RealConfig>()!;
        // The first item is valid and would set 9, but it stays at 0: the whole answer is checked
        // before its first value is applied.
        Assert.Equal(0, config.config1);
        Assert.Equal("", VantorConfig.RunningAbTesting);
        // Items are counted from 0, so item 1 is the second one.
        Assert.Equal(1, sdk.LogCount("A/B answer ignored: config item 1 (\"config2\") has no \"value\""));
        // The ignored answer is not stored either, so a later start cannot bring it into force.
        Assert.False(sdk.Store.HasKey(VantorConfig.Config));
    }

    [Fact]
    public void Level_and_ads_records_made_during_the_start_up_wait_for_it()
    {
        using var server = new TestServer();
        using var sdk = new Sdk(dwh: server.Url);
        // Both calls come before Start, while the SDK is not ready; they must be held rather than
        // rejected with a log line.
        VantorXNuvo.Instance.LogLevel(1, 12, LevelStatus.Pass);
        VantorXNuvo.Instance.LogAds(1, AdType.Reward, "rw_claim_gift_popup");
        sdk.Start();

        sdk.RunUntil(() => server.Bodies("/level-log").Count == 1 && server.Bodies("/ads-log").Count == 1, what: "the held records");
        Assert.Equal(0, sdk.LogCount("initialization incomplete"));
    }

    [Fact]
    public void A_request_in_flight_at_a_stop_is_stored_and_once_delivered_never_sent_again()
    {
        // The server notes a request when it arrives and answers 1.5 seconds later, which leaves
        // time to pause while the request is in flight.
        using var server = new TestServer { DelayMillis = 1500 };
        using var sdk = new Sdk(dwh: server.Url);
        sdk.Start();
        sdk.RunUntil(() => server.Bodies("/retention-log").Count == 1, what: "the start-up's record");
        VantorXNuvo.Instance.LogLevel(6, 20, LevelStatus.Pass);
        sdk.RunUntil(() => server.Bodies("/level-log").Count == 1, what: "the send to begin");

        // Stopped while the server has not answered yet: the request is stored, not lost.
        sdk.Host.SendApplicationPause(true);
        Assert.Contains("level-log", sdk.Store.cache[DWHLog.CachedRequestList]);

        // The answer comes: the delivered request leaves the store, and a continue does not resend it.
        sdk.RunUntil(() => !(sdk.Store.cache[DWHLog.CachedRequestList] ?? "").Contains("level-log"), what: "the answer");
        sdk.Host.SendApplicationPause(false);
        // Fifty frames of at least 5 ms give a wrong second send time to show. It would be noted
        // on arrival, so the server's delay does not hide it.
        for (var i = 0; i < 50; i++)
        {
            sdk.Frame();
            Thread.Sleep(5);
        }
        Assert.Single(server.Bodies("/level-log"));
    }

    [Fact]
    public void A_folder_that_cannot_take_the_store_is_reported_once_until_a_save_works()
    {
        using var sdk = new Sdk();
        // The parent folder is real, but a plain file takes the name of the store's own folder, so
        // that folder cannot be created and the save fails.
        Directory.CreateDirectory(Path.Combine(sdk.DataDir, "data"));
        var blocker = Path.Combine(sdk.DataDir, "data", "Sdk");
        File.WriteAllText(blocker, "a file where the folder should be");
        // News collects the failure lines at any level, while Warnings counts lines of Warning and
        // above whatever their text. The two together tell the log file from the console.
        List<string> News() => sdk.Log.Lines.Where(l => l.Message.Contains("Failed to save data to")).Select(l => l.Level + " " + l.Message).ToList();
        List<string> WarningLines() => sdk.Log.Lines.Where(l => l.Level >= Engine.Services.LogLevel.Warning).Select(l => l.Message).ToList();
        int Warnings() => WarningLines().Count;
        for (var i = 0; i < 3; i++)
        {
            sdk.Store.WriteNow();
            // Another file saving fine meanwhile does not make this folder's failure news again.
            DataSaveLoad.Save(new Dictionary<string, string> { ["k"] = "v" }, "Other", "Data");
        }
        Assert.True(News().Count == 1, "news:\n" + string.Join("\n", News()));
        Assert.StartsWith("Warning ", News()[0]);
        Assert.True(Warnings() == 1, "warnings:\n" + string.Join("\n", WarningLines()));

        // A save that works, then a new failure: that one is news again, in the log file; the
        // console, told once in this run that saves fail, is not told again.
        File.Delete(blocker);
        // With the blocker gone this save works and ends the failure, so the next one counts as
        // new.
        sdk.Store.WriteNow();
        // The successful save created the real folder, which must go before a file can take its
        // name again.
        Directory.Delete(Path.Combine(sdk.DataDir, "data", "Sdk"), true);
        File.WriteAllText(blocker, "again");
        sdk.Store.WriteNow();
        Assert.Equal(2, News().Count);
        // The second failure adds a line to News but no warning, so it was logged below Warning
        // level.
        Assert.Equal(1, Warnings());
    }
}
