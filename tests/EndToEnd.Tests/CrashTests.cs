using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Zorblax.Collector;

namespace Zorblax.EndToEnd.Tests;

/// <summary>
/// The real game in a child process (headless, the built-in player) killed where it matters:
/// inside a player action, just after one, and with a second copy on its folder. Each restart must
/// find the action done or undone, never half. (Kills while sending analytics: KillCycleTests.)
/// </summary>
public sealed class CrashTests : IDisposable
{
    private const string SnapshotFile = "kill-snapshot.json";

    private readonly TempFolder folder = new("zorblax-e2e-crash-");

    // No analytics server for the store tests: a port of the test's own that refuses every connection.
    private readonly LoopbackPort noCollector = new();

    public CrashTests() => WriteSettings(noCollector.Url);

    private string dir => folder.Path;

    public void Dispose()
    {
        noCollector.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData("buy")]
    [InlineData("merge")]
    [InlineData("win")]
    [InlineData("unit")]
    [InlineData("ad reward btn_spin_by_video")]
    [InlineData("hand-over")]
    public void A_kill_inside_an_action_leaves_the_store_as_it_was_before_the_action(string action)
    {
        var run = Game(action, "--headless", "--autoplay", "--levels", "12", "--seed", "1");

        Assert.True(File.Exists(Path.Combine(dir, SnapshotFile)), $"no {action} happened in the run:\n{run.Out}\n{run.Err}");
        Assert.NotEqual(0, run.Code);
        Assert.Equal(Snapshot(), Store());
    }

    [Theory]
    [InlineData("buy", "long_coin", "current_team")]
    [InlineData("merge", "current_team", "current_team")]
    [InlineData("win", "gem", "level_unlock")]
    // A new player's first unit: its team and the count that prices the next one.
    [InlineData("unit", "current_team", "animal_spawn_count")]
    // The run's survivors: saved with the team at the hand-over, with the mark that the run is done.
    [InlineData("hand-over", "current_team", "run_handed_level")]
    public void A_kill_just_after_an_action_finds_all_of_it_saved(string action, string key1, string key2)
    {
        var run = Game(action + ":after", "--headless", "--autoplay", "--levels", "12", "--seed", "1");

        Assert.True(File.Exists(Path.Combine(dir, SnapshotFile)), $"no {action} happened in the run:\n{run.Out}\n{run.Err}");
        var before = Snapshot();
        var after = Store();
        Assert.NotEqual(before.GetValueOrDefault(key1), after.GetValueOrDefault(key1));
        Assert.NotEqual(before.GetValueOrDefault(key2), after.GetValueOrDefault(key2));
    }

    [Fact]
    public void A_kill_just_after_a_video_spin_finds_the_video_counted_and_its_prize_paid()
    {
        var run = Game("ad reward btn_spin_by_video:after", "--headless", "--autoplay", "--levels", "12", "--seed", "1");

        Assert.True(File.Exists(Path.Combine(dir, SnapshotFile)), $"no video spin happened in the run:\n{run.Out}\n{run.Err}");
        var before = Snapshot();
        var after = Store();
        Assert.NotEqual(before.GetValueOrDefault("ads_count"), after.GetValueOrDefault("ads_count"));
        // The prize is coins or a key (none when the three slots were already full).
        bool paid = before.GetValueOrDefault("long_coin") != after.GetValueOrDefault("long_coin")
            || before.GetValueOrDefault("key_count", "0") != after.GetValueOrDefault("key_count", "0")
            || before.GetValueOrDefault("key_count") == "3";
        Assert.True(paid, "the video was counted but its prize was not stored with it");
    }

