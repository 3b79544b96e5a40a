using System.Text;
using Engine;

namespace VideoJigsaw.Desktop;

/// <summary>
/// Reads the file of <c>--input-script</c> so that no path can stall or sink the start: a
/// folder is named as a folder; at most <see cref="MaxBytes"/> are read, so a huge file or an
/// endless device (<c>/dev/zero</c>) is refused at once instead of filling the memory; and the
/// whole read (the open included: opening a pipe waits for its writer) must end within
/// <see cref="Timeout"/>, so a named pipe that nobody writes to, or a device that never ends,
/// is refused too. A pipe that does end in time works like a file, so
/// <c>--input-script &lt;(...)</c> from a shell keeps working. Every refusal is a
/// <see cref="UsageException"/> (exit status 2) whose message names the path.
/// </summary>
/// <remarks>
/// A read that times out leaves its thread waiting in the system (a blocked open cannot be
/// called off); it is a background thread and the game exits right after the refusal.
/// </remarks>
public static class InputScriptFile
{
    /// <summary>The largest script read: far beyond any written by hand or by a test.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>How long reading a script may take from the open to the end of its data.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>The script's text (UTF-8, a byte order mark honoured, as a text file is read everywhere else).</summary>
    /// <exception cref="UsageException">A folder, too large, not read to its end in time, or unreadable.</exception>
    public static string Read(string path)
    {
        var read = Task.Run(() => ReadBounded(path));
        try
        {
            if (!read.Wait(Timeout))
                throw new UsageException(Tr.Format(Tr._("input script {0} did not end within {1} s (a pipe or device with no writer?)"), path, (int)Timeout.TotalSeconds));
            return read.Result;
        }
        catch (AggregateException e) when (e.InnerException is UsageException u) { throw u; }
        catch (AggregateException e) when (e.InnerException is IOException or UnauthorizedAccessException)
        { throw new UsageException(Tr.Format(Tr._("cannot read input script {0}: {1}"), path, e.InnerException.Message)); }
    }

    static string ReadBounded(string path)
    {
        if (Directory.Exists(path)) throw new UsageException(Tr.Format(Tr._("input script {0} is a folder"), path));
        var buffer = new byte[MaxBytes + 1];
        int n = 0;
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0))
        {
            while (n < buffer.Length)
            {
                int got = f.Read(buffer, n, buffer.Length - n);
                if (got == 0) break;
                n += got;
            }
        }
        if (n > MaxBytes) throw new UsageException(Tr.Format(Tr._("input script {0} is larger than 1 MiB"), path));
        using var reader = new StreamReader(new MemoryStream(buffer, 0, n), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
