/*
 * Checks how the command line is turned into LaunchArguments or into an error text, and how
 * Program.Main answers a bad one. Parse returns null together with a message when it refuses the
 * input, and an object with a null error otherwise; the tests compare the messages word for word.
 * The help test walks CommandLine.Flags, so a flag added there is checked without a change here.
 * The last test covers the two screenshot checks, which return null when the target is usable and
 * a message when it is not.
 */
using Zorblax.App;

namespace Zorblax.Desktop.Tests;

// Main swaps the console's writers and the quit signals' state: one at a time with the other callers of Main.
[Collection("Console")]
public class CommandLineTests
{
    [Fact]
    public void EveryFlagIsRead()
    {
        // The -7 shows that a value may begin with a dash: the parser must take it as the seed and
        // not as an option.
        var a = CommandLine.Parse(new[]
        {
            "--data-dir", "saves", "--seed", "-7", "--headless", "--realtime", "--frames", "300",
            "--screenshot", "out/shot.png", "--autoplay", "--levels", "3", "--version", "--clock-shift", "1500", "--videos", "never",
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
        Assert.Equal(Zorblax.Engine.Services.VideoHabit.Never, a.Videos);
    }

    [Fact]
    public void ChaosIsReadWithTheRunFlags()
    {
        var a = CommandLine.Parse(new[] { "--chaos", "--seed", "5", "--frames", "7200", "--headless" }, out var error);
        Assert.Null(error);
        Assert.True(a!.Chaos && a.Headless && !a.Autoplay);
        Assert.Equal((5, 7200), (a.Seed, a.Frames));
    }

    [Fact]
    public void NoFlagsMeansPlayInTheWindow()
    {
        var a = CommandLine.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        // The two objects are built separately, so they are equal only because LaunchArguments
        // compares by value.
        Assert.Equal(new LaunchArguments(), a);
    }

    /// <summary>
    /// The expected text comes first because the params array has to be the last parameter. A
    /// number too large for an int gets the same message as other bad text, and '1' is refused for
    /// --videos although an enum parser would accept it. The --chaos conflict is reported in either
    /// order of the flags. The limit of 5256000 is 10 × 365 × 24 × 60 minutes.
    /// </summary>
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
    [InlineData("--videos needs --autoplay", "--videos", "always")]
    [InlineData("--videos needs never, some or always, not 'sometimes'", "--autoplay", "--videos", "sometimes")]
    [InlineData("--videos needs never, some or always, not '1'", "--autoplay", "--videos", "1")]
    [InlineData("--videos needs a value", "--autoplay", "--videos")]
    [InlineData("--chaos and --autoplay cannot be used together", "--chaos", "--headless", "--autoplay")]
    [InlineData("--chaos and --autoplay cannot be used together", "--autoplay", "--levels", "2", "--chaos")]
    [InlineData("--levels needs --autoplay", "--chaos", "--levels", "2")]
    [InlineData("--clock-shift moves the clock ahead only: it needs 0 or more minutes, not -5", "--clock-shift", "-5")]
    [InlineData("--clock-shift needs a whole number, not 'soon'", "--clock-shift", "soon")]
    [InlineData("--clock-shift needs at most 5256000 minutes (ten years), not 5256001", "--clock-shift", "5256001")]
    public void BadCommandLinesSayWhy(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Only the first equals sign separates the flag from its value, so --data-dir=a=b gives the
    /// folder a=b.
    /// </summary>
    [Theory]
    [InlineData("--seed=7", "--seed", "7")]
    [InlineData("--seed=-3", "--seed", "-3")]
    [InlineData("--data-dir=a=b", "--data-dir", "a=b")]
    [InlineData("--frames=20", "--frames", "20")]
    public void A_value_may_follow_an_equals_sign(string joined, string flag, string value)
    {
        var together = CommandLine.Parse(new[] { joined, "--headless" }, out var e1);
        var apart = CommandLine.Parse(new[] { flag, value, "--headless" }, out var e2);
        Assert.Null(e1);
        Assert.Null(e2);
        Assert.Equal(apart, together);
    }

    /// <summary>
    /// An empty value after the equals sign counts as no value, so --seed= gets the "needs a
    /// number" text. An unknown flag is named without the part after the sign.
    /// </summary>
    [Theory]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--seed needs a number", "--seed=")]
    [InlineData("--seed needs a whole number, not 'x'", "--seed=x")]
    [InlineData("unknown option '--sed'", "--sed=7")]
    public void Bad_equals_forms_say_why(string expected, string arg)
    {
        Assert.Null(CommandLine.Parse(new[] { arg }, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Help_lists_every_flag_the_parser_takes_with_a_line_each()
    {
        var help = CommandLine.Help.Split('\n');
        foreach (var flag in CommandLine.Flags)
        {
            // The space after the name keeps a flag from matching the line of a longer flag that
            // starts the same way; Single also rejects a flag listed twice.
            var line = Assert.Single(help, l => l.TrimStart().StartsWith(flag.Name + " ", StringComparison.Ordinal));
            Assert.Contains(flag.Help, line);
            Assert.Contains(flag.Value is null ? $"[{flag.Name}]" : $"[{flag.Name} {flag.Value}]", CommandLine.Usage);
            // Every listed flag is one the parser accepts.
            var args = flag.Value is null ? new[] { flag.Name } : new[] { flag.Name, flag.Value == "N" || flag.Value == "MINUTES" ? "3" : "x" };
            // The flag is parsed alone, so other errors are expected, such as --realtime without
            // --headless or "x" as a bad value. Only "unknown option" would mean that the table
            // and the parser disagree.
            CommandLine.Parse(args, out var error);
            Assert.False(error is not null && error.StartsWith("unknown option", StringComparison.Ordinal), error);
        }
    }

    [Fact]
    public void UnknownFlagExitsWithUsageAndCodeTwo()
    {
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is put back in the finally
        // block even if the assertion fails.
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
            // An existing regular file is accepted, so an earlier picture may be replaced.
            Assert.Null(CommandLine.ScreenshotTargetProblem(existing));
            Assert.Null(CommandLine.ScreenshotTargetProblem(Path.Combine(folder, "new.png")));
            Assert.Equal($"--screenshot {folder} is a folder, not a file", CommandLine.ScreenshotTargetProblem(folder));
            // The cases below need Unix paths such as /dev/full and /proc, and symbolic links.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal("--screenshot /dev/full is not a regular file", CommandLine.ScreenshotTargetProblem("/dev/full"));
                var link = Path.Combine(folder, "link.png");
                File.CreateSymbolicLink(link, existing);
                // The link points to a regular file that was accepted above, yet it is refused:
                // the path itself is judged, not its target.
                Assert.Contains("is a link", CommandLine.ScreenshotTargetProblem(link));

                // The folder is checked before the run, not when the picture is due.
                Assert.Null(CommandLine.ScreenshotFolderProblem(Path.Combine(folder, "new", "deeper", "shot.png")));
                Assert.StartsWith("--screenshot /proc/zorblax-shot.png: the folder /proc cannot take a new file", CommandLine.ScreenshotFolderProblem("/proc/zorblax-shot.png"));
                // Here a file stands where the path needs a folder, and the message names that
                // file rather than only the whole path.
                Assert.Equal($"--screenshot {existing}/shot.png: {existing} is a file, not a folder", CommandLine.ScreenshotFolderProblem(existing + "/shot.png"));
                // The folder checks must clean up after themselves: no write-check file may be
                // left beside the user's pictures.
                Assert.Empty(Directory.GetFiles(folder, ".zorblax-write-check-*"));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
