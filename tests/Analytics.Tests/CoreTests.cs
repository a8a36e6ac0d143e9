/*
 * Checks the SDK's persistent store, its stop and continue hooks, and its start-up, using the Sdk
 * harness with a data folder in the temp directory. A restart is played by building a second Sdk
 * on the same folder: its constructor resets the SDK's static state, so what the test then reads
 * has to come from the file. Saving finishes on another thread, so a test joins
 * VantorData.LastSave before it looks at the file. Start-up work advances through frames, which
 * the tests step by hand.
 */
using System.Text;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics.Tests;

/// <summary>The SDK's store, hooks and start-up.</summary>
public class CoreTests
{
    [Fact]
    public void The_store_survives_a_restart_as_ascii_and_leaves_no_temporary_file()
    {
        string dir;
        using (var sdk = new Sdk())
        {
            dir = sdk.DataDir;
            sdk.Store.Save("name", "Zoë 🦊");
            sdk.Store.Save("blank", "   ");
            sdk.Store.SaveData();
            VantorData.LastSave!.Join();
            var bytes = File.ReadAllBytes(sdk.StoreFile);
            // The saved name holds ë and an emoji, so bytes below 128 prove that they were
            // escaped; the restart below proves that they are read back whole.
            Assert.All(bytes, b => Assert.True(b < 128));
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(sdk.StoreFile)!, "*.tmp"));

