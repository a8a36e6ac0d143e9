/*
 * Schedules the offline-reward reminders when the game is paused or quits. Send works out the
 * three morning times and passes them to SendNotification, which makes sure the channel is
 * registered before handing each one to the service. One instance survives scene changes, while
 * the static initialized flag keeps channel registration to once per run.
 */
using Zorblax.Platform;
using Zorblax.Platform.Notifications;

namespace Zorblax.Game.Services;

/// <summary>
/// The offline-reward reminders: three, at 08:00 one, three and seven days after the day the game
/// last went to the background, under fixed identifiers so each scheduling replaces the last.
/// </summary>
public sealed class NotificationControllerAndroid : MonoBehaviour
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Foundation.GameStatics.Register(ResetStatics);

    public const string ChannelId = "example_channel_id";

    public static bool initialized;
    public static NotificationControllerAndroid? instance;

    public string title = "Claim your offline reward!";
    public string content = "Quillmoor collected a lot of rewards waiting for you to claim, master. Get them now!";

    private static INotificationService Service => PlatformServices.Current.Notifications;

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            // The duplicate's OnDestroy compares references, so removing it leaves the surviving
            // instance registered.
            DestroyImmediate(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        _ = Service.LastIntent();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Send();
    }

    protected override void OnApplicationQuit() => Send();

    public void Send()
    {
        DateTime now = EngineServices.Clock.Now;
        // This is 08:00 today and may already be past, but the shortest offset is a full day, so
        // the fire times lie ahead: leaving at 23:00 gives a first reminder 9 hours later, leaving
        // at 00:30 one 31.5 hours later.
        var morning = new DateTime(now.Year, now.Month, now.Day, 8, 0, 0, DateTimeKind.Local);
        var black = new Color(0f, 0f, 0f, 1f);
        // Identifiers 2 to 4 differ from one another, so the three coexist, and from the 1 that
        // NotificationAndroid passes.
        SendNotification(2, morning.AddDays(1), title, content, black);
        SendNotification(3, morning.AddDays(3), title, content, black);
        SendNotification(4, morning.AddDays(7), title, content, black);
    }

    public static void SendNotification(int id, DateTime fireTime, string title, string message, Color color)
    {
        // Being static, this can be called before any component wakes, so it registers the channel
        // itself when needed.
        Initialize();
        Service.SendWithId(new LocalNotification
        {
            Title = title,
            Text = message,
            Color = color,
            SmallIcon = "icon_0",
            LargeIcon = "icon_1",
            FireTime = fireTime,
        }, ChannelId, id);
    }

    public static bool Initialize()
    {
        if (initialized) return true;
        initialized = true;
        Service.RegisterChannel(new NotificationChannel(ChannelId, "Example Notifications", "Generic notifications", Importance.Default));
        return true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    internal static void ResetStatics()
    {
        initialized = false;
        instance = null;
    }
}
