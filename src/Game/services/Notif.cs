using Engine;
using VideoJigsaw.Platform;

namespace VideoJigsaw;

/// <summary>
/// Two repeating reminders that invite the player back. Every launch replaces the schedule, so
/// the reminders count from the last launch: the first one day later, the second three days
/// later, each repeating every 96 hours, at the clock time of the launch in local time. All the
/// work happens once, in the start hook (returning to a running game schedules nothing).
///
/// The notification service is <see cref="service"/>: on the desktop the schedule file in the
/// data folder (<see cref="FileNotifications"/>); tests may put another one there before the
/// game starts.
/// </summary>
public sealed class Notif : Behaviour
{
    /// <summary>The notification service in use.</summary>
    public static INotifications service = new FileNotifications();

    internal static void ResetStatics() { service = new FileNotifications(); }

    protected override void Start()
    {
        service.CancelAllNotifications();
        var c = new NotificationChannel
        {
            Id = "channel_id",
            Name = Tr._p("notification channel", "Default Channel"),
            Importance = Importance.Default,
            Description = Tr._p("notification channel", "Generic notifications"),
        };
        service.RegisterNotificationChannel(c);
        // The reminders are shown by the desktop (notify-send), not drawn with the game's font: their emoji stay.
        SendNotif(Tr._p("notification", "😺Let's relieve stress - let's play!🐶"), 1);
        SendNotif(Tr._p("notification", "🐕Train your brain - assemble the video puzzle!🐈"), 3);
    }

    static void SendNotif(string _title, int _days)
    {
        var notification = new Notification();
        notification.Title = _title;
        notification.SmallIcon = "icon_0";
        notification.Color = new Rgba(0.3f, 0f, 0.3f, 1f);
        notification.LargeIcon = "icon_" + App.Random.Range(1, 13).ToString(System.Globalization.CultureInfo.InvariantCulture);
        notification.FireTime = App.Now.AddDays(_days);
        notification.RepeatInterval = TimeSpan.FromHours(96);
        service.SendNotification(notification, "channel_id");
    }
}
