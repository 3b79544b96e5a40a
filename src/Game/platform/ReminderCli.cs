using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace VideoJigsaw.Platform;

/// <summary>
/// Delivery of the reminders on the desktop, for a system timer (a cron line or a systemd user
/// timer) that runs <c>--due-reminders [--show]</c> every few minutes.
///
/// A reminder is due when its latest occurrence (its fire time plus a whole number of repeat
/// intervals, not after now) lies within the last <see cref="DueWindow"/> (60 minutes):
/// 0 ≤ (now − fire time) mod repeat &lt; 60 min. A window rather than an instant lets a timer
/// that runs late, or a machine that wakes from sleep, still deliver the reminder.
///
/// Listing (without show) prints what is due and changes nothing. Showing records every
/// occurrence it delivers in <c>reminders-shown.json</c> next to the schedule, so a timer that
/// runs every few minutes shows each occurrence exactly once; where <c>notify-send</c> is on
/// the PATH, each one is shown as a desktop notification (the title as one argument, started
/// without a shell, the reminder's large icon from <c>&lt;content&gt;/icons/</c> when present).
/// </summary>
public static class ReminderCli
{
    public static readonly TimeSpan DueWindow = TimeSpan.FromMinutes(60);
    public const string ShownFileName = "reminders-shown.json";

    /// <summary>One reminder due now: its identifier, its notification and the occurrence that is due.</summary>
    public sealed record DueReminder(int Id, Notification Notification, DateTime Occurrence)
    {
        public string Title => Notification.Title;
        internal string Key => Id.ToString(CultureInfo.InvariantCulture) + "@" + Occurrence.ToString("O", CultureInfo.InvariantCulture);
    }

    /// <summary>The latest occurrence of a notification at or before <paramref name="now"/>; null before its first firing.</summary>
    public static DateTime? LatestOccurrence(Notification n, DateTime now)
    {
        var fire = DateTime.SpecifyKind(n.FireTime, DateTimeKind.Unspecified);
        now = DateTime.SpecifyKind(now, DateTimeKind.Unspecified);
        if (now < fire) return null;
        if (n.RepeatInterval is not TimeSpan rep || rep <= TimeSpan.Zero) return fire;
        long k = (now - fire).Ticks / rep.Ticks;
        return fire + TimeSpan.FromTicks(rep.Ticks * k);
    }

    /// <summary>
    /// The reminders of the schedule in <paramref name="dataDir"/> that are due at
    /// <paramref name="now"/> (local time). With <paramref name="show"/>, occurrences already
    /// shown are left out and the returned ones are recorded as shown.
    /// </summary>
    public static List<DueReminder> DueReminders(string dataDir, DateTime now, bool show)
    {
        var schedule = new FileNotifications(dataDir).Scheduled;
        var due = new List<DueReminder>();
        foreach (var s in schedule)
        {
            var occ = LatestOccurrence(s.Notification, now);
            if (occ is DateTime o && DateTime.SpecifyKind(now, DateTimeKind.Unspecified) - o < DueWindow)
                due.Add(new DueReminder(s.Id, s.Notification, o));
        }
        if (!show) return due;

        var shownPath = Path.Combine(dataDir, ShownFileName);
        var shown = ReadShown(shownPath);
        due.RemoveAll(d => shown.Contains(d.Key));
        if (due.Count > 0)
        {
            // Keep only the marks of reminders still in the schedule, so the file stays small.
            var live = new HashSet<string>(schedule.Select(s => s.Id.ToString(CultureInfo.InvariantCulture) + "@"));
            shown.RemoveWhere(k => !live.Any(k.StartsWith));
            foreach (var d in due) shown.Add(d.Key);
            WriteShown(shownPath, shown);
        }
        return due;
    }

