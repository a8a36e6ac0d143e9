/*
 * Tests the counters for retention, resources and play time, the cache that holds calls until
 * start-up is done, and the bridge's checks on what it passes on. Tests of a single counter skip
 * the real start-up and set VantorMain.InitComplete by hand, since messages are held back until it
 * is true. They flush directly and read the results from DWHLog's queues: resource sums arrive in
 * NoWaitingQueue, the other records in WaitingQueue. A FakeClock moves time, so days and play time
 * pass without waiting.
 */
using System.Text.Json;
using Zorblax.Analytics.Bridge;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Counters;
using Zorblax.Analytics.Dwh;
using Zorblax.Engine.Services;

namespace Zorblax.Analytics.Tests;

/// <summary>The play-time, resource and retention counters and the bridge's guards.</summary>
public class CounterTests
{
    /// <summary>
    /// Reads the queue without taking anything out, so a later call in the same test sees the
    /// earlier messages again.
    /// </summary>
    private static List<JsonElement> Queued(LimitQueue<DataWrapper> queue) =>
        queue.ToListInstance().Select(r => JsonDocument.Parse(r.Data).RootElement).ToList();

    [Fact]
    public void Retention_counts_days_and_reports_once_per_new_day()
    {
        // The late hour matters: one hour on it is still 7 March, and two more make it 01:00 on 8
        // March. That is day 1 after three hours, so days follow the calendar date and not
        // stretches of 24 hours.
        var clock = new FakeClock(new DateTime(2024, 3, 7, 22, 0, 0));
        var dir = Path.Combine(Path.GetTempPath(), "zorblax-analytics-tests", Guid.NewGuid().ToString("N"));

        (int Retention, bool Changed, List<JsonElement> Sent) Run()
        {
            // Each run builds a new Sdk on the same folder, so the last day reported can reach the
            // next run through the store alone.
            using var sdk = new Sdk(clock: clock, dataDir: dir);
            VantorHostUtils.EnsureHost();
            new RetentionCounter().Init();
            VantorMain.InitComplete = true;
            for (var i = 0; i < 10; i++)
                sdk.Frame();
            // Read before the Sdk is disposed, since disposing resets the SDK's static state.
            var result = (RetentionCounter.Retention, RetentionCounter.RetentionChanged, Queued(DWHLog.WaitingQueue));
            // As if delivered: the file holds the waiting queue, and the next run would send it again.
            DWHLog.WaitingQueue.Clear();
            sdk.Store.SaveData();
            VantorData.LastSave!.Join();
            VantorHostUtils.ApplicationRunning = true;
            return result;
        }

        var first = Run();
        // The very first run also counts as a change, which is why day 0 is reported.
        Assert.Equal((0, true), (first.Retention, first.Changed));
        var record = Assert.Single(first.Sent);
        Assert.Equal(0, record.GetProperty("day").GetInt32());
        Assert.Equal("2024-03-07", record.GetProperty("localDate").GetString());

        clock.Advance(TimeSpan.FromHours(1));
        var sameDay = Run();
        Assert.Equal((0, false), (sameDay.Retention, sameDay.Changed));
        Assert.Empty(sameDay.Sent);

        clock.Advance(TimeSpan.FromHours(2));
        var nextDay = Run();
        Assert.Equal((1, true), (nextDay.Retention, nextDay.Changed));
        Assert.Equal(1, Assert.Single(nextDay.Sent).GetProperty("day").GetInt32());
        TempDirs.Remove(dir);
    }

