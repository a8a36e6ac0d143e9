using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Xunit.Abstractions;
using Zorblax.Collector;

namespace Zorblax.EndToEnd.Tests;

/// <summary>
/// The real game sending to the collector, killed again and again: at named points of the
/// pipeline (just before a send, just after the server's answer, between the store's write and
/// its rename) and at seeded random moments, in fast and in real-time play, each kill followed by
/// a restart on the same data folder. Afterwards the collector holds each record once, and every
/// sequence number of every path is at the collector, still waiting in the data folder's store,
/// or counted there as dropped by a named limit.
///
/// ZORBLAX_KILL_SEED replays a run (the seed is printed); ZORBLAX_KILL_CYCLES sets the number of
/// cycles (default 4).
/// </summary>
public sealed class KillCycleTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempFolder folder = new("zorblax-e2e-kill-");

    public KillCycleTests(ITestOutputHelper output) => this.output = output;

    private string dir => folder.Path;

    public void Dispose() => folder.Dispose();

    private static readonly string[] Points = { "dwh-send", "dwh-answer", "dwh-rename", "random" };

    [Fact]
    public void Runs_killed_while_sending_and_their_restarts_keep_every_record_once_in_sqlite() =>
        Cycles(new SqliteSink(Path.Combine(dir, "collector.db")));

    [Fact]
    [Trait("Category", "Warehouse")]
    public void Runs_killed_while_sending_and_their_restarts_keep_every_record_once_in_the_warehouse()
    {
        var shards = Warehouse.Shards(output);
        if (shards == null)
            return;
        using var database = new Warehouse.TestDatabase(shards);
        Cycles(database.Open());
    }

    private void Cycles(IRecordSink sink)
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("ZORBLAX_KILL_SEED"), out var s) ? s : Random.Shared.Next(1, 1_000_000);
        int cycles = int.TryParse(Environment.GetEnvironmentVariable("ZORBLAX_KILL_CYCLES"), out var c) ? c : Points.Length;
        output.WriteLine($"ZORBLAX_KILL_SEED={seed} ZORBLAX_KILL_CYCLES={cycles}");
        var random = new Random(seed);
        var game = Path.Combine(dir, "game");
        Directory.CreateDirectory(game);

        using var collector = new CollectorServer(new CollectorOptions { Listen = new IPEndPoint(IPAddress.Loopback, 0) }, sink);
        collector.Start();
        File.WriteAllText(Path.Combine(game, "settings.json"),
            "{\"analytics\": {\"dwhEndpoint\": \"http://127.0.0.1:" + collector.Port + "\", \"abGatewayEndpoint\": \"http://127.0.0.1:" + collector.Port + "/\"}}");

        var log = new List<string>();
        for (var cycle = 0; cycle < cycles; cycle++)
        {
            var point = Points[cycle % Points.Length];
            bool realtime = random.Next(3) == 0;
            int nth = realtime ? random.Next(1, 8) : random.Next(3, 40);
            var kill = point == "random" ? null : point + "@" + nth;
            int moment = random.Next(300, realtime ? 12_000 : 6_000);
            var args = new List<string> { "--headless", "--autoplay", "--levels", "500", "--seed", (seed + cycle).ToString(System.Globalization.CultureInfo.InvariantCulture) };
            if (realtime)
                args.Insert(1, "--realtime");
            var what = $"cycle {cycle}: {(realtime ? "real-time" : "fast")} {(kill ?? "random kill after " + moment + " ms")}";
            using var run = Start(game, kill, args);
            var watch = Stopwatch.StartNew();
            // A named point kills the game itself; a random kill, or a point not reached in time, is ours.
            var limit = TimeSpan.FromMilliseconds(kill == null ? moment : 60_000);
            while (!run.HasExited && watch.Elapsed < limit)
                Thread.Sleep(25);
            bool ours = !run.HasExited;
            if (ours)
            {
                run.Kill();
                run.WaitForExit();
            }
            log.Add(what + (kill != null && ours ? " (not reached: killed at 60 s)" : "") + " | " + collector.CountsText().Replace(Environment.NewLine, ", "));
        }
        // A last run that ends cleanly: what it cannot deliver stays in the store.
        var last = Game(game, "--headless", "--autoplay", "--levels", "3", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var line in log)
            output.WriteLine(line);
        var context = $"seed {seed}\n{string.Join("\n", log)}\nlast run: {last.Code} {last.Err}";
        Assert.True(last.Code == 0, context);

        var store = ReadStore(game);
        var problems = new List<string>();
        foreach (var (path, kind) in Kinds)
        {
            var keys = collector.Bodies(path).Select(Key).ToList();
            var twice = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
            if (twice.Count > 0)
                problems.Add($"{path}: kept twice {string.Join(", ", twice)}");
            var installs = keys.Select(k => k.Install).Distinct().ToList();
            if (installs.Count > 1)
                problems.Add($"{path}: more than one install in one data folder: {string.Join(", ", installs)}");
            var present = keys.Select(k => k.ApiId).ToHashSet();
            long next = store.Numbers.GetValueOrDefault(kind + "app_id");
            var pending = store.Pending.GetValueOrDefault(path) ?? new HashSet<long>();
            var missing = Enumerable.Range(0, (int)next).Select(i => (long)i).Where(i => !present.Contains(i) && !pending.Contains(i)).ToList();
            long dropped = store.Dropped.Values.Sum(p => p.GetValueOrDefault(path));
            output.WriteLine($"{path}: numbers 0..{next - 1}, {present.Count} at the collector, {pending.Count} waiting, {missing.Count} missing, {dropped} counted as dropped");
            if (missing.Count > dropped)
                problems.Add($"{path}: {missing.Count} missing but {dropped} counted as dropped: {string.Join(", ", missing.Take(20))}");
            if (present.Any(i => i >= next))
                problems.Add($"{path}: a number at the collector that the store has not given out yet (next {next})");
        }
        // A kill resends at most what was in flight: one waiting and one resource request.
        if (collector.Repeats.Values.Sum() > 2 * cycles)
            problems.Add("more repeats than requests in flight at the kills: " + collector.CountsText());
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + context);
        // The runs made level records (delivered or still waiting: a run killed early in real time
        // may deliver none), so the checks above had something to check.
        Assert.True(store.Numbers.GetValueOrDefault("DwhLevelLogapp_id") > 0, "no level record was made\n" + context);
        Assert.True(collector.Counts.Values.Sum() > 0, "nothing arrived at the collector\n" + context);
    }

    private static readonly (string Path, string Kind)[] Kinds =
    {
        ("/level-log", "DwhLevelLog"), ("/ads-log", "DwhAdsLog"), ("/resource-log", "DwhResourceLog"),
        ("/retention-log", "DwhRetentionLog"), ("/session-log", "DwhSessionLog"),
    };

    private static (string Install, long ApiId) Key(string body)
    {
        using var outer = JsonDocument.Parse(body);
        using var record = JsonDocument.Parse(outer.RootElement.GetProperty("data").GetString()!);
        var root = record.RootElement;
        return (root.GetProperty("installId").GetString()!, root.GetProperty("apiId").GetInt64());
    }

    private sealed record StoreView(Dictionary<string, long> Numbers, Dictionary<string, HashSet<long>> Pending, Dictionary<string, Dictionary<string, long>> Dropped);

    // The data folder's analytics store: the next numbers, the requests still waiting, the drops.
    private static StoreView ReadStore(string game)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "data", "Sdk", "Data.txt")));
        var values = file.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.String)
            .ToDictionary(p => p.Name, p => p.Value.GetString()!);
        var numbers = values.Where(p => p.Key.EndsWith("app_id", StringComparison.Ordinal))
            .ToDictionary(p => p.Key, p => long.Parse(p.Value, System.Globalization.CultureInfo.InvariantCulture));
        var pending = new Dictionary<string, HashSet<long>>();
        foreach (var key in new[] { "Request_Queue", "Resource_Queue" })
        {
            if (!values.TryGetValue(key, out var list))
                continue;
            foreach (var request in JsonDocument.Parse(list).RootElement.EnumerateArray())
            {
                var url = request.GetProperty("URL").GetString()!;
                var path = url.StartsWith('/') ? url : new Uri(url).AbsolutePath;
                using var record = JsonDocument.Parse(request.GetProperty("data").GetString()!);
                if (!pending.TryGetValue(path, out var set))
                    pending[path] = set = new HashSet<long>();
                set.Add(record.RootElement.GetProperty("apiId").GetInt64());
            }
        }
        var dropped = values.TryGetValue("Dropped_Records", out var d)
            ? JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, long>>>(d)!
            : new Dictionary<string, Dictionary<string, long>>();
        return new StoreView(numbers, pending, dropped);
    }

    private static Process Start(string game, string? kill, IEnumerable<string> args) => GameProcess.Start(game, kill, args);

    private static (int Code, string Out, string Err) Game(string game, params string[] args) => GameProcess.Run(game, null, args);
}
