/*
 * Draws random values, hands them to the game's own writers, reads the result back with the
 * matching readers and compares the two. Preferences and reminder files go through a temporary
 * folder, where each round has its own numbered file or folder; boards, stats and settings are
 * turned to bytes or text and parsed straight from memory. The settings live in static classes, so
 * that test resets them before writing and again before reading, and Dispose resets them once more
 * at the end. The samples run on one thread, which also lets the round counters be plain locals.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Engine;
using VideoJigsaw;
using VideoJigsaw.Platform;

namespace Game.Tests;

/// <summary>
/// Every file the game writes reads back as what was written, for any values it could hold:
/// preferences, saved boards, stats, settings, the reminder schedule and the record of shown
/// reminders. (One thread: some of these stores are static.)
/// </summary>
public sealed class RoundTripPropertyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid gives each test a folder
    /// of its own and rounds need numbers only within it.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "vj-roundtrip-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder must exist before a test body runs: Directory.GetFiles throws on a missing
    /// folder.
    /// </summary>
    public RoundTripPropertyTests()
    {
        Directory.CreateDirectory(dir);
        Log.EchoToStderr = false;
    }

    public void Dispose()
    {
        // Static settings outlive this instance, so both classes that hold them are put back
        // before another test reads them.
        SettingsStore.ResetStatics();
        PlayerSettings.ResetValues();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Text with the characters the formats give a meaning to, spaces, accents and an emoji (a surrogate pair).</summary>
    static readonly Gen<string> awkwardText = Gen.Select(
        Gen.OneOf("a", "Z", "0", "=", "%", "%3D", "%2", "\n", "\r", "\t", " ", "#", "\"", "\\", "/", "@", "é", "ß", "🧩", "\u0001", "end", "{", "]"),
        s => s).Array[0, 8].Select(parts => string.Concat(parts));

    /// <summary>
    /// Sets the drawn pairs in one Prefs and opens a second on the same path, which has only the
    /// file to go by.
    /// </summary>
    [Fact]
    public void Preferences_written_read_back_as_they_were()
    {
        // awkwardText may draw no parts at all and so give an empty string, which is left out as a
        // key.
        var keys = awkwardText.Where(k => k.Length > 0);
        int round = 0;
        Gen.Select(keys, Gen.Int).Array[0, 12].Sample(pairs =>
        {
            // A new file each round, so that pairs from an earlier round cannot turn up in this
            // one.
            var path = Path.Combine(dir, $"prefs-{round++}.txt");
            var p = new Prefs(path);
            var expected = new Dictionary<string, int>(StringComparer.Ordinal);
            // A key may be drawn twice; the last value must win in both places. For ("a", 1) then
            // ("a", 5) the dictionary holds 5, and so must the file.
            foreach (var (k, v) in pairs) { p.SetInt(k, v); expected[k] = v; }
            p.Flush();
            var back = new Prefs(path);
            Assert.Equal(expected.OrderBy(kv => kv.Key, StringComparer.Ordinal), back.All.OrderBy(kv => kv.Key, StringComparer.Ordinal));
            // When no pairs were drawn, a rejected file and an empty one would compare alike; the
            // absence of a file set aside tells them apart.
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        }, threads: 1, iter: 200);
    }

    [Fact]
    public void A_saved_board_reads_back_as_it_was_written()
    {
        // Order is a shuffle of 0 to cols * rows - 1, so each index occurs once: a 2 by 3 board
        // gets some order of 0 to 5, the largest has 1024 entries. Time is drawn in whole tenths
        // of a second, so 1234 becomes 123.4.
        var board = from cols in Gen.Int[1, 32]
                    from rows in Gen.Int[1, 32]
                    from order in Gen.Shuffle(Enumerable.Range(0, cols * rows).ToArray())
                    from level in Gen.Int[0, int.MaxValue - 1]
                    from tenths in Gen.Long[0, 100_000_000]
                    from moves in Gen.Int[0, int.MaxValue]
                    from hints in Gen.Int[0, int.MaxValue]
                    select new SavedBoard { LevelId = level, Columns = cols, Rows = rows, Order = order, Time = tenths / 10.0, Moves = moves, Hints = hints };
        board.Sample(b =>
        {
            var back = SavedBoard.Parse(Encoding.UTF8.GetString(b.ToBytes()), out var problem);
            Assert.Equal(SavedBoard.Problem.None, problem);
            Assert.NotNull(back);
            // Time is compared with no tolerance, so the text must bring back the very same
            // double.
            Assert.Equal((b.LevelId, b.Columns, b.Rows, b.Time, b.Moves, b.Hints), (back.LevelId, back.Columns, back.Rows, back.Time, back.Moves, back.Hints));
            Assert.Equal(b.Order, back.Order);
        }, threads: 1, iter: 300);
    }

    [Fact]
    public void Stats_read_back_as_they_were_written()
    {
        var entry = from level in Gen.Int[0, int.MaxValue]
                    from cols in Gen.Int[1, 32]
                    from rows in Gen.Int[1, 32]
                    from tenths in Gen.Long[0, 100_000_000]
                    from moves in Gen.Int[0, int.MaxValue]
                    from solved in Gen.Int[1, int.MaxValue]
                    select new LevelStats.Entry { LevelId = level, Columns = cols, Rows = rows, BestTime = tenths / 10.0, FewestMoves = moves, Solved = solved };
        // DistinctBy keeps the first entry drawn for a level and grid: of two for level 7 at 3 by
        // 4 the later is dropped, whatever its times and moves.
        entry.List[0, 20].Sample(drawn =>
        {
            // What the game writes: each level and grid once, in order.
            var list = drawn.DistinctBy(e => (e.LevelId, e.Columns, e.Rows)).OrderBy(e => (e.LevelId, e.Columns, e.Rows)).ToList();
            var back = LevelStats.Parse(Encoding.UTF8.GetString(LevelStats.Format(list)));
            Assert.NotNull(back);
            // The order counts as well as the values: the two sequences are compared entry by
            // entry.
            Assert.Equal(list.Select(e => (e.LevelId, e.Grid, e.BestTime, e.FewestMoves, e.Solved)), back.Select(e => (e.LevelId, e.Grid, e.BestTime, e.FewestMoves, e.Solved)));
        }, threads: 1, iter: 300);
    }

    [Fact]
    public void Settings_read_back_as_they_were_written()
    {
        // Volumes are thousandths from 0 to 1, so 250 gives 0.25. A null pause stands for a player
        // who has made no choice about pausing.
        var settings = from music in Gen.Int[0, 1000]
                       from effects in Gen.Int[0, 1000]
                       from flags in Gen.Bool.Array[4, 4]
                       from pause in Gen.OneOf<bool?>(null, false, true)
                       from language in Gen.OneOf(SettingsStore.LANGUAGE_CODES)
                       select (music: music / 1000f, effects: effects / 1000f, flags, pause, language);
        settings.Sample(s =>
        {
            // Without this reset a pause choice from the round before would remain in a round that
            // draws null.
            SettingsStore.ResetStatics();
            PlayerSettings.ResetValues();
            (PlayerSettings.musicVolume, PlayerSettings.effectsVolume, PlayerSettings.language) = (s.music, s.effects, s.language);
            (PlayerSettings.showTimeAndMoves, PlayerSettings.reducedMotion, PlayerSettings.fullScreen) = (s.flags[0], s.flags[1], s.flags[2]);
            if (s.pause is bool pause) SettingsStore.ChoosePauseOnFocusLoss(pause);
            var text = SettingsStore.Format();
            SettingsStore.ResetStatics();
            PlayerSettings.ResetValues();
            // Starts from the opposite of the drawn choice, so the check below cannot pass on a
            // value already in place: a drawn true starts from false, a drawn false from true, and
            // null is treated as true.
            PlayerSettings.pauseOnFocusLoss = !(s.pause ?? true);
            // Parse fills the static settings as it goes, which is why the values are then read
            // from PlayerSettings and not from its result.
            Assert.Null(SettingsStore.Parse(text.Split('\n')));
            Assert.Equal((s.music, s.effects, s.language, s.flags[0], s.flags[1], s.flags[2]),
                (PlayerSettings.musicVolume, PlayerSettings.effectsVolume, PlayerSettings.language, PlayerSettings.showTimeAndMoves, PlayerSettings.reducedMotion, PlayerSettings.fullScreen));
            if (s.pause is bool chosen) Assert.Equal(chosen, SettingsStore.PauseOnFocusLoss);
            // Formatting the loaded settings must give the same text. With a null pause the line
            // above checks nothing, so this is the comparison left for that case.
            Assert.Equal(text, SettingsStore.Format());
        }, threads: 1, iter: 300);
    }

    /// <summary>
    /// A fixed noon, so the reminder five minutes earlier falls at 11:55 on the same day.
    /// </summary>
    static readonly DateTime Now = new(2027, 1, 2, 12, 0, 0);

    [Fact]
    public void A_reminder_schedule_reads_back_as_it_was_written()
    {
        // One draw in four is null; the others are text that may itself be empty, so both null and
        // "" occur.
        var optional = Gen.Frequency((1, Gen.Const((string?)null)), (3, awkwardText.Select(s => (string?)s)));
        var channel = from id in awkwardText
                      from texts in awkwardText.Array[2, 2]
                      from grp in optional
                      from importance in Gen.OneOf(Importance.None, Importance.Low, Importance.Default, Importance.High)
                      from flags in Gen.Bool.Array[4, 4]
                      from pattern in Gen.Frequency((1, Gen.Const((long[]?)null)), (2, Gen.Long.Array[0, 5].Select(a => (long[]?)a)))
                      from lockScreen in Gen.OneOf(LockScreenVisibility.Secret, LockScreenVisibility.Private, LockScreenVisibility.Public)
                      select new NotificationChannel
                      {
                          Id = id, Name = texts[0], Description = texts[1], Group = grp, Importance = importance,
                          CanBypassDnd = flags[0], CanShowBadge = flags[1], EnableLights = flags[2], EnableVibration = flags[3],
                          VibrationPattern = pattern, LockScreenVisibility = lockScreen,
                      };
        // Fire times are drawn to the single tick, between 2000 and 2100, and repeats in whole
        // seconds from one second to 400 days.
        var reminder = from id in Gen.Int[1, 1_000_000]
                       from channelId in awkwardText
                       from texts in awkwardText.Array[4, 4]
                       from optionals in optional.Array[3, 3]
                       from colour in Gen.Frequency((1, Gen.Const((Rgba?)null)), (2, Gen.Float[0, 1].Array[4, 4].Select(c => (Rgba?)new Rgba(c[0], c[1], c[2], c[3]))))
                       from ticks in Gen.Long[new DateTime(2000, 1, 1).Ticks, new DateTime(2100, 1, 1).Ticks]
                       from repeat in Gen.Frequency((1, Gen.Const((TimeSpan?)null)), (2, Gen.Int[1, 400 * 86400].Select(s => (TimeSpan?)TimeSpan.FromSeconds(s))))
                       from number in Gen.Int
                       from flags in Gen.Bool.Array[2, 2]
                       select new ScheduledNotification(id, channelId, new Notification
                       {
                           Title = texts[0], Text = texts[1], SmallIcon = texts[2], LargeIcon = texts[3], Color = colour,
                           FireTime = new DateTime(ticks), RepeatInterval = repeat, Style = NotificationStyle.BigTextStyle, Number = number,
                           ShouldAutoCancel = flags[0], Group = optionals[0], SortKey = optionals[1], IntentData = optionals[2], ShowTimestamp = flags[1],
                       });
        int round = 0;
        Gen.Select(channel.Array[0, 3], reminder.Array[0, 4]).Sample((channels, scheduled) =>
        {
            var folder = Path.Combine(dir, $"schedule-{round++}");
            Directory.CreateDirectory(folder);
            // The next identifier lies above those in use: reminders 3 and 9 give 10, an empty
            // schedule gives 1.
            int nextId = scheduled.Length == 0 ? 1 : scheduled.Max(s => s.Id) + 1;
            var bytes = FileNotifications.Serialize(channels, scheduled, nextId);
            File.WriteAllBytes(Path.Combine(folder, FileNotifications.FileName), bytes);
            var back = new FileNotifications(folder);
            // Comparing the two texts covers each written property at once. The fire and repeat
            // times are also compared directly below, because precision lost in writing would be
            // missing from both texts alike.
            Assert.Equal(Encoding.UTF8.GetString(bytes), Encoding.UTF8.GetString(FileNotifications.Serialize(back.Channels, back.Scheduled, nextId)));
            Assert.Equal(scheduled.Select(s => s.Notification.FireTime), back.Scheduled.Select(s => s.Notification.FireTime));
            Assert.Equal(scheduled.Select(s => s.Notification.RepeatInterval), back.Scheduled.Select(s => s.Notification.RepeatInterval));
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        }, threads: 1, iter: 200);
    }

    [Fact]
    public void A_shown_reminder_is_not_shown_again_whatever_marks_the_record_already_holds()
    {
        // One daily reminder that fired five minutes before Now, serialized once and copied into
        // each round's folder.
        var schedule = FileNotifications.Serialize(Array.Empty<NotificationChannel>(),
            new[] { new ScheduledNotification(1, "daily", new Notification { Title = "due", FireTime = Now.AddMinutes(-5), RepeatInterval = TimeSpan.FromDays(1) }) }, 2);
        int round = 0;
        // The marks begin with this reminder's identifier, but arbitrary text follows the @,
        // possibly none, and marks may repeat.
        awkwardText.Select(t => "1@" + t).Array[0, 5].Sample(marks =>
        {
            var folder = Path.Combine(dir, $"shown-{round++}");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, FileNotifications.FileName), schedule);
            // A record as the game writes it, with other marks of the same reminder in it.
            File.WriteAllText(Path.Combine(folder, ReminderCli.ShownFileName), System.Text.Json.JsonSerializer.Serialize(new { shown = marks }));
            // The first call must return the reminder despite the marks and record it as shown;
            // the second, at the same clock time, must then find nothing.
            Assert.Single(ReminderCli.DueReminders(folder, Now, show: true));
            Assert.Empty(ReminderCli.DueReminders(folder, Now, show: true));
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        }, threads: 1, iter: 200);
    }
}
