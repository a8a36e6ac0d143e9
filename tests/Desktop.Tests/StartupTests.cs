/*
 * Runs the game's start inside the test process, through Program.Main or by calling the
 * composition steps directly, and checks exit codes and console text. The tests that spoil
 * something work on a copy of the shipped content under a fresh temporary root, so the build
 * output stays as it was. The console writers and the engine's services are shared by the whole
 * process, so a test that swaps or starts them undoes that in a finally block before the next one
 * runs.
 */
using Zorblax.App;

namespace Zorblax.Desktop.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which keeps two of them
/// from redirecting the console at the same time.
/// </summary>
[Collection("Console")]
public class StartupTests
{
    [Fact]
    public void ABrokenContentFileStopsTheGameWithItsFileEntryAndField()
    {
        string root = Path.Combine(Path.GetTempPath(), "zorblax-startup-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content");
        CopyDir(Path.Combine(AppContext.BaseDirectory, "content"), content);
        string levels = Path.Combine(content, "levels.json");
        // The file stays valid JSON and only the field name is wrong, so the error must come from
        // checking the entries. The first entry is already affected, hence levels[0] below.
        File.WriteAllText(levels, File.ReadAllText(levels).Replace("\"gem\":", "\"gemz\":", StringComparison.Ordinal));

        var err = new StringWriter();
        TextWriter old = Console.Error;
        Console.SetError(err);
        int code;
        try
        {
            // One frame is the limit, so a start that wrongly succeeds still ends and fails on the
            // exit code.
            code = Program.Main(new[] { "--headless", "--frames", "1", "--content-dir", content, "--data-dir", Path.Combine(root, "data") });
        }
        finally
        {
            Console.SetError(old);
            // A file that is still held open must not turn the clean-up into the test's result.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }

        Assert.NotEqual(0, code);
        string message = err.ToString();
        Assert.Contains("levels.json", message);
        Assert.Contains("levels[0]", message);
        Assert.Contains("gem", message);
    }

    /// <summary>
    /// The first text picks the set-up in the test's switch. A text with no case of its own falls
    /// to the default, the screenshot set-up, so a new row needs a new case.
    /// </summary>
    public static TheoryData<string, string> HostileStarts => new()
    {
        // What is wrong before the start, and the one line that stops it.
        { "damaged font", "DejaVuSans.ttf is damaged or not a TrueType font" },
        { "folder at the lock", "zorblax.lock: it is a folder, not a file" },
        { "screenshot into a folder that takes no file", "--screenshot /proc/zorblax-shot.png: the folder /proc cannot take a new file" },
        { "link to nowhere at prefs.db", "prefs.db is a link (to " },
        { "link at the log file", "zorblax.log is a link (to " },
        { "link at the notification log", "notifications.log is a link (to " },
    };

    [Theory]
    [MemberData(nameof(HostileStarts))]
    public void AHostileStartStopsWithOneLineAndCodeOne(string what, string expected)
    {
        // The cases rely on /proc and on making symbolic links; on Windows each one returns here
        // and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        string root = Path.Combine(Path.GetTempPath(), "zorblax-startup-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content"), data = Path.Combine(root, "data");
        CopyDir(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var args = new List<string> { "--headless", "--frames", "1", "--content-dir", content, "--data-dir", data };
        switch (what)
        {
            case "damaged font":
                var noise = new byte[50 * 1024];
                // The fixed seed gives the same 51200 bytes on every run, so a failure can be
                // repeated.
                new Random(3).NextBytes(noise);
                File.WriteAllBytes(Path.Combine(content, "fonts", "DejaVuSans.ttf"), noise);
                break;
            case "folder at the lock":
                // This creates the data folder as well, with a folder standing where the lock file
                // should go.
                Directory.CreateDirectory(Path.Combine(data, "zorblax.lock"));
                break;
            case "link to nowhere at prefs.db":
                Directory.CreateDirectory(data);
                // The target is never created. A write that followed the link would create
                // elsewhere.db, and the last assert looks for exactly that file.
                File.CreateSymbolicLink(Path.Combine(data, "prefs.db"), Path.Combine(root, "elsewhere.db"));
                break;
            case "link at the log file":
                Directory.CreateDirectory(Path.Combine(data, "logs"));
                File.CreateSymbolicLink(Path.Combine(data, "logs", "zorblax.log"), Path.Combine(root, "elsewhere.db"));
                break;
            case "link at the notification log":
                Directory.CreateDirectory(data);
                File.CreateSymbolicLink(Path.Combine(data, "notifications.log"), Path.Combine(root, "elsewhere.db"));
                break;
            default:
                args.AddRange(["--screenshot", "/proc/zorblax-shot.png"]);
                break;
        }

        var err = new StringWriter();
        TextWriter old = Console.Error;
        Console.SetError(err);
        int code;
        try
        {
            code = Program.Main(args.ToArray());
        }
        finally
        {
            Console.SetError(old);
        }
        try
        {
            Assert.Equal(1, code);
            // Dropping empty entries removes the piece after the final line end; Single then fails
            // on a stack trace or any second message.
            string line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("error: ", line);
            Assert.Contains(expected, line);
            // Stopped before the run: no save was made, here or where a link points.
            var prefs = new FileInfo(Path.Combine(data, "prefs.db"));
            // In the link case prefs.db may be present, but as the link the test made. Only a
            // regular file, whose LinkTarget is null, would be a save.
            Assert.False(prefs.Exists && prefs.LinkTarget is null);
            Assert.False(File.Exists(Path.Combine(root, "elsewhere.db")));
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AQuitSignalBeforeTheLoopEndsTheRunOnItsFirstFrame()
    {
        string root = Path.Combine(Path.GetTempPath(), "zorblax-startup-" + Guid.NewGuid().ToString("N"));
        using (QuitSignals.Install())
        {
            // As a Ctrl+C that arrives while the game is still starting.
            QuitSignals.Request();
            string content = Path.Combine(AppContext.BaseDirectory, "content");
            // The limit of 100000 frames is far above the 1 or 2 accepted below, so a run that
            // short was ended by the request and not by the limit.
            var launch = CommandLine.Parse(["--headless", "--frames", "100000", "--data-dir", root, "--content-dir", content], out _)!;
            try
            {
                // The order matters: InstallServices returns the content that RegisterAll takes,
                // and scene 0 must be registered before it is activated.
                var shipped = Composition.InstallServices(launch);
                var host = Composition.BootEngine();
                Zorblax.Game.Scenes.GameScenes.RegisterAll(shipped);
                host.Scenes.Activate(0);
                Assert.Equal(0, HeadlessRunner.Run(host, launch));
                Assert.InRange(Zorblax.Engine.Core.Time.frameCount, 1, 2);
            }
            finally
            {
                // Shutdown comes before the delete because root is the data folder the running
                // services use.
                Composition.Shutdown();
                try { Directory.Delete(root, true); } catch (IOException) { }
            }
        }
    }

    [Fact]
    public void VersionPrintsThePlainVersionTheBuildCarries()
    {
        var output = new StringWriter();
        TextWriter old = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = Program.Main(new[] { "--version" });
        }
        finally
        {
            Console.SetOut(old);
        }

        Assert.Equal(0, code);
        // A plain number: the commit the SDK appends to the informational version stays out of sight.
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Current);
        // Trim takes off the line end. The option's output and the title must both carry the same
        // version text.
        Assert.Equal("Zorblax " + GameVersion.Current, output.ToString().Trim());
        Assert.Equal("Zorblax " + GameVersion.Current, GameVersion.Title);
    }

    /// <summary>
    /// Copies the files of a folder, then calls itself for each subfolder. File.Copy throws when
    /// the target exists, so the destination must not already hold files of the same names.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
