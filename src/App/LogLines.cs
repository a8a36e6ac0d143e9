using Serilog.Core;
using Serilog.Events;
using Serilog.Parsing;

namespace Zorblax.App;

/// <summary>
/// Lines on their way to the log file, written by a thread of their own in the order they came:
/// the calling thread only puts a line's time, level and parts in the next slot of an array, so a
/// log call allocates nothing there (the game's frame logs its analytics records); the writing
/// thread swaps in the other array and makes the file's events from the full one, so a caller
/// never waits on the file.
/// </summary>
internal sealed class LogLines : IDisposable
{
    private static readonly MessageTemplate Parts = new MessageTemplateParser().Parse("{Head}{Text}{Tail}");

    private readonly ILogEventSink sink;
    private readonly object gate = new();
    private readonly Thread writer;
    private Line[] filling = new Line[1024];
    private Line[] draining = new Line[1024];
    private int filled;
    private bool closing;

    private struct Line
    {
        public DateTimeOffset Time;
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
        // The file's time is the machine's, as a log's is, whatever clock the game runs on.
#pragma warning disable RS0030
        var now = DateTimeOffset.Now;
#pragma warning restore RS0030
        lock (gate)
        {
            if (closing) return;
            if (filled == filling.Length) Array.Resize(ref filling, filled * 2);
            filling[filled++] = new Line { Time = now, Level = level, Head = head, Text = text, Tail = tail };
            Monitor.Pulse(gate);
        }
    }

    private void Write()
    {
        while (true)
        {
            int n;
            lock (gate)
            {
                while (filled == 0 && !closing) Monitor.Wait(gate);
                if (filled == 0) return;
                (filling, draining) = (draining, filling);
                n = filled;
                filled = 0;
            }
            for (int i = 0; i < n; i++)
            {
                Line line = draining[i];
                draining[i] = default;
                try
                {
                    sink.Emit(new LogEvent(line.Time, line.Level, null, Parts, new[]
                    {
                        new LogEventProperty("Head", new ScalarValue(line.Head)),
                        new LogEventProperty("Text", new ScalarValue(line.Text)),
                        new LogEventProperty("Tail", new ScalarValue(line.Tail)),
                    }));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A file that cannot take a line loses that line, not the game.
                }
            }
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