    [Fact]
    public void Summarize_adds_equal_resources_into_one_message()
    {
        using var sdk = new Sdk();
        VantorMain.InitComplete = true;
        var counter = ResourceCounter.Instance;
        counter.Summarize(2, FlowType.Source, "spin", "spin", "coin", 10);
        counter.Summarize(2, FlowType.Source, "spin", "spin", "coin", 5);
        counter.Summarize(2, FlowType.Source, "spin", "spin", "key", 1);
        // The two coin amounts share level, flow and source, so 10 + 5 leaves as one message of
        // 15; the key amount differs in currency and gets its own.
        counter.FlushCountMap();

        var sent = Queued(DWHLog.NoWaitingQueue).ToDictionary(m => m.GetProperty("currency").GetString()!, m => m.GetProperty("amount").GetInt64());
        Assert.Equal(new Dictionary<string, long> { ["coin"] = 15, ["key"] = 1 }, sent);
        // Nothing is left to send; the sums stay, open, until a whole period passes without a hit.
        Assert.All(counter.countMap.Values, sum => Assert.Equal(0, sum.Value));
        counter.Summarize(2, FlowType.Source, "spin", "spin", "coin", 7);
        counter.FlushCountMap();
        counter.FlushCountMap();
        // The 1 and the 15 are still queued from the first flush. The 7 appears once, although two
        // flushes followed it.
        Assert.Equal(new[] { 1L, 7, 15 }, Queued(DWHLog.NoWaitingQueue).Select(m => m.GetProperty("amount").GetInt64()).Order());
        // The key sum was last sent by the first flush and coin by the second, so after the third
        // one sum is left; the fourth drops that too.
        Assert.Single(counter.countMap);
        counter.FlushCountMap();
        Assert.Empty(counter.countMap);
    }

