using System.Globalization;
using Zorblax.Engine.Services;

namespace Zorblax.App;

/// <summary>What the command line asks for.</summary>
public sealed record LaunchArguments
{
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public int? Seed { get; init; }
    public int ClockShiftMinutes { get; init; }
    public bool Headless { get; init; }
    public bool Realtime { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    public bool Chaos { get; init; }
    public int Levels { get; init; }
    public VideoHabit Videos { get; init; } = VideoHabit.Some;
    public string? CheckScreenshot { get; init; }
    public bool Help { get; init; }
    public bool Verbose { get; init; }
    public bool Version { get; init; }
}

/// <summary>One flag of the command line: its name, its value's name (null for a switch), its line in --help and how it is read.</summary>
public sealed record Flag(string Name, string? Value, string Help, Func<LaunchArguments, string, FlagResult> Apply);

/// <summary>What reading one flag gave: the arguments with it, or why it is refused.</summary>
public readonly record struct FlagResult(LaunchArguments? Arguments, string? Error)
{
    public static implicit operator FlagResult(LaunchArguments a) => new(a, null);
    public static FlagResult Refuse(string error) => new(null, error);
}

public static class CommandLine
{
    /// <summary>The furthest the clock may be moved: ten years, far inside the calendar's range.</summary>
    public const int MaxClockShift = 5_256_000;

    /// <summary>Every flag, in the order --help lists them; the parser reads only these.</summary>
    public static readonly IReadOnlyList<Flag> Flags =
    [
        new("--data-dir", "DIR", "keep saves, logs and the analytics store in DIR instead of the per-user data folder",
            (a, v) => a with { DataDir = v }),
        new("--content-dir", "DIR", "read the game's data files from DIR instead of the shipped content/",
            (a, v) => a with { ContentDir = v }),
        new("--seed", "N", "seed every random draw (default: picked from the clock)",
            (a, v) => Number("--seed", v, int.MinValue, out int n) is { } e ? FlagResult.Refuse(e) : a with { Seed = n }),
        // The clock only moves ahead: a day's reward or the offline coins must never see time run back.
        new("--clock-shift", "MINUTES", "run with the wall clock moved MINUTES (0 or more) ahead",
            (a, v) => Number("--clock-shift", v, int.MinValue, out int n) is { } e ? FlagResult.Refuse(e)
                : n < 0 ? FlagResult.Refuse($"--clock-shift moves the clock ahead only: it needs 0 or more minutes, not {n}")
                : n > MaxClockShift ? FlagResult.Refuse($"--clock-shift needs at most {MaxClockShift} minutes (ten years), not {n}")
                : a with { ClockShiftMinutes = n }),
        new("--headless", null, "no window: fixed steps of 1/60 s as fast as possible", (a, _) => a with { Headless = true }),
        new("--realtime", null, "with --headless, pace the steps to the wall clock", (a, _) => a with { Realtime = true }),
        new("--frames", "N", "stop after N frames",
            (a, v) => Number("--frames", v, 1, out int n) is { } e ? FlagResult.Refuse(e) : a with { Frames = n }),
        new("--screenshot", "FILE", "write a PNG of the last frame to FILE (a regular file or a new path)",
            (a, v) => a with { Screenshot = v }),
        new("--autoplay", null, "a built-in player plays through the pointer and the keys", (a, _) => a with { Autoplay = true }),
        new("--chaos", null, "a restless player presses anything at random and stops at the first broken invariant (exit code 4)",
            (a, _) => a with { Chaos = true }),
        new("--levels", "N", "with --autoplay, stop after N finished levels and print one line per level",
            (a, v) => Number("--levels", v, 1, out int n) is { } e ? FlagResult.Refuse(e) : a with { Levels = n }),
        new("--videos", "never|some|always", "with --autoplay, how readily it watches videos for coins and units (default some)",
            (a, v) => v switch
            {
                "never" => a with { Videos = VideoHabit.Never },
                "some" => a with { Videos = VideoHabit.Some },
                "always" => a with { Videos = VideoHabit.Always },
                _ => FlagResult.Refuse($"--videos needs never, some or always, not '{v}'"),
            }),
        new("--verbose", null, "show every log line on the console, not only warnings and errors", (a, _) => a with { Verbose = true }),
        new("--check-screenshot", "FILE", "check that a PNG is a real picture, not blank, and exit",
            (a, v) => a with { CheckScreenshot = v }),
        new("--version", null, "print the game's version and exit", (a, _) => a with { Version = true }),
        new("--help", null, "print this help and exit (also -h)", (a, _) => a with { Help = true }),
    ];

