using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zorblax.Analytics;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Bench.Analytics;

/// <summary>
/// Messages per second that reach the collector, beside a bare HttpClient POST loop to the same
/// collector. Both send one request at a time, as the SDK's flushes do. The SDK's flush periods
/// are passed by running game time ahead of the wall clock, so its figures are the capacity of the
/// send path (build, queue, serialise, post) rather than of its timers.
/// </summary>
public static class Delivery
{
    private const string LevelPath = "/level-log";
    private const string ResourcePath = "/resource-log";

    // The queues keep the newest 101 requests; a batch stays below that so none is dropped.
    private const int Batch = 100;
    private static readonly TimeSpan BatchTimeout = TimeSpan.FromSeconds(30);

    // The rows take turns, so a slow spell of the machine or the collector's disk falls on all of them.
    private const int Rounds = 5;

    public static void Run(BenchSdk sdk, TextWriter output, int messages)
    {
        var batches = Math.Max(messages / (Batch * Rounds), 1);
        output.WriteLine($"delivery to the collector on loopback (one request at a time; {Rounds} rounds of {batches * Batch} messages per row, in turns)");
        var oldPause = DWHLog.SendPauseMillis;
        try
        {
            DWHLog.SendPauseMillis = 0;
            // Warm both paths: connections, JIT, the collector's database.
            SdkLevels(sdk, 1, 20);
            var body = sdk.Collector.Bodies(LevelPath)[^1];
            Bare(sdk, body, 50, TimeSpan.FromSeconds(5));

            Rate bare = default, levels = default, resources = default;
            for (var round = 0; round < Rounds; round++)
            {
                bare += Bare(sdk, body, batches * Batch, TimeSpan.FromSeconds(10));
                levels += SdkLevels(sdk, batches, Batch);
                resources += SdkResources(sdk, batches);
            }
            Print(output, "bare HttpClient POST loop (baseline)", bare, null);
            Print(output, "SDK level records, no pause", levels, bare);
            Print(output, "SDK resource records", resources, bare);

            // As shipped, a flush of the waiting queue pauses between two sends.
            DWHLog.SendPauseMillis = oldPause;
            var paced = SdkLevels(sdk, 1, 10);
            Print(output, $"SDK level records, {oldPause} ms pause", paced, bare);
        }
        finally
        {
            DWHLog.SendPauseMillis = oldPause;
        }
    }

    private readonly record struct Rate(int Messages, TimeSpan Elapsed)
    {
        public double PerSecond => Messages / Elapsed.TotalSeconds;

        public static Rate operator +(Rate a, Rate b) => new(a.Messages + b.Messages, a.Elapsed + b.Elapsed);
    }

    private static Rate Bare(BenchSdk sdk, string body, int count, TimeSpan limit)
    {
        using var client = new HttpClient(new SocketsHttpHandler()) { Timeout = TimeSpan.FromSeconds(5) };
        var url = sdk.Endpoint + LevelPath;
        var watch = Stopwatch.StartNew();
        var sent = 0;
        while (sent < count && watch.Elapsed < limit)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            using var response = client.Send(request);
            using (var reader = new StreamReader(response.Content.ReadAsStream(), Encoding.UTF8))
                reader.ReadToEnd();
            response.EnsureSuccessStatusCode();
            sent++;
        }
        return new Rate(sent, watch.Elapsed);
    }

    /// <summary>Logs batches of failed levels on the main thread and runs frames until each batch has arrived.</summary>
    private static Rate SdkLevels(BenchSdk sdk, int batches, int perBatch)
    {
        var nuvo = VantorXNuvo.Instance;
        var target = sdk.Count(LevelPath);
        var watch = Stopwatch.StartNew();
        for (var b = 0; b < batches; b++)
        {
            for (var i = 0; i < perBatch; i++)
                nuvo.LogLevel(2, 30, LevelStatus.Fail);
            target += perBatch;
            sdk.StepUntil(() => sdk.Count(LevelPath) >= target, BatchTimeout, $"delivery of {perBatch} level records");
        }
        return new Rate(batches * perBatch, watch.Elapsed);
    }

    /// <summary>Distinct resources are summed apart, so each becomes one record.</summary>
    private static Rate SdkResources(BenchSdk sdk, int batches)
    {
        var nuvo = VantorXNuvo.Instance;
        var items = Enumerable.Range(0, Batch).Select(i => "item_" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        var target = sdk.Count(ResourcePath);
        var watch = Stopwatch.StartNew();
        for (var b = 0; b < batches; b++)
        {
            foreach (var item in items)
                nuvo.LogResource(2, FlowType.Sink, "currency", item, "coin", 5);
            target += Batch;
            sdk.StepUntil(() => sdk.Count(ResourcePath) >= target, BatchTimeout, $"delivery of {Batch} resource records");
        }
        return new Rate(batches * Batch, watch.Elapsed);
    }

    private static void Print(TextWriter output, string what, Rate rate, Rate? baseline)
    {
        var line = string.Format(CultureInfo.InvariantCulture, "  {0,-38} {1,5} in {2,6:F2} s  {3,8:F0} msg/s",
            what, rate.Messages, rate.Elapsed.TotalSeconds, rate.PerSecond);
        if (baseline is { } b)
        {
            var ratio = rate.PerSecond / b.PerSecond;
            line += string.Format(CultureInfo.InvariantCulture, ratio < 0.1 ? "  {0,5:F3}x baseline" : "  {0,5:F2}x baseline", ratio);
        }
        output.WriteLine(line);
    }
}
