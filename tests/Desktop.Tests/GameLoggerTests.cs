/*
 * Tests the log from the caller down to the file. GameLogger cleans each message and decides what
 * reaches the console writers and what goes to the file; RotatingLogFile splits a growing file
 * into numbered ones; LogLines queues lines for a writer that works apart from the caller. The
 * tests that look at finished output dispose the logger, sink or queue first, and those using the
 * disk work in a temporary folder of their own, deleted at the end.
 */
using Zorblax.App;
using Zorblax.Engine.Services;

namespace Zorblax.Desktop.Tests;

public sealed class GameLoggerTests
{
    [Fact]
    public void The_console_hears_warnings_and_errors_on_one_line_and_the_file_hears_everything()
    {
        var folder = Directory.CreateTempSubdirectory("zorblax-log").FullName;
        var output = new StringWriter();
        var errors = new StringWriter();
        try
        {
            using (var log = new GameLogger(folder, verbose: false, output, errors))
            {
                log.Log(LogLevel.Info, "wheel countdown: 596.1691");
                // The parts are joined with nothing between them, and the colour tags and outer
                // spaces go. The braces and quotes of the JSON have to reach the file unchanged
                // rather than be read as a message template.
                log.Log(LogLevel.Info, "<color=#35adcf> Message created : ", "{\"level\":3,\"difficulty\":\"a b\"}", " </color>");
                log.Log(LogLevel.Warning, "<color=#35adcf> Vantor SDK initialization incomplete </color>");
                // The console gets the first line of this message only, while the file keeps the
                // stack line too.
                log.Log(LogLevel.Error, "<color=#35adcf> System.Net.Http.HttpRequestException: Connection refused (127.0.0.1:8077)\n   at Somewhere.Send() </color>");
                // The same warning three times in a row must reach the console once.
                for (var i = 0; i < 3; i++)
                    log.Log(LogLevel.Warning, "Vantor Log detect error : Already passed the level before");
            }

            // With verbose off, information stays off the console; warnings and errors go to the
            // second writer, so the first stays empty.
            Assert.Equal("", output.ToString());
            Assert.Equal(new[]
            {
                "warning: Vantor SDK initialization incomplete",
                "error: System.Net.Http.HttpRequestException: Connection refused (127.0.0.1:8077)",
                "warning: Vantor Log detect error : Already passed the level before",
            }, errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));

            var text = File.ReadAllText(Path.Combine(folder, GameLogger.FolderName, GameLogger.FileName));
            Assert.Contains("INF wheel countdown: 596.1691" + Environment.NewLine, text);
            Assert.Contains("INF Message created : {\"level\":3,\"difficulty\":\"a b\"}" + Environment.NewLine, text);
            Assert.Contains("   at Somewhere.Send()", text);
            Assert.DoesNotContain("<color", text);
            // Without the multiline option, ^ matches only at the start of the text, so this
            // checks the time stamp of the first line.
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", text);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Verbose_shows_every_line_on_the_console()
    {
        var output = new StringWriter();
        // A null folder is allowed here. The output is read while the logger is still open, so the
        // console line has to be written by the time Log returns.
        using var log = new GameLogger(null, verbose: true, output, new StringWriter());
        log.Log(LogLevel.Info, "<color=#ecbd77> Save Data finished </color>");
        Assert.Equal("Save Data finished" + Environment.NewLine, output.ToString());
    }
}

public class RotatingLogFileTests
{
    [Fact]
    public void The_live_file_keeps_its_name_and_the_rotated_ones_are_numbered_newest_first()
    {
        var folder = Directory.CreateTempSubdirectory("zorblax-rotate").FullName;
        try
        {
            var path = Path.Combine(folder, "zorblax.log");
            // The count of three includes the live file, which leaves room for two rotated ones.
            // The template writes the bare message and a line end, so the line length is known.
            var sink = new RotatingLogFile(path, "{Message:l}{NewLine}", sizeLimit: 100, keptFiles: 3);
            using (var log = new Serilog.LoggerConfiguration().WriteTo.Sink(sink).CreateLogger())
            {
                // 40-byte lines: a file takes three before it passes 100 bytes.
                for (int i = 0; i < 20; i++) log.Information("{N:00} " + new string('x', 36), i);
            }
            sink.Dispose();
            Assert.Equal(new[] { "zorblax.1.log", "zorblax.2.log", "zorblax.log" },
                Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            // Lines 0..17 filled six files; 18 and 19 are live, 15..17 in .1 and 12..14 in .2.
            Assert.StartsWith("18 ", File.ReadAllText(path));
            Assert.StartsWith("15 ", File.ReadAllText(RotatingLogFile.Rotated(path, 1)));
            Assert.StartsWith("12 ", File.ReadAllText(RotatingLogFile.Rotated(path, 2)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

public class LogLinesTests
{
    // Holds the writer in its first line until let go, and keeps what it was given.
    private sealed class HeldSink : Serilog.Core.ILogEventSink
    {
        public readonly List<string> Lines = new();
        public readonly ManualResetEventSlim Entered = new(), Go = new();

        /// <summary>
        /// Entered tells the test that the writer has taken a line, and Go keeps it there. Go stays
        /// set once released, so later lines pass straight through.
        /// </summary>
        public void Emit(Serilog.Events.LogEvent e)
        {
            Entered.Set();
            Go.Wait();
            string Part(string name) => (e.Properties[name] as Serilog.Events.ScalarValue)?.Value as string ?? "";
            lock (Lines) Lines.Add($"{e.Level} {Part("Head")}{Part("Text")}{Part("Tail")}");
        }
    }

    [Fact]
    public void A_burst_past_the_room_loses_only_what_does_not_fit_and_the_file_says_how_many()
    {
        var sink = new HeldSink();
        var lines = new LogLines(sink);
        // If Add called the sink on this thread, it would block here, since Go is not set yet.
        lines.Add(Serilog.Events.LogEventLevel.Information, "", "first", "");
        Assert.True(sink.Entered.Wait(TimeSpan.FromSeconds(10)));
        // The writer is busy with the first line: the rest wait, up to the room, then are lost.
        for (int i = 0; i < LogLines.Room + 5; i++) lines.Add(Serilog.Events.LogEventLevel.Information, "n=", i.ToString(System.Globalization.CultureInfo.InvariantCulture), "");
        // Go must be set before Dispose, which has to see the waiting lines written before it
        // returns.
        sink.Go.Set();
        lines.Dispose();

        // The first line has already left the queue, so of Room + 5 further lines Room fit and 5
        // are lost. The sink gets the first line, those Room lines and one notice: Room + 2. The
        // last line kept is number Room - 1, just before the notice.
        Assert.Equal(LogLines.Room + 2, sink.Lines.Count);
        Assert.Equal("Information first", sink.Lines[0]);
        Assert.Equal("Information n=" + (LogLines.Room - 1), sink.Lines[^2]);
        Assert.Equal("Warning 5 log lines lost: they came faster than the file took them", sink.Lines[^1]);
    }
}
