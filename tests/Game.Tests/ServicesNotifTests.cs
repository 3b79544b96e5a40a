/*
 * Follows the two daily-play reminders from the game's start hook, through the schedule file, to
 * the command that lists and shows them. Some tests put a recording service in place of the real
 * one and look at the calls; the others launch a game in a temporary folder, shut it down and read
 * that folder with a new FileNotifications or through ReminderCli. The clock is passed in at each
 * stage, so due times are exact and no test waits. Tests that use a folder delete it in a finally
 * block, also when an assertion fails.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using VideoJigsaw;
using VideoJigsaw.Platform;

namespace Game.Tests;

public class ServicesNotifTests
{
    // The two titles, spelled out by code point so the test does not depend on how this file is saved.
    static readonly string Title1 = "\U0001F63A" + "Let's relieve stress - let's play!" + "\U0001F436";
    static readonly string Title2 = "\U0001F415" + "Train your brain - assemble the video puzzle!" + "\U0001F408";

    /// <summary>
    /// Records calls in place of the real service. Calls and Channels keep growing, while Sent is
    /// emptied by a cancel and so holds only what was sent since the last one.
    /// </summary>
    sealed class RecordingNotifications : INotifications
    {
        public readonly List<string> Calls = new();
        public readonly List<NotificationChannel> Channels = new();
        public readonly List<(Notification n, string channel)> Sent = new();
        public void CancelAllNotifications() { Calls.Add("cancel"); Sent.Clear(); }
        public void RegisterNotificationChannel(NotificationChannel c) { Calls.Add("channel"); Channels.Add(c); }
        /// <summary>
        /// The identifier is the count after adding: 1, then 2, and from 1 again after a cancel.
        /// </summary>
        public int SendNotification(Notification n, string channelId) { Calls.Add("send"); Sent.Add((n, channelId)); return Sent.Count; }
    }

    /// <summary>
    /// The text must match the pattern exactly, or ParseExact throws; the invariant culture keeps
    /// the machine's regional settings out of it.
    /// </summary>
    static DateTime At(string s) => DateTime.ParseExact(s, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives a path only and creates nothing; a test that writes into the folder before any launch
    /// must create it first.
    /// </summary>
    static string NewDir() => Path.Combine(Path.GetTempPath(), "vj-notif-" + Guid.NewGuid().ToString("N"));

    /// <summary>Launches the game once in <paramref name="dir"/> at <paramref name="now"/> and shuts it down, keeping the folder.</summary>
    static void Launch(string dir, DateTime now, int seed = 1)
    {
        // The clock returns the same moment for the whole launch, so both reminders are counted
        // from exactly that time.
        var g = new TestGame(seed: seed, dataDir: dir, now: () => now);
        g.Step();
        g.Step(); // coming back to a running game schedules nothing more
        g.Host.Dispose();
    }

    [Fact]
    public void The_start_hook_cancels_registers_the_channel_and_sends_the_two_reminders()
    {
        var rec = new RecordingNotifications();
        var now = At("2026-05-04 10:15");
        using var g = new TestGame(now: () => now);
        // The service must be swapped before the first step, because stepping runs the start hook
        // that uses it.
        Notif.service = rec;
        g.StepSeconds(2);
        // The exact list checks the order as well as the number: old reminders are cancelled
        // before new ones are sent, the channel is registered before it is used, and two seconds
        // of steps run the hook only once.
        Assert.Equal(new[] { "cancel", "channel", "send", "send" }, rec.Calls);

        var c = Assert.Single(rec.Channels);
        Assert.Equal("channel_id", c.Id);
        Assert.Equal("Default Channel", c.Name);
        Assert.Equal("Generic notifications", c.Description);
        Assert.Equal(Importance.Default, c.Importance);
        // The number is checked beside the name, so renumbering the enum fails here too.
        Assert.Equal(3, (int)c.Importance);
        Assert.Null(c.Group);
        // The flags are joined with "or", so a single one that is set fails the assertion.
        Assert.False(c.CanBypassDnd || c.CanShowBadge || c.EnableLights || c.EnableVibration);
        Assert.Null(c.VibrationPattern);
        Assert.Equal(LockScreenVisibility.Private, c.LockScreenVisibility);
        Assert.Equal(0, (int)c.LockScreenVisibility);

        Assert.Equal(2, rec.Sent.Count);
        // Each title is paired with its delay in days: from 4 May 10:15 the reminders fall on 5
        // May and 7 May at 10:15.
        var expected = new[] { (Title1, 1), (Title2, 3) };
        for (int i = 0; i < 2; i++)
        {
            var (n, channel) = rec.Sent[i];
            Assert.Equal("channel_id", channel);
            Assert.Equal(Encoding.UTF8.GetBytes(expected[i].Item1), Encoding.UTF8.GetBytes(n.Title));
            Assert.Equal(now.AddDays(expected[i].Item2), n.FireTime);
            // 96 hours is four days. With first firings on days 1 and 3, the two reminders take
            // turns every second day: 1, 3, 5, 7.
            Assert.Equal(TimeSpan.FromHours(96), n.RepeatInterval);
            Assert.Equal("icon_0", n.SmallIcon);
            Assert.Equal(new Rgba(0.3f, 0, 0.3f, 1), n.Color);
            Assert.Equal("", n.Text);
            Assert.Equal(NotificationStyle.None, n.Style);
            Assert.Equal(0, n.Number);
            Assert.False(n.ShouldAutoCancel || n.ShowTimestamp);
            Assert.Null(n.Group); Assert.Null(n.SortKey); Assert.Null(n.IntentData);
        }
        // The titles carry the emoji around the words.
        Assert.Equal(0x1F63A, char.ConvertToUtf32(rec.Sent[0].n.Title, 0));
        // These emoji lie above U+FFFF and take two chars each, so the last one starts at Length -
        // 2; ConvertToUtf32 would throw at Length - 1, in the middle of the pair.
        Assert.Equal(0x1F436, char.ConvertToUtf32(rec.Sent[0].n.Title, rec.Sent[0].n.Title.Length - 2));
        Assert.Equal(0x1F415, char.ConvertToUtf32(rec.Sent[1].n.Title, 0));
        Assert.Equal(0x1F408, char.ConvertToUtf32(rec.Sent[1].n.Title, rec.Sent[1].n.Title.Length - 2));
    }

    [Fact]
    public void The_large_icon_is_icon_1_to_icon_12_without_leading_zeros_and_icon_0_is_only_the_small_one()
    {
        // Gathers the icons of 151 launches, two reminders each, which makes 302 draws. The fixed
        // seed makes the draws repeatable, so finding all twelve icons does not hang on luck from
        // run to run.
        var rec = new RecordingNotifications();
        using var g = new TestGame(seed: 17);
        Notif.service = rec;
        g.Step();
        // Copied out at once, because the next start hook cancels first and that empties rec.Sent.
        var all = new List<Notification>(rec.Sent.Select(s => s.n));
        // More launches: every start hook of a Notif schedules afresh.
        for (int k = 0; k < 150; k++)
        {
            // A new Notif component gets its start hook in the step that follows, so Sent then
            // holds just that component's two reminders.
            g.Scene.CreateRoot("notif" + k).AddComponent<Notif>();
            g.Step();
            all.AddRange(rec.Sent.Select(s => s.n));
        }
        // Accepts 1 to 9 or 10 to 12 and nothing else: icon_0, icon_01 and icon_13 all fail.
        var large = new Regex("^icon_([1-9]|1[0-2])$");
        Assert.All(all, n => { Assert.Matches(large, n.LargeIcon); Assert.Equal("icon_0", n.SmallIcon); });
        // As the pattern allows only twelve names, twelve distinct ones mean that each was drawn
        // at least once.
        Assert.Equal(12, all.Select(n => n.LargeIcon).Distinct().Count());
    }

    /// <summary>
    /// The cases are a plain date, the end of a 28-day February (27 February plus three days is 2
    /// March) and the turn of the year.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10 21:30", "2026-03-11 21:30", "2026-03-13 21:30")]
    [InlineData("2026-02-27 21:30", "2026-02-28 21:30", "2026-03-02 21:30")]
    [InlineData("2026-12-31 23:59", "2027-01-01 23:59", "2027-01-03 23:59")]
    public void A_launch_schedules_the_reminders_at_its_local_clock_time_one_and_three_days_later(string launch, string first, string second)
    {
        var dir = NewDir();
        try
        {
            Launch(dir, At(launch));
            // Read by a new instance after the game has shut down, so the times come from the
            // file. The list keeps the order of sending, which lets s[0] be the one-day reminder.
            var s = new FileNotifications(dir).Scheduled;
            Assert.Equal(2, s.Count);
            Assert.Equal(At(first), s[0].Notification.FireTime);
            Assert.Equal(At(second), s[1].Notification.FireTime);
            Assert.All(s, r => Assert.Equal("channel_id", r.ChannelId));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The second launch must cancel the first one's reminders, or four would be left, and count
    /// from its own time: 19:45 and not 08:00.
    /// </summary>
    [Fact]
    public void Two_launches_within_a_day_leave_exactly_two_reminders_timed_from_the_second()
    {
        var dir = NewDir();
        try
        {
            Launch(dir, At("2026-06-01 08:00"));
            Launch(dir, At("2026-06-01 19:45"), seed: 2);
            var file = new FileNotifications(dir);
            var s = file.Scheduled;
            Assert.Equal(2, s.Count);
            Assert.Equal(new[] { Title1, Title2 }, s.Select(r => r.Notification.Title));
            Assert.Equal(At("2026-06-02 19:45"), s[0].Notification.FireTime);
            Assert.Equal(At("2026-06-04 19:45"), s[1].Notification.FireTime);
            // Both launches register the same channel identifier, which must be kept once and not
            // twice.
            Assert.Single(file.Channels);
            // The first launch used up two identifiers. Cancelling empties the list but must not
            // wind the counter back, so the new ones lie above 2.
            Assert.True(s[0].Id > 2, "identifiers are not reused across launches");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_schedule_is_read_back_after_a_restart_with_every_property_and_the_emoji_as_utf8()
    {
        var dir = NewDir();
        try
        {
            var rec = new RecordingNotifications();
            var now = At("2026-07-07 07:07");
            var g = new TestGame(seed: 5, dataDir: dir, now: () => now);
            g.Step();
            g.Host.Dispose();
            var path = Path.Combine(dir, FileNotifications.FileName);
            var bytes = File.ReadAllBytes(path);
            // A UTF-8 byte-order mark begins with EF BB; the length is tested first so that a very
            // short file does not cause an index error.
            Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB, "no byte-order mark");
            var text = Encoding.UTF8.GetString(bytes);
            Assert.Contains(Title1, text);
            Assert.Contains(Title2, text);
            Assert.DoesNotContain("\\u", text); // the emoji are stored as they are, not escaped
            Assert.Empty(Directory.GetFiles(dir, "*.tmp")); // the atomic write leaves nothing behind

            // This instance has nothing but the file to go by, so the properties checked below
            // have been through the disk.
            var back = new FileNotifications(dir);
            var s = back.Scheduled;
            Assert.Equal(2, s.Count);
            foreach (var r in s)
            {
                Assert.Matches("^icon_([1-9]|1[0-2])$", r.Notification.LargeIcon);
                Assert.Equal("icon_0", r.Notification.SmallIcon);
                Assert.Equal(new Rgba(0.3f, 0, 0.3f, 1), r.Notification.Color);
                Assert.Equal(TimeSpan.FromHours(96), r.Notification.RepeatInterval);
            }
            var c = Assert.Single(back.Channels);
            Assert.Equal(("channel_id", "Default Channel", "Generic notifications", Importance.Default), (c.Id, c.Name, c.Description, c.Importance));

            // A restart of the game replaces the schedule.
            var g2 = new TestGame(seed: 6, dataDir: dir, now: () => now.AddHours(1));
            g2.Step();
            g2.Host.Dispose();
            // The second launch is at 08:07, so the first reminder moves to 8 July 08:07; 07:07
            // would mean that the old schedule had survived.
            Assert.Equal(now.AddHours(1).AddDays(1), new FileNotifications(dir).Scheduled[0].Notification.FireTime);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The four kinds of bad content are text that is not JSON, the right format name with a
    /// reminder lacking its fields, another format name, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("garbage \u0001 not json")]
    [InlineData("{\"format\": \"video jigsaw reminders v1\", \"nextId\": 3, \"channels\": [], \"reminders\": [{\"id\": 1}]}")]
    [InlineData("{\"format\": \"something else\"}")]
    [InlineData("")]
    public void A_corrupt_schedule_is_logged_once_kept_aside_and_replaced_by_an_empty_one(string content)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, FileNotifications.FileName);
            File.WriteAllText(path, content);
            // Marks the place in the log, so that only lines written from here on are counted.
            long logBefore = Log.Mark();
            // Loading happens in the constructor: it must not throw on bad content but log, set
            // the file aside and start empty.
            var f = new FileNotifications(dir);
            Assert.Empty(f.Scheduled);
            var lines = Log.Since(logBefore).Where(l => l.Contains("reminder schedule")).ToList();
            Assert.Single(lines);
            Assert.Contains("kept aside", lines[0]);
            var aside = Assert.Single(Directory.GetFiles(dir, FileNotifications.FileName + ".corrupt-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            // The bad file has been moved, not copied, and nothing takes its place until the next
            // write.
            Assert.False(File.Exists(path));

            // The store must still work after the bad load: sending writes a new file, which
            // another instance can read.
            f.SendNotification(new Notification { Title = "x", FireTime = At("2026-01-01 00:00") }, "channel_id");
            Assert.Single(new FileNotifications(dir).Scheduled);
        }
        finally { Directory.Delete(dir, true); }
    }

    // Launch on 2026-03-10 at 21:30: reminder 1 at 03-11 21:30 (+96 h: 03-15, 03-19…),
    // reminder 2 at 03-13 21:30 (+96 h: 03-17, 03-21…). Due for 60 minutes after each firing.
    [Theory]
    [InlineData("2026-03-10 21:30", "")]
    [InlineData("2026-03-11 21:29", "")]
    [InlineData("2026-03-11 21:30", "1")]
    [InlineData("2026-03-11 22:29", "1")]
    [InlineData("2026-03-11 22:30", "")]
    [InlineData("2026-03-12 21:30", "")]
    [InlineData("2026-03-13 21:45", "2")]
    [InlineData("2026-03-15 21:30", "1")]
    [InlineData("2026-03-17 22:10", "2")]
    [InlineData("2026-03-19 09:30", "")]
    [InlineData("2026-04-24 21:59", "1")]
    public void Due_reminders_at_chosen_clock_times(string now, string due)
    {
        var dir = NewDir();
        try
        {
            Launch(dir, At("2026-03-10 21:30"));
            // The hour after a firing includes its start but not its end: for 21:30, 22:29 is due
            // and 22:30 is not. The last case is eleven repeats on, as 11 March plus 44 days is 24
            // April 21:30, and 21:59 is within the hour.
            var list = ReminderCli.DueReminders(dir, At(now), show: false);
            // The empty case needs its own branch: splitting "" gives one empty string, which
            // would be mapped to Title2.
            var expected = due == "" ? Array.Empty<string>() : due.Split(',').Select(d => d == "1" ? Title1 : Title2).ToArray();
            Assert.Equal(expected, list.Select(d => d.Title));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Showing_delivers_each_occurrence_once_to_a_timer_that_runs_every_five_minutes()
    {
        var dir = NewDir();
        try
        {
            Launch(dir, At("2026-03-10 21:30"));
            var delivered = new List<(DateTime at, string title)>();
            // Each occurrence is due at twelve of these runs, 21:30 to 22:25, but only the first
            // may deliver it; the others must find it recorded as shown. The loop steps exactly
            // onto 21:30, hence the delivery times below.
            for (var t = At("2026-03-10 21:00"); t < At("2026-03-20 00:00"); t = t.AddMinutes(5))
                foreach (var d in ReminderCli.DueReminders(dir, t, show: true)) delivered.Add((t, d.Title));
            Assert.Equal(new[]
            {
                (At("2026-03-11 21:30"), Title1), (At("2026-03-13 21:30"), Title2),
                (At("2026-03-15 21:30"), Title1), (At("2026-03-17 21:30"), Title2),
                (At("2026-03-19 21:30"), Title1),
            }, delivered);
            // Listing still shows what is due, shown or not.
            Assert.Single(ReminderCli.DueReminders(dir, At("2026-03-19 21:40"), show: false));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Puts a small script named notify-send first on the PATH and reads back the arguments it was
    /// given. The four runs cover listing only, showing, nothing due, and no notify-send to be
    /// found.
    /// </summary>
    [Fact]
    public void The_command_prints_due_reminders_and_shows_them_through_notify_send_with_the_title_as_one_argument()
    {
        if (OperatingSystem.IsWindows()) return; // the stand-in notify-send below is a shell script
        var dir = NewDir();
        var bin = Path.Combine(dir, "bin");
        var content = Path.Combine(dir, "content");
        // PATH belongs to the whole process, so the old value is kept for the finally block.
        var oldPath = Environment.GetEnvironmentVariable("PATH");
        try
        {
            Launch(dir, At("2026-03-10 21:30"));
            Directory.CreateDirectory(bin);
            Directory.CreateDirectory(Path.Combine(content, "icons"));
            // The large icon is drawn at random, so its name is read from the schedule before a
            // picture of that name is made.
            var large = new FileNotifications(dir).Scheduled[0].Notification.LargeIcon;
            File.WriteAllBytes(Path.Combine(content, "icons", large + ".png"), TestAdHost.Png(4, 4));
            var argsFile = Path.Combine(dir, "args.txt");
            var script = Path.Combine(bin, "notify-send");
            // The script appends each argument on a line of its own and closes each call with ---.
            // A title split at its spaces would therefore show up as several lines.
            File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{argsFile}'; done\nprintf -- '---\\n' >> '{argsFile}'\n");
            // A newly written file is not executable, and without that right the script could not
            // be started.
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            // Listing only: nothing is shown.
            Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + oldPath);
            var outText = new StringWriter();
            Assert.Equal(0, ReminderCli.Run(dir, content, At("2026-03-11 21:40"), false, outText));
            // At 21:40 the line must still give 21:30, the time of the firing and not of the run.
            Assert.Contains("due 2026-03-11 21:30  " + Title1, outText.ToString());
            Assert.False(File.Exists(argsFile));

            outText = new StringWriter();
            Assert.Equal(0, ReminderCli.Run(dir, content, At("2026-03-11 21:40"), true, outText));
            var args = File.ReadAllText(argsFile, Encoding.UTF8).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The whole list is compared, so there was one call only, with the title in one piece
            // after the -- that ends the options.
            Assert.Equal(new[]
            {
                "--app-name=Video Jigsaw",
                "--icon=" + Path.GetFullPath(Path.Combine(content, "icons", large + ".png")),
                "--", Title1, "---",
            }, args);

            // Nothing due: the command says when the next reminder comes.
            outText = new StringWriter();
            // At this time reminder 1 fired over twelve hours ago and returns on 15 March, so
            // reminder 2 on 13 March is the next one.
            ReminderCli.Run(dir, content, At("2026-03-12 10:00"), true, outText);
            Assert.Contains("no reminder due", outText.ToString());
            Assert.Contains("next: 2026-03-13 21:30  " + Title2, outText.ToString());

            // Without notify-send the reminders are listed only.
            Environment.SetEnvironmentVariable("PATH", Path.Combine(dir, "nowhere"));
            outText = new StringWriter();
            // With null for the content folder there is no place to look for icons, and the
            // listing must work all the same.
            ReminderCli.Run(dir, null, At("2026-03-13 21:31"), true, outText);
            Assert.Contains("due 2026-03-13 21:30  " + Title2, outText.ToString());
            Assert.Contains("notify-send is not on the PATH", outText.ToString());
        }
        finally
        {
            // Put back even when an assertion fails, and before the folder that PATH may still
            // point into is deleted.
            Environment.SetEnvironmentVariable("PATH", oldPath);
            Directory.Delete(dir, true);
        }
    }
}