    [Fact]
    public void A_win_killed_before_its_commit_is_played_again_and_its_gems_are_paid_once()
    {
        Game("win", "--headless", "--autoplay", "--levels", "8", "--seed", "1");
        var before = Store();
        int gems = int.Parse(before.GetValueOrDefault("gem", "0"), CultureInfo.InvariantCulture);
        int level = int.Parse(before.GetValueOrDefault("level_unlock", "0"), CultureInfo.InvariantCulture);

        // Play on from the restored store until that level is won.
        var run = Game(null, "--headless", "--autoplay", "--levels", "4", "--seed", "2");
        var win = run.Out.Split('\n').FirstOrDefault(l => l.StartsWith($"level={level + 1} result=win", StringComparison.Ordinal));
        Assert.True(win is not null, "the level was not won again:\n" + run.Out);
        Assert.Contains($" gems={gems + LevelGems(level)} ", win + " ");
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_and_a_killed_copy_blocks_nothing()
    {
        // Real-time pace and a high frame count keep this copy alive while the second one tries
        // the folder.
        using var first = Start(null, "--headless", "--realtime", "--frames", "36000");
        try
        {
            var logFile = Path.Combine(dir, "logs", "zorblax.log");
            var wait = Stopwatch.StartNew();
            // The log file is taken as the sign that the first copy is up; a second copy started
            // sooner might get the folder first.
            while (!File.Exists(logFile) && wait.Elapsed < TimeSpan.FromSeconds(30))
                Thread.Yield();
            Assert.True(File.Exists(logFile), "the first copy never started");

            var second = Game(null, "--headless", "--frames", "1");
            Assert.Equal(1, second.Code);
            // The whole error output is compared, so one extra warning or stack trace fails the
            // test.
            Assert.Equal("error: another copy of the game is using " + dir, second.Err.Trim());
        }
        finally
        {
            // Kill only asks for the end; without the wait the third copy could start while the
            // first still holds the folder.
            first.Kill();
            first.WaitForExit();
        }

        var third = Game(null, "--headless", "--frames", "1");
        Assert.True(third.Code == 0, "a killed copy's lock blocked the next start: " + third.Err);
    }

    [Fact]
    public void A_long_run_without_a_collector_keeps_the_console_to_single_lines()
    {
        var run = Game(null, "--headless", "--autoplay", "--levels", "30", "--seed", "1");

        Assert.Equal(0, run.Code);
        Assert.Equal(30, run.Out.Split('\n').Count(l => l.StartsWith("level=", StringComparison.Ordinal)));
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.True(l.StartsWith("warning: ", StringComparison.Ordinal) || l.StartsWith("error: ", StringComparison.Ordinal), l));
        Assert.DoesNotContain(lines, l => l.Contains("<color", StringComparison.Ordinal));
        // Nobody listens on the constructor's port, so sending keeps failing, but the refusal may
        // reach the console once at most.
        Assert.True(lines.Count(l => l.Contains("Connection refused", StringComparison.Ordinal)) <= 1, run.Err);
        // The log file has the whole story, stack traces included.
        Assert.Contains("   at ", File.ReadAllText(Path.Combine(dir, "logs", "zorblax.log")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void A_full_disk_plays_on_to_exit_0_and_the_console_says_once_that_saves_fail(int kilobytesLeft)
    {
        // A small filesystem of the test's own over the data folder: 0 KB left is full from the
        // start, 300 KB fills during play. It needs root to mount; elsewhere there is nothing to run.
        if (!OperatingSystem.IsLinux() || !Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", dir)) return;
        try
        {
            WriteSettings(noCollector.Url);
            string filler = Path.Combine(dir, "filler");
            using (var fill = new FileStream(filler, FileMode.Create))
            {
                var block = new byte[64 * 1024];
                try
                {
                    while (true) fill.Write(block);
                }
                catch (IOException)
                {
                }
                fill.SetLength(Math.Max(0, fill.Length - kilobytesLeft * 1024L));
            }

            var run = Game(null, "--headless", "--autoplay", "--levels", "12", "--seed", "1");

            Assert.True(run.Code == 0, $"exit {run.Code}:\n{run.Err}");
            Assert.Equal(12, run.Out.Split('\n').Count(l => l.StartsWith("level=", StringComparison.Ordinal)));
            string[] saveLines = run.Err.Split('\n').Where(l => l.Contains("Preferences", StringComparison.Ordinal)
                || l.Contains("preferences cannot", StringComparison.Ordinal) || l.Contains("cannot be stored", StringComparison.Ordinal)
                || l.Contains("cannot be written", StringComparison.Ordinal) || l.Contains("cannot be saved", StringComparison.Ordinal)
                || l.Contains("save data", StringComparison.OrdinalIgnoreCase) || l.Contains("IOException", StringComparison.Ordinal)).ToArray();
            Assert.True(saveLines.Length == 1, "save failures on the console:\n" + string.Join('\n', saveLines));
            Assert.DoesNotContain("zorblax.log", run.Err);
        }
        finally
        {
            Assert.True(Run("umount", dir), "the test's filesystem could not be unmounted");
        }
    }

    private static bool Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Overwrites the whole file, so the last call wins. The endpoint is given without a trailing
    /// slash and goes into the JSON unescaped.
    /// </summary>
    private void WriteSettings(string endpoint) =>
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            "{\"analytics\": {\"dwhEndpoint\": \"" + endpoint + "\", \"abGatewayEndpoint\": \"" + endpoint + "/\"}}");

    /// <summary>
    /// Reads the reward from the content beside the test binaries, where the child's Zorblax.dll
    /// also lies; an index past the last level throws.
    /// </summary>
    private static int LevelGems(int index)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels.json")));
        return doc.RootElement.GetProperty("levels")[index].GetProperty("gem").GetInt32();
    }

    // What the store held when the action began, as the killed process wrote it.
    private Dictionary<string, string> Snapshot()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, SnapshotFile)));
        // Strings lose their quotes and other values keep their raw text, so a number 5 becomes
        // "5", just as Store gives it.
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name,
            p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
    }

    // Every key and value in the store file, after checking that the file is sound.
    private Dictionary<string, string> Store()
    {
        // Without pooling, disposing the connection really closes the file, so a later child can
        // use it and the folder can be deleted.
        var builder = new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "prefs.db"), Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using (var check = connection.CreateCommand())
        {
            // SQLite answers with the single row "ok" for a sound file and with descriptions of
            // the problems otherwise.
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar() as string);
        }
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        var values = new Dictionary<string, string>();
        // The value column may hold numbers or text; the invariant culture keeps the text the same
        // on every machine.
        while (reader.Read())
            values[reader.GetString(0)] = Convert.ToString(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!;
        return values;
    }

    // A game that runs until the test kills it.
    private Process Start(string? kill, params string[] args) => GameProcess.Start(dir, kill, args);

    // A game run to its end (or its fault point): exit code, standard output and error.
    private (int Code, string Out, string Err) Game(string? kill, params string[] args) => GameProcess.Run(dir, kill, args);

    private static CollectorServer StartCollector(string database)
    {
        // Port 0: Kestrel takes a free port, which Port gives after the start.
        var server = new CollectorServer(0, database, CollectorServer.DefaultAbAnswer);
        server.Start();
        return server;
    }
}
