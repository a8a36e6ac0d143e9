using Zorblax.Engine.Core;

namespace Zorblax.Platform.Notifications;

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
