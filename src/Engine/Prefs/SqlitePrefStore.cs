using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Prefs;

/// <summary>
/// The player's preferences in one SQLite file: one table of keys holding an integer or a text,
/// WAL journal, every write its own committed transaction, every read a fresh query. Reads and
/// writes run two prepared statements straight on the connection with reused buffers, so a
/// battle's many writes of the coin balance allocate nothing.
/// A damaged file is moved aside and a fresh store started; a store that cannot be written
/// (read-only, full disk) keeps the session's values in memory and logs each failing key once.
/// A transaction (<see cref="PrefTransaction"/>) groups the writes of one player action into one
/// commit; if any of them fails, none reaches the file and all of them stay in memory.
/// </summary>
public sealed class SqlitePrefStore : IPrefStore, IDisposable
{
    public const string FileName = "prefs.db";

    // SQLite primary result codes that mean the file itself is not a usable database.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADb = 26;

    // How long a statement keeps trying while another connection holds the file (as a command's timeout).
    private static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(1);

    private readonly SqliteConnection? connection;
    private readonly sqlite3_stmt? select;
    private readonly sqlite3_stmt? upsert;
    private byte[] keyBytes = new byte[64];
    private byte[] valueBytes = new byte[64];

    // Values whose write failed: the session goes on with them although the file could not
    // take them. Empty while the file is healthy, so reads go to the file.
    private readonly Dictionary<string, object> unsaved = new();
    private readonly HashSet<string> keysLoggedAsFailing = new();
    private readonly HashSet<string> keysLoggedAsMistyped = new();

    // The open transaction: its depth, whether BEGIN reached the file, whether a write in it
    // failed, and what it wrote (moved to `unsaved` when it cannot commit).
    private int transactionDepth;
    private bool transactionOpen;
    private bool transactionFailed;
    private string transactionAction = "";
    private readonly Dictionary<string, object> transactionWrites = new();
    private Dictionary<string, object?>? faultSnapshot;
    private bool readOnlyFile;