            // An Sdk that is given a folder does not delete it on Dispose; the outer one made the
            // folder and removes it.
            using var restarted = new Sdk(dataDir: dir);
            Assert.Equal("Zoë 🦊", restarted.Store.GetOrDefault("name", ""));
            Assert.True(restarted.Store.HasKey("name"));
            restarted.Store.Delete("name");
            Assert.False(restarted.Store.HasKey("name"));
        }
    }

    [Fact]
    public void Sequence_numbers_taken_on_many_threads_are_distinct_and_reach_the_file_and_a_restart()
    {
        string dir;
        using (var sdk = new Sdk())
        {
            dir = sdk.DataDir;
            sdk.Store.Save("run_app_id", 7);
            var taken = new System.Collections.Concurrent.ConcurrentBag<long>();
            // Eight threads take 500 numbers each, 4000 in total. TakeNumber returns the stored
            // value and moves it on by one, so a lost update would show up as a duplicate in the
            // bag.
            var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
            {
                for (var i = 0; i < 500; i++)
                    taken.Add(sdk.Store.TakeNumber("run_app_id"));
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            // Starting from 7, the numbers run from 7 to 4006 without a gap, which leaves 4007 as
            // the next one.
            Assert.Equal(Enumerable.Range(7, 4000).Select(n => (long)n), taken.Order());
            Assert.Equal(4007, sdk.Store.GetOrDefault("run_app_id", 0));
            // This takes 4007, so 4008 is what the file must hold, written as a string, and what
            // the restarted store must hand out first.
            sdk.Store.TakeNumber("run_app_id");
            sdk.Store.SaveData();
            VantorData.LastSave!.Join();
            Assert.Contains("\"run_app_id\":\"4008\"", File.ReadAllText(sdk.StoreFile));

            using var restarted = new Sdk(dataDir: dir);
            Assert.Equal(4008, restarted.Store.TakeNumber("run_app_id"));
        }
    }

    [Fact]
    public void A_store_file_that_does_not_parse_is_moved_aside_and_an_empty_store_used()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorblax-analytics-tests", Guid.NewGuid().ToString("N"));
        // The damaged file has to be in place before the Sdk is built, so the test makes the
        // store's folder itself.
        var sdkFolder = Path.Combine(dir, "data", "Sdk");
        Directory.CreateDirectory(sdkFolder);
        // The JSON breaks off inside a key, as after an interrupted write.
        File.WriteAllText(Path.Combine(sdkFolder, "Data.txt"), "{\"Max_Level\":\"3\",\"Request_Q");

        using var sdk = new Sdk(dataDir: dir);
        // The Sdk deletes just a folder it created itself, so this one needs its own clean-up.
        using var cleanUp = new DeleteOnDispose(dir);
        Assert.Empty(sdk.Store.cache);
        Assert.False(File.Exists(sdk.StoreFile));
        var aside = Assert.Single(Directory.GetFiles(sdkFolder, "Data.corrupt-*.txt"));
        Assert.StartsWith("{\"Max_Level\"", File.ReadAllText(aside, Encoding.ASCII));
        Assert.Equal(1, sdk.LogCount("Failed to load data from: "));

        // The SDK goes on: a save writes a fresh, readable file.
        sdk.Store.Save("Max_Level", 4);
        sdk.Store.SaveData();
        VantorData.LastSave!.Join();
        Assert.Contains("Max_Level", File.ReadAllText(sdk.StoreFile));
    }

    [Fact]
    public void First_start_values_are_stored_once()
    {
        var clock = new Engine.Services.FakeClock(new DateTime(2024, 3, 7, 9, 30, 0));
        using var sdk = new Sdk(clock: clock);
        var first = VantorInfoUtils.FirstLogInDateTime;
        Assert.Equal(new DateTime(2024, 3, 7, 9, 30, 0), first);
        Assert.Equal("2024-03-07", VantorTimeUtils.DateToString(first));

        clock.Advance(TimeSpan.FromDays(3));
        // Drops the value held in memory. Without a stored copy, the next read would take the
        // clock's new date, 10 March, instead of 7 March.
        VantorInfoUtils.Reset();
        Assert.Equal(first, VantorInfoUtils.FirstLogInDateTime);
    }

    /// <summary>
    /// Registers two stop hooks and one continue hook from the same class. The second stop hook is
    /// refused but the continue hook is kept, so the limit of one applies per class and per event.
    /// </summary>
    private static class HookOwner
    {
        public static readonly List<string> Calls = new();

        public static void Register()
        {
            VantorHostUtils.OnGameStop(5, () => Calls.Add("first"));
            VantorHostUtils.OnGameStop(5, () => Calls.Add("second"));
            VantorHostUtils.OnGameContinue(5, () => Calls.Add("continue"));
        }
    }

    [Fact]
    public void Hooks_run_once_per_stop_and_only_the_first_of_a_class_counts()
    {
        using var sdk = new Sdk();
        // The list is static and would carry over calls from an earlier run.
        HookOwner.Calls.Clear();
        HookOwner.Register();
        VantorHostUtils.EnsureHost();
        sdk.Frame();

        // Gaining focus with no stop before it is not a continue, so no hook runs.
        sdk.Host.SendApplicationFocus(true);
        Assert.Empty(HookOwner.Calls);
        sdk.Host.SendApplicationFocus(false);
        // A second loss of focus without a continue in between is the same stop, so "first" is
        // recorded once.
        sdk.Host.SendApplicationFocus(false);
        Assert.Equal(new[] { "first" }, HookOwner.Calls);
        // Focus and pause feed one running state: the end of a pause continues a game that was
        // stopped by losing focus.
        sdk.Host.SendApplicationPause(false);
        Assert.Equal(new[] { "first", "continue" }, HookOwner.Calls);
        // The game is running again by now, so quitting counts as a new stop and runs the stop
        // hook a second time.
        sdk.Host.SendApplicationQuit();
        Assert.Equal(new[] { "first", "continue", "first" }, HookOwner.Calls);
        Assert.False(VantorHostUtils.ApplicationRunning);
    }

    [Fact]
    public void Quit_stores_the_requests_before_the_store_is_written()
    {
        using var sdk = new Sdk();
        sdk.Start();
        DWHLog.Log.LevelLog(2, 10, 0, "normal", LevelStatus.Fail);
        sdk.Host.SendApplicationQuit();
        VantorData.LastSave!.Join();
        // The request waits in a queue in memory until quitting copies it into the store. Were the
        // store written first, the path would be missing from the file.
        Assert.Contains("/level-log", File.ReadAllText(sdk.StoreFile));
    }

    [Fact]
    public void Starting_twice_starts_the_modules_once()
    {
        using var sdk = new Sdk();
        VantorXNuvo.Instance.Init();
        VantorXNuvo.Instance.Init();
        // Start calls Init a third time and steps frames until start-up is complete. The ten
        // frames after it give a second start the chance to show up in the log.
        sdk.Start();
        for (var i = 0; i < 10; i++)
            sdk.Frame();
        Assert.Equal(1, sdk.LogCount("Zorblax.Analytics.Dwh.DWHLog init complete"));
        Assert.Equal(1, sdk.LogCount("Initialize complete"));
    }

    [Fact]
    public void Nothing_reaches_the_game_when_the_settings_and_the_log_fail()
    {
        using var sdk = new Sdk();
        // These go in after the Sdk is built, because its constructor installs working services;
        // its Dispose puts back the earlier ones.
        Engine.Services.EngineServices.Settings = new ThrowingSettings();
        Engine.Services.EngineServices.Logger = new ThrowingLogger();
        // Makes the settings be read again, now through the service that throws.
        VantorSettings.Reload();
        VantorXNuvo.Instance.Init();
        VantorXNuvo.Instance.LogLevel(1, 10, LevelStatus.Pass);
        VantorXNuvo.Instance.LogResource(1, FlowType.Source, "spin", "spin", "coin", 10);
        VantorXNuvo.Instance.LogAds(1, AdType.Interstitial, "x");
        // There is no assertion: the test passes when no exception escapes from the calls above or
        // from work that runs during these frames.
        for (var i = 0; i < 5; i++)
            sdk.Frame();
    }

    private sealed class DeleteOnDispose(string dir) : IDisposable
    {
        public void Dispose() => TempDirs.Remove(dir);
    }

    private sealed class ThrowingSettings : Engine.Services.ISettings
    {
        public string? GetString(string key) => throw new InvalidOperationException("settings broken");
        public double? GetNumber(string key) => throw new InvalidOperationException("settings broken");
        public bool? GetBool(string key) => throw new InvalidOperationException("settings broken");
    }

    private sealed class ThrowingLogger : Engine.Services.ILogger
    {
        public void Log(Engine.Services.LogLevel level, string message) => throw new IOException("log broken");
    }
}
