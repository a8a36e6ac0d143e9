/*
 * Posts one shared list of level records through the same client loop to one server after another
 * and prints each rate. Run builds the list and times the bare endpoint first, because the later
 * rows are printed as multiples of that rate. It then starts a collector on SQLite and, when
 * shards are named, another on ClickHouse; each server is shut down before the next one starts.
 * Servers bind loopback port 0, so Send can only be given a port once its server has started.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Zorblax.Collector;

namespace Zorblax.Bench.Analytics;

/// <summary>
/// Records a second the collector takes in on each store, beside a bare Kestrel endpoint that
/// answers the same posts without keeping anything, in the same run: many players at once
/// (concurrent senders, each record distinct), as a studio's collector meets them. The warehouse
/// row runs when ZORBLAX_WAREHOUSE names a pair (tools/warehouse up).
/// </summary>
public static class Ingest
{
    private const int Records = 6_000;
    private const int Senders = 32;

    public static void Run(TextWriter output)
    {
        output.WriteLine($"collector ingest ({Records} distinct level records from {Senders} senders at once)");
        var dir = Path.Combine(Path.GetTempPath(), "zorblax-bench-ingest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var bodies = Bodies(Records);
            var bare = Bare(bodies);
            Print(output, "bare Kestrel endpoint (baseline)", bare, null);
            // The block closes this collector before the ClickHouse row starts and before the
            // outer finally deletes the folder holding its database.
            using (var sqlite = new CollectorServer(Options(), new SqliteSink(Path.Combine(dir, "ingest.db"))))
            {
                sqlite.Start();
                Print(output, "collector, SQLite", Send(sqlite.Port, bodies), bare);
            }
            var shards = Environment.GetEnvironmentVariable("ZORBLAX_WAREHOUSE");
            if (string.IsNullOrWhiteSpace(shards))
            {
                output.WriteLine("  collector, ClickHouse: no warehouse (tools/warehouse up, then set ZORBLAX_WAREHOUSE)");
                return;
            }
            // Empty entries and blanks are dropped, so "a, b," gives two shards.
            var urls = shards.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // A random name for each run, so the drop below removes only what this run created.
            var database = "zorblax_bench_" + Guid.NewGuid().ToString("N")[..10];
            // The finally also covers a failed start or send. The collector is disposed on leaving
            // the try, so the drop opens a sink of its own.
            try
            {
                using var clickhouse = new CollectorServer(Options(), new ClickHouseSink(urls, database));
                clickhouse.Start();
                Print(output, $"collector, ClickHouse ({urls.Length} shards)", Send(clickhouse.Port, bodies), bare);
            }
            finally
            {
                using var drop = new ClickHouseSink(urls, database);
                drop.DropDatabase();
            }
        }
        finally
        {
            // A folder that can't be deleted is left behind rather than losing a finished run;
            // only IOException is swallowed.
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// RatePerSecond is far above the 6,000 records a run sends.
    /// </summary>
    private static CollectorOptions Options() => new() { Listen = new IPEndPoint(IPAddress.Loopback, 0), RatePerSecond = 1_000_000 };

    private readonly record struct Rate(int Records, TimeSpan Elapsed)
    {
        public double PerSecond => Records / Elapsed.TotalSeconds;
    }

    // Bodies as the game sends them: the record's JSON as text under "data"; 200 installs, each numbering its own.
    private static List<string> Bodies(int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            // Install and apiId together are unique to each i: i = 413 gives install-13 with apiId
            // 2, level 24 and status Pass.
            var data = "{\"level\":" + (i % 30 + 1) + ",\"duration\":42,\"wave\":0,\"difficulty\":\"normal\",\"status\":\"" + (i % 3 == 0 ? "Fail" : "Pass") +
                       "\",\"gameId\":\"zorblax-desktop\",\"gameName\":\"zorblax\",\"platform\":\"linuxplayer\",\"appVersion\":\"0.1.0\",\"deviceId\":\"bench-device\"," +
                       "\"abTestingVariable\":\"\",\"abTestingValue\":\"\",\"accountId\":\"bench\",\"retentionDay\":0,\"sdkVersion\":\"2.1.4\",\"installDay\":\"2026-01-05\"," +
                       "\"installId\":\"install-" + (i % 200).ToString(CultureInfo.InvariantCulture) + "\",\"apiId\":" + (i / 200).ToString(CultureInfo.InvariantCulture) + "}";
            return "{\"data\":" + JsonSerializer.Serialize(data) + ",\"URL\":\"/level-log\",\"FailCount\":0}";
        }).ToList();

    private static Rate Bare(List<string> bodies)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Without this, console lines for requests would count in the baseline's time.
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        // The body is read to its end before the answer, so the baseline still pays for receiving
        // each record.
        app.MapPost("/level-log", async (HttpContext context) =>
        {
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            await reader.ReadToEndAsync().ConfigureAwait(false);
            return Results.Text("{\"status\":\"ok\"}", "application/json");
        });
        app.StartAsync().GetAwaiter().GetResult();
        try
        {
            // Urls shows the port Kestrel really took only after the start.
            var port = new Uri(app.Urls.First()).Port;
            // An untimed first pass of 500 posts, its rate dropped, so that start-up and JIT costs
            // stay out of the baseline.
            Send(port, bodies.Take(500).ToList());
            return Send(port, bodies);
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)app).Dispose();
        }
    }

    private static Rate Send(int port, List<string> bodies)
    {
        // One connection for each sender; a lower limit would make senders queue inside the
        // client.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Senders }) { Timeout = TimeSpan.FromSeconds(60) };
        var url = $"http://127.0.0.1:{port}/level-log";
        // Increment returns the new value, so starting at -1 hands out index 0 first. Each index
        // goes to exactly one sender, and a sender stops once its index reaches the count.
        var next = -1;
        var watch = Stopwatch.StartNew();
        var senders = Enumerable.Range(0, Senders).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < bodies.Count)
            {
                using var content = new StringContent(bodies[i], Encoding.UTF8, "application/json");
                using var response = await client.PostAsync(url, content).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
            }
        })).ToArray();
        // Rethrows a failed post as an AggregateException, so a rate is returned only when every
        // body was accepted.
        Task.WaitAll(senders);
        return new Rate(bodies.Count, watch.Elapsed);
    }

    private static void Print(TextWriter output, string what, Rate rate, Rate? baseline)
    {
        // The baseline's own row passes null and gets no ratio; 3,000 records/s against 12,000
        // prints 0.25x.
        var line = string.Format(CultureInfo.InvariantCulture, "  {0,-38} {1,5} in {2,6:F2} s  {3,8:F0} records/s", what, rate.Records, rate.Elapsed.TotalSeconds, rate.PerSecond);
        if (baseline is { } b)
            line += string.Format(CultureInfo.InvariantCulture, "  {0,5:F2}x baseline", rate.PerSecond / b.PerSecond);
        output.WriteLine(line);
    }
}
