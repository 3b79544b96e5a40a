using System.Globalization;
using System.Text;
using VideoJigsaw.Platform;

namespace VideoJigsaw.Fuzzing;

/// <summary>
/// The record of shown reminders (reminders-shown.json), beside a schedule with one reminder
/// due now: showing never throws whatever the record holds, and once an occurrence has been
/// shown the next run does not show it again (the record written must read back).
/// </summary>
static class ShownRemindersTarget
{
    static readonly byte[] schedule = FileNotifications.Serialize(
        Array.Empty<NotificationChannel>(),
        new[] { new ScheduledNotification(1, "daily", new Notification { Title = "due", FireTime = RemindersTarget.Now.AddMinutes(-5), RepeatInterval = TimeSpan.FromDays(1) }) },
        2);

    public static void Run(byte[] input)
    {
        var dir = Scratch.With(ReminderCli.ShownFileName, input);
        File.WriteAllBytes(Path.Combine(dir, FileNotifications.FileName), schedule);
        ReminderCli.DueReminders(dir, RemindersTarget.Now, show: true);
        var again = ReminderCli.DueReminders(dir, RemindersTarget.Now, show: true);
        Check.That(again.Count == 0, $"shown again: {string.Join(", ", again.Select(d => d.Occurrence.ToString("O", CultureInfo.InvariantCulture)))}; the record reads\n"
            + Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(dir, ReminderCli.ShownFileName))));
    }
}
