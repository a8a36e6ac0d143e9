/*
 * Checks how PrefTransaction groups writes to a SqlitePrefStore, how the store answers when it
 * cannot save or holds a value of another kind, and how DataFolderLock guards a data folder. The
 * tests on saving open a second store on the same folder, because its reads show what reached the
 * file while the first store's show what the session holds. TempStoreFolder gives each test its
 * own folder and a captured log, which it sets in process-wide services; the shared collection
 * therefore keeps these tests from running in parallel.
 */
using Zorblax.Engine.Prefs;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Tests;

/// <summary>Transactions group an action's writes; mistyped values are named once; the data-folder lock.</summary>
[Collection(ServiceState.Name)]
public sealed class PrefTransactionTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, so the captured log is in place before any store opens.
    /// </summary>
    private readonly TempStoreFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Writes_in_a_transaction_reach_the_file_together_at_the_outermost_end()
    {
        using var store = SqlitePrefStore.Open(temp.Folder);
        // Opened before the writes, so it can only see later values by reading the file again.
        using var other = SqlitePrefStore.Open(temp.Folder);
        // Written outside a transaction, so it is in the file at once; this is the 5 the other
        // store keeps seeing until the outer scope ends.
        store.SetInt("gem", 5);

        using (new PrefTransaction(store, "win"))
        {
            store.SetInt("gem", 12);
            using (new PrefTransaction(store, "inner"))
                store.SetInt("level_unlock", 1);
            // The action sees its own writes; nobody else does yet, not even after the inner scope.
            Assert.Equal(12, store.GetInt("gem"));
            Assert.Equal(5, other.GetInt("gem"));
            Assert.Equal(0, other.GetInt("level_unlock"));
        }

        Assert.Equal(12, other.GetInt("gem"));
        Assert.Equal(1, other.GetInt("level_unlock"));
        Assert.Empty(temp.Log.Lines);
    }

    [Fact]
    public void A_transaction_with_a_failing_write_leaves_the_file_as_before_and_the_session_as_written()
    {
        using var store = SqlitePrefStore.Open(temp.Folder);
        store.SetString("long_coin", "100");
        store.SetString("current_team", "old");
        // SQLite refuses to grow the file past this cap, so the 20,000-character team below cannot
        // be stored.
        store.ExecuteRaw("PRAGMA max_page_count = 2");

        using (new PrefTransaction(store, "buy"))
        {
            // This write is small and comes before the failing one, yet the file must still say
            // 100 afterwards: one refused write undoes the whole group.
            store.SetString("long_coin", "40");
            store.SetString("current_team", new string('z', 20_000));
            // A write after the failure is also kept out of the file, though the session can read
            // it.
            store.SetInt("animal_spawn_count", 1);
        }

        Assert.Equal("40", store.GetString("long_coin"));
        Assert.Equal(1, store.GetInt("animal_spawn_count"));
        Assert.True(store.CannotSave);
        // The first store is still open and answers with its own unsaved values, so a fresh store
        // is needed to see what the file holds.
        using var reopened = SqlitePrefStore.Open(temp.Folder, readOnly: true);
        Assert.Equal("100", reopened.GetString("long_coin"));
        Assert.Equal("old", reopened.GetString("current_team"));
        Assert.False(reopened.HasKey("animal_spawn_count"));
    }

    [Fact]
    public void A_read_only_store_keeps_transactions_in_memory_and_says_it_cannot_save()
    {
        // Saves a value and closes the store first, so the read-only open below has a file to
        // read.
        using (var store = SqlitePrefStore.Open(temp.Folder)) store.SetInt("level_unlock", 7);

        using var readOnly = SqlitePrefStore.Open(temp.Folder, readOnly: true);
        // True from the moment of opening, before any write has been tried.
        Assert.True(readOnly.CannotSave);
        Assert.Equal(7, readOnly.GetInt("level_unlock"));
        using (new PrefTransaction(readOnly, "win"))
        {
            readOnly.SetInt("level_unlock", 8);
            readOnly.SetInt("gem", 3);
        }
        // Ending the transaction does not drop the values, although they cannot be saved.
        Assert.Equal(8, readOnly.GetInt("level_unlock"));
        Assert.Equal(3, readOnly.GetInt("gem"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_the_default_and_is_named_once()
    {
        using var store = SqlitePrefStore.Open(temp.Folder);
        store.SetString("gem", "lots");
        store.SetInt("current_team", 4);
        // The kind is right here, a text, but it does not parse as a number, so GetDecimal gives
        // null and the key is reported like the other two.
        store.SetString("long_coin", "abc");

        // Three rounds over three keys make nine bad reads, but only three log lines, one for each
        // key.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(0, store.GetInt("gem"));
            Assert.Equal("", store.GetString("current_team"));
            Assert.Null(store.GetDecimal("long_coin"));
        }

        var lines = temp.Log.Lines;
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Contains(lines, l => l.Message.Contains("\"gem\" holds a text, not a whole number; reading 0"));
        Assert.Contains(lines, l => l.Message.Contains("\"current_team\""));
        Assert.Contains(lines, l => l.Message.Contains("\"long_coin\""));
    }

    [Fact]
    public void The_data_folder_lock_refuses_a_second_holder_and_is_free_again_once_released()
    {
        using (DataFolderLock.Acquire(temp.Folder))
        {
            // The second attempt comes from the same process, so the lock must refuse a second
            // holder there too, not only another process.
            var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(temp.Folder));
            Assert.Equal("another copy of the game is using " + temp.Folder, refused.Message);
        }
        using var again = DataFolderLock.Acquire(temp.Folder);
        Assert.True(again.Held);
    }

    public static TheoryData<string, string?> LockPlaces => new()
    {
        // What sits at zorblax.lock before the start, and what the start says (null: it starts).
        { "folder", "it is a folder, not a file" },
        { "link to a file", "it is a link (to " },
        { "link to a folder", "it is a link (to " },
        { "fifo", "it is not a regular file" },
        { "dangling link into a missing folder", null },
        { "dangling link to a missing file", null },
        { "stale file", null },
    };

    [Theory]
    [MemberData(nameof(LockPlaces))]
    public void The_lock_takes_only_a_regular_file_and_a_stale_entry_never_blocks_a_start(string place, string? refusal)
    {
        // There is no mkfifo command to rely on in Windows, so that row passes there without
        // checking anything.
        if (OperatingSystem.IsWindows() && place == "fifo") return;
        string path = Path.Combine(temp.Folder, DataFolderLock.FileName);
        // A link target apart from the lock's path but still under the temporary folder, so
        // Dispose removes it too.
        string outside = Path.Combine(temp.Folder, "elsewhere");
        Directory.CreateDirectory(outside);
        string outsideFile = Path.Combine(outside, "target");
        switch (place)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // The text lets the test see that a refused Acquire neither emptied nor rewrote the
            // file behind the link.
            case "link to a file": File.WriteAllText(outsideFile, "keep"); File.CreateSymbolicLink(path, outsideFile); break;
            case "link to a folder": File.CreateSymbolicLink(path, outside); break;
            // Waits for the command to end, so the fifo exists before Acquire looks at the path.
            case "fifo": System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit(); break;
            case "dangling link into a missing folder": File.CreateSymbolicLink(path, Path.Combine(outside, "gone", "target")); break;
            // The target's folder exists here, so opening the path through the link could create
            // the target; the case above has no such folder. The File.Exists check further down
            // catches that.
            case "dangling link to a missing file": File.CreateSymbolicLink(path, outsideFile); break;
            // A lock file with no holder: its presence alone must not count as the folder being in
            // use.
            case "stale file": File.WriteAllText(path, ""); break;
        }

        if (refusal is not null)
        {
            // Assert.Throws accepts this exact type only, so a DataFolderInUseException would fail
            // here: a bad entry is reported apart from a folder in use.
            var refused = Assert.Throws<DataFolderLockException>(() => DataFolderLock.Acquire(temp.Folder));
            // Only the start is compared, because the message for a link goes on with a target
            // that differs on each run.
            Assert.StartsWith($"cannot lock {path}: {refusal}", refused.Message);
            if (place == "link to a file") Assert.Equal("keep", File.ReadAllText(outsideFile));
            return;
        }
        using (var held = DataFolderLock.Acquire(temp.Folder))
        {
            Assert.True(held.Held);
            // The lock is a file of the folder's own, and nothing was made where a link pointed.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.False(File.Exists(outsideFile));
            // Replacing a stale entry must still leave a working lock, so a second holder is
            // refused as usual.
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(temp.Folder));
        }
    }
}