    private SqlitePrefStore(string path, SqliteConnection? connection, bool recovered, string? movedTo)
    {
        FilePath = path;
        this.connection = connection;
        RecoveredFromDamage = recovered;
        DamagedFileMovedTo = movedTo;
        if (connection is null) return;

        select = Prepare(connection, "SELECT value FROM prefs WHERE key = ?1");
        try
        {
            upsert = Prepare(connection,
                "INSERT INTO prefs (key, value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        }
        catch
        {
            select.Dispose();
            throw;
        }
    }

    private static sqlite3_stmt Prepare(SqliteConnection connection, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(connection.Handle, sql, out sqlite3_stmt stmt);
        if (rc != raw.SQLITE_OK)
        {
            stmt?.Dispose();
            throw Error(connection, rc);
        }
        return stmt;
    }

    private static SqliteException Error(SqliteConnection connection, int rc) =>
        new(raw.sqlite3_errmsg(connection.Handle).utf8_to_string() ?? raw.sqlite3_errstr(rc).utf8_to_string(), rc);

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// True when the file found at start was damaged and a fresh store was started; the home
    /// screen tells the player once.
    /// </summary>
    public bool RecoveredFromDamage { get; }

    /// <summary>Where the damaged file was moved, when <see cref="RecoveredFromDamage"/>.</summary>
    public string? DamagedFileMovedTo { get; }

    /// <summary>False when the file could not be opened at all and the store lives in memory.</summary>
    public bool IsPersistent => connection is not null;

    /// <summary>True when the file was opened read-only because the folder or file cannot be written.</summary>
    public bool IsReadOnly => readOnlyFile;

    /// <summary>
    /// True once progress is known not to reach the file: opened read-only or in memory, or a write
    /// failed (a full disk). The home screen tells the player once.
    /// </summary>
    public bool CannotSave => connection is null || readOnlyFile || keysLoggedAsFailing.Count > 0;

    /// <summary>Opens (or creates) the store file in <paramref name="folder"/>.</summary>
    public static SqlitePrefStore Open(string folder) => Open(folder, readOnly: false);

    internal static SqlitePrefStore Open(string folder, bool readOnly)
    {
        var path = Path.Combine(folder, FileName);
        var log = EngineServices.Logger;
        try
        {
            if (!readOnly) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailures.Log(log, $"Preferences: cannot create the data folder {folder} ({e.Message}); progress is kept in memory only.", LogLevel.Error);
            return new SqlitePrefStore(path, null, false, null);
        }

        try
        {
            var store = Create(path, Connect(path, readOnly), false, null, readOnly);
            if (readOnly) SaveFailures.Log(log, $"Preferences: {path} is open read-only; progress is not saved.");
            return store;
        }
        catch (SqliteException e) when (!readOnly && IsUnwritable(e) && File.Exists(path))
        {
            // The saves are intact but the folder or file cannot be written: play on from them.
            try
            {
                var store = Create(path, ConnectReadOnly(path), false, null, true);
                SaveFailures.Log(log, $"Preferences: {path} cannot be written ({e.Message}); playing on from the saved progress without saving.");
                return store;
            }
            catch (SqliteException again)
            {
                SaveFailures.Log(log, $"Preferences: cannot open the store {path} ({e.Message}; read-only: {again.Message}); progress is kept in memory only.", LogLevel.Error);
                return new SqlitePrefStore(path, null, false, null);
            }
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            // A damaged file: keep it for inspection, never overwrite the player's progress silently.
            string movedTo;
            try
            {
                movedTo = MoveAside(path);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Log(LogLevel.Error, $"Preferences: the store {path} is damaged ({e.Message}) and cannot be moved aside ({moveError.Message}); progress is kept in memory only.");
                return new SqlitePrefStore(path, null, false, null);
            }

            log.Log(LogLevel.Warning, $"Preferences: the store {path} was damaged ({e.Message}); it was moved to {movedTo} and a fresh store was started.");
            try
            {
                return Create(path, Connect(path, readOnly), true, movedTo);
            }
            catch (SqliteException again)
            {
                SaveFailures.Log(log, $"Preferences: cannot start a fresh store at {path} ({again.Message}); progress is kept in memory only.", LogLevel.Error);
                return new SqlitePrefStore(path, null, true, movedTo);
            }
        }
        catch (SqliteException e)
        {
            SaveFailures.Log(log, $"Preferences: cannot open the store {path} ({e.Message}); progress is kept in memory only.", LogLevel.Error);
            return new SqlitePrefStore(path, null, false, null);
        }
    }

    private static SqlitePrefStore Create(string path, SqliteConnection connection, bool recovered, string? movedTo, bool readOnly = false)
    {
        try
        {
            return new SqlitePrefStore(path, connection, recovered, movedTo) { readOnlyFile = readOnly };
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqliteConnection Connect(string path, bool readOnly)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // One connection for the life of the store; a pooled handle would keep the file
            // open after Dispose and block moving a damaged file aside.
            Pooling = false,
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = 250");
            if (!readOnly)
            {
                // WAL with synchronous NORMAL: a killed process loses nothing that was committed,
                // a power cut at most the last commits, and the file is never left half-written.
                Execute(connection, "PRAGMA journal_mode = WAL");
                Execute(connection, "PRAGMA synchronous = NORMAL");
                Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT, WITHOUT ROWID");
            }

            // Reading the whole table proves the file is readable before the game relies on it.
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok")
                throw new SqliteException("quick check failed: " + result, SqliteCorrupt);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // A read-only open of a WAL file still wants to make its shared-memory file; a folder that
    // cannot take it is read as an immutable file instead.
    private static SqliteConnection ConnectReadOnly(string path)
    {
        try
        {
            return Connect(path, readOnly: true);
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            return Connect("file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1", readOnly: true);
        }
    }

    // SQLITE_PERM, SQLITE_READONLY, SQLITE_IOERR, SQLITE_CANTOPEN, SQLITE_FULL.
    private static bool IsUnwritable(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 3 or 8 or 10 or 13 or 14;

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode == SqliteCorrupt || e.SqliteErrorCode == SqliteNotADb;

    /// <summary>Moves the store file and its journal files to a dated name beside them.</summary>
    private static string MoveAside(string path)
    {
        var stamp = EngineServices.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = Path.Combine(Path.GetDirectoryName(path) ?? ".", $"prefs.damaged-{stamp}");
        var target = baseName + ".db";
        for (var n = 2; File.Exists(target); n++) target = $"{baseName}-{n}.db";

        File.Move(path, target);
        // The journal files belong to the damaged file; left behind they would be replayed
        // into the fresh one.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    // What a read found: no row, an integer, a text (in valueBytes), or a value of another kind.
    private enum Found
    {
        Nothing,
        Integer,
        Text,
        Other,
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (unsaved.TryGetValue(key, out var pending)) return pending is int i ? i : defaultValue;
        Found found = Read(key, out long l, out _);
        if (found == Found.Integer && l >= int.MinValue && l <= int.MaxValue) return (int)l;
        if (found != Found.Nothing) LogMistypedOnce(key, found == Found.Integer ? "a number too large" : "a text", "a whole number", defaultValue);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (unsaved.TryGetValue(key, out var pending)) return pending as string ?? defaultValue;
        Found found = Read(key, out _, out int length);
        if (found == Found.Text) return Encoding.UTF8.GetString(valueBytes, 0, length);
        if (found != Found.Nothing) LogMistypedOnce(key, "a number", "a text", defaultValue);
        return defaultValue;
    }

    public bool HasKey(string key) => unsaved.ContainsKey(key) || Read(key, out _, out _) != Found.Nothing;

    public long? GetDecimal(string key)
    {
        if (unsaved.TryGetValue(key, out var pending)) return IPrefStore.ParseDecimal(pending as string ?? "");
        Found found = Read(key, out _, out int length);
        long? value = found == Found.Text ? IPrefStore.ParseDecimal(valueBytes.AsSpan(0, length)) : null;
        if (value is null && found != Found.Nothing && !(found == Found.Text && length == 0))
            LogMistypedOnce(key, found == Found.Text ? "a text that is not a number" : "a value of another kind", "a number in decimal digits", "nothing");
        return value;
    }

    private void LogMistypedOnce(string key, string found, string expected, object fallback)
    {
        if (keysLoggedAsMistyped.Add(key))
            EngineServices.Logger.Log(LogLevel.Warning, $"Preferences: \"{key}\" holds {found}, not {expected}; reading {(fallback is string t ? (t.Length == 0 ? "an empty text" : t) : fallback)} instead.");
    }

    public void SetInt(string key, int value)
    {
        if (!KeyBound(upsert, key, value)) return;
        Commit(key, value, raw.sqlite3_bind_int64(upsert, 2, value));
    }

    public void SetString(string key, string value)
    {
        if (!KeyBound(upsert, key, value)) return;
        Grow(ref valueBytes, Encoding.UTF8.GetMaxByteCount(value.Length));
        int n = Encoding.UTF8.GetBytes(value, valueBytes);
        Commit(key, value, raw.sqlite3_bind_text(upsert, 2, valueBytes.AsSpan(0, n)));
    }

    public void SetDecimal(string key, long value)
    {
        if (upsert is null)
        {
            unsaved[key] = value.ToString(CultureInfo.InvariantCulture);
            return;
        }
        Span<byte> digits = stackalloc byte[24];
        value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        KeyBound(upsert, key, null);
        Commit(key, null, raw.sqlite3_bind_text(upsert, 2, digits[..n]), value);
    }

    // Binds the key; a store without a file keeps the value in memory instead.
    private bool KeyBound(sqlite3_stmt? stmt, string key, object? value)
    {
        if (stmt is null)
        {
            if (value is not null) unsaved[key] = value;
            return false;
        }
        Grow(ref keyBytes, Encoding.UTF8.GetMaxByteCount(key.Length));
        int n = Encoding.UTF8.GetBytes(key, keyBytes);
        raw.sqlite3_bind_text(stmt, 1, keyBytes.AsSpan(0, n));
        return true;
    }

    // Runs the bound write, as its own transaction or as part of the open one; a failed write
    // keeps the value for the session.
    private void Commit(string key, object? value, int bindResult, long decimalValue = 0)
    {
        if (transactionFailed)
        {
            // The open transaction cannot commit any more: the rest of it stays in memory too.
            raw.sqlite3_reset(upsert);
            raw.sqlite3_clear_bindings(upsert);
            unsaved[key] = value ?? decimalValue.ToString(CultureInfo.InvariantCulture);
            return;
        }
        int rc = bindResult == raw.SQLITE_OK ? Step(upsert!) : bindResult;
        SqliteException? error = rc == raw.SQLITE_DONE ? null : Error(connection!, rc);
        raw.sqlite3_reset(upsert);
        raw.sqlite3_clear_bindings(upsert);
        if (error is null)
        {
            if (unsaved.Count > 0) unsaved.Remove(key);
            if (transactionOpen) transactionWrites[key] = value ?? decimalValue.ToString(CultureInfo.InvariantCulture);
            return;
        }
        unsaved[key] = value ?? decimalValue.ToString(CultureInfo.InvariantCulture);
        if (transactionOpen) transactionFailed = true;
        LogFailureOnce(key, "write", error);
    }

    public void BeginTransaction(string action)
    {
        if (transactionDepth++ > 0 || connection is null) return;
        transactionAction = action;
        if (FaultKill.Matches(action)) faultSnapshot = Snapshot();
        if (readOnlyFile) return;
        int rc = raw.sqlite3_exec(connection.Handle, "BEGIN IMMEDIATE");
        long start = Stopwatch.GetTimestamp();
        while (IsBusy(rc) && Stopwatch.GetElapsedTime(start) < BusyTimeout) rc = raw.sqlite3_exec(connection.Handle, "BEGIN IMMEDIATE");
        // Without a transaction the writes still go out one by one, which is no worse than before.
        transactionOpen = rc == raw.SQLITE_OK;
        if (!transactionOpen) LogFailureOnce("(" + action + ")", "start a transaction for", Error(connection, rc));
    }

    public void EndTransaction()
    {
        if (transactionDepth == 0) throw new InvalidOperationException("no transaction is open");
        if (--transactionDepth > 0 || connection is null) return;
        if (faultSnapshot is not null && !FaultKill.AfterCommit) FaultKill.Die(FilePath, faultSnapshot);
        if (transactionOpen)
        {
            int rc = transactionFailed ? raw.SQLITE_ABORT : Exec("COMMIT");
            if (rc != raw.SQLITE_OK)
            {
                var error = transactionFailed ? null : Error(connection, rc);
                // A transaction SQLite already rolled back answers this with an error; that is fine.
                if (raw.sqlite3_get_autocommit(connection.Handle) == 0) Exec("ROLLBACK");
                foreach (var (key, value) in transactionWrites) unsaved.TryAdd(key, value);
                if (error is not null) LogFailureOnce("(" + transactionAction + ")", "save the action", error);
            }
        }
        transactionOpen = false;
        transactionFailed = false;
        transactionWrites.Clear();
        if (faultSnapshot is not null) FaultKill.Die(FilePath, faultSnapshot);
    }

    private int Exec(string sql)
    {
        int rc = raw.sqlite3_exec(connection!.Handle, sql);
        long start = Stopwatch.GetTimestamp();
        while (IsBusy(rc) && Stopwatch.GetElapsedTime(start) < BusyTimeout) rc = raw.sqlite3_exec(connection.Handle, sql);
        return rc;
    }

    // Every committed key and value, as the fault test compares them.
    private Dictionary<string, object?> Snapshot()
    {
        var values = new Dictionary<string, object?>();
        using var command = connection!.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read()) values[reader.GetString(0)] = reader.IsDBNull(1) ? null : reader.GetValue(1);
        return values;
    }

    private Found Read(string key, out long integer, out int textLength)
    {
        integer = 0;
        textLength = 0;
        if (select is null) return Found.Nothing;
        KeyBound(select, key, null);
        try
        {
            int rc = Step(select);
            if (rc == raw.SQLITE_DONE) return Found.Nothing;
            if (rc != raw.SQLITE_ROW)
            {
                LogFailureOnce(key, "read", Error(connection!, rc));
                return Found.Nothing;
            }
            switch (raw.sqlite3_column_type(select, 0))
            {
                case raw.SQLITE_INTEGER:
                    integer = raw.sqlite3_column_int64(select, 0);
                    return Found.Integer;
                case raw.SQLITE_TEXT:
                    ReadOnlySpan<byte> text = raw.sqlite3_column_blob(select, 0);
                    Grow(ref valueBytes, text.Length);
                    text.CopyTo(valueBytes);
                    textLength = text.Length;
                    return Found.Text;
                case raw.SQLITE_NULL:
                    return Found.Nothing;
                default:
                    return Found.Other;
            }
        }
        finally
        {
            // A statement left open would hold its read snapshot and miss other connections' writes.
            raw.sqlite3_reset(select);
            raw.sqlite3_clear_bindings(select);
        }
    }

    // Steps a statement, trying again while another connection holds the file, up to the timeout.
    private static int Step(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        if (!IsBusy(rc)) return rc;
        long start = Stopwatch.GetTimestamp();
        while (IsBusy(rc) && Stopwatch.GetElapsedTime(start) < BusyTimeout)
        {
            raw.sqlite3_reset(stmt);
            rc = raw.sqlite3_step(stmt);
        }
        return rc;
    }

    private static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private static void Grow(ref byte[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new byte[Math.Max(size, buffer.Length * 2)];
    }

    private void LogFailureOnce(string key, string what, SqliteException e)
    {
        // A file opened read-only was reported once when it was opened; each key need not be. The
        // console hears of the first failure of the run; the log file has each key once.
        if (keysLoggedAsFailing.Add(key) && !readOnlyFile)
            SaveFailures.Log(EngineServices.Logger, $"Preferences: cannot {what} \"{key}\" in {FilePath} ({e.Message}); the game goes on with the value in memory.", LogLevel.Error);
    }

    /// <summary>Runs one statement on the store's connection; for tests that shape the file.</summary>
    internal void ExecuteRaw(string sql)
    {
        if (connection is not null) Execute(connection, sql);
    }

    public void Dispose()
    {
        select?.Dispose();
        upsert?.Dispose();
        connection?.Dispose();
    }
}
