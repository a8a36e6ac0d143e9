/*
 * Checks SqlitePrefStore on real files: values kept across reopening, sharing between connections,
 * and what happens when the file is damaged, full, read-only or impossible to create. Many tests
 * write through one store and read through another on the same folder, since the second starts
 * from the file alone. TempStoreFolder supplies the folder, a captured log whose lines are
 * counted, and a fixed clock that makes the names of moved files predictable. These services are
 * process-wide, so the collection keeps the class from running in parallel.
 */
using Microsoft.Data.Sqlite;
using Zorblax.Engine.Prefs;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Tests;

[Collection(ServiceState.Name)]
public sealed class SqlitePrefStoreTests : IDisposable
{
    private readonly TempStoreFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Path to the database file itself, for tests that damage its bytes or open it without the
    /// store.
    /// </summary>
    private string StorePath => Path.Combine(temp.Folder, SqlitePrefStore.FileName);

    [Fact]
    public void Values_survive_reopening_and_keep_their_kind()
    {
        using (var store = SqlitePrefStore.Open(temp.Folder))
        {
            Assert.False(store.HasKey("gem"));
            Assert.Equal(7, store.GetInt("gem", 7));
            Assert.Equal("none", store.GetString("name", "none"));

            store.SetInt("gem", 12);
            // Writes the same key twice: the later value replaces the first, so -3 is read after
            // reopening.
            store.SetInt("gem", -3);
            store.SetInt("max", int.MaxValue);
            // Nine billion is more than an int can hold (2,147,483,647), so such amounts are kept
            // as text.
            store.SetString("long_coin", "9000000000");
            // A stored empty text differs from a missing key: after reopening, HasKey is true and
            // the caller's default is not used.
            store.SetString("empty", "");
            // Quotes, SQL text and a non-ASCII letter must come back unchanged, which would fail
            // if values were pasted into the statement.
            store.SetString("text", "héllo \"quoted\" ' ; DROP TABLE prefs; --");
        }

        using var reopened = SqlitePrefStore.Open(temp.Folder);
        Assert.False(reopened.RecoveredFromDamage);
        Assert.Equal(-3, reopened.GetInt("gem"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal("9000000000", reopened.GetString("long_coin"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("héllo \"quoted\" ' ; DROP TABLE prefs; --", reopened.GetString("text"));

        // A key read as the other kind gives the default, as the in-memory store does.
        Assert.Equal(5, reopened.GetInt("long_coin", 5));
        Assert.Equal("d", reopened.GetString("gem", "d"));
    }

    [Fact]
    public void Reads_see_writes_made_by_another_connection()
    {
        using var store = SqlitePrefStore.Open(temp.Folder);
        store.SetInt("level_unlock", 1);
        // Reads the key before the other connection changes it, so a store that kept answering
        // from an earlier read would give 1 below and fail.
        Assert.Equal(1, store.GetInt("level_unlock"));

        using (var other = SqlitePrefStore.Open(temp.Folder))
            other.SetInt("level_unlock", 2);

        Assert.Equal(2, store.GetInt("level_unlock"));
    }

    [Fact]
    public void The_file_is_in_wal_mode()
    {
        using (var store = SqlitePrefStore.Open(temp.Folder)) store.SetInt("a", 1);

        // WAL mode is recorded in the database file, so a plain connection sees it. Pooling is off
        // so that disposing the connection really closes the file and the folder can be deleted.
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Theory]
    [InlineData("garbage header", false)]
    [InlineData("garbage header", true)]
    [InlineData("truncated database", false)]
    public void A_damaged_file_is_moved_aside_with_a_dated_name_and_a_fresh_store_starts(string damage, bool withWal)
    {
        using (var store = SqlitePrefStore.Open(temp.Folder))
        {
            // About 40,000 characters of values, so the file spans many pages and cutting it to a
            // third loses real content.
            for (var i = 0; i < 200; i++) store.SetString("key" + i, new string('x', 200));
        }
        // Read only after the store is closed, when SQLite has normally folded its write-ahead log
        // back into the main file.
        var original = File.ReadAllBytes(StorePath);
        if (damage == "garbage header")
        {
            var bytes = (byte[])original.Clone();
            // The first 100 bytes are SQLite's file header; without it the file is not recognised
            // as a database, though the rest is untouched.
            for (var i = 0; i < 100; i++) bytes[i] = 0x5A;
            File.WriteAllBytes(StorePath, bytes);
        }
        else
        {
            // The header survives here but two thirds of the file is gone, so the damage has to be
            // found by more than a look at the header.
            File.WriteAllBytes(StorePath, original[..(original.Length / 3)]);
        }
        // Kept to show that the file moved aside is the damaged one, byte for byte.
        var damaged = File.ReadAllBytes(StorePath);
        if (withWal) File.WriteAllBytes(StorePath + "-wal", [1, 2, 3]);

        using (var store = SqlitePrefStore.Open(temp.Folder))
        {
            Assert.True(store.RecoveredFromDamage);
            Assert.True(store.IsPersistent);
            var moved = Path.Combine(temp.Folder, "prefs.damaged-20250314-092653.db");
            Assert.Equal(moved, store.DamagedFileMovedTo);
            Assert.Equal(damaged, File.ReadAllBytes(moved));
            // The damaged file's journal never stays beside the fresh store.
            if (withWal && File.Exists(StorePath + "-wal"))
                Assert.NotEqual([1, 2, 3], File.ReadAllBytes(StorePath + "-wal"));

            var line = Assert.Single(temp.Log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("damaged", line.Message);
            Assert.Contains(moved, line.Message);

            // Nothing is salvaged from the damaged file: the store starts empty, but it takes
            // writes, and the reopening below finds them.
            Assert.False(store.HasKey("key1"));
            store.SetInt("gem", 4);
        }

        using var again = SqlitePrefStore.Open(temp.Folder);
        Assert.False(again.RecoveredFromDamage);
        Assert.Equal(4, again.GetInt("gem"));
    }

    [Fact]
    public void A_second_damaged_file_on_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(StorePath, "not a database at all, just some text that is long enough");
        // Opening is enough to move the bad file aside; closing at once lets the next line
        // overwrite the fresh store with bad text.
        using (SqlitePrefStore.Open(temp.Folder)) { }
        File.WriteAllText(StorePath, "not a database either, also long enough to have a header");

        using var store = SqlitePrefStore.Open(temp.Folder);
        // The clock stands still, so both files ask for the same dated name; the second gets "-2"
        // and the first stays where it was.
        Assert.EndsWith("prefs.damaged-20250314-092653-2.db", store.DamagedFileMovedTo);
        Assert.True(File.Exists(Path.Combine(temp.Folder, "prefs.damaged-20250314-092653.db")));
    }

    [Fact]
    public void A_full_disk_keeps_the_game_going_and_logs_each_failing_key_once()
    {
        // This state is static and outlives a test; a failure remembered from an earlier one could
        // change which failure here counts as the first.
        SaveFailures.Reset();
        using var store = SqlitePrefStore.Open(temp.Folder);
        store.SetString("long_coin", "100");
        // Cap the file at its present size: every further page is refused as if the disk were full.
        store.ExecuteRaw("PRAGMA max_page_count = 2");

        var big = new string('z', 20_000);
        for (var i = 0; i < 3; i++)
        {
            // The value differs on each round but the key does not: six refused writes leave two
            // log lines, one for each key.
            store.SetString("current_team", big + i);
            store.SetString("other", big);
        }

        Assert.Equal(2, temp.Log.Lines.Count);
        // The console hears of the first failure; the log file has each key.
        Assert.Equal(new[] { LogLevel.Error, LogLevel.Info }, temp.Log.Lines.Select(l => l.Level));
        Assert.Contains(temp.Log.Lines, l => l.Message.Contains("\"current_team\""));
        Assert.Contains(temp.Log.Lines, l => l.Message.Contains("\"other\""));

        // The session sees what it wrote, and small writes that fit still reach the file.
        Assert.Equal(big + 2, store.GetString("current_team"));
        // Another short text in place of "100" needs no new page, so it is saved under the cap and
        // adds no log line.
        store.SetString("long_coin", "250");
        Assert.Equal("250", store.GetString("long_coin"));
        Assert.Equal(2, temp.Log.Lines.Count);
    }

    [Fact]
    public void A_read_only_store_reads_what_was_saved_and_never_throws_on_write()
    {
        using (var store = SqlitePrefStore.Open(temp.Folder)) store.SetInt("gem", 9);

        using var readOnly = SqlitePrefStore.Open(temp.Folder, readOnly: true);
        Assert.Equal(9, readOnly.GetInt("gem"));
        readOnly.SetInt("gem", 10);
        readOnly.SetInt("gem", 11);
        // The session reads its own last write, while the store opened below still finds 9 in the
        // file.
        Assert.Equal(11, readOnly.GetInt("gem"));
        // Said once when opened, not again for every key that cannot be written.
        Assert.Single(temp.Log.Lines);
        Assert.Contains("read-only", temp.Log.Lines[0].Message);

        using var reopened = SqlitePrefStore.Open(temp.Folder);
        Assert.Equal(9, reopened.GetInt("gem"));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_gives_a_memory_store()
    {
        // A plain file stands where a parent folder is needed, so the data folder cannot be
        // created under it.
        var blocker = Path.Combine(temp.Folder, "file-not-folder");
        File.WriteAllText(blocker, "");

        using var store = SqlitePrefStore.Open(Path.Combine(blocker, "data"));
        Assert.False(store.IsPersistent);
        store.SetInt("gem", 3);
        Assert.Equal(3, store.GetInt("gem"));
        Assert.Single(temp.Log.Lines);
    }

    [Fact]
    public void Decimal_text_reads_and_writes_as_the_text_it_is_in_both_stores()
    {
        using var sqlite = SqlitePrefStore.Open(temp.Folder);
        // Both stores go through the same steps by way of IPrefStore, so a difference in how they
        // treat decimals fails here.
        foreach (IPrefStore store in new IPrefStore[] { new MemoryPrefStore(), sqlite })
        {
            Assert.Null(store.GetDecimal("coins"));
            store.SetDecimal("coins", 9_000_000_000);
            Assert.Equal("9000000000", store.GetString("coins"));
            store.SetDecimal("coins", -12);
            Assert.Equal(-12, store.GetDecimal("coins"));
            Assert.Equal("-12", store.GetString("coins"));
            store.SetString("coins", "77");
            Assert.Equal(77, store.GetDecimal("coins"));
            // The whole text has to be a number: the leading 7 is not taken on its own.
            store.SetString("coins", "7x");
            Assert.Null(store.GetDecimal("coins"));
            // SetInt changes the kind of the value, so GetDecimal gives null even though 5 is a
            // number; decimals are read from text only.
            store.SetInt("coins", 5);
            Assert.Null(store.GetDecimal("coins"));
            Assert.Equal(5, store.GetInt("coins"));
        }
    }
}
