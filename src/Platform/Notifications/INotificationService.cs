using Zorblax.Engine.Mathematics;

namespace Zorblax.Platform.Notifications;

public enum Importance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

public sealed record NotificationChannel(string Id, string Name, string Description, Importance Importance);

/// <summary>A local notification; the fire time is local time.</summary>
public sealed record LocalNotification
{
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public string? SmallIcon { get; init; }
    public string? LargeIcon { get; init; }
    public bool ShowTimestamp { get; init; }
    public Color? Color { get; init; }
    public DateTime FireTime { get; init; }
}

public enum NotificationStatus
{
    Unavailable,
    Unknown,
    Scheduled,
    Delivered,
}

public enum PermissionStatus
{
    NotRequested,
    Allowed,
    Denied,
    DeniedDontAskAgain,
    RequestPending,
}

/// <summary>A request for the permission to show notifications; its status changes when the player answers.</summary>
public interface IPermissionRequest
{
    PermissionStatus Status { get; }
}

/// <summary>The local-notification service: channels, scheduling by identifier, status, permission.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules on a channel; the answer is the new notification's identifier.</summary>
    int Send(LocalNotification notification, string channelId);

    /// <summary>Schedules under the caller's identifier, replacing one scheduled with it before.</summary>
    void SendWithId(LocalNotification notification, string channelId, int id);

    NotificationStatus Status(int id);

    void Update(int id, LocalNotification notification, string channelId);

    void Cancel(int id);

    /// <summary>The notification that opened the app, if one did.</summary>
    LocalNotification? LastIntent();

    IPermissionRequest RequestPermission();
}
