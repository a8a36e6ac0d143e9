/*
 * Gathers records from many requests at once into batches and posts these to the first shard,
 * whose distributed tables spread the rows. StoreAsync turns a repeat away by an in-memory set of
 * keys, then queues the record and waits on its completion source. The WriteBatches loop drains
 * the queue and hands each batch to Insert, which writes the typed rows and then the bodies.
 * Callers and the background writer share the queue, the wake semaphore and the stop token. The
 * constructor creates the schema with blocking calls before that writer starts.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zorblax.Collector;

/// <summary>
/// The column store: ClickHouse over its HTTP interface (the Debian server is 18.16, older than
/// any the NuGet driver speaks to). Each shard holds a <c>ReplacingMergeTree</c> table per record
/// kind, ordered by install and sequence number, and every body in <c>requests_log</c>; a
/// <c>Distributed</c> table over the cluster beside each (<c>level_all</c>, <c>requests_all</c>)
/// takes the inserts, sharded by install, so every copy of a record lands on one shard and a
/// query with FINAL reads it once. Rows are written in batches; a request is answered once its
/// batch is in the shards.
/// </summary>
public sealed partial class ClickHouseSink : IRecordSink
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private readonly string[] shards;
    private readonly string cluster;
    private readonly string database;
    /// <summary>
    /// One set of sequence numbers per path and install. The dictionary is concurrent but the sets
    /// are not, so each use of a set locks it.
    /// </summary>
    private readonly ConcurrentDictionary<(string Path, string Install), Lazy<Task<HashSet<long>>>> seen = new();
    private readonly SemaphoreSlim inserts = new(Writers);

    /// <summary>Batches written at the same time.</summary>
    public const int Writers = 4;
    private readonly ConcurrentQueue<Pending> pending = new();
    /// <summary>
    /// Released once per queued record, so its count can exceed what the queue still holds after a
    /// batch has taken several.
    /// </summary>
    private readonly SemaphoreSlim wake = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task writer;
    /// <summary>
    /// Counts the bodies without a sequence number; Insert uses it to make a key for them.
    /// </summary>
    private long keyless;

    /// <summary>Most rows in one insert, and the moment a small batch waits for more.</summary>
    public static int BatchRows = 5000;
    public static int BatchMillis = 20;

    /// <summary>
    /// With fewer records than this in the queue, the writer waits BatchMillis before it takes
    /// them.
    /// </summary>
    private const int SmallBatch = 16;

    /// <summary>
    /// Done is the link back to the waiting StoreAsync call: the batch sets it to true or to the
    /// insert's exception.
    /// </summary>
    private sealed record Pending(IncomingRecord Record, TaskCompletionSource<bool> Done);

    public ClickHouseSink(IEnumerable<string> shardUrls, string database = "zorblax", string cluster = "pair")
    {
        shards = shardUrls.Select(u => u.TrimEnd('/')).Where(u => u.Length > 0).ToArray();
        if (shards.Length == 0)
            throw new ArgumentException("no ClickHouse address given");
        // Both names go into the SQL as bare identifiers, where Literal cannot help, so they are
        // checked before the first statement is built.
        if (!SafeName().IsMatch(cluster))
            throw new ArgumentException("bad cluster name: " + cluster);
        if (!SafeName().IsMatch(database))
            throw new ArgumentException("bad database name: " + database);
        this.cluster = cluster;
        this.database = database;
        // The databases come first because the statements below name the database in their
        // address.
        foreach (var shard in shards)
            Execute(shard, $"CREATE DATABASE IF NOT EXISTS {database}", inDatabase: false);
        foreach (var shard in shards)
        {
            // The ORDER BY columns are also the key by which ReplacingMergeTree folds copies, so
            // they must stay equal to the key that StoreAsync checks.
            Execute(shard, "CREATE TABLE IF NOT EXISTS requests_log (path String, install String, api_id Int64, game_id String, body String, received_at DateTime) " +
                           "ENGINE = ReplacingMergeTree() ORDER BY (path, install, api_id)");
            // AS copies the columns of the local table, which must therefore exist already.
            // Hashing install alone keeps an install's rows on one shard, where copies can be
            // folded.
            Execute(shard, $"CREATE TABLE IF NOT EXISTS requests_all AS requests_log ENGINE = Distributed({cluster}, {database}, requests_log, cityHash64(install))");
            foreach (var kind in RecordKinds.All)
            {
                var columns = string.Join(", ", kind.Columns.Select(c => c.Name + (c.Number ? " Int64" : " String")));
                Execute(shard, $"CREATE TABLE IF NOT EXISTS {kind.Table} ({columns}, received_at DateTime) ENGINE = ReplacingMergeTree() ORDER BY (install_id, api_id)");
                Execute(shard, $"CREATE TABLE IF NOT EXISTS {All(kind.Table)} AS {kind.Table} ENGINE = Distributed({cluster}, {database}, {kind.Table}, cityHash64(install_id))");
            }
        }
        writer = Task.Run(WriteBatches);
    }

    public string Name => "clickhouse";

    /// <summary>
    /// The result belongs in a FROM clause: "level_log" becomes "level_all FINAL".
    /// </summary>
    public string Table(string table) => All(table) + " FINAL";

    /// <summary>
    /// Swaps the four characters of "_log" for "_all"; a name with another ending comes back
    /// unchanged.
    /// </summary>
    private static string All(string table) => table.EndsWith("_log", StringComparison.Ordinal) ? table[..^4] + "_all" : table;

    public async Task<bool> StoreAsync(IncomingRecord record)
    {
        HashSet<long>? keys = null;
        if (record.Install != null && record.ApiId is long api)
        {
            // An install's keys are read from the warehouse once; after that this collector knows them.
            if (!IncomingRecord.IsInstallId(record.Install))
                throw new ArgumentException("bad install id");
            var key = (record.Path, record.Install);
            // GetOrAdd may run its factory in several threads, but all callers get the one Lazy
            // that was stored, so the keys are queried once for simultaneous requests.
            var load = seen.GetOrAdd(key, k => new Lazy<Task<HashSet<long>>>(() => LoadKeys(k.Path, k.Install)));
            try
            {
                keys = await load.Value.ConfigureAwait(false);
            }
            catch
            {
                // A failed load would otherwise stay cached and fail each later record of this
                // install. Removing the pair, not just the key, leaves a newer load by another
                // request in place.
                seen.TryRemove(new KeyValuePair<(string, string), Lazy<Task<HashSet<long>>>>(key, load));
                throw;
            }
            lock (keys)
            {
                // The key is claimed before the insert, so of two requests with the same number
                // only one goes on to the queue.
                if (!keys.Add(api))
                    return false;
            }
        }
        // Without this option, TrySetResult could run a request's continuation inside the loop
        // that answers the batch and hold up the others.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Queued before the release, so that a writer woken by it finds the record.
        pending.Enqueue(new Pending(record, done));
        wake.Release();
        try
        {
            return await done.Task.ConfigureAwait(false);
        }
        catch when (keys != null)
        {
            // Not kept: a resend of this record must not count as a repeat.
            lock (keys)
                keys.Remove(record.ApiId!.Value);
            throw;
        }
    }

    private async Task<HashSet<long>> LoadKeys(string path, string install)
    {
        // Read without FINAL: copies not yet merged only repeat a number, and the set drops them.
        var rows = await QueryAsync($"SELECT api_id FROM requests_all WHERE path = {Literal(path)} AND install = {Literal(install)}").ConfigureAwait(false);
        // A key may arrive as a JSON string or as a number, and Convert takes both.
        return rows.Select(r => Convert.ToInt64(r[0], CultureInfo.InvariantCulture)).ToHashSet();
    }

    private async Task WriteBatches()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await wake.WaitAsync(stop.Token).ConfigureAwait(false);
                // The slot is taken before the queue is drained, so while all writers are busy
                // records pile up and form a larger next batch.
                await inserts.WaitAsync(stop.Token).ConfigureAwait(false);
                // A few records wait a moment for company (the warehouse wants few large inserts);
                // under load the batch is already full enough when a writer is free.
                if (pending.Count < SmallBatch)
                    await Task.Delay(BatchMillis, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var batch = new List<Pending>();
            while (batch.Count < BatchRows && pending.TryDequeue(out var p))
                batch.Add(p);
            // Ten queued records release the semaphore ten times, yet one batch may take them all.
            // The wakes left over find nothing and must give their slot back, or the writers would
            // run out.
            if (batch.Count == 0)
            {
                inserts.Release();
                continue;
            }
            // Up to a few batches are written at once; each answers its own requests.
            _ = Task.Run(async () =>
            {
                try
                {
                    await Insert(batch).ConfigureAwait(false);
                    foreach (var p in batch)
                        p.Done.TrySetResult(true);
                }
                catch (Exception e)
                {
                    // The whole batch fails together. Each StoreAsync then takes its key back, so
                    // clients can resend.
                    foreach (var p in batch)
                        p.Done.TrySetException(e);
                }
                finally
                {
                    inserts.Release();
                }
            });
        }
    }

    private async Task Insert(List<Pending> batch)
    {
        var requests = new StringBuilder();
        var rows = new Dictionary<string, StringBuilder>();
        foreach (var p in batch)
        {
            var r = p.Record;
            var at = r.ReceivedAt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            // Bodies without a number get a negative key, so the table does not fold them
            // together: two that arrive in the same tick T get -1-T and -2-T.
            long api = r.ApiId ?? -Interlocked.Increment(ref keyless) - r.ReceivedAt.Ticks;
            requests.Append(Row(w =>
            {
                w.WriteString("path", r.Path);
                w.WriteString("install", r.Install ?? "");
                w.WriteNumber("api_id", api);
                w.WriteString("game_id", r.GameId ?? "");
                w.WriteString("body", r.Body);
                w.WriteString("received_at", at);
            }));
            // Without an install, parsed fields or a known kind, only the body is kept.
            if (r.Install == null || r.Record is not { } fields || RecordKinds.ByPath(r.Path) is not { } kind)
                continue;
            if (!rows.TryGetValue(kind.Table, out var sb))
                rows[kind.Table] = sb = new StringBuilder();
            sb.Append(Row(w =>
            {
                foreach (var c in kind.Columns)
                {
                    // The install comes from the record, not from its fields, so the row carries
                    // the same value as the body's key.
                    var v = c.Name == "install_id" ? r.Install : RecordKinds.Value(fields, c);
                    if (v is long n)
                        w.WriteNumber(c.Name, n);
                    else
                        w.WriteString(c.Name, (string)v);
                }
                w.WriteString("received_at", at);
            }));
        }
        // LoadKeys reads the bodies table, so a failure here leaves no body and a resend is not
        // taken for a repeat. Typed rows written twice that way share install_id and api_id and
        // are folded.
        foreach (var (table, sb) in rows)
            await InsertRows(All(table), sb.ToString()).ConfigureAwait(false);
        // The bodies go last: a record whose body is kept has its row too.
        await InsertRows("requests_all", requests.ToString()).ConfigureAwait(false);
    }

    /// <summary>
    /// Makes one line of JSONEachRow. The writer escapes line breaks inside strings, so a body of
    /// several lines still takes one.
    /// </summary>
    private static string Row(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // The inner using flushes the writer; reading the buffer before that would miss output.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private async Task InsertRows(string table, string rows)
    {
        // insert_distributed_sync makes the server answer after the shards have the rows;
        // otherwise it could answer while they only wait to be forwarded.
        var url = shards[0] + "/?database=" + database + "&insert_distributed_sync=1&query=" + Uri.EscapeDataString($"INSERT INTO {table} FORMAT JSONEachRow");
        using var content = new StringContent(rows, Encoding.UTF8, "application/json");
        using var response = await http.PostAsync(url, content, stop.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"ClickHouse insert into {table}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync().ConfigureAwait(false)}");
    }

    public List<string> Bodies(string path) =>
        Query($"SELECT body FROM requests_all FINAL WHERE path = {Literal(path)} ORDER BY received_at, api_id").Select(r => (string)r[0]!).ToList();

    public List<object?[]> Query(string sql) => QueryAsync(sql).GetAwaiter().GetResult();

    /// <summary>
    /// The format is appended here, so the SQL must not end in a semicolon or bring a FORMAT of its
    /// own.
    /// </summary>
    private async Task<List<object?[]>> QueryAsync(string sql)
    {
        using var content = new StringContent(sql + " FORMAT JSONCompact", Encoding.UTF8, "text/plain");
        using var response = await http.PostAsync(shards[0] + "/?database=" + database, content).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"ClickHouse query failed: {(int)response.StatusCode} {text.Trim()}");
        using var doc = JsonDocument.Parse(text);
        var rows = new List<object?[]>();
        foreach (var row in doc.RootElement.GetProperty("data").EnumerateArray())
        {
            // Strings and nulls map directly; booleans, arrays and objects come back as their JSON
            // text.
            rows.Add(row.EnumerateArray().Select(v => v.ValueKind switch
            {
                JsonValueKind.String => (object?)v.GetString(),
                JsonValueKind.Number => v.TryGetInt64(out var n) ? n : v.GetDouble(),
                JsonValueKind.Null => null,
                _ => v.GetRawText(),
            }).ToArray());
        }
        return rows;
    }

    /// <summary>
    /// Runs on the given shard, unlike queries and inserts, which go to the first. Pass inDatabase
    /// as false for statements that must work while the database does not exist.
    /// </summary>
    private void Execute(string shard, string sql, bool inDatabase = true)
    {
        using var content = new StringContent(sql, Encoding.UTF8, "text/plain");
        using var response = http.PostAsync(shard + "/" + (inDatabase ? "?database=" + database : ""), content).GetAwaiter().GetResult();
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"ClickHouse at {shard}: {(int)response.StatusCode} {response.Content.ReadAsStringAsync().GetAwaiter().GetResult().Trim()}");
    }

    /// <summary>A ClickHouse string literal: quotes and backslashes escaped.</summary>
    public static string Literal(string text) => "'" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal) + "'";

    /// <summary>Drops the collector's database on every shard (a test's own database, when it is done).</summary>
    public void DropDatabase()
    {
        foreach (var shard in shards)
            Execute(shard, $"DROP DATABASE IF EXISTS {database}", inDatabase: false);
        // Keys of the dropped tables must be forgotten, or records sent again would be answered as
        // repeats.
        seen.Clear();
    }

    public void Dispose()
    {
        // The token ends the writer's waits and also cancels running insert posts. The writer is
        // waited for before the HTTP client is disposed.
        stop.Cancel();
        try
        {
            writer.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
        }
        http.Dispose();
    }

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$")]
    private static partial Regex SafeName();
}
