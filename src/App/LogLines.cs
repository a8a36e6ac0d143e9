using Serilog.Core;
using Serilog.Events;
using Serilog.Parsing;

namespace Zorblax.App;

/// <summary>
/// Lines on their way to the log file, written by a thread of their own in the order they came:
/// the calling thread only puts a line's time, level and parts in the next slot of an array, so a
/// log call allocates nothing there (the game's frame logs its analytics records); the writing
/// thread swaps in the other array and makes the file's events from the full one, so a caller
/// never waits on the file. The arrays never grow: a burst that outruns the writer by more than
/// an array (thousands of lines in a row, far beyond a frame of play) loses the lines that do not
/// fit, and the file says how many.
/// </summary>
public sealed class LogLines : IDisposable
{
    private static readonly MessageTemplate Parts = new MessageTemplateParser().Parse("{Head}{Text}{Tail}");

    private readonly ILogEventSink sink;
    private readonly object gate = new();
    private readonly Thread writer;
    /// <summary>Lines that wait at most, in each of the two arrays.</summary>
    public const int Room = 4096;

    private Line[] filling = new Line[Room];
    private Line[] draining = new Line[Room];
    private int filled, dropped;
    private bool writerWaits;
    private bool closing;

    private struct Line
    {
        public DateTime Time;
        public LogEventLevel Level;
        public string Head, Text, Tail;
    }

    public LogLines(ILogEventSink sink)
    {
        this.sink = sink;
        writer = new Thread(Write) { IsBackground = true, Name = "log file" };
        writer.Start();
    }

    public void Add(LogEventLevel level, string head, string text, string tail)
    {
        // The file's time is the machine's, as a log's is, whatever clock the game runs on. It is
        // taken in UTC here and put in the machine's zone by the writer, off the calling thread.
#pragma warning disable RS0030
        var now = DateTime.UtcNow;
#pragma warning restore RS0030
        lock (gate)
        {
            if (closing) return;
            if (filled == filling.Length)
            {
                dropped++;
                return;
            }
            filling[filled++] = new Line { Time = now, Level = level, Head = head, Text = text, Tail = tail };
            if (writerWaits) Monitor.Pulse(gate);
        }
    }

    private void Write()
    {
        while (true)
        {
            int n, lost;
            lock (gate)
            {
                while (filled == 0 && !closing)
                {
                    writerWaits = true;
                    Monitor.Wait(gate);
                    writerWaits = false;
                }
                if (filled == 0) return;
                (filling, draining) = (draining, filling);
                n = filled;
                lost = dropped;
                filled = 0;
                dropped = 0;
            }
            for (int i = 0; i < n; i++)
            {
                Line line = draining[i];
                draining[i] = default;
                Emit(new DateTimeOffset(line.Time, TimeSpan.Zero).ToLocalTime(), line.Level, line.Head, line.Text, line.Tail);
            }
            // The lines lost came after those of the full array.
#pragma warning disable RS0030
            if (lost > 0) Emit(DateTimeOffset.Now, LogEventLevel.Warning, "", lost.ToString(System.Globalization.CultureInfo.InvariantCulture), " log lines lost: they came faster than the file took them");
#pragma warning restore RS0030
        }
    }

    private void Emit(DateTimeOffset time, LogEventLevel level, string head, string text, string tail)
    {
        try
        {
            sink.Emit(new LogEvent(time, level, null, Parts, new[]
            {
                new LogEventProperty("Head", new ScalarValue(head)),
                new LogEventProperty("Text", new ScalarValue(text)),
                new LogEventProperty("Tail", new ScalarValue(tail)),
            }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot take a line loses that line, not the game.
        }
    }

    /// <summary>Writes every line still waiting, then closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            closing = true;
            Monitor.Pulse(gate);
        }
        writer.Join();
        (sink as IDisposable)?.Dispose();
    }
}
