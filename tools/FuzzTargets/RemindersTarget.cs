using System.Text;
using VideoJigsaw.Platform;

namespace VideoJigsaw.Fuzzing;

/// <summary>
/// The reminder schedule (reminders.json): <c>--due-reminders</c> runs on any file without an
/// exception (a bad file is set aside), the reader refuses a bad file only with an
/// <see cref="InvalidDataException"/>, a new reminder gets an id no other one has, and the file
/// then written reads back to the same schedule.
/// </summary>
static class RemindersTarget
{
    /// <summary>The clock time the target runs at (local, like the schedule's times).</summary>
    public static readonly DateTime Now = new(2027, 1, 2, 12, 0, 0, DateTimeKind.Unspecified);

    public static void Run(byte[] input)
    {
        var dir = Scratch.With(FileNotifications.FileName, input);
        var path = Path.Combine(dir, FileNotifications.FileName);
        bool readable;
        try { FileNotifications.ReadSchedule(path); readable = true; }
        catch (InvalidDataException) { readable = false; }
        ReminderCli.Run(dir, null, Now, show: false, TextWriter.Null);
        if (!readable) return;

        var first = new FileNotifications(dir);
        var before = first.Scheduled.Select(s => s.Id).ToHashSet();
        int id = first.SendNotification(new Notification { Title = "fuzz", FireTime = Now }, "fuzz");
        Check.That(!before.Contains(id), $"the new reminder got id {id}, which another one has");
        var expected = FileNotifications.Serialize(first.Channels, first.Scheduled, 0);
        try { FileNotifications.ReadSchedule(path); }
        catch (InvalidDataException e) { throw new FuzzInvariantException("the schedule as written does not read back: " + e.Message); }
        var second = new FileNotifications(dir);
        var got = FileNotifications.Serialize(second.Channels, second.Scheduled, 0);
        Check.That(expected.AsSpan().SequenceEqual(got), "the schedule reads back differently:\n" + Encoding.UTF8.GetString(expected) + "\n---\n" + Encoding.UTF8.GetString(got));
    }
}
