using System.Globalization;
using System.Text;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting.Display;

namespace Zorblax.App;

/// <summary>
/// The log file: always written under one name (zorblax.log), so `tail -f` follows the live
/// file; past the size limit it is renamed to zorblax.1.log, the older ones move up one number
/// and the oldest beyond the kept count is deleted.
/// </summary>
public sealed class RotatingLogFile : ILogEventSink, IDisposable
{
    private readonly string path;
    private readonly long sizeLimit;
    private readonly int keptFiles;
    private readonly MessageTemplateTextFormatter formatter;
    private readonly object gate = new();
    private readonly UTF8Encoding encoding = new(false);
    private FileStream? stream;
    private StreamWriter? writer;

    public RotatingLogFile(string path, string outputTemplate, long sizeLimit, int keptFiles)
    {
        this.path = path;
        this.sizeLimit = sizeLimit;
        this.keptFiles = Math.Max(1, keptFiles);
        formatter = new MessageTemplateTextFormatter(outputTemplate, CultureInfo.InvariantCulture);
        Open();
        if (stream!.Length >= sizeLimit) Rotate();
    }

    /// <summary>The name of the rotated file <paramref name="n"/> (1 is the newest): zorblax.1.log.</summary>
    public static string Rotated(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");

    public void Emit(LogEvent logEvent)
    {
        lock (gate)
        {
            if (writer is null) return;
            formatter.Format(logEvent, writer);
            writer.Flush();
            if (stream!.Length >= sizeLimit) Rotate();
        }
    }

    private void Open()
    {
        stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, encoding);
    }

    private void Rotate()
    {
        writer?.Dispose();
        writer = null;
        stream = null;
        try
        {
            File.Delete(Rotated(path, keptFiles - 1));
            for (int n = keptFiles - 2; n >= 1; n--)
            {
                string from = Rotated(path, n);
                if (File.Exists(from)) File.Move(from, Rotated(path, n + 1), overwrite: true);
            }
            if (keptFiles > 1) File.Move(path, Rotated(path, 1), overwrite: true);
            else File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A rename refused (another program holds the file open) keeps writing on in the same file.
        }
        try
        {
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
