using System.Net;
using System.Net.Sockets;
using System.Text;
using Zorblax.Collector;

namespace Zorblax.EndToEnd.Tests;

/// <summary>The local collector over real HTTP on loopback: what it keeps of repeated records.</summary>
public sealed class CollectorServerTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "zorblax-e2e-collector-" + Guid.NewGuid().ToString("N"));

    public CollectorServerTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_resent_record_is_answered_as_delivered_and_stored_once()
    {
        var database = Path.Combine(dir, "collector.db");
        using (var server = Start(database))
        using (var http = new HttpClient())
        {
            var url = $"http://127.0.0.1:{server.Port}";
            // The same record twice (a resend after a kill), the next one, another device's first, and
            // two gateway requests that carry no record key.
            var posts = new (string Path, string Body)[]
            {
                ("/ads-log", Record("dev-a", 0)), ("/ads-log", Record("dev-a", 0)), ("/ads-log", Record("dev-a", 1)),
                ("/ads-log", Record("dev-b", 0)), ("/level-log", Record("dev-a", 0)),
                (CollectorServer.AbGatewayPath, "{\"properties\":[]}"), (CollectorServer.AbGatewayPath, "{\"properties\":[]}"),
            };
            foreach (var (path, body) in posts)
            {
                using var answer = await http.PostAsync(url + path, new StringContent(body, Encoding.UTF8, "application/json"));
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            }

            Assert.Equal(3, server.Bodies("/ads-log").Count);
            Assert.Equal(3, server.Counts["/ads-log"]);
            Assert.Equal(1, server.Repeats["/ads-log"]);
            Assert.Single(server.Bodies("/level-log"));
            Assert.Equal(2, server.Bodies(CollectorServer.AbGatewayPath).Count);
        }

        // A restarted collector on the same file still knows what it has.
        using var again = Start(database);
        using var client = new HttpClient();
        using var repeat = await client.PostAsync($"http://127.0.0.1:{again.Port}/ads-log", new StringContent(Record("dev-a", 1)));
        Assert.Equal(HttpStatusCode.OK, repeat.StatusCode);
        Assert.Equal(3, again.Bodies("/ads-log").Count);
    }

    // A body as the SDK sends it: the record's JSON as text under "data".
    private static string Record(string device, int apiId) =>
        "{\"data\":" + System.Text.Json.JsonSerializer.Serialize($"{{\"deviceId\":\"{device}\",\"apiId\":{apiId},\"adType\":\"Reward\"}}") +
        ",\"URL\":\"/ads-log\",\"FailCount\":0}";

    private static CollectorServer Start(string database)
    {
        // Port 0: Kestrel takes a free port, which Port gives after the start.
        var server = new CollectorServer(0, database, CollectorServer.DefaultAbAnswer);
        server.Start();
        return server;
    }
}
