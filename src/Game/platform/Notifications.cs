using Engine;

namespace VideoJigsaw.Platform;

/// <summary>How strongly a channel's notifications interrupt: none 0, low 2, default 3, high 4.</summary>
public enum Importance { None = 0, Low = 2, Default = 3, High = 4 }

/// <summary>Whether a notification shows on the lock screen: secret −1, private 0, public 1.</summary>
public enum LockScreenVisibility { Secret = -1, Private = 0, Public = 1 }

/// <summary>How a notification's body is laid out.</summary>
public enum NotificationStyle { None = 0, BigTextStyle = 2 }

/// <summary>A notification channel. Properties not set keep their zero values.</summary>
public sealed class NotificationChannel
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public Importance Importance { get; set; }
    public string? Group { get; set; }
    public bool CanBypassDnd { get; set; }
    public bool CanShowBadge { get; set; }
    public bool EnableLights { get; set; }
    public bool EnableVibration { get; set; }
    public long[]? VibrationPattern { get; set; }
    public LockScreenVisibility LockScreenVisibility { get; set; }
}

/// <summary>
/// A notification to schedule: shown at <see cref="FireTime"/> (local date and time) and then
/// again every <see cref="RepeatInterval"/> when that is set. Properties not set keep their
/// zero values (no body text, no style, no number, no auto-cancel, no group, no sort key, no
/// intent data, no timestamp).
/// </summary>
public sealed class Notification
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string SmallIcon { get; set; } = "";
    public string LargeIcon { get; set; } = "";
    public Rgba? Color { get; set; }
    public DateTime FireTime { get; set; }
    public TimeSpan? RepeatInterval { get; set; }
    public NotificationStyle Style { get; set; }
    public int Number { get; set; }
    public bool ShouldAutoCancel { get; set; }
    public string? Group { get; set; }
    public string? SortKey { get; set; }
    public string? IntentData { get; set; }
    public bool ShowTimestamp { get; set; }
}

/// <summary>A notification in the schedule, with the identifier it was given and its channel.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, Notification Notification);

/// <summary>The local notification service: the three operations the reminders need.</summary>
public interface INotifications
{
    /// <summary>Removes every notification of the app, scheduled or shown.</summary>
    void CancelAllNotifications();
    /// <summary>Creates or updates a channel (registering the same channel again is harmless).</summary>
    void RegisterNotificationChannel(NotificationChannel channel);
    /// <summary>Schedules a notification on a channel; returns its identifier.</summary>
    int SendNotification(Notification notification, string channelId);
}
