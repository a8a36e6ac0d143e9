using System.Text.Json;
using Zorblax.Engine.Services;

namespace Zorblax.Platform.Events;

/// <summary>
/// One line of JSON per event, appended to a file in the data folder's events/ folder, with the
/// clock's time. A file that cannot be written is reported once and the game goes on without it.
/// A line that would take the file past its size limit first renames it to the one older file
/// (attribution.1.log beside attribution.log, replacing the one before), so the two stay bounded;
/// each line is in one file or the other as soon as it is written.
/// </summary>
public sealed class EventFile
{
    /// <summary>The size a file is renamed at, by default.</summary>
    public const long DefaultLimit = 256 * 1024;

    private readonly string path;
    private readonly string olderPath;
    private readonly IClock clock;
    private readonly ILogger log;
    private readonly long limit;
    private readonly object gate = new();
    private bool broken;
    // The current file's size, read from the disk on the first write.
    private long size = -1;

    public EventFile(string dataFolder, string fileName, IClock clock, ILogger log, long limit = DefaultLimit)
    {
        path = Path.Combine(dataFolder, "events", fileName);
        olderPath = Path.Combine(dataFolder, "events", Path.GetFileNameWithoutExtension(fileName) + ".1" + Path.GetExtension(fileName));
        this.clock = clock;
        this.log = log;
        this.limit = limit;
    }

    public string FilePath => path;

    /// <summary>The older file the current one is renamed to at its size limit.</summary>
    public string OlderFilePath => olderPath;

    public void Write(string service, string eventName, IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            foreach (var (k, v) in parameters)
            {
                switch (v)
                {
                    case double d: w.WriteNumber(k, d); break;
                    case null: w.WriteNull(k); break;
                    default: w.WriteString(k, v.ToString()); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (gate)
        {
            if (broken) return;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                if (size < 0) size = File.Exists(path) ? new FileInfo(path).Length : 0;
                if (size > 0 && size + buffer.Length > limit)
                {
                    File.Move(path, olderPath, overwrite: true);
                    size = 0;
                }
                using (var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
                {
                    buffer.WriteTo(file);
                }
                size += buffer.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                broken = true;
                SaveFailures.Log(log, $"events cannot be written to {path}: {e.Message}");
            }
        }
    }
}
