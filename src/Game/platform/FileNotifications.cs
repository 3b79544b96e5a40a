using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace VideoJigsaw.Platform;

/// <summary>
/// The desktop's notification service: the channels and the schedule live in
/// <c>reminders.json</c> in the game's data folder, so they outlive the game. Every change
/// rewrites the file atomically (a temporary file flushed to disk, then renamed over the old
/// one) as UTF-8 with the text as it stands (emoji included, not escaped). Fire times are local
/// clock times; a repeat adds its interval to the clock time, so a reminder keeps its hour of the
/// day across a change of summer time.
///
/// A file that cannot be read or understood gives one log line, is moved aside under a
/// ".corrupt-…" name (never deleted), and the schedule starts empty. A write that fails (full
/// disk, read-only folder) is logged; the schedule stays in memory and the next change tries
/// again.
///
/// Delivering a due reminder is not the game's business: <see cref="ReminderCli"/> lists (and
/// can show) the reminders due now from this file, for a system timer to run.
/// </summary>
public sealed class FileNotifications : INotifications
{
    public const string FileName = "reminders.json";
    /// <summary>
    /// Parse compares this text exactly, so changing it makes the files already on disk count as
    /// corrupt and get moved aside.
    /// </summary>
    const string Format = "video jigsaw reminders v1";

    readonly string? dataDir;
    /// <summary>
    /// The path the lists were last loaded for; null until first use. EnsureLoaded compares it with
    /// FilePath to decide whether to read.
    /// </summary>
    string? loadedPath;
    readonly List<NotificationChannel> channels = new();
    readonly List<ScheduledNotification> scheduled = new();
    /// <summary>
    /// Stored in the file along with the lists, so ids are not handed out again after a cancel:
    /// with reminders 1 to 3 sent and cancelled, the next one gets 4.
    /// </summary>
    int nextId = 1;
    /// <summary>
    /// True from a failed save until the next one that succeeds, so a run of failures logs one line
    /// only.
    /// </summary>
    bool writeFailed;

    /// <param name="dataDir">Folder of the schedule file; null: the running game's data folder at first use.</param>
    public FileNotifications(string? dataDir = null) { this.dataDir = dataDir; }

    /// <summary>
    /// Worked out on each read, so without a dataDir it follows App.DataPath instead of fixing the
    /// folder at construction.
    /// </summary>
    public string FilePath => Path.Combine(dataDir ?? App.DataPath, FileName);

    /// <summary>
    /// This is the live list behind a read-only type, not a snapshot: later changes show through
    /// it, and changing the schedule while looping over it makes the loop throw.
    /// </summary>
    public IReadOnlyList<NotificationChannel> Channels { get { EnsureLoaded(); return channels; } }
    public IReadOnlyList<ScheduledNotification> Scheduled { get { EnsureLoaded(); return scheduled; } }

