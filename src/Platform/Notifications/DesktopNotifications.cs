using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zorblax.Engine.Core;
using Zorblax.Engine.Services;

namespace Zorblax.Platform.Notifications;

/// <summary>
/// The desktop's notification service. The schedule is kept in notifications.json in the data
/// folder; while the game runs, a reminder that comes due is shown through the desktop's
/// notification command (notifications.command, notify-send by default) when there is one, and
/// every delivery is written to notifications.log. Reminders that came due while the game was
/// closed are written to the log at the next start.
/// </summary>
public sealed class DesktopNotifications : NotificationSchedule, INotificationService
{
    public const string FileName = "notifications.json";
    public const string LogName = "notifications.log";

    /// <summary>
    /// The most reminders kept: the game's own schedule, the seven themed ones and the three
    /// offline-reward ones. A newer themed series replaces the oldest, so a reminder is never sent
    /// more often than the schedule says however often the window loses focus, and a schedule file
    /// of thousands of entries brings no more than these.
    /// </summary>
    public const int MaxPending = 10;

    /// <summary>The longest title and text kept; the log's line stays short whatever the file held.</summary>
    public const int MaxTitleLength = 120;
    public const int MaxTextLength = 400;

    /// <summary>The largest schedule file read, and the size past which the delivery log keeps only its newer half.</summary>
    public const int MaxFileBytes = 256 * 1024;
    public const int MaxLogBytes = 256 * 1024;

    private readonly string file;
    private readonly string logFile;
    private readonly IClock clock;
    private readonly ILogger log;
    private readonly string? command;
    /// <summary>
    /// The notification delivered last, at start or by a poll; null until the first delivery, and
    /// not stored in the file.
    /// </summary>
    private LocalNotification? lastIntent;
    /// <summary>
    /// While false, Changed leaves the file alone; the constructor clears it for the span of Load.
    /// </summary>
    private bool saving = true;

    public DesktopNotifications(PlatformSettings settings, string dataFolder, IClock clock, ILogger log)
    {
        file = Path.Combine(dataFolder, FileName);
        logFile = Path.Combine(dataFolder, LogName);
        this.clock = clock;
        this.log = log;
        command = FindCommand(settings.NotificationCommand);
        saving = false;
        Load();
        saving = true;
        // Entries come in order of identifier, not of fire time, so after several late ones
        // lastIntent is the one with the highest identifier.
        foreach (var e in TakeDue(clock.Now)) Deliver(e, shown: false);
        // A set lastIntent here means something was delivered just above; saving records that, so
        // the next start does not log it again.
        if (lastIntent is not null) Save();
    }

    /// <summary>Shows what has come due; the game calls this about once a second.</summary>
    public void Poll()
    {
        var due = TakeDue(clock.Now);
        if (due.Count == 0) return;
        foreach (var e in due) Deliver(e, shown: command is not null);
        Save();
    }

    /// <summary>Starts the once-a-second poll on an object that lives for the whole run.</summary>
    public void StartPolling()
    {
        var go = new GameObject("NotificationPoll");
        Object.DontDestroyOnLoad(go);
        go.AddComponent<NotificationPoll>().service = this;
    }

    public LocalNotification? LastIntent() => lastIntent;

    public IPermissionRequest RequestPermission() => new Granted();

    protected override void Changed()
    {
        Trim();
        if (saving) Save();
    }

    // Past the cap, the oldest reminders the service numbered go first; those under an identifier
    // the caller chose replace themselves and stay.
    private void Trim()
    {
        int over = Pending.Count - MaxPending;
        if (over <= 0) return;
        var oldest = Pending.Where(e => e.Id >= FirstServiceId).Select(e => e.Id).Order().Take(over).ToList();
        if (oldest.Count < over) oldest.AddRange(Pending.Where(e => e.Id < FirstServiceId).Select(e => e.Id).Order().Take(over - oldest.Count));
        foreach (int id in oldest) Cancel(id);
    }

    private static string Bounded(string text, int length) => text.Length <= length ? text : text[..(length - 1)] + "…";

