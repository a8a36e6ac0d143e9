namespace Zorblax.Platform.Notifications;

/// <summary>
/// The bookkeeping every notification service shares: registered channels, the notifications
/// still to fire under their identifiers, and which ones were delivered.
/// </summary>
public class NotificationSchedule
{
    public sealed record Entry(int Id, string ChannelId, LocalNotification Notification);

    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Entry> pending = new();
    private readonly HashSet<int> delivered = new();

    /// <summary>Identifiers the service hands out start here, clear of the small ones callers choose.</summary>
    public const int FirstServiceId = 1000;

    protected int nextId = FirstServiceId;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;
    public int ChannelRegistrations { get; private set; }
    public IReadOnlyCollection<Entry> Pending => pending.Values;
    public IReadOnlyCollection<int> Delivered => delivered;

    public virtual void RegisterChannel(NotificationChannel channel)
    {
        ChannelRegistrations++;
        channels[channel.Id] = channel;
    }

    public virtual int Send(LocalNotification notification, string channelId)
    {
        int id = nextId++;
        Put(new Entry(id, channelId, notification));
        return id;
    }

    public virtual void SendWithId(LocalNotification notification, string channelId, int id)
    {
        if (id >= nextId) nextId = id + 1;
        Put(new Entry(id, channelId, notification));
    }

    public virtual NotificationStatus Status(int id) =>
        pending.ContainsKey(id) ? NotificationStatus.Scheduled
        : delivered.Contains(id) ? NotificationStatus.Delivered
        : NotificationStatus.Unknown;

    /// <summary>Replaces a notification still scheduled under <paramref name="id"/>; nothing when there is none.</summary>
    public virtual void Update(int id, LocalNotification notification, string channelId)
    {
        if (pending.ContainsKey(id)) Put(new Entry(id, channelId, notification));
    }

    public virtual void Cancel(int id)
    {
        pending.Remove(id);
        delivered.Remove(id);
    }

    /// <summary>Takes out every notification due at <paramref name="now"/> (local time), marking it delivered.</summary>
    public List<Entry> TakeDue(DateTime now)
    {
        var due = pending.Values.Where(e => e.Notification.FireTime <= now).ToList();
        foreach (var e in due)
        {
            pending.Remove(e.Id);
            delivered.Add(e.Id);
        }
        return due;
    }

    protected void Restore(IEnumerable<Entry> entries, IEnumerable<int> deliveredIds, int next)
    {
        foreach (var e in entries) pending[e.Id] = e;
        foreach (var d in deliveredIds) delivered.Add(d);
        nextId = Math.Max(next, FirstServiceId);
    }

    private void Put(Entry e)
    {
        pending[e.Id] = e;
        delivered.Remove(e.Id);
        Changed();
    }

    protected virtual void Changed()
    {
    }
}