    /// <summary>
    /// Empties the reminders only; the channels and the id counter stay and are written back.
    /// </summary>
    public void CancelAllNotifications()
    {
        // Loading has to come first. On a fresh instance Save would otherwise overwrite the stored
        // channels with an empty list and set the counter back to 1.
        EnsureLoaded();
        scheduled.Clear();
        Save();
    }

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        EnsureLoaded();
        // Channel ids are unique in the list: registering a known id replaces that entry where it
        // stands, a new id goes to the end.
        int i = channels.FindIndex(c => c.Id == channel.Id);
        // A copy is kept so that a caller who changes its object afterwards cannot alter the
        // schedule without a save.
        var copy = CopyChannel(channel);
        if (i >= 0) channels[i] = copy; else channels.Add(copy);
        Save();
    }

    /// <summary>
    /// Returns the new reminder's id, even when the write fails and the reminder exists only in
    /// memory. The channel id is stored as given, without a lookup among the channels.
    /// </summary>
    public int SendNotification(Notification notification, string channelId)
    {
        EnsureLoaded();
        int id = nextId++;
        scheduled.Add(new ScheduledNotification(id, channelId, CopyNotification(notification)));
        Save();
        return id;
    }

    void EnsureLoaded()
    {
        var path = FilePath;
        if (loadedPath == path) return;
        loadedPath = path;
        channels.Clear(); scheduled.Clear(); nextId = 1;
        if (!File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var (ch, sc, next) = Parse(bytes);
            channels.AddRange(ch); scheduled.AddRange(sc); nextId = next;
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            MoveAside(path, e.Message);
        }
    }

    /// <summary>
    /// Reads a schedule file without changing anything; a missing file is an empty schedule.
    /// Throws <see cref="InvalidDataException"/> on a file that is not a schedule (and what
    /// reading a file throws: <see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).
    /// </summary>
    public static IReadOnlyList<ScheduledNotification> ReadSchedule(string path)
    {
        if (!File.Exists(path)) return Array.Empty<ScheduledNotification>();
        return Parse(File.ReadAllBytes(path)).scheduled;
    }

    static void MoveAside(string path, string why) =>
        CorruptFile.MoveAside(path, $"reminder schedule {path} is corrupt ({why})", "starting with no reminders", tellPlayer: false); // no progress of the player's

    void Save()
    {
        var path = FilePath;
        try
        {
            AtomicFile.WriteAllBytes(path, Serialize(channels, scheduled, nextId));
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors end here; any other exception reaches the caller, as it
            // would not be a disk problem that a retry can cure.
            if (!writeFailed) Log.Error($"cannot save reminder schedule to {path}: {e.Message} (kept in memory, will retry)");
            writeFailed = true;
        }
    }

    // ---------- the file format ----------

    const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    /// <summary>
    /// Writes every property each time, with null where there is no value, because Parse looks each
    /// one up with GetProperty, which throws when a name is missing.
    /// </summary>
    internal static byte[] Serialize(IReadOnlyList<NotificationChannel> channels, IReadOnlyList<ScheduledNotification> scheduled, int nextId)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"format\": ").Append(Str(Format)).Append(",\n  \"nextId\": ").Append(Num(nextId)).Append(",\n  \"channels\": [");
        for (int i = 0; i < channels.Count; i++)
        {
            var c = channels[i];
            // The comma goes in front of each entry but the first, as JsonDocument by default
            // rejects one after the last.
            sb.Append(i == 0 ? "\n" : ",\n").Append("    {");
            sb.Append("\"id\": ").Append(Str(c.Id));
            sb.Append(", \"name\": ").Append(Str(c.Name));
            sb.Append(", \"description\": ").Append(Str(c.Description));
            // Enums are stored as their numbers: renaming a member is harmless, renumbering
            // changes what existing files mean.
            sb.Append(", \"importance\": ").Append(Num((int)c.Importance));
            sb.Append(", \"group\": ").Append(Str(c.Group));
            sb.Append(", \"canBypassDnd\": ").Append(Bool(c.CanBypassDnd));
            sb.Append(", \"canShowBadge\": ").Append(Bool(c.CanShowBadge));
            sb.Append(", \"enableLights\": ").Append(Bool(c.EnableLights));
            sb.Append(", \"enableVibration\": ").Append(Bool(c.EnableVibration));
            sb.Append(", \"vibrationPattern\": ");
            // No pattern (null) and an empty pattern ([]) are written differently, and Parse keeps
            // them apart.
            if (c.VibrationPattern == null) sb.Append("null");
            else sb.Append('[').Append(string.Join(", ", c.VibrationPattern.Select(v => v.ToString(CultureInfo.InvariantCulture)))).Append(']');
            sb.Append(", \"lockScreenVisibility\": ").Append(Num((int)c.LockScreenVisibility));
            sb.Append('}');
        }
        sb.Append(channels.Count > 0 ? "\n  ],\n" : "],\n");
        sb.Append("  \"reminders\": [");
        for (int i = 0; i < scheduled.Count; i++)
        {
            var s = scheduled[i];
            var n = s.Notification;
            sb.Append(i == 0 ? "\n" : ",\n").Append("    {");
            sb.Append("\"id\": ").Append(Num(s.Id));
            sb.Append(", \"channel\": ").Append(Str(s.ChannelId));
            sb.Append(", \"title\": ").Append(Str(n.Title));
            sb.Append(", \"text\": ").Append(Str(n.Text));
            sb.Append(", \"smallIcon\": ").Append(Str(n.SmallIcon));
            sb.Append(", \"largeIcon\": ").Append(Str(n.LargeIcon));
            sb.Append(", \"color\": ");
            if (n.Color is Rgba col) sb.Append('[').Append(Flt(col.r)).Append(", ").Append(Flt(col.g)).Append(", ").Append(Flt(col.b)).Append(", ").Append(Flt(col.a)).Append(']');
            else sb.Append("null");
            // Seven decimals are single ticks, so the time reads back exactly. No offset is
            // written: half past nine is stored as T09:30:00.0000000 whatever the time zone.
            sb.Append(", \"fireTime\": ").Append(Str(n.FireTime.ToString(TimeFormat, CultureInfo.InvariantCulture)));
            // A daily repeat is stored as 86400; null means the reminder does not repeat.
            sb.Append(", \"repeatSeconds\": ").Append(n.RepeatInterval is TimeSpan r ? r.TotalSeconds.ToString("R", CultureInfo.InvariantCulture) : "null");
            sb.Append(", \"style\": ").Append(Num((int)n.Style));
            sb.Append(", \"number\": ").Append(Num(n.Number));
            sb.Append(", \"autoCancel\": ").Append(Bool(n.ShouldAutoCancel));
            sb.Append(", \"group\": ").Append(Str(n.Group));
            sb.Append(", \"sortKey\": ").Append(Str(n.SortKey));
            sb.Append(", \"intentData\": ").Append(Str(n.IntentData));
            sb.Append(", \"showTimestamp\": ").Append(Bool(n.ShowTimestamp));
            sb.Append('}');
        }
        sb.Append(scheduled.Count > 0 ? "\n  ]\n}\n" : "]\n}\n");
        // False leaves out the byte order mark, which JsonDocument would reject at the start of
        // the bytes.
        return new UTF8Encoding(false).GetBytes(sb.ToString());
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The invariant culture matters: with a decimal comma, 0.5 would become 0,5 and read as two
    /// array entries. "R" gives text that parses back to the same float.
    /// </summary>
    static string Flt(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string Bool(bool v) => v ? "true" : "false";

    /// <summary>A JSON string that keeps every character as it is, escaping only what JSON requires.</summary>
    static string Str(string? s)
    {
        // Written without quotes, so GetString gives null again and not the word "null".
        if (s == null) return "null";
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (char ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < 0x20) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>The schedule in a file's bytes; anything that makes it no schedule is an <see cref="InvalidDataException"/> saying what.</summary>
    static (List<NotificationChannel> channels, List<ScheduledNotification> scheduled, int nextId) Parse(byte[] bytes)
    {
        try { return ParseJson(bytes); }
        // JSON that does not parse, a field missing (KeyNotFound) or of the wrong kind
        // (InvalidOperation), a number or time that does not fit (Format, Overflow, ArgumentOutOfRange).
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    static (List<NotificationChannel> channels, List<ScheduledNotification> scheduled, int nextId) ParseJson(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || root.GetProperty("format").GetString() != Format)
            throw new InvalidDataException("not a reminder schedule");
        int nextId = root.GetProperty("nextId").GetInt32();
        var channels = new List<NotificationChannel>();
        foreach (var c in root.GetProperty("channels").EnumerateArray())
        {
            var pattern = c.GetProperty("vibrationPattern");
            channels.Add(new NotificationChannel
            {
                Id = c.GetProperty("id").GetString() ?? throw new InvalidDataException("channel without id"),
                Name = c.GetProperty("name").GetString() ?? "",
                Description = c.GetProperty("description").GetString() ?? "",
                Importance = (Importance)c.GetProperty("importance").GetInt32(),
                Group = c.GetProperty("group").GetString(),
                CanBypassDnd = c.GetProperty("canBypassDnd").GetBoolean(),
                CanShowBadge = c.GetProperty("canShowBadge").GetBoolean(),
                EnableLights = c.GetProperty("enableLights").GetBoolean(),
                EnableVibration = c.GetProperty("enableVibration").GetBoolean(),
                VibrationPattern = pattern.ValueKind == JsonValueKind.Null ? null : pattern.EnumerateArray().Select(v => v.GetInt64()).ToArray(),
                LockScreenVisibility = (LockScreenVisibility)c.GetProperty("lockScreenVisibility").GetInt32(),
            });
        }
        var scheduled = new List<ScheduledNotification>();
        foreach (var r in root.GetProperty("reminders").EnumerateArray())
        {
            var col = r.GetProperty("color");
            Rgba? color = null;
            if (col.ValueKind != JsonValueKind.Null)
            {
                var v = col.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                if (v.Length != 4) throw new InvalidDataException("colour needs four channels");
                color = new Rgba(v[0], v[1], v[2], v[3]);
            }
            var rep = r.GetProperty("repeatSeconds");
            var n = new Notification
            {
                Title = r.GetProperty("title").GetString() ?? "",
                Text = r.GetProperty("text").GetString() ?? "",
                SmallIcon = r.GetProperty("smallIcon").GetString() ?? "",
                LargeIcon = r.GetProperty("largeIcon").GetString() ?? "",
                Color = color,
                FireTime = DateTime.ParseExact(r.GetProperty("fireTime").GetString() ?? "", TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None),
                RepeatInterval = rep.ValueKind == JsonValueKind.Null ? null : TimeSpan.FromSeconds(rep.GetDouble()),
                Style = (NotificationStyle)r.GetProperty("style").GetInt32(),
                Number = r.GetProperty("number").GetInt32(),
                ShouldAutoCancel = r.GetProperty("autoCancel").GetBoolean(),
                Group = r.GetProperty("group").GetString(),
                SortKey = r.GetProperty("sortKey").GetString(),
                IntentData = r.GetProperty("intentData").GetString(),
                ShowTimestamp = r.GetProperty("showTimestamp").GetBoolean(),
            };
            int id = r.GetProperty("id").GetInt32();
            if (id >= nextId) nextId = id + 1;
            scheduled.Add(new ScheduledNotification(id, r.GetProperty("channel").GetString() ?? "", n));
        }
        return (channels, scheduled, nextId);
    }

    /// <summary>
    /// The vibration pattern is an array and needs a copy of its own; otherwise the caller could
    /// still change its elements.
    /// </summary>
    static NotificationChannel CopyChannel(NotificationChannel c) => new()
    {
        Id = c.Id, Name = c.Name, Description = c.Description, Importance = c.Importance, Group = c.Group,
        CanBypassDnd = c.CanBypassDnd, CanShowBadge = c.CanShowBadge, EnableLights = c.EnableLights,
        EnableVibration = c.EnableVibration, VibrationPattern = c.VibrationPattern?.ToArray(),
        LockScreenVisibility = c.LockScreenVisibility,
    };

    /// <summary>
    /// A property left out here is lost as soon as the reminder is sent, before it gets to the
    /// file.
    /// </summary>
    static Notification CopyNotification(Notification n) => new()
    {
        Title = n.Title, Text = n.Text, SmallIcon = n.SmallIcon, LargeIcon = n.LargeIcon, Color = n.Color,
        FireTime = n.FireTime, RepeatInterval = n.RepeatInterval, Style = n.Style, Number = n.Number,
        ShouldAutoCancel = n.ShouldAutoCancel, Group = n.Group, SortKey = n.SortKey, IntentData = n.IntentData,
        ShowTimestamp = n.ShowTimestamp,
    };
}