    /// <summary>
    /// The <c>--due-reminders</c> command: prints the reminders due at <paramref name="now"/>
    /// (or when the next one comes) and, with <paramref name="show"/>, shows them through
    /// <c>notify-send</c> where it exists. Returns the process exit code (0).
    /// </summary>
    public static int Run(string dataDir, string? contentDir, DateTime now, bool show, TextWriter output)
    {
        var due = DueReminders(dataDir, now, show);
        if (due.Count == 0)
        {
            output.WriteLine(Tr.Format(Tr._("no reminder due at {0}"), now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)));
            var next = NextReminder(dataDir, now);
            if (next != null) output.WriteLine(Tr.Format(Tr._("next: {0}  {1}"), next.Value.when.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), next.Value.title));
            return 0;
        }
        foreach (var d in due)
            output.WriteLine(Tr.Format(Tr._("due {0}  {1}"), d.Occurrence.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), d.Title));
        if (!show) return 0;

        var exe = FindOnPath("notify-send");
        if (exe == null)
        {
            output.WriteLine(Tr._("notify-send is not on the PATH: the reminders are listed only"));
            return 0;
        }
        foreach (var d in due)
        {
            string? icon = null;
            if (contentDir != null)
            {
                foreach (var name in new[] { d.Notification.LargeIcon, d.Notification.SmallIcon })
                {
                    if (string.IsNullOrEmpty(name) || name.IndexOfAny(new[] { '/', '\\' }) >= 0 || name.Contains("..")) continue;
                    var p = Path.GetFullPath(Path.Combine(contentDir, "icons", name + ".png"));
                    if (File.Exists(p)) { icon = p; break; }
                }
            }
            try
            {
                var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                psi.ArgumentList.Add("--app-name=Video Jigsaw");
                if (icon != null) psi.ArgumentList.Add("--icon=" + icon);
                psi.ArgumentList.Add("--");
                psi.ArgumentList.Add(d.Title);
                using var p = Process.Start(psi);
                if (p != null && p.WaitForExit(10_000) && p.ExitCode != 0)
                    output.WriteLine(Tr.Format(Tr._("notify-send failed ({0}): {1}"), p.ExitCode, p.StandardError.ReadToEnd().Trim()));
            }
            catch (Exception e) when (!Faults.IsFatal(e)) { output.WriteLine(Tr.Format(Tr._("cannot run notify-send: {0}"), e.Message)); }
        }
        return 0;
    }

    static (DateTime when, string title)? NextReminder(string dataDir, DateTime now)
    {
        (DateTime, string)? best = null;
        now = DateTime.SpecifyKind(now, DateTimeKind.Unspecified);
        foreach (var s in new FileNotifications(dataDir).Scheduled)
        {
            var n = s.Notification;
            var fire = DateTime.SpecifyKind(n.FireTime, DateTimeKind.Unspecified);
            DateTime when;
            if (now < fire) when = fire;
            else if (n.RepeatInterval is TimeSpan rep && rep > TimeSpan.Zero) when = LatestOccurrence(n, now)!.Value + rep;
            else continue;
            if (best == null || when < best.Value.Item1) best = (when, n.Title);
        }
        return best;
    }

    /// <summary>The full path of an executable found on the PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var f = Path.Combine(dir, name);
                if (File.Exists(f)) return f;
                if (OperatingSystem.IsWindows() && File.Exists(f + ".exe")) return f + ".exe";
            }
            catch (ArgumentException) { }
        }
        return null;
    }

    static HashSet<string> ReadShown(string path)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return set;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var e in doc.RootElement.GetProperty("shown").EnumerateArray())
                set.Add(e.GetString() ?? throw new InvalidDataException("empty mark"));
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            CorruptFile.MoveAside(path, $"record of shown reminders {path} is corrupt ({e.Message})", "starting with none shown");
            set.Clear();
        }
        return set;
    }

    static void WriteShown(string path, HashSet<string> shown)
    {
        // Each mark as a JSON string (a mark read from the file may hold quotes or control
        // characters: written raw they would make the record unreadable, and every reminder
        // in it would be shown again).
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("shown");
            foreach (var k in shown.OrderBy(k => k, StringComparer.Ordinal)) w.WriteStringValue(k);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try { AtomicFile.WriteAllBytes(path, buffer.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot record shown reminders in {path}: {e.Message}");
        }
    }
}
