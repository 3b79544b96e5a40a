using System.Runtime.InteropServices;

namespace Engine.Logging;

/// <summary>
/// A log file opened for true appending, with size-capped rotation to one old file.
///
/// .NET's <c>FileMode.Append</c> only seeks to the end once, at open, and then writes at its own
/// position: a second writer on the same file overwrites the first one's lines. On Linux the
/// file is therefore opened with <c>open(O_WRONLY | O_CREAT | O_APPEND)</c> and written with
/// <c>write(2)</c>, so the kernel puts every write at the current end of the file. Elsewhere it
/// falls back to a <see cref="FileStream"/> in append mode.
/// </summary>
internal sealed partial class LogFile : IDisposable
{
    readonly string path;
    int fd = -1;
    FileStream? stream;
    long size;
    bool reported;

    public string Path => path;

    public LogFile(string path)
    {
        this.path = path;
        Open();
    }

    void Open()
    {
        if (OperatingSystem.IsLinux())
        {
            const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
            fd = open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 420 /* 0644 */);
            if (fd < 0) throw new IOException($"open failed (errno {Marshal.GetLastPInvokeError()})");
        }
        else
        {
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        size = new FileInfo(path).Length;
    }

    void Close()
    {
        if (fd >= 0) { close(fd); fd = -1; }
        stream?.Dispose();
        stream = null;
    }

    /// <summary>
    /// Appends the lines (each ending in '\n') with as few writes as the cap allows: one write
    /// for all of them unless the file must be rotated between two of them.
    /// </summary>
    public void AppendLines(IReadOnlyList<string> lines, long maxBytes)
    {
        var chunk = new List<byte>(4096);
        foreach (var line in lines)
        {
            var b = System.Text.Encoding.UTF8.GetBytes(line);
            if (chunk.Count > 0 && size + chunk.Count + b.Length > maxBytes)
            {
                Append(chunk.ToArray(), maxBytes);
                chunk.Clear();
            }
            chunk.AddRange(b);
        }
        if (chunk.Count > 0) Append(chunk.ToArray(), maxBytes);
    }

    /// <summary>Appends the bytes; first rotates the file to <c>.1</c> when they would take it past <paramref name="maxBytes"/>.</summary>
    public void Append(byte[] bytes, long maxBytes)
    {
        if (size > 0 && size + bytes.Length > maxBytes) Rotate();
        if (fd >= 0) WriteAll(bytes);
        else if (stream != null) { stream.Write(bytes); stream.Flush(); }
        size += bytes.Length;
    }

    /// <summary>game.log → game.log.1 (replacing the older one), then a fresh game.log.</summary>
    void Rotate()
    {
        Close();
        try { File.Move(path, path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ReportOnce(e); }
        Open();
    }

    unsafe void WriteAll(byte[] bytes)
    {
        fixed (byte* p = bytes)
        {
            long done = 0;
            while (done < bytes.Length)
            {
                nint n = write(fd, p + done, (nint)(bytes.Length - done));
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == 4 /* EINTR */) continue;
                    throw new IOException($"write failed (errno {errno})");
                }
                done += n;
            }
        }
    }

    /// <summary>Says once on standard error that the file cannot be written (full disk, removed folder).</summary>
    public void ReportOnce(Exception e)
    {
        if (reported) return;
        reported = true;
        try { Console.Error.WriteLine($"cannot write the log file {path}: {e.Message}"); } catch (Exception ex) when (!Faults.IsFatal(ex)) { }
    }

    public void Dispose() => Close();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buf, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