    private void Deliver(Entry e, bool shown)
    {
        var n = e.Notification;
        lastIntent = n;
        if (shown && command is not null)
        {
            try
            {
                var psi = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                psi.ArgumentList.Add("--app-name=Zorblax");
                psi.ArgumentList.Add(n.Title);
                psi.ArgumentList.Add(n.Text);
                Process.Start(psi)?.Dispose();
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                log.Log(LogLevel.Warning, "the notification command failed: " + ex.Message);
            }
        }
        string when = n.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        string how = shown ? "shown" : "due while the game was closed";
        try
        {
            KeepLogShort();
            string title = Bounded(n.Title, MaxTitleLength).ReplaceLineEndings(" "), text = Bounded(n.Text, MaxTextLength).ReplaceLineEndings(" ");
            File.AppendAllText(logFile, $"{when} [{e.ChannelId} #{e.Id}] {title}: {text} ({how})\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveFailures.Log(log, $"{logFile}: cannot be written ({ex.Message})");
        }
    }

    // A log past its size keeps its newer half, from a whole line on.
    private void KeepLogShort()
    {
        var info = new FileInfo(logFile);
        if (!info.Exists || info.Length <= MaxLogBytes) return;
        byte[] tail = new byte[MaxLogBytes / 2];
        using (var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read))
        {
            stream.Seek(-tail.Length, SeekOrigin.End);
            stream.ReadExactly(tail);
        }
        int start = Array.IndexOf(tail, (byte)'\n') + 1;
        string tmp = logFile + ".tmp";
        using (var copy = new FileStream(tmp, FileMode.Create, FileAccess.Write)) copy.Write(tail, start, tail.Length - start);
        File.Move(tmp, logFile, overwrite: true);
    }

    /// <summary>
    /// An empty name gives null, a name with a directory separator is checked as a path, and a bare
    /// one is looked up in the PATH folders in order, the first match winning. With PATH set to
    /// /opt/bin:/usr/bin, /opt/bin/notify-send is tried before /usr/bin/notify-send.
    /// </summary>
    private static string? FindCommand(string name)
    {
        if (name.Length == 0) return null;
        if (name.Contains(Path.DirectorySeparatorChar)) return File.Exists(name) ? name : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private sealed class Stored
    {
        [JsonPropertyName("nextId")] public int NextId { get; set; }
        [JsonPropertyName("pending")] public List<StoredEntry> Pending { get; set; } = new();
        [JsonPropertyName("delivered")] public List<int> Delivered { get; set; } = new();
    }

    /// <summary>
    /// Only these fields survive a restart; a restored notification has the default icons, colour
    /// and timestamp flag.
    /// </summary>
    private sealed class StoredEntry
    {
        [JsonPropertyName("id")] public int Id { get; set; }
        [JsonPropertyName("channel")] public string Channel { get; set; } = "";
        [JsonPropertyName("title")] public string Title { get; set; } = "";
        [JsonPropertyName("text")] public string Text { get; set; } = "";
        [JsonPropertyName("fireTime")] public string FireTime { get; set; } = "";
    }

    private void Load()
    {
        if (!File.Exists(file)) return;
        try
        {
            if (new FileInfo(file).Length > MaxFileBytes) throw new IOException($"it is larger than {MaxFileBytes / 1024} KB");
            var s = JsonSerializer.Deserialize<Stored>(File.ReadAllText(file));
            if (s is null) return;
            var entries = new List<Entry>();
            // A hand-edited file may hold nulls where lists and texts belong.
            foreach (var p in s.Pending ?? new())
            {
                if (p is null) continue;
                if (!DateTime.TryParseExact(p.FireTime, "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) continue;
                entries.Add(new Entry(p.Id, p.Channel ?? "", new LocalNotification { Title = Bounded(p.Title ?? "", MaxTitleLength), Text = Bounded(p.Text ?? "", MaxTextLength), FireTime = t }));
            }
            Restore(entries, (s.Delivered ?? new()).TakeLast(200), s.NextId);
            Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Log(LogLevel.Warning, $"{file}: the notification schedule cannot be read ({e.Message}); starting a new one");
        }
    }

    private void Save()
    {
        var s = new Stored { NextId = nextId, Delivered = Delivered.TakeLast(200).ToList() };
        foreach (var e in Pending)
        {
            s.Pending.Add(new StoredEntry
            {
                Id = e.Id,
                Channel = e.ChannelId,
                Title = e.Notification.Title,
                Text = e.Notification.Text,
                FireTime = e.Notification.FireTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
            });
        }
        try
        {
            string tmp = file + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(s));
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailures.Log(log, $"{file}: the notification schedule cannot be saved ({e.Message})");
        }
    }

    private sealed class Granted : IPermissionRequest
    {
        public PermissionStatus Status => PermissionStatus.Allowed;
    }
}