    /// <summary>The usage line, made from <see cref="Flags"/>.</summary>
    public static string Usage =>
        "usage: Zorblax " + string.Join(" ", Flags.Select(f => f.Value is null ? $"[{f.Name}]" : $"[{f.Name} {f.Value}]"));

    /// <summary>The usage line and one line per flag, as --help prints them.</summary>
    public static string Help
    {
        get
        {
            var names = Flags.Select(f => f.Value is null ? f.Name : $"{f.Name} {f.Value}").ToList();
            int width = names.Max(n => n.Length) + 2;
            var text = new System.Text.StringBuilder(Usage).Append('\n').Append('\n');
            text.Append("A value goes after its flag or after '=': --seed 7, --seed=7.\n");
            for (int i = 0; i < Flags.Count; i++)
                text.Append("  ").Append(names[i].PadRight(width)).Append(Flags[i].Help).Append('\n');
            return text.ToString();
        }
    }

    /// <summary>Parses <paramref name="args"/>; on a bad command line returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        var a = new LaunchArguments();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string word = args[i];
            string name = word;
            string? inline = null;
            int eq = word.IndexOf('=');
            if (word.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = word[..eq];
                inline = word[(eq + 1)..];
            }
            if (name == "-h") name = "--help";
            Flag? flag = null;
            foreach (var f in Flags)
            {
                if (f.Name == name) flag = f;
            }
            if (flag is null)
            {
                error = $"unknown option '{name}'";
                return null;
            }
            string value = "";
            if (flag.Value is null)
            {
                if (inline is not null)
                {
                    error = $"{flag.Name} takes no value";
                    return null;
                }
            }
            else if (inline is not null)
            {
                value = inline;
            }
            else if (i + 1 < args.Count && (!args[i + 1].StartsWith("--", StringComparison.Ordinal) || IsNumber(args[i + 1])))
            {
                value = args[++i];
            }
            if (flag.Value is not null && value.Length == 0)
            {
                error = flag.Value is "N" or "MINUTES" ? $"{flag.Name} needs a number" : $"{flag.Name} needs a value";
                return null;
            }
            var result = flag.Apply(a, value);
            if (result.Error is not null)
            {
                error = result.Error;
                return null;
            }
            a = result.Arguments!;
        }
        if (a.Levels > 0 && !a.Autoplay)
        {
            error = "--levels needs --autoplay";
            return null;
        }
        if (a.Videos != VideoHabit.Some && !a.Autoplay)
        {
            error = "--videos needs --autoplay";
            return null;
        }
        if (a.Chaos && a.Autoplay)
        {
            error = "--chaos and --autoplay cannot be used together";
            return null;
        }
        if (a.Realtime && !a.Headless)
        {
            error = "--realtime needs --headless";
            return null;
        }
        if (a.Screenshot is not null && ScreenshotTargetProblem(a.Screenshot) is string problem)
        {
            error = problem;
            return null;
        }
        return a;
    }

    private static bool IsNumber(string text) => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Why a screenshot cannot go to <paramref name="path"/>: the PNG is written beside it and
    /// renamed over it, which would replace a device, a pipe, a folder or a link with a file.
    /// Null for a regular file or a path that does not exist yet.
    /// </summary>
    public static string? ScreenshotTargetProblem(string path)
    {
        // Folders come first because FileInfo.Exists is false for them, and they would pass below
        // as new paths.
        if (Directory.Exists(path)) return $"--screenshot {path} is a folder, not a file";
        var info = new FileInfo(path);
        // Tested before existence, so a link whose target is missing is refused too. The
        // regular-file check cannot catch links, as it follows them to their target.
        if (info.LinkTarget is not null) return $"--screenshot {path} is a link; name a regular file or a new path";
        if (!info.Exists) return null;
        return FileKind.IsRegularFile(path) ? null : $"--screenshot {path} is not a regular file";
    }

    /// <summary>
    /// Why the picture could not be written at the end of the run: it is written beside the target
    /// (its missing folders made) and renamed over it, so the nearest folder that exists must take a
    /// new file. Null when it can.
    /// </summary>
    public static string? ScreenshotFolderProblem(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        while (folder is not null && !Directory.Exists(folder))
        {
            if (File.Exists(folder)) return $"--screenshot {path}: {folder} is a file, not a folder";
            folder = Path.GetDirectoryName(folder);
        }
        if (folder is null) return null;
        string probe = Path.Combine(folder, $".zorblax-write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot {path}: the folder {folder} cannot take a new file";
        }
    }

    /// <summary>Reads a whole number of at least <paramref name="min"/>; null when it is one, else why not.</summary>
    private static string? Number(string flag, string text, int min, out int value)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
            return min > 0 ? $"{flag} needs a whole number of at least {min}, not '{text}'" : $"{flag} needs a whole number, not '{text}'";
        return null;
    }
}
