namespace Engine.Content;

/// <summary>
/// Where the generated content lives: the one lookup the program and the tests share.
///
/// Order (the first that applies wins):
/// 1. the folder given on the command line (taken as given, even when missing, so the caller can say so);
/// 2. <c>$VJ_CONTENT</c> (taken as given too);
/// 3. <c>content</c> beside the program;
/// 4. <c>content</c> of the repository checkout the program was built in (developers' builds);
/// 5. <c>../share/&lt;app&gt;</c> relative to the program's folder, and <c>../../share/&lt;app&gt;</c>
///    for a program kept in its own folder under <c>&lt;prefix&gt;/lib/&lt;app&gt;</c> (an installed build);
/// 6. <c>&lt;dir&gt;/&lt;app&gt;</c> for every absolute entry of <c>$XDG_DATA_DIRS</c>
///    (default <c>/usr/local/share:/usr/share</c>).
/// From step 3 on a folder counts only when it holds content (its <c>ui</c> folder), so an empty or
/// half-made folder does not hide the installed one. When none does, the checkout's (or the
/// program's) <c>content</c> path is returned, so the message about missing content names it.
/// </summary>
public static class ContentFolder
{
    /// <summary>The folder name of the installed content under share/ and the XDG data folders.</summary>
    public const string AppName = "videojigsaw";

    /// <summary>The repository checkout the program runs from: the folder holding VideoJigsaw.slnx, found upward from the program; null outside a checkout.</summary>
    public static string? RepositoryRoot() => RepositoryRoot(AppContext.BaseDirectory);

    static string? RepositoryRoot(string programDir)
    {
        for (var d = new DirectoryInfo(programDir); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "VideoJigsaw.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>True when <paramref name="dir"/> holds generated content (not merely exists).</summary>
    public static bool HoldsContent(string dir) => Directory.Exists(Path.Combine(dir, "ui"));

    /// <summary>The content folder of this process: <see cref="Find"/> with no command-line folder.</summary>
    public static string Default() => Find(null);

    /// <summary>The content folder by the order above, for this process's environment and program folder.</summary>
    public static string Find(string? given) =>
        Find(given, name => name == EngineSettings.ContentVar.Name ? EngineSettings.Current.Content : Environment.GetEnvironmentVariable(name),
            AppContext.BaseDirectory);

    /// <summary>The lookup with its inputs given (for tests): an environment and the program's folder.</summary>
    public static string Find(string? given, Func<string, string?> env, string programDir, string appName = AppName)
    {
        foreach (var (path, explicitChoice) in Candidates(given, env, programDir, appName))
            if (explicitChoice || HoldsContent(path)) return path;
        return Path.Combine(RepositoryRoot(programDir) ?? programDir, "content");
    }

    /// <summary>Every place looked at, in order, each with whether it is an explicit choice (taken even when missing).</summary>
    public static IEnumerable<(string path, bool explicitChoice)> Candidates(string? given, Func<string, string?> env, string programDir, string appName = AppName)
    {
        if (!string.IsNullOrEmpty(given)) yield return (Path.GetFullPath(given), true);
        var vj = env("VJ_CONTENT");
        if (!string.IsNullOrEmpty(vj)) yield return (Path.GetFullPath(vj), true);
        yield return (Path.GetFullPath(Path.Combine(programDir, "content")), false);
        var repo = RepositoryRoot(programDir);
        if (repo != null) yield return (Path.Combine(repo, "content"), false);
        yield return (Path.GetFullPath(Path.Combine(programDir, "..", "share", appName)), false);
        yield return (Path.GetFullPath(Path.Combine(programDir, "..", "..", "share", appName)), false);
        var dirs = env("XDG_DATA_DIRS");
        if (string.IsNullOrWhiteSpace(dirs)) dirs = "/usr/local/share/:/usr/share/";
        foreach (var d in dirs.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (Path.IsPathRooted(d)) yield return (Path.GetFullPath(Path.Combine(d, appName)), false);
    }
}