    [Fact]
    public void Sums_added_while_a_flush_runs_on_another_thread_are_all_sent_once()
    {
        using var sdk = new Sdk();
        VantorMain.InitComplete = true;
        var counter = ResourceCounter.Instance;
        const int hits = 20000;
        long sent = 0;
        var flusher = new Thread(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                counter.FlushCountMap();
                sent += Drain();
            }
        });
        flusher.Start();
        for (int i = 0; i < hits; i++) counter.Summarize(1, FlowType.Source, "enemy_die", "enemy_die", "coin", 2);
        // After this join the main thread alone adds to sent, so the total needs no lock.
        flusher.Join();
        // The scheduled flush may hold a sum for a moment; everything arrives, nothing twice.
        sdk.RunUntil(() =>
        {
            counter.FlushCountMap();
            sent += Drain();
            return sent >= 2L * hits;
        }, what: "every sum");
        // The wait above ends at 40000 or more; this check for exactly 40000 also catches an
        // amount that was sent twice.
        Assert.Equal(2L * hits, sent);
    }

    /// <summary>
    /// Takes the queued messages out and returns the sum of their amounts, so no message is counted
    /// by two calls. Dequeue may return null, and that adds nothing.
    /// </summary>
    private static long Drain()
    {
        long total = 0;
        while (!DWHLog.NoWaitingQueue.IsEmpty)
        {
            var r = DWHLog.NoWaitingQueue.Dequeue();
            if (r is not null) total += JsonDocument.Parse(r.Data).RootElement.GetProperty("amount").GetInt64();
        }
        return total;
    }

    [Fact]
    public void Resources_logged_during_the_start_up_wait_for_the_message_header()
    {
        using var sdk = new Sdk();
        VantorXNuvo.Instance.Init();
        VantorXNuvo.Instance.LogResource(0, FlowType.Source, "gift", "start_gift", "coin", 50);
        // Start-up is not complete, so this flush sends nothing and leaves the sum in countMap. A
        // message built now would lack header values such as the game id.
        ResourceCounter.Instance.FlushCountMap();
        Assert.True(DWHLog.NoWaitingQueue.IsEmpty);
        Assert.Single(ResourceCounter.Instance.countMap);

        sdk.RunUntil(() => VantorMain.InitComplete, what: "the SDK start-up");
        ResourceCounter.Instance.FlushCountMap();
        sdk.RunUntil(() => !DWHLog.NoWaitingQueue.IsEmpty, what: "the resource record");
        var record = Assert.Single(Queued(DWHLog.NoWaitingQueue));
        // The harness sets the id as Test-Game; the message carries it in lower case.
        Assert.Equal(("test-game", 50L), (record.GetProperty("gameId").GetString(), record.GetProperty("amount").GetInt64()));
    }

    /// <summary>
    /// The limit itself is not reported: 5 seconds gives no record at the next start, 6 seconds
    /// gives one.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void A_run_longer_than_5_seconds_is_reported_at_the_next_start(int seconds, bool reported)
    {
        var clock = new FakeClock(new DateTime(2024, 3, 7, 12, 0, 0));
        using var sdk = new Sdk(clock: clock);
        new PlayTimeCounter().Init();
        clock.Advance(TimeSpan.FromSeconds(seconds));
        // A stop adds the time since Init to the stored total.
        VantorHostUtils.RaiseGameStop();
        Assert.Equal((long)seconds, sdk.Store.GetOrDefault(PlayTimeCounter.TotalTimeKey, 0L));

        // The next run reads what this one stored.
        VantorHostUtils.ResetStatics();
        // Static state alone is cleared here; the store keeps the total, so the second Init finds
        // the 5 or 6 seconds of the run before.
        DwhLogCache.ResetStatics();
        new PlayTimeCounter().Init();
        Assert.Equal(reported ? 1 : 0, DwhLogCache.LogRequests.Count);
        if (reported)
        {
            // The cached call becomes a queued message when it is flushed with InitComplete set.
            VantorMain.InitComplete = true;
            DwhLogCache.Instance.Flush();
            var session = Assert.Single(Queued(DWHLog.WaitingQueue));
            Assert.Equal(seconds, session.GetProperty("sessionTime").GetInt32());
            Assert.Equal("USER_TOTAL_TIME", session.GetProperty("gameMode").GetString());
        }
    }

    [Fact]
    public void The_saved_time_adds_the_foreground_stretches()
    {
        var clock = new FakeClock(new DateTime(2024, 3, 7, 12, 0, 0));
        using var sdk = new Sdk(clock: clock);
        new PlayTimeCounter().Init();
        for (var i = 0; i < 3; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(10));
            VantorHostUtils.RaiseGameStop();
            clock.Advance(TimeSpan.FromMinutes(5));
            VantorHostUtils.RaiseGameContinue();
        }
        // Three stretches of 10 seconds make 30; the five minutes between each stop and continue
        // are left out.
        Assert.Equal(30L, sdk.Store.GetOrDefault(PlayTimeCounter.TotalTimeKey, 0L));
    }

    [Fact]
    public void The_cache_replays_the_newest_101_calls_in_order_once_started()
    {
        using var sdk = new Sdk();
        // Of 120 calls the cache keeps the last 101, so levels 1 to 19 are dropped and 20 to 120
        // remain.
        for (var level = 1; level <= 120; level++)
            DwhLogCache.Instance.LevelLog(level, 10, 0, "normal", LevelStatus.Fail);
        // Flushing before start-up is complete must neither send nor lose the calls: the second
        // flush still delivers them, oldest first.
        DwhLogCache.Instance.Flush();
        Assert.True(DWHLog.WaitingQueue.IsEmpty);

        VantorMain.InitComplete = true;
        DwhLogCache.Instance.Flush();
        Assert.Equal(Enumerable.Range(20, 101), Queued(DWHLog.WaitingQueue).Select(m => m.GetProperty("level").GetInt32()));
    }

    [Fact]
    public void The_bridge_ignores_calls_it_must_not_pass_on()
    {
        using var sdk = new Sdk();
        // Init was not called, so the ad is not counted and the level is not queued.
        VantorXNuvo.Instance.LogAds(1, AdType.Interstitial, "inter_home");
        VantorXNuvo.Instance.LogLevel(1, 10, LevelStatus.Pass);
        Assert.Equal(0, AnalyticData.InterstitialAdCount);
        Assert.True(DWHLog.WaitingQueue.IsEmpty);

        // Resources are accepted even before Init, but an amount of zero or less is refused and
        // opens no sum.
        VantorXNuvo.Instance.LogResource(1, FlowType.Source, "spin", "spin", "coin", 0);
        VantorXNuvo.Instance.LogResource(1, FlowType.Source, "spin", "spin", "coin", -5);
        Assert.Empty(ResourceCounter.Instance.countMap);
        // A price past the 32-bit range goes on whole; two of them neither wrap nor cap at 2^31 - 1.
        VantorXNuvo.Instance.LogResource(1, FlowType.Source, "spin", "spin", "coin", 5_000_000_000);
        VantorXNuvo.Instance.LogResource(1, FlowType.Source, "spin", "spin", "coin", 5_000_000_000);
        Assert.Equal(10_000_000_000, Assert.Single(ResourceCounter.Instance.countMap).Value.Value);
        // The sum already stands at 10,000,000,000, so a plain addition would overflow to a
        // negative number; it stops at long.MaxValue instead.
        VantorXNuvo.Instance.LogResource(1, FlowType.Source, "spin", "spin", "coin", long.MaxValue);
        Assert.Equal(long.MaxValue, Assert.Single(ResourceCounter.Instance.countMap).Value.Value);
    }
}
