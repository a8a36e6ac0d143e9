using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Zorblax.Collector;

/// <summary>
/// A local stand-in for the analytics services: it accepts the data-warehouse paths and the A/B
/// gateway path on a loopback port, keeps every body in a SQLite file and answers the gateway
/// with a fixed answer. A data-warehouse record is kept once per path, device and sequence number:
/// a client killed after the answer but before it noted the delivery sends the record again, and
/// the repeat is answered as delivered but not stored.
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
                "game_id TEXT, body TEXT NOT NULL, received_at TEXT NOT NULL DEFAULT CURRENT_TIMESTAMP, " +
                "device_id TEXT, api_id INTEGER);");
        // A file from before the record key gets its columns; its old rows keep no key.
        if (!HasColumn("requests", "device_id"))
        {
            Execute("ALTER TABLE requests ADD COLUMN device_id TEXT;");
            Execute("ALTER TABLE requests ADD COLUMN api_id INTEGER;");
        }
        Execute("CREATE UNIQUE INDEX IF NOT EXISTS requests_record ON requests (path, device_id, api_id);");
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
    }

    public int Port { get; }

    /// <summary>The body the gateway path answers with.</summary>
    public string AbAnswer { get; set; }

    /// <summary>Requests stored per path since start (repeats of a stored record not counted).</summary>
    public ConcurrentDictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);

    /// <summary>Repeats of an already stored record per path since start.</summary>
    public ConcurrentDictionary<string, int> Repeats { get; } = new(StringComparer.Ordinal);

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
        string.Join(Environment.NewLine, Counts.Keys.Union(Repeats.Keys).Order(StringComparer.Ordinal)
            .Select(p => $"{p} {Counts.GetValueOrDefault(p)}" + (Repeats.TryGetValue(p, out var r) ? $" ({r} repeated)" : "")));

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
            if (Store(path, context.Request.Headers["Game-Id"], body))
            {
                Counts.AddOrUpdate(path, 1, (_, n) => n + 1);
                Received?.Invoke(path);
            }
            else
            {
                Repeats.AddOrUpdate(path, 1, (_, n) => n + 1);
            }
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

    // False when the record is already stored.
    private bool Store(string path, string? gameId, string body)
    {
        var (device, apiId) = RecordKey(body);
        lock (dbGate)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT OR IGNORE INTO requests (path, game_id, body, device_id, api_id) VALUES ($path, $game, $body, $device, $api)";
            cmd.Parameters.AddWithValue("$path", path);
            cmd.Parameters.AddWithValue("$game", (object?)gameId ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$body", body);
            cmd.Parameters.AddWithValue("$device", (object?)device ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$api", (object?)apiId ?? DBNull.Value);
            return cmd.ExecuteNonQuery() == 1;
        }
    }

    /// <summary>
    /// The device and sequence number of a data-warehouse body (its "data" holds the record's JSON);
    /// nothing for a body without them (the gateway's requests), which is then always stored.
    /// </summary>
    public static (string? Device, long? ApiId) RecordKey(string body)
    {
        try
        {
            using var outer = JsonDocument.Parse(body);
            if (outer.RootElement.ValueKind != JsonValueKind.Object
                || !outer.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.String)
                return (null, null);
            using var record = JsonDocument.Parse(data.GetString()!);
            var root = record.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("apiId", out var api) || !api.TryGetInt64(out var id))
                return (null, null);
            // Each data folder numbers its records from 0: its install id tells two folders on one
            // device apart; a record without one (an older game) falls back to the device.
            if (root.TryGetProperty("installId", out var install) && install.ValueKind == JsonValueKind.String && install.GetString()!.Length > 0)
                return (install.GetString(), id);
            if (root.TryGetProperty("deviceId", out var device) && device.ValueKind == JsonValueKind.String)
                return (device.GetString(), id);
            return (null, null);
        }
        catch (JsonException)
        {
            return (null, null);
        }
    }

    private bool HasColumn(string table, string column)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM pragma_table_info($table) WHERE name = $column";
        cmd.Parameters.AddWithValue("$table", table);
        cmd.Parameters.AddWithValue("$column", column);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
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
