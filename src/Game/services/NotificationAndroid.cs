/*
 * Schedules the themed reminders whenever the player leaves the game. Start registers the channel
 * and asks for permission, once per run thanks to the static initialized flag. Pausing and
 * quitting both go through SendMultipleNotis, which turns the Schedule table into fire times and
 * passes them to SendNoti for delivery to the notification service.
 */
using System.Collections;
using Zorblax.Platform;
using Zorblax.Platform.Notifications;

namespace Zorblax.Game.Services;

/// <summary>
/// The themed reminders: seven of them, a day to two weeks from the moment the game goes to the
/// background or quits, on the game's default channel.
/// </summary>
public sealed class NotificationAndroid : MonoBehaviour
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Foundation.GameStatics.Register(ResetStatics);

    public static bool initialized;

    public string channelID = "channel_id";
    public NotificationChannel? notificationChannel;

    /// <summary>Days from now and the text of each reminder, in the order they are scheduled.</summary>
    public static readonly (int Days, string Text)[] Schedule =
    {
        (1, "Zorblax squad is insane"),
        (2, "Zorblax Season 2 started!"),
        (3, "Zorblax Season 2 started!"),
        (4, "Zorblax Season 2 started!"),
        (5, "New Zorblax release"),
        (7, "Zorblax Season 2 started!"),
        (14, "Zorblax squad is insane"),
    };

    /// <summary>
    /// Looked up on each use, so it follows whatever PlatformServices.Current is at that moment.
    /// </summary>
    private static INotificationService Service => PlatformServices.Current.Notifications;

    protected override void Start()
    {
        // Static, so a component created later in the same run skips the setup; its own
        // notificationChannel then stays null.
        if (initialized) return;
        initialized = true;
        notificationChannel = new NotificationChannel(channelID, "Default Channel", "Generic Notifications", Importance.High);
        Service.RegisterChannel(notificationChannel);
        StartCoroutine(RequestNotificationPermission());
    }

    /// <summary>
    /// Checks the request once per frame and ends when it is no longer pending, whatever the answer
    /// was.
    /// </summary>
    public IEnumerator RequestNotificationPermission()
    {
        var request = Service.RequestPermission();
        while (request.Status == PermissionStatus.RequestPending) yield return null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SendMultipleNotis();
    }

    protected override void OnApplicationQuit() => SendMultipleNotis();

    public void SendMultipleNotis()
    {
        // Days are added to the current moment, keeping the time of day: leaving on a Monday at
        // 21:30 puts the first reminder on Tuesday at 21:30 and the last on the Monday two weeks
        // later.
        foreach (var (days, text) in Schedule) SendNoti(1, EngineServices.Clock.Now.AddDays(days), "Zorblax", text);
    }

    /// <summary>
    /// The schedule argument is the moment to fire, not a delay.
    /// </summary>
    public void SendNoti(int id, DateTime schedule, string title, string content)
    {
        var notification = new LocalNotification
        {
            Title = title,
            Text = content,
            SmallIcon = "icon_1",
            LargeIcon = "icon_2",
            ShowTimestamp = true,
            FireTime = schedule,
        };
        var service = Service;
        int given = service.Send(notification, channelID);
        switch (service.Status(given))
        {
            case NotificationStatus.Scheduled:
                service.Update(id, notification, channelID);
                break;
            case NotificationStatus.Delivered:
                service.Cancel(id);
                break;
            case NotificationStatus.Unknown:
                service.Send(notification, channelID);
                break;
        }
    }

    internal static void ResetStatics() => initialized = false;
}
