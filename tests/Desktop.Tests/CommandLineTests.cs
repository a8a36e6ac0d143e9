using Zorblax.App;

namespace Zorblax.Desktop.Tests;

// Main swaps the console's writers and the quit signals' state: one at a time with the other callers of Main.
[Collection("Console")]
public class CommandLineTests
{
    [Fact]
    public void EveryFlagIsRead()
    {
        var a = CommandLine.Parse(new[]
        {
            "--data-dir", "saves", "--seed", "-7", "--headless", "--realtime", "--frames", "300",
            "--screenshot", "out/shot.png", "--autoplay", "--levels", "3", "--version", "--clock-shift", "1500",
        }, out var error);
        Assert.Null(error);
        Assert.NotNull(a);
        Assert.Equal("saves", a.DataDir);
        Assert.Equal(-7, a.Seed);
        Assert.True(a.Headless && a.Realtime && a.Autoplay && a.Version);
        Assert.Equal(300, a.Frames);
        Assert.Equal("out/shot.png", a.Screenshot);
        Assert.Equal(3, a.Levels);
        Assert.Equal(1500, a.ClockShiftMinutes);
    }

    [Fact]
    public void NoFlagsMeansPlayInTheWindow()
    {
        var a = CommandLine.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        Assert.Equal(new LaunchArguments(), a);
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'level'", "level")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--seed needs a whole number, not 'x'", "--seed", "x")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not '1.5'", "--frames", "1.5")]
    [InlineData("--levels needs a number", "--levels")]
    [InlineData("--frames needs a whole number of at least 1, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--levels needs --autoplay", "--headless", "--levels", "3")]
    [InlineData("--realtime needs --headless", "--realtime")]
    [InlineData("--clock-shift moves the clock ahead only: it needs 0 or more minutes, not -5", "--clock-shift", "-5")]
    [InlineData("--clock-shift needs a whole number, not 'soon'", "--clock-shift", "soon")]
    [InlineData("--clock-shift needs at most 5256000 minutes (ten years), not 5256001", "--clock-shift", "5256001")]
    public void BadCommandLinesSayWhy(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void UnknownFlagExitsWithUsageAndCodeTwo()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            Assert.Equal(2, Program.Main(new[] { "--nope" }));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("usage: Zorblax", err.ToString());
    }

    [Fact]
    public void A_screenshot_goes_only_to_a_regular_file_or_a_new_path()
    {
        var folder = Directory.CreateTempSubdirectory("zorblax-shot").FullName;
        try
        {
            var existing = Path.Combine(folder, "old.png");
            File.WriteAllText(existing, "");
            Assert.Null(CommandLine.ScreenshotTargetProblem(existing));
            Assert.Null(CommandLine.ScreenshotTargetProblem(Path.Combine(folder, "new.png")));
            Assert.Equal($"--screenshot {folder} is a folder, not a file", CommandLine.ScreenshotTargetProblem(folder));
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal("--screenshot /dev/full is not a regular file", CommandLine.ScreenshotTargetProblem("/dev/full"));
                var link = Path.Combine(folder, "link.png");
                File.CreateSymbolicLink(link, existing);
                Assert.Contains("is a link", CommandLine.ScreenshotTargetProblem(link));

                // The folder is checked before the run, not when the picture is due.
                Assert.Null(CommandLine.ScreenshotFolderProblem(Path.Combine(folder, "new", "deeper", "shot.png")));
                Assert.StartsWith("--screenshot /proc/zorblax-shot.png: the folder /proc cannot be written", CommandLine.ScreenshotFolderProblem("/proc/zorblax-shot.png"));
                Assert.Equal($"--screenshot {existing}/shot.png: {existing} is a file, not a folder", CommandLine.ScreenshotFolderProblem(existing + "/shot.png"));
                Assert.Empty(Directory.GetFiles(folder, ".zorblax-write-check-*"));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
