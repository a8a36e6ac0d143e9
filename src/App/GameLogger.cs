using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Serilog.Events;
using Zorblax.Engine.Services;
using ILogger = Zorblax.Engine.Services.ILogger;
using LogLevel = Zorblax.Engine.Services.LogLevel;

namespace Zorblax.App;

/// <summary>
/// The game's log: every line, with its time, in a rotating file under logs/ in the data folder
/// (written off the calling thread); on the console only warnings and errors, each on one line,
/// unless verbose, and a line that repeats the one before it only once. Colour tags become
/// terminal colours where the console is a terminal and are dropped everywhere else.
/// </summary>
public sealed partial class GameLogger : ILogger, IDisposable
{
    public const string FolderName = "logs";
    public const string FileName = "zorblax.log";

    // Rotation: past this size zorblax.log becomes zorblax.1.log (the older ones move up one
    // number), and this many files are kept in all.
    public const long FileSizeLimit = 4 * 1024 * 1024;
    public const int RetainedFiles = 5;

    private readonly LogLines? file;
    private readonly bool verbose;
    private readonly TextWriter output;
    private readonly TextWriter errors;
    private readonly bool colourOut;
    private readonly bool colourErrors;
    private readonly object consoleGate = new();
    private string? lastConsoleLine;

    public GameLogger(string? dataFolder, bool verbose, TextWriter? output = null, TextWriter? errors = null)
    {
        this.verbose = verbose;
        this.output = output ?? Console.Out;
        this.errors = errors ?? Console.Error;
        colourOut = output is null && TerminalColours(Console.IsOutputRedirected);
        colourErrors = errors is null && TerminalColours(Console.IsErrorRedirected);
        if (dataFolder is null) return;

        string folder = Path.Combine(dataFolder, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
            FilePath = Path.Combine(folder, FileName);
            file = new LogLines(new RotatingLogFile(FilePath,
                "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} {Level:u3} {Message:l}{NewLine}", FileSizeLimit, RetainedFiles));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            this.errors.WriteLine($"warning: no log file in {folder} ({OneLine(e.Message)}); logging to the console only");
        }
    }

    /// <summary>The file being written, or null when the log has none.</summary>
    public string? FilePath { get; }

    public void Log(LogLevel level, string message)
    {
        file?.Add(Level(level), StripColours(message), "", "");
        if (level == LogLevel.Info && !verbose) return;

        // The console gets one line per call; the file has the rest (stack traces).
        bool toErrors = level != LogLevel.Info;
        string line = OneLine(message);
        line = (toErrors ? colourErrors : colourOut) ? TerminalColoursOf(line) : StripColours(line);
        string prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        lock (consoleGate)
        {
            // A line just like the one before it (a rejected record each level) is news once;
            // the file keeps every repeat.
            if (toErrors && line == lastConsoleLine) return;
            if (toErrors) lastConsoleLine = line;
            (toErrors ? errors : output).WriteLine(prefix + line);
        }
    }

    /// <summary>
    /// A line in parts (a record's JSON between a head that opens its colour tag and a tail that
    /// closes it): the file gets the parts as they are, the tags dropped from the head and the
    /// tail, so the line is neither joined nor copied without its tags on the calling thread.
    /// </summary>
    public void Log(LogLevel level, string head, string text, string tail)
    {
        if (file is null || level != LogLevel.Info || verbose || text.Contains("<color=", StringComparison.Ordinal)
            || PlainParts(head, tail) is not var (plainHead, plainTail))
        {
            Log(level, string.Concat(head, text, tail));
            return;
        }
        file.Add(Level(level), plainHead, text, plainTail);
    }

    // Heads and tails are a few constants: each pair is stripped of its tags once.
    private const int PlainPartsKept = 64;
    private readonly ConcurrentDictionary<(string Head, string Tail), (string, string)?> plainParts = new();

    private (string, string)? PlainParts(string head, string tail)
    {
        if (plainParts.TryGetValue((head, tail), out var known))
            return known;
        (string, string)? plain = null;
        string joined = StripColours(head + "\u0001" + tail);
        int mark = joined.IndexOf('\u0001');
        if (mark >= 0 && joined.IndexOf('\u0001', mark + 1) < 0)
            plain = (joined[..mark], joined[(mark + 1)..]);
        if (plainParts.Count < PlainPartsKept)
            plainParts.TryAdd((head, tail), plain);
        return plain;
    }

    /// <summary>
    /// Writes what is still queued for the file and closes it. A file that cannot take its last
    /// lines (a full disk) loses them quietly: the run has ended well, and the console had the
    /// warnings and errors.
    /// </summary>
    public void Dispose()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static LogEventLevel Level(LogLevel level) => level switch
    {
        LogLevel.Warning => LogEventLevel.Warning,
        LogLevel.Error => LogEventLevel.Error,
        _ => LogEventLevel.Information,
    };

    public static string OneLine(string message)
    {
        int nl = message.IndexOfAny(['\r', '\n']);
        if (nl < 0) return message;
        // A tag opened on the first line closes at the end of the message.
        string first = message[..nl].TrimEnd();
        return first.StartsWith("<color=", StringComparison.Ordinal) && !first.EndsWith("</color>", StringComparison.Ordinal) ? first + " </color>" : first;
    }

    public static string StripColours(string message)
    {
        if (!message.Contains("<color=", StringComparison.Ordinal)) return message;
        return ColourTag().Replace(message, m => m.Groups[2].Value);
    }

    private static string TerminalColoursOf(string line)
    {
        if (!line.Contains("<color=", StringComparison.Ordinal)) return line;
        return ColourTag().Replace(line, m =>
        {
            string hex = m.Groups[1].Value;
            int r = Convert.ToInt32(hex[..2], 16), g = Convert.ToInt32(hex[2..4], 16), b = Convert.ToInt32(hex[4..6], 16);
            return $"\u001b[38;2;{r};{g};{b}m{m.Groups[2].Value}\u001b[0m";
        });
    }

    private static bool TerminalColours(bool redirected) =>
        !redirected && Environment.GetEnvironmentVariable("NO_COLOR") is null
                    && Environment.GetEnvironmentVariable("TERM") is { Length: > 0 } term && term != "dumb";

    [GeneratedRegex(@"<color=#([0-9a-fA-F]{6})>\s?(.*?)\s?</color>", RegexOptions.Singleline)]
    private static partial Regex ColourTag();
}
