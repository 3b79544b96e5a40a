using System.Reflection;

namespace VideoJigsaw.Desktop;

/// <summary>The game's names on the desktop.</summary>
public static class AppInfo
{
    /// <summary>
    /// Reverse-DNS application id: the name of the .desktop file, the icons and the AppStream
    /// metadata, and SDL's app id, so the window's class (X11) or app id (Wayland) matches the
    /// desktop entry's StartupWMClass and the desktop shows the window with its entry and icon.
    /// </summary>
    public const string Id = "io.github.videojigsaw.VideoJigsaw";
    public const string Name = "Video Jigsaw";
    /// <summary>The command on the PATH, the packages' name and the installed content folder (share/videojigsaw).</summary>
    public const string Command = "videojigsaw";
    /// <summary>Name of the per-user data and state folders (the name earlier releases used for the data folder).</summary>
    public const string UserFolder = "video-jigsaw";

    /// <summary>The release, from the assembly's version (Desktop.csproj's &lt;Version&gt;), without build metadata.</summary>
    public static string Version
    {
        get
        {
            var v = typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                    ?? typeof(AppInfo).Assembly.GetName().Version?.ToString(3) ?? "0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }
}

/// <summary>
/// Where the game's own files go, by the XDG base directories:
/// - the data folder (preferences, progress, reminders, the short-lived clip file):
///   <c>$XDG_DATA_HOME/video-jigsaw</c>, else <c>~/.local/share/video-jigsaw</c>;
/// - the log (<c>game.log</c>): <c>$XDG_STATE_HOME/video-jigsaw</c>, else <c>~/.local/state/video-jigsaw</c>.
/// Relative values of the XDG variables are ignored, as the base-directory rules ask.
/// With <c>--data-dir DIR</c> every file, the log included, goes to DIR (tests and benchmarks keep
/// a run in one folder). Without a home folder (or on Windows) SDL's per-user folder holds both.
/// </summary>
public static class Paths
{
    public const string LogName = "game.log";

    /// <summary>The default data folder for an environment.</summary>
    public static string DataDir(Func<string, string?> env) =>
        XdgDir(env, "XDG_DATA_HOME", Path.Combine(".local", "share")) ?? PerUserFallback();

    /// <summary>The default state folder (the log) for an environment.</summary>
    public static string StateDir(Func<string, string?> env) =>
        XdgDir(env, "XDG_STATE_HOME", Path.Combine(".local", "state")) ?? PerUserFallback();

    /// <summary>The folder the log goes to: the given data folder when one was given, else the state folder.</summary>
    public static string LogDir(string? dataDirOption, Func<string, string?> env) =>
        dataDirOption != null ? Path.GetFullPath(dataDirOption) : StateDir(env);

    static string? XdgDir(Func<string, string?> env, string variable, string homeRelative)
    {
        var xdg = env(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppInfo.UserFolder);
        if (OperatingSystem.IsWindows()) return null;
        var home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, homeRelative, AppInfo.UserFolder);
    }

    static string PerUserFallback()
    {
        var pref = SDL.SDL3.SDL_GetPrefPath("videojigsaw", AppInfo.UserFolder);
        return !string.IsNullOrEmpty(pref) ? pref : Path.Combine(AppContext.BaseDirectory, "data");
    }

    /// <summary>
    /// Earlier releases wrote the log into the data folder. When <paramref name="dataDir"/> still
    /// holds one and the log lives elsewhere now, it moves to <paramref name="logDir"/> once: renamed
    /// when no log is there yet, else put in front of the one there (it is the older of the two), so
    /// no line is lost. A move that fails leaves the old file where it is (tried again next start)
    /// and returns the reason.
    /// </summary>
    /// <returns>Null when nothing had to move or the move worked; else why it did not.</returns>
    public static string? MoveOldLog(string dataDir, string logDir)
    {
        var old = Path.Combine(dataDir, LogName);
        var target = Path.Combine(logDir, LogName);
        if (!File.Exists(old) || string.Equals(Path.GetFullPath(old), Path.GetFullPath(target), StringComparison.Ordinal)) return null;
        try
        {
            Directory.CreateDirectory(logDir);
            if (!File.Exists(target))
            {
                File.Move(old, target);
                return null;
            }
            var joined = target + ".joining";
            using (var output = new FileStream(joined, FileMode.Create, FileAccess.Write))
            {
                using (var a = File.OpenRead(old))
                {
                    a.CopyTo(output);
                    // An old log cut off mid-line still ends its line, so the newer log's first line stays whole.
                    if (a.Length > 0) { a.Seek(-1, SeekOrigin.End); if (a.ReadByte() != '\n') output.WriteByte((byte)'\n'); }
                }
                using (var b = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) b.CopyTo(output);
            }
            File.Move(joined, target, overwrite: true);
            File.Delete(old);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}

/// <summary>Files of the desktop integration the program itself reads.</summary>
public static class DesktopFiles
{
    /// <summary>The window icon: the generated application icon of the content (appicon/256.png); null without one (the desktop then shows its default).</summary>
    public static Engine.Rendering.Texture2D? WindowIcon(string contentDir)
    {
        var path = Path.Combine(contentDir, "appicon", "256.png");
        if (!File.Exists(path)) return null;
        try { return Engine.Rendering.Texture2D.LoadPng(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Engine.Logging.Log.Info($"window icon {path} not readable: {e.Message}");
            return null;
        }
    }
}
