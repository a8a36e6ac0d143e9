/*
 * Keeps received records in a single SQLite file and answers queries over them. The constructor
 * brings the schema up to date before anything is stored; StoreAsync then writes the raw body and,
 * for a recognised record, a typed row in the same transaction. The unique key on requests decides
 * whether a record is new. All methods share one connection, so each public one that touches it
 * holds the gate while it does.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zorblax.Collector;

/// <summary>
/// The embedded store: one SQLite file with every body in <c>requests</c> and each record kind's
/// fields as columns of its own table, written on one connection.
/// </summary>
public sealed class SqliteSink : IRecordSink
{
    private readonly SqliteConnection db;
    /// <summary>
    /// Guards db, which must not be used by two threads at once. Execute and HasColumn do not take
    /// it, as only the constructor calls them.
    /// </summary>
    private readonly object gate = new();

    public SqliteSink(string path)
    {
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path }.ToString());
        db.Open();
        // With WAL, readers on other connections can go on while a write is under way; NORMAL then
        // syncs less often, so a power cut can lose the latest commits without damaging the file.
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=NORMAL;");
        Execute("CREATE TABLE IF NOT EXISTS requests (id INTEGER PRIMARY KEY AUTOINCREMENT, path TEXT NOT NULL, " +
                "game_id TEXT, body TEXT NOT NULL, received_at TEXT NOT NULL DEFAULT CURRENT_TIMESTAMP, " +
                "device_id TEXT, api_id INTEGER);");
        // A file from before the record key gets its columns; its old rows keep no key.
        if (!HasColumn("requests", "device_id"))
        {
            Execute("ALTER TABLE requests ADD COLUMN device_id TEXT;");
            Execute("ALTER TABLE requests ADD COLUMN api_id INTEGER;");
        }
        // This comes after the columns are added, because the index names them. SQLite treats
        // NULLs as distinct here, so bodies without a key are all kept.
        Execute("CREATE UNIQUE INDEX IF NOT EXISTS requests_record ON requests (path, device_id, api_id);");
        foreach (var kind in RecordKinds.All)
        {
            var columns = string.Join(", ", kind.Columns.Select(c => c.Name + (c.Number ? " INTEGER" : " TEXT")));
            // An existing table is left as it is, so a column newly added to RecordKinds does not
            // reach a file made earlier.
            Execute($"CREATE TABLE IF NOT EXISTS {kind.Table} ({columns}, received_at TEXT NOT NULL, PRIMARY KEY (install_id, api_id));");
        }
    }

    public string Name => "sqlite";

    /// <summary>
    /// The work is done synchronously under the lock and the task comes back completed. The answer
    /// is true for a new record and false for one already held.
    /// </summary>
    public Task<bool> StoreAsync(IncomingRecord record)
    {
        lock (gate)
        {
            using var tx = db.BeginTransaction();
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT OR IGNORE INTO requests (path, game_id, body, device_id, api_id, received_at) VALUES ($path, $game, $body, $device, $api, $at)";
            cmd.Parameters.AddWithValue("$path", record.Path);
            cmd.Parameters.AddWithValue("$game", (object?)record.GameId ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$body", record.Body);
            cmd.Parameters.AddWithValue("$device", (object?)record.Install ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$api", (object?)record.ApiId ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$at", Stamp(record.ReceivedAt));
            // A repeated path, install and number is ignored by the insert and counts 0 rows.
            // Returning here disposes the transaction uncommitted, and the typed table is not
            // touched.
            if (cmd.ExecuteNonQuery() != 1)
                return Task.FromResult(false);
            // Bodies without a key, or with a path no kind has, are kept in requests only and
            // still answer true.
            if (record.Install != null && record.Record is { } fields && RecordKinds.ByPath(record.Path) is { } kind)
            {
                using var row = db.CreateCommand();
                row.Transaction = tx;
                var columns = kind.Columns.ToList();
                // Names cannot be bound as parameters, so they come from RecordKinds, while the
                // values are bound by position: level_log has 13 header and 5 own columns, hence
                // $p0 to $p17.
                row.CommandText = $"INSERT OR IGNORE INTO {kind.Table} ({string.Join(", ", columns.Select(c => c.Name))}, received_at) " +
                                  $"VALUES ({string.Join(", ", columns.Select((_, i) => "$p" + i))}, $at)";
                for (var i = 0; i < columns.Count; i++)
                    row.Parameters.AddWithValue("$p" + i, RecordKinds.Value(fields, columns[i]));
                // The key is the collector's: the install that sent it, whatever the record says.
                row.Parameters["$p" + columns.FindIndex(c => c.Name == "install_id")].Value = record.Install;
                row.Parameters.AddWithValue("$at", Stamp(record.ReceivedAt));
                row.ExecuteNonQuery();
            }
            // Both inserts take effect together; an exception before this point leaves neither.
            tx.Commit();
            return Task.FromResult(true);
        }
    }

    public List<string> Bodies(string path)
    {
        var bodies = new List<string>();
        lock (gate)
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

    public List<object?[]> Query(string sql)
    {
        var rows = new List<object?[]>();
        lock (gate)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = sql;
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                var row = new object?[reader.FieldCount];
                // DBNull is turned into a plain null, the form Report's converters check for.
                for (var i = 0; i < row.Length; i++)
                    row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
                rows.Add(row);
            }
        }
        return rows;
    }

    public string Table(string table) => table;

    public void Dispose()
    {
        lock (gate)
            db.Dispose();
    }

    /// <summary>
    /// Matches the layout of CURRENT_TIMESTAMP, the column's default, and sorts as text in time
    /// order. Fractions of a second are dropped.
    /// </summary>
    private static string Stamp(DateTime at) => at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private bool HasColumn(string table, string column)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM pragma_table_info($table) WHERE name = $column";
        cmd.Parameters.AddWithValue("$table", table);
        cmd.Parameters.AddWithValue("$column", column);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private void Execute(string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
