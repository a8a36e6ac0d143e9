using System.Globalization;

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
    public int Levels { get; init; }
    public string? CheckScreenshot { get; init; }
    public bool Help { get; init; }
    public bool Verbose { get; init; }
    public bool Version { get; init; }
}

public static class CommandLine
{
    public const string Usage =
        "usage: Zorblax [--data-dir DIR] [--content-dir DIR] [--seed N] [--clock-shift MINUTES] [--headless [--realtime]] [--frames N] [--screenshot FILE] " +
        "[--autoplay [--levels N]] [--verbose] [--check-screenshot FILE] [--version]";

    /// <summary>The furthest the clock may be moved: ten years, far inside the calendar's range.</summary>
    public const int MaxClockShift = 5_256_000;

    /// <summary>Parses <paramref name="args"/>; on a bad command line returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        var a = new LaunchArguments();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            switch (flag)
            {
                case "--data-dir":
                    if (!Value(args, ref i, flag, out var dir, ref error)) return null;
                    a = a with { DataDir = dir };
                    break;
                case "--content-dir":
                    if (!Value(args, ref i, flag, out var content, ref error)) return null;
                    a = a with { ContentDir = content };
                    break;
                case "--seed":
                    if (!Number(args, ref i, flag, int.MinValue, out int seed, ref error)) return null;
                    a = a with { Seed = seed };
                    break;
                case "--clock-shift":
                    // The clock only moves ahead: a day's reward or the offline coins must never see time run back.
                    if (!Number(args, ref i, flag, int.MinValue, out int shift, ref error)) return null;
                    if (shift < 0)
                    {
                        error = $"{flag} moves the clock ahead only: it needs 0 or more minutes, not {shift}";
                        return null;
                    }
                    if (shift > MaxClockShift)
                    {
                        error = $"{flag} needs at most {MaxClockShift} minutes (ten years), not {shift}";
                        return null;
                    }
                    a = a with { ClockShiftMinutes = shift };
                    break;
                case "--headless":
                    a = a with { Headless = true };
                    break;
                case "--realtime":
                    a = a with { Realtime = true };
                    break;
                case "--frames":
                    if (!Number(args, ref i, flag, 1, out int frames, ref error)) return null;
                    a = a with { Frames = frames };
                    break;
                case "--screenshot":
                    if (!Value(args, ref i, flag, out var shot, ref error)) return null;
                    a = a with { Screenshot = shot };
                    break;
                case "--autoplay":
                    a = a with { Autoplay = true };
                    break;
                case "--levels":
                    if (!Number(args, ref i, flag, 1, out int levels, ref error)) return null;
                    a = a with { Levels = levels };
                    break;
                case "--check-screenshot":
                    if (!Value(args, ref i, flag, out var check, ref error)) return null;
                    a = a with { CheckScreenshot = check };
                    break;
                case "--verbose":
                    a = a with { Verbose = true };
                    break;
                case "--version":
                    a = a with { Version = true };
                    break;
                case "--help":
                case "-h":
                    a = a with { Help = true };
                    break;
                default:
                    error = $"unknown option '{flag}'";
                    return null;
            }
        }
        if (a.Levels > 0 && !a.Autoplay)
        {
            error = "--levels needs --autoplay";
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

    /// <summary>
    /// Why a screenshot cannot go to <paramref name="path"/>: the PNG is written beside it and
    /// renamed over it, which would replace a device, a pipe, a folder or a link with a file.
    /// Null for a regular file or a path that does not exist yet.
    /// </summary>
    public static string? ScreenshotTargetProblem(string path)
    {
        if (Directory.Exists(path)) return $"--screenshot {path} is a folder, not a file";
        var info = new FileInfo(path);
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
            return $"--screenshot {path}: the folder {folder} cannot be written ({e.Message})";
        }
    }

    private static bool Value(IReadOnlyList<string> args, ref int i, string flag, out string value, ref string? error)
    {
        value = "";
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{flag} needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    private static bool Number(IReadOnlyList<string> args, ref int i, string flag, int min, out int value, ref string? error)
    {
        value = 0;
        if (i + 1 >= args.Count)
        {
            error = $"{flag} needs a number";
            return false;
        }
        string text = args[++i];
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = min > 0 ? $"{flag} needs a whole number of at least {min}, not '{text}'" : $"{flag} needs a whole number, not '{text}'";
            return false;
        }
        return true;
    }
}
