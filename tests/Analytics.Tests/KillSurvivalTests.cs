/*
 * Checks that the SDK's undelivered records, counters and ids can be rebuilt from the store file
 * alone. Each test builds an Sdk on a data folder and drives it through the static entry points
 * (VantorXNuvo, DWHLog, VantorInfoUtils) or the Store itself. Store.WriteNow puts the state on
 * disk at a chosen moment; the test then parses the file or opens a second Sdk on the same folder.
 * Because the SDK's state is reached through statics, a test disposes one Sdk before it builds the
 * next.
 */
using System.Globalization;
using System.Text.Json;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Counters;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics.Tests;

/// <summary>
/// What the store file holds at any moment a kill may come: every record not yet delivered
/// (queued, summed, or held during start-up) and never a sequence number without its record.
/// A "restart" here is a new SDK on the same data folder after the file was written.
/// </summary>
public class KillSurvivalTests
{
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "zorblax-analytics-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Records_held_during_start_up_and_resource_sums_reach_the_file_and_the_next_run_sends_them()
    {
        var dir = NewDir();
        using (var sdk = new Sdk(dataDir: dir))
        {
            // The start-up has not completed (a gateway that never answers): the calls are held.
            VantorXNuvo.Instance.LogLevel(4, 30, LevelStatus.Pass);
            VantorXNuvo.Instance.LogAds(4, AdType.Reward, "rw_claim_gift_popup");
            // The amount is above the 32-bit range, so the sum must be carried as a 64-bit number.
            // The next call has the same level, flow, names and currency, so both add up to one
            // record of 7,000,000,005.
            VantorXNuvo.Instance.LogResource(4, FlowType.Source, "enemy_die", "enemy_die", "coin", 7_000_000_000);
            VantorXNuvo.Instance.LogResource(4, FlowType.Source, "enemy_die", "enemy_die", "coin", 5);
            sdk.Store.WriteNow();
        }

        using var server = new TestServer();
        using (var again = new Sdk(dwh: server.Url, ab: server.Url, dataDir: dir))
        {
            again.Start();
            // One resource body is expected for two LogResource calls: the stored sum is sent, not
            // the single calls.
            again.RunUntil(() => server.Bodies("/level-log").Count == 1 && server.Bodies("/ads-log").Count == 1
                && server.Bodies("/resource-log").Count == 1, what: "the held records and the stored sum");
            Assert.Equal(4, server.Messages("/level-log")[0].GetProperty("level").GetInt32());
            Assert.Equal(7_000_000_005, server.Messages("/resource-log")[0].GetProperty("amount").GetInt64());
            again.Store.WriteNow();
            var file = File.ReadAllText(again.StoreFile);
            // The pattern includes the opening quote of a string value, so the key itself may stay
            // in the file with null; only leftover text under it fails the test.
            Assert.DoesNotContain("\"" + VantorXNuvo.HeldKey + "\":\"", file);
            Assert.DoesNotContain("\"" + ResourceCounter.SumsKey + "\":\"", file);
        }
        TempDirs.Remove(dir);
    }

    [Fact]
    public void Every_file_written_while_records_are_made_holds_each_numbered_record_once()
    {
        using var sdk = new Sdk();
        VantorMain.InitComplete = true;
        using var stop = new CancellationTokenSource();
        // Three writers make 30 records each, with levels from 0, 1000 and 2000. The total of 90
        // stays below the queue's limit of 101, so no record is dropped and a gap in the ids would
        // mean a lost one.
        var writers = Enumerable.Range(0, 3).Select(t => Task.Run(() =>
        {
            for (var i = 0; !stop.IsCancellationRequested && i < 30; i++)
                DWHLog.Log.LevelLog(1000 * t + i, 10, 0, "normal", LevelStatus.Fail);
        })).ToList();
        var checks = 0;
        // Runs while a writer is busy, and at least five times even if the writers finish at once.
        while (writers.Any(w => !w.IsCompleted) || checks < 5)
        {
            sdk.Store.WriteNow();
            using var file = JsonDocument.Parse(File.ReadAllText(sdk.StoreFile));
            var root = file.RootElement;
            // The stored value is the next number to hand out. A value of 3 therefore demands ids
            // 0, 1 and 2 in the same file, and an absent key demands an empty queue.
            long next = root.TryGetProperty("DwhLevelLogapp_id", out var n) ? long.Parse(n.GetString()!, CultureInfo.InvariantCulture) : 0;
            // The queue is JSON text inside a JSON string, and the data of a request is JSON text
            // again, hence the nested parses. The ids are sorted because concurrent writers may
            // queue out of number order.
            var ids = root.TryGetProperty(DWHLog.CachedRequestList, out var q) && q.ValueKind == JsonValueKind.String
                ? JsonDocument.Parse(q.GetString()!).RootElement.EnumerateArray()
                    .Select(r => JsonDocument.Parse(r.GetProperty("data").GetString()!).RootElement.GetProperty("apiId").GetInt64()).Order().ToList()
                : new List<long>();
            // Sending is off and nothing is over the limit: the numbers taken are the records queued.
            Assert.Equal(Enumerable.Range(0, (int)next).Select(i => (long)i), ids);
            checks++;
        }
        Assert.Equal(90, DWHLog.WaitingQueue.Count);
    }

    [Fact]
    public void Each_data_folder_is_its_own_install_on_one_device()
    {
        string first, firstDir = NewDir(), secondDir = NewDir();
        string device;
        using (var a = new Sdk(dataDir: firstDir))
        {
            first = VantorInfoUtils.InstallId;
            device = VantorInfoUtils.DeviceId;
            a.Store.WriteNow();
        }
        using (var b = new Sdk(dataDir: secondDir))
        {
            Assert.NotEqual(first, VantorInfoUtils.InstallId);
            Assert.Equal(device, VantorInfoUtils.DeviceId);
        }
        // The id can only come from the file the first Sdk wrote, since another install was active
        // in between.
        using (var again = new Sdk(dataDir: firstDir))
            Assert.Equal(first, VantorInfoUtils.InstallId);
        TempDirs.Remove(firstDir);
        TempDirs.Remove(secondDir);
    }

    [Theory]
    [InlineData(int.MaxValue, (long)int.MaxValue + 1)]
    [InlineData(long.MaxValue, long.MaxValue)]
    public void A_sequence_number_at_its_largest_goes_on_without_wrapping(long stored, long second)
    {
        using var sdk = new Sdk();
        sdk.Store.Save("DwhLevelLogapp_id", stored);
        // TakeNumber returns the stored number and moves the counter on. After 2147483647 comes
        // 2147483648, past the 32-bit range; at the 64-bit maximum the counter stays put and the
        // same number is returned again.
        Assert.Equal(stored, sdk.Store.TakeNumber("DwhLevelLogapp_id"));
        Assert.Equal(second, sdk.Store.TakeNumber("DwhLevelLogapp_id"));
        Assert.True(sdk.Store.GetOrDefault("DwhLevelLogapp_id", 0L) >= second);
    }
}
