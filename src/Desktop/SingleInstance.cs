using Engine;
using SDL;

namespace VideoJigsaw.Desktop;

/// <summary>
/// One game per data folder. The first instance holds an exclusive lock on
/// <c>&lt;data folder&gt;/.lock</c> for as long as it runs (an flock, taken by opening the file
/// with <see cref="FileShare.None"/>; the system drops it when the process ends, however it
/// ends, so a crash never leaves a stale lock). A second instance on the same folder finds it
/// taken, says so on stderr and, when there is a display, in a message box, and exits with
/// <see cref="ExitCode"/> before it opens, writes or deletes anything in the folder. Games with
/// different data folders run side by side.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    /// <summary>Exit status of a second instance.</summary>
    public const int ExitCode = 5;
    public const string LockName = ".lock";

    readonly FileStream? lockFile;

    SingleInstance(FileStream? f) { lockFile = f; }

    /// <summary>
    /// Takes the data folder's lock, or returns null when another running game holds it. In a
    /// folder where the lock file cannot be made (a read-only folder) the game runs without
    /// the lock: nothing can be written there, so two games cannot spoil each other's files.
    /// </summary>
    public static SingleInstance? TryAcquire(string dataDir)
    {
        string path = Path.Combine(dataDir, LockName);
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                // OpenOrCreate leaves an existing lock file as it is: a second instance changes nothing.
                var mode = access == FileAccess.ReadWrite ? FileMode.OpenOrCreate : FileMode.Open;
                return new SingleInstance(new FileStream(path, mode, access, FileShare.None));
            }
            catch (IOException e) when (IsLockConflict(e))
            {
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not a lock held by another game (a read-only folder or file): try reading, else go on without.
            }
        }
        Console.Error.WriteLine("VideoJigsaw: " + Tr.Format(Tr._("cannot make the lock file {0}; running without it (the folder is read-only?)"), path));
        return new SingleInstance(null);
    }

    /// <summary>The exclusive lock is held by another process (flock answered EWOULDBLOCK: 11 on Linux, 35 on macOS).</summary>
    static bool IsLockConflict(IOException e) => e.HResult is 11 or 35;

    /// <summary>Tells the player that the folder is in use (stderr, and a message box when a display is there).</summary>
    public static void Refuse(string dataDir)
    {
        string msg = Tr.Format(Tr._("Video Jigsaw is already running with the data folder {0}.\n" +
                                    "Switch to that window, or start this one with another folder: --data-dir OTHER_FOLDER"), dataDir);
        Console.Error.WriteLine("VideoJigsaw: " + msg.Replace("\n", " "));
        ShowMessage(msg);
    }

    /// <summary>
    /// A message box when there is a display (nothing otherwise). It waits for the player; a
    /// game left without an answer still ends after a minute.
    /// </summary>
    public static void ShowMessage(string msg)
    {
        if (!HasDisplay()) return;
        var t = new Thread(() =>
        {
            try { unsafe { SDL3.SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_WARNING, "Video Jigsaw", msg, null); } }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        })
        { IsBackground = true };
        t.Start();
        t.Join(TimeSpan.FromMinutes(1));
    }

    /// <summary>A desktop session that can show a window (not the offscreen or dummy video driver of tests and servers).</summary>
    static bool HasDisplay()
    {
        var driver = Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER") ?? Environment.GetEnvironmentVariable("SDL_VIDEODRIVER");
        if (driver is "offscreen" or "dummy" or "evdev") return false;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public void Dispose() => lockFile?.Dispose();
}
