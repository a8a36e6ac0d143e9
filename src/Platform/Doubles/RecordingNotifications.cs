/*
 * Records the calls that change the schedule and then passes them to the base schedule, so a test
 * can check both the order of calls and the resulting state. Status and permission answers are set
 * from outside through properties.
 */
using Zorblax.Platform.Notifications;

namespace Zorblax.Platform.Doubles;

/// <summary>The notification service in memory; a test may say what status new notifications report.</summary>
public sealed class RecordingNotifications : NotificationSchedule, INotificationService
{
    /// <summary>When set, every status question gets this answer.</summary>
    public NotificationStatus? StatusAnswer { get; set; }
    public PermissionStatus PermissionAnswer { get; set; } = PermissionStatus.Allowed;
    public int PermissionRequests { get; private set; }
    public int Sends { get; private set; }
    /// <summary>
    /// Holds entries in call order, with the id where the caller gave one, such as "Cancel 7".
    /// Status questions and permission requests are not listed.
    /// </summary>
    public List<string> Calls { get; } = new();
    public LocalNotification? Intent { get; set; }

    public override int Send(LocalNotification notification, string channelId)
    {
        Sends++;
        Calls.Add("Send");
        return base.Send(notification, channelId);
    }

    public override void SendWithId(LocalNotification notification, string channelId, int id)
    {
        Calls.Add("SendWithId " + id);
        base.SendWithId(notification, channelId, id);
    }

    /// <summary>
    /// While StatusAnswer is null, the base schedule's own status is returned.
    /// </summary>
    public override NotificationStatus Status(int id) => StatusAnswer ?? base.Status(id);

    public override void Update(int id, LocalNotification notification, string channelId)
    {
        Calls.Add("Update " + id);
        base.Update(id, notification, channelId);
    }

    public override void Cancel(int id)
    {
        Calls.Add("Cancel " + id);
        base.Cancel(id);
    }

    /// <summary>
    /// Reading the intent does not clear it, so repeated calls give the same one until a test
    /// changes it.
    /// </summary>
    public LocalNotification? LastIntent() => Intent;

    public IPermissionRequest RequestPermission()
    {
        PermissionRequests++;
        return new Request(this);
    }

    private sealed class Request : IPermissionRequest
    {
        private readonly RecordingNotifications owner;

        public Request(RecordingNotifications owner) => this.owner = owner;

        /// <summary>
        /// Read from the owner each time, so changing PermissionAnswer also changes the status of
        /// requests already handed out.
        /// </summary>
        public PermissionStatus Status => owner.PermissionAnswer;
    }
}
