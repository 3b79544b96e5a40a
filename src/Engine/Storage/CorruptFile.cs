using System.Globalization;

namespace Engine.Storage;

/// <summary>
/// The one way a stored file that cannot be read or understood is handled: it is moved aside
/// under <c>NAME.corrupt-YYYYMMDDHHMMSS</c> in the same folder (never deleted, so nothing the
/// player had is destroyed and it can be looked at later), one warning says what happened, and
/// the caller starts fresh. Two corrupt files within one second get <c>-2</c>, <c>-3</c>, …
/// rather than failing to move the second one. A file that was only partly read (some lines
/// skipped) stays where it is and a copy of it goes under the same kind of name
/// (<see cref="KeepCopy"/>).
///
/// Every file set aside or partly skipped for which the player is to be told is also noted in a
/// record of this run (<see cref="Noted"/>, safe to use from any thread), which the game reads to
/// tell the player once. A caller that tells the player by other means (a saved board's own
/// line) passes <c>tellPlayer: false</c>. The record notes the problem even when the move or
/// copy failed: the file was then left where it was, untouched, so its contents are kept anyway.
/// </summary>
public static class CorruptFile
{
    static readonly object recordGate = new();
    static readonly List<string> noted = new();

    /// <summary>The problems noted this run for the player, oldest first (a copy).</summary>
    public static IReadOnlyList<string> Noted
    {
        get { lock (recordGate) return noted.ToArray(); }
    }

    /// <summary>How many problems were noted this run for the player (cheap enough for every frame).</summary>
    public static int NotedCount
    {
        get { lock (recordGate) return noted.Count; }
    }

    /// <summary>Empties the record (a new run of the game in the same process: tests, benchmarks).</summary>
    public static void ClearRecord()
    {
        lock (recordGate) noted.Clear();
    }

    static void Note(string problem, bool tellPlayer)
    {
        if (!tellPlayer) return;
        lock (recordGate) noted.Add(problem);
    }

    /// <summary>
    /// Moves <paramref name="path"/> aside and logs "<paramref name="problem"/>; kept aside as
    /// NAME, <paramref name="freshStart"/>" (or why it could not be moved). Returns the new path,
    /// or null when the file could not be moved (it is then left where it was).
    /// </summary>
    /// <param name="problem">What is wrong, naming the file ("preferences file … is corrupt").</param>
    /// <param name="freshStart">What the program does instead ("starting from defaults").</param>
    /// <param name="tellPlayer">Whether the problem goes in the record the game tells the player from.</param>
    public static string? MoveAside(string path, string problem, string freshStart, bool tellPlayer = true)
    {
        Note(problem, tellPlayer);
        string? failure = null;
        string? aside = Place(path, (from, to) => File.Move(from, to, overwrite: false), ref failure);
        Log.Warning(aside != null
            ? $"{problem}; kept aside as {Path.GetFileName(aside)}, {freshStart}"
            : $"{problem}; could not move it aside ({failure}), {freshStart}");
        return aside;
    }

    /// <summary>
    /// Copies <paramref name="path"/> to a ".corrupt-…" name beside it (the file itself stays) and
    /// logs "<paramref name="problem"/>; <paramref name="kept"/>; a copy of the original is kept
    /// as NAME" (or why no copy could be made). Returns the copy's path, or null when none was made.
    /// </summary>
    /// <param name="problem">What is wrong, naming the file ("preferences file …: 2 unreadable lines skipped").</param>
    /// <param name="kept">What the program kept ("the other 281 values kept").</param>
    /// <param name="tellPlayer">Whether the problem goes in the record the game tells the player from.</param>
    public static string? KeepCopy(string path, string problem, string kept, bool tellPlayer = true)
    {
        Note(problem, tellPlayer);
        string? failure = null;
        string? copy = Place(path, (from, to) => File.Copy(from, to, overwrite: false), ref failure);
        Log.Warning(copy != null
            ? $"{problem}; {kept}; a copy of the original is kept as {Path.GetFileName(copy)}"
            : $"{problem}; {kept}; could not keep a copy of the original ({failure})");
        return copy;
    }

    /// <summary>Moves or copies the file to the first free ".corrupt-…" name; null (and why) when none could be used.</summary>
    static string? Place(string path, Action<string, string> transfer, ref string? failure)
    {
        string stamp = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string? placed = null;
        for (int n = 1; n <= 100 && placed == null; n++)
        {
            string candidate = n == 1 ? stamp : $"{stamp}-{n}";
            if (File.Exists(candidate)) continue;
            try
            {
                transfer(path, candidate);
                placed = candidate;
            }
            catch (IOException) when (File.Exists(candidate) && File.Exists(path)) { /* taken meanwhile: try the next name */ }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e.Message; break; }
        }
        failure ??= placed == null ? "no free name to move it to" : null;
        return placed;
    }
}
