using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Zorblax.Collector;

/// <summary>
/// A local stand-in for the analytics services: it accepts the data-warehouse paths and the A/B
/// gateway path on a loopback port, keeps every body in a SQLite file and answers the gateway
/// with a fixed answer.
/// </summary>
public sealed class CollectorServer : IDisposable
{
    public const string AbGatewayPath = "/kapigateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";

    public static readonly string[] DwhPaths =
    {
        "/action-log", "/ads-log", "/exception-log", "/funnel-log", "/iap-log",
        "/level-log", "/property-log", "/resource-log", "/retention-log", "/session-log",
    };

    public const string DefaultAbAnswer = "{\"runningABTesting\":\"\",\"configs\":[]}";

    private const int MaxBodyBytes = 1 << 20;

    private readonly HttpListener listener = new();
    private readonly SqliteConnection db;
    private readonly object dbGate = new();
    private readonly HashSet<string> accepted = new(DwhPaths.Append(AbGatewayPath), StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private Task? loop;

    public CollectorServer(int port, string databasePath, string abAnswer)
    {
        Port = port;
        AbAnswer = abAnswer;
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath }.ToString());
        db.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("CREATE TABLE IF NOT EXISTS requests (id INTEGER PRIMARY KEY AUTOINCREMENT, path TEXT NOT NULL, " +
                "game_id TEXT, body TEXT NOT NULL, received_at TEXT NOT NULL DEFAULT CURRENT_TIMESTAMP);");
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
    }

    public int Port { get; }

    /// <summary>The body the gateway path answers with.</summary>
    public string AbAnswer { get; set; }

    /// <summary>Requests received per path since start.</summary>
    public ConcurrentDictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);

    public event Action<string>? Received;

    public void Start()
    {
        listener.Start();
        loop = Task.Run(Serve);
    }

    /// <summary>The stored bodies of one path, oldest first.</summary>
    public List<string> Bodies(string path)
    {
        var bodies = new List<string>();
        lock (dbGate)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT body FROM requests WHERE path = $path ORDER BY id";
            cmd.Parameters.AddWithValue("$path", path);
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                bodies.Add(reader.GetString(0));
        }
        return bodies;
    }

    public string CountsText() =>
        string.Join(Environment.NewLine, Counts.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key} {c.Value}"));

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        try
        {
            loop?.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // The loop ends with the listener; its last error is of no interest.
        }
        lock (dbGate)
            db.Dispose();
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (stop.IsCancellationRequested || !listener.IsListening)
            {
                return;
            }
            _ = Task.Run(() => Handle(context));
        }
    }

    private void Handle(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var path = context.Request.Url?.AbsolutePath ?? "";
            if (!accepted.Contains(path))
            {
                Answer(response, 404, "{\"error\":\"unknown path\"}");
                return;
            }
            if (context.Request.HttpMethod != "POST")
            {
                Answer(response, 405, "{\"error\":\"POST only\"}");
                return;
            }
            var body = ReadBody(context.Request);
            if (body == null)
            {
                Answer(response, 413, "{\"error\":\"body too large\"}");
                return;
            }
            Store(path, context.Request.Headers["Game-Id"], body);
            Counts.AddOrUpdate(path, 1, (_, n) => n + 1);
            Received?.Invoke(path);
            Answer(response, 200, path == AbGatewayPath ? AbAnswer : "{\"status\":\"ok\"}");
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("collector: " + e.Message);
            try
            {
                Answer(response, 500, "{\"error\":\"internal\"}");
            }
            catch (Exception)
            {
                // The client has gone.
            }
        }
    }

    private static string? ReadBody(HttpListenerRequest request)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = request.InputStream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Store(string path, string? gameId, string body)
    {
        lock (dbGate)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT INTO requests (path, game_id, body) VALUES ($path, $game, $body)";
            cmd.Parameters.AddWithValue("$path", path);
            cmd.Parameters.AddWithValue("$game", (object?)gameId ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$body", body);
            cmd.ExecuteNonQuery();
        }
    }

    private static void Answer(HttpListenerResponse response, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        response.StatusCode = status;
        response.ContentType = "application/json";
        response.ContentLength64 = bytes.Length;
        response.OutputStream.Write(bytes);
        response.Close();
    }

    private void Execute(string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
