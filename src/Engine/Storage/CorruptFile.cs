using System.Globalization;

namespace Engine.Storage;

/// <summary>
/// The one way a stored file that cannot be read or understood is handled: it is moved aside
/// under <c>NAME.corrupt-YYYYMMDDHHMMSS</c> in the same folder (never deleted, so nothing the
/// player had is destroyed and it can be looked at later), one warning says what happened, and
/// the caller starts fresh. Two corrupt files within one second get <c>-2</c>, <c>-3</c>, …
/// rather than failing to move the second one.
/// </summary>
public static class CorruptFile
{
    /// <summary>
    /// Moves <paramref name="path"/> aside and logs "<paramref name="problem"/>; kept aside as
    /// NAME, <paramref name="freshStart"/>" (or why it could not be moved). Returns the new path,
    /// or null when the file could not be moved (it is then left where it was).
    /// </summary>
    /// <param name="problem">What is wrong, naming the file ("preferences file … is corrupt").</param>
    /// <param name="freshStart">What the program does instead ("starting from defaults").</param>
    public static string? MoveAside(string path, string problem, string freshStart)
    {
        string stamp = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string? aside = null;
        string? failure = null;
        for (int n = 1; n <= 100 && aside == null; n++)
        {
            string candidate = n == 1 ? stamp : $"{stamp}-{n}";
            if (File.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                aside = candidate;
            }
            catch (IOException) when (File.Exists(candidate) && File.Exists(path)) { /* taken meanwhile: try the next name */ }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e.Message; break; }
        }
        failure ??= aside == null ? "no free name to move it to" : null;
        Log.Warning(aside != null
            ? $"{problem}; kept aside as {Path.GetFileName(aside)}, {freshStart}"
            : $"{problem}; could not move it aside ({failure}), {freshStart}");
        return aside;
    }
}
