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

    private readonly string file;
    private readonly string logFile;
    private readonly IClock clock;
    private readonly ILogger log;
    private readonly string? command;
    private LocalNotification? lastIntent;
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
        foreach (var e in TakeDue(clock.Now)) Deliver(e, shown: false);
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
        if (saving) Save();
    }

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
            File.AppendAllText(logFile, $"{when} [{e.ChannelId} #{e.Id}] {n.Title}: {n.Text} ({how})\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveFailures.Log(log, $"{logFile}: cannot be written ({ex.Message})");
        }
    }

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
            var s = JsonSerializer.Deserialize<Stored>(File.ReadAllText(file));
            if (s is null) return;
            var entries = new List<Entry>();
            foreach (var p in s.Pending)
            {
                if (!DateTime.TryParseExact(p.FireTime, "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) continue;
                entries.Add(new Entry(p.Id, p.Channel, new LocalNotification { Title = p.Title, Text = p.Text, FireTime = t }));
            }
            Restore(entries, s.Delivered.TakeLast(200), s.NextId);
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

/// <summary>Polls the notification service about once a second of real time.</summary>
public sealed class NotificationPoll : MonoBehaviour
{
    public DesktopNotifications? service;
    private float wait;

    protected override void Update()
    {
        wait -= Time.unscaledDeltaTime;
        if (wait > 0f) return;
        wait = 1f;
        service?.Poll();
    }
}
