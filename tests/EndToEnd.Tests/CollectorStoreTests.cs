/*
 * Posts one fixed set of player records to a collector over loopback HTTP, then checks what the
 * store kept and the report computed from it. Players builds the records, Fill sends them along
 * with a resend and some requests that must be refused, and Check compares the report with totals
 * worked out by hand from Players. Both tests take this same path with a different sink behind the
 * server. The warehouse test then fills a fresh SQLite store too and compares the two report
 * texts.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;
using Zorblax.Collector;

namespace Zorblax.EndToEnd.Tests;

/// <summary>
/// The collector over HTTP with each of its stores: what it keeps, what it refuses, and the report
/// it gives from a small set of players, the same from SQLite and from the two-shard ClickHouse.
/// </summary>
public sealed class CollectorStoreTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the database files of one test are
    /// not seen by the other.
    /// </summary>
    private readonly TempFolder folder = new("zorblax-e2e-store-");

    public CollectorStoreTests(ITestOutputHelper output) => this.output = output;

    private string dir => folder.Path;

    public void Dispose() => folder.Dispose();

    // Three installs: a, b on one device, c on another. a plays levels 1-3 and comes back on day 1
    // and day 7; b plays 1-2 and comes back on day 1; c plays level 1 once and loses.
    private static IEnumerable<(string Path, string Body)> Players()
    {
        // Last apiId given out per install and path. It is local to the iterator, so each
        // enumeration of Players starts again from 0 and yields identical bodies.
        var n = new Dictionary<(string, string), int>();
        string Rec(string install, string device, string path, string fields)
        {
            // A missing key reads as -1, so the first id is 0. Install a's level records get 0, 1,
            // 2 and 3 in the order they are yielded, while its ads count from 0 on their own.
            var id = n[(install, path)] = n.GetValueOrDefault((install, path), -1) + 1;
            var data = "{" + fields + $",\"gameId\":\"zorblax-desktop\",\"deviceId\":\"{device}\",\"installId\":\"{install}\",\"apiId\":{id}}}";
            // The record is serialized a second time, as a JSON string, so its inner quotes arrive
            // escaped.
            return "{\"data\":" + JsonSerializer.Serialize(data) + $",\"URL\":\"{path}\",\"FailCount\":0}}";
        }
        (string, string) Level(string i, string d, int level, string status) => ("/level-log", Rec(i, d, "/level-log", $"\"level\":{level},\"duration\":30,\"wave\":0,\"difficulty\":\"normal\",\"status\":\"{status}\""));
        (string, string) Day(string i, string d, int day) => ("/retention-log", Rec(i, d, "/retention-log", $"\"day\":{day},\"localDate\":\"2026-01-05\""));
        (string, string) Ad(string i, string d, string where, string type) => ("/ads-log", Rec(i, d, "/ads-log", $"\"type\":\"{type}\",\"adWhere\":\"{where}\",\"level\":1"));
        (string, string) Coin(string i, string d, string flow, string item, long amount) => ("/resource-log", Rec(i, d, "/resource-log", $"\"flowType\":\"{flow}\",\"itemType\":\"{item}\",\"itemId\":\"{item}\",\"currency\":\"coin\",\"amount\":{amount},\"level\":1"));
        (string, string) Session(string i, string d) => ("/session-log", Rec(i, d, "/session-log", "\"sessionTime\":60,\"gameMode\":\"zorblax\",\"level\":0,\"sessionId\":1"));
        foreach (var i in new[] { "a", "b" })
        {
            yield return Day(i, "dev1", 0);
            yield return Level(i, "dev1", 1, "Pass");
            yield return Level(i, "dev1", 2, "Fail");
            yield return Level(i, "dev1", 2, "Pass");
            yield return Day(i, "dev1", 1);
            yield return Session(i, "dev1");
            yield return Ad(i, "dev1", "rw_claim_gift_popup", "Reward");
            yield return Coin(i, "dev1", "Source", "enemy_die", 10_000_000_000);
            yield return Coin(i, "dev1", "Sink", "buy_animal", 300);
        }
        yield return Level("a", "dev1", 3, "Pass");
        yield return Day("a", "dev1", 7);
        yield return Ad("a", "dev1", "inter_home", "Interstitial");
        yield return Day("c", "dev2", 0);
        yield return Level("c", "dev2", 1, "Fail");
        yield return Session("c", "dev2");
    }

    private static string Post(HttpClient http, CollectorServer server, string path, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = http.PostAsync($"http://127.0.0.1:{server.Port}{path}", content).GetAwaiter().GetResult();
        // Status and body are joined into one string, so a caller can match the whole answer or
        // just the code in front.
        return (int)response.StatusCode + " " + response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    private static Report Fill(CollectorServer server)
    {
        using var http = new HttpClient();
        // One list serves the sending, the resend by index and the count at the end. Index 1 is
        // install a's win on level 1.
        var players = Players().ToList();
        foreach (var (path, body) in players)
            Assert.Equal("200 {\"status\":\"ok\"}", Post(http, server, path, body));
        // A resend after a kill is answered as delivered and kept once.
        Assert.Equal("200 {\"status\":\"ok\"}", Post(http, server, players[1].Path, players[1].Body));
        // Exactly one repeat also shows that a and b do not collide: they share dev1 and the same
        // apiIds, and differ only in installId.
        Assert.Equal(1, server.Repeats.Values.Sum());
        // Keys the game never makes are refused before they reach a query.
        var hostile = players[1].Body.Replace("\\u0022installId\\u0022:\\u0022a\\u0022", "\\u0022installId\\u0022:\\u0022a' OR 1=1 --\\u0022").Replace("\\\"installId\\\":\\\"a\\\"", "\\\"installId\\\":\\\"a' OR 1=1 --\\\"");
        Assert.StartsWith("400", Post(http, server, "/level-log", hostile));
        Assert.StartsWith("413", Post(http, server, "/level-log", "{\"data\":\"" + new string('x', 70_000) + "\"}"));
        Assert.StartsWith("404", Post(http, server, "/elsewhere", "{}"));
        using (var health = http.GetAsync($"http://127.0.0.1:{server.Port}{CollectorServer.HealthPath}").GetAwaiter().GetResult())
            Assert.Contains(server.Sink.Name, health.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        // Eight level records are expected: four from a, three from b and one from c. The resend
        // and the two refused posts to this path must add nothing.
        Assert.Equal(players.Count(p => p.Path == "/level-log"), server.Bodies("/level-log").Count);
        return Report.From(server.Sink);
    }

    private static void Check(Report report)
    {
        // Each row is level, players, wins, plays. On level 2, a and b each fail once and then
        // pass, which gives 2 players, 2 wins and 4 plays. Changing Players means working these
        // numbers out again.
        Assert.Equal(new[] { (1L, 3L, 2L, 3L), (2L, 2L, 2L, 4L), (3L, 1L, 1L, 1L) },
            report.Funnel.Select(r => (r.Level, r.Players, r.Wins, r.Plays)));
        // Installs are counted, not devices: a and b share dev1 but make two of the three.
        Assert.Equal((3L, 2L, 1L), (report.Installs, report.DayOne, report.DaySeven));
        Assert.Equal((3L, 3L), (report.Ads, report.Sessions));
        // The placement with the most ads is expected first: two for the gift popup against one
        // for inter_home.
        Assert.Equal(("rw_claim_gift_popup", 2L), (report.Placements[0].Placement, report.Placements[0].Ads));
        // Amounts past the 32-bit range add up whole.
        Assert.Contains(report.Coins, c => c.Flow == "Source" && c.Item == "enemy_die" && c.Amount == 20_000_000_000);
        Assert.Contains(report.Coins, c => c.Flow == "Sink" && c.Item == "buy_animal" && c.Amount == 600);
    }

    [Fact]
    public void The_sqlite_store_keeps_each_record_once_and_reports_the_players()
    {
        using var server = new CollectorServer(new CollectorOptions { Listen = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0) }, new SqliteSink(Path.Combine(dir, "c.db")));
        server.Start();
        var report = Fill(server);
        Check(report);
        var files = report.Draw(Path.Combine(dir, "report"), "sqlite");
        Assert.All(files, f => Assert.True(new FileInfo(f).Length > 5000, f));
        // The game id comes from the record, not only from the gateway's header.
        Assert.All(server.Sink.Query("SELECT game_id FROM requests WHERE path = '/level-log'"), r => Assert.Equal("zorblax-desktop", r[0]));
    }

    [Fact]
    [Trait("Category", "Warehouse")]
    public void The_two_shard_warehouse_keeps_each_record_once_and_reports_what_sqlite_reports()
    {
        // Without shards the test returns early and passes with nothing checked.
        var shards = Warehouse.Shards(output);
        if (shards == null)
            return;
        using var database = new Warehouse.TestDatabase(shards);
        string fromClickHouse;
        using (var server = new CollectorServer(new CollectorOptions { Listen = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0) }, database.Open()))
        {
            server.Start();
            var report = Fill(server);
            Check(report);
            fromClickHouse = report.Text();
            // Both shards hold rows: the pair is used as a cluster.
            foreach (var shard in shards)
            {
                // A sink opened on a single shard counts the rows there, so a pair that sent all
                // rows to one side would fail here.
                using var one = new ClickHouseSink(new[] { shard }, database.Name);
                Assert.True(Convert.ToInt64(one.Query("SELECT count() FROM level_log")[0][0], CultureInfo.InvariantCulture) > 0, shard + " holds no level rows");
            }
        }
        using var sqlite = new CollectorServer(new CollectorOptions { Listen = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0) }, new SqliteSink(Path.Combine(dir, "same.db")));
        sqlite.Start();
        // Check looks at chosen figures only; comparing the texts also catches a difference
        // between the stores in any other line of the report.
        Assert.Equal(Fill(sqlite).Text(), fromClickHouse);
        output.WriteLine(fromClickHouse);
    }
}
