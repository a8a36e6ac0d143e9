/*
 * Runs a CollectorServer on the loopback address with its database in the temp folder, posts to it
 * over HTTP, and checks the answers against the counts and bodies it kept.
 */
using System.Text;
using Zorblax.Collector;

namespace Zorblax.Analytics.Tests;

/// <summary>The local collector keeps what the SDK sends and answers the gateway.</summary>
public class CollectorTests
{
    [Fact]
    public void The_collector_stores_bodies_counts_paths_and_answers_the_gateway()
    {
        var db = Path.Combine(Path.GetTempPath(), "zorblax-collector-" + Guid.NewGuid().ToString("N") + ".db");
        // The port goes in as 0 and is read back after Start, so no fixed port can clash with
        // another program.
        using (var collector = new CollectorServer(0, db, "{\"runningABTesting\":\"t\",\"configs\":[]}"))
        {
            collector.Start();
            var port = collector.Port;
            using var client = new HttpClient();
            string Post(string path, string body)
            {
                using var content = new StringContent(body, Encoding.UTF8, "application/json");
                using var response = client.PostAsync($"http://127.0.0.1:{port}{path}", content).GetAwaiter().GetResult();
                return (int)response.StatusCode + " " + response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            }

            // The quote and SQL text would break a statement built by pasting; the count of 2
            // further down shows that this body and the next were both kept.
            Assert.Equal("200 {\"status\":\"ok\"}", Post("/level-log", "{\"data\":\"a'); DROP TABLE requests; --\"}"));
            Post("/level-log", "{\"data\":\"b\"}");
            Assert.Equal("200 {\"runningABTesting\":\"t\",\"configs\":[]}", Post(CollectorServer.AbGatewayPath, "{}"));
            Assert.StartsWith("404", Post("/elsewhere", "{}"));

            Assert.Equal(2, collector.Counts["/level-log"]);
            Assert.Equal(1, collector.Counts[CollectorServer.AbGatewayPath]);
            Assert.False(collector.Counts.ContainsKey("/elsewhere"));
            Assert.Equal(2, collector.Bodies("/level-log").Count);
            Assert.Contains("/level-log 2", collector.CountsText());
        }
        // Pooled connections can hold the file open after the collector is gone, which would make
        // the delete fail on Windows. The trailing * also matches side files named after the
        // database.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(db)!, Path.GetFileName(db) + "*"))
            File.Delete(file);
    }
}
