using System.Globalization;
using Microsoft.Data.Sqlite;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Prefs;

/// <summary>
/// The player's preferences in one SQLite file: one table of keys holding an integer or a text,
/// WAL journal, every write its own committed transaction, every read a fresh query.
/// A damaged file is moved aside and a fresh store started; a store that cannot be written
/// (read-only, full disk) keeps the session's values in memory and logs each failing key once.
/// </summary>
public sealed class SqlitePrefStore : IPrefStore, IDisposable
{
    public const string FileName = "prefs.db";

    // SQLite primary result codes that mean the file itself is not a usable database.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADb = 26;

    private readonly SqliteConnection? connection;
    private readonly SqliteCommand? selectCommand;
    private readonly SqliteParameter? selectKey;
    private readonly SqliteCommand? upsertCommand;
    private readonly SqliteParameter? upsertKey;
    private readonly SqliteParameter? upsertValue;

    // Values whose write failed: the session goes on with them although the file could not
    // take them. Empty while the file is healthy, so reads go to the file.
    private readonly Dictionary<string, object> unsaved = new();
    private readonly HashSet<string> keysLoggedAsFailing = new();

    private SqlitePrefStore(string path, SqliteConnection? connection, bool recovered, string? movedTo)
    {
        FilePath = path;
        this.connection = connection;
        RecoveredFromDamage = recovered;
        DamagedFileMovedTo = movedTo;
        if (connection is null) return;

        selectCommand = connection.CreateCommand();
        selectCommand.CommandText = "SELECT value FROM prefs WHERE key = $key";
        selectKey = selectCommand.Parameters.Add("$key", SqliteType.Text);
        selectCommand.Prepare();

        upsertCommand = connection.CreateCommand();
        upsertCommand.CommandText =
            "INSERT INTO prefs (key, value) VALUES ($key, $value) " +
            "ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        upsertKey = upsertCommand.Parameters.Add("$key", SqliteType.Text);
        upsertValue = upsertCommand.Parameters.Add("$value", SqliteType.Integer);
        upsertCommand.Prepare();
    }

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
            log.Log(LogLevel.Error, $"Preferences: cannot create the data folder {folder} ({e.Message}); progress is kept in memory only.");
            return new SqlitePrefStore(path, null, false, null);
        }

        try
        {
            return Create(path, Connect(path, readOnly), false, null);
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
                log.Log(LogLevel.Error, $"Preferences: cannot start a fresh store at {path} ({again.Message}); progress is kept in memory only.");
                return new SqlitePrefStore(path, null, true, movedTo);
            }
        }
        catch (SqliteException e)
        {
            log.Log(LogLevel.Error, $"Preferences: cannot open the store {path} ({e.Message}); progress is kept in memory only.");
            return new SqlitePrefStore(path, null, false, null);
        }
    }

    private static SqlitePrefStore Create(string path, SqliteConnection connection, bool recovered, string? movedTo)
    {
        try
        {
            return new SqlitePrefStore(path, connection, recovered, movedTo);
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

    public int GetInt(string key, int defaultValue = 0)
    {
        var value = Read(key);
        return value is long l && l >= int.MinValue && l <= int.MaxValue ? (int)l
            : value is int i ? i
            : defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        Read(key) is string s ? s : defaultValue;

    public bool HasKey(string key) => Read(key) is not null;

    public void SetInt(string key, int value) => Write(key, value, SqliteType.Integer);

    public void SetString(string key, string value) => Write(key, value, SqliteType.Text);

    private object? Read(string key)
    {
        if (unsaved.TryGetValue(key, out var pending)) return pending;
        if (selectCommand is null || selectKey is null) return null;
        try
        {
            selectKey.Value = key;
            var value = selectCommand.ExecuteScalar();
            return value is DBNull ? null : value;
        }
        catch (SqliteException e)
        {
            LogFailureOnce(key, "read", e);
            return null;
        }
    }

    private void Write(string key, object value, SqliteType type)
    {
        if (upsertCommand is null || upsertKey is null || upsertValue is null)
        {
            unsaved[key] = value;
            return;
        }

        try
        {
            upsertKey.Value = key;
            upsertValue.SqliteType = type;
            upsertValue.Value = value;
            upsertCommand.ExecuteNonQuery();
            unsaved.Remove(key);
        }
        catch (SqliteException e)
        {
            unsaved[key] = value;
            LogFailureOnce(key, "write", e);
        }
    }

    private void LogFailureOnce(string key, string what, SqliteException e)
    {
        if (keysLoggedAsFailing.Add(key))
            EngineServices.Logger.Log(LogLevel.Error, $"Preferences: cannot {what} \"{key}\" in {FilePath} ({e.Message}); the game goes on with the value in memory.");
    }

    /// <summary>Runs one statement on the store's connection; for tests that shape the file.</summary>
    internal void ExecuteRaw(string sql)
    {
        if (connection is not null) Execute(connection, sql);
    }

    public void Dispose()
    {
        selectCommand?.Dispose();
        upsertCommand?.Dispose();
        connection?.Dispose();
    }
}
