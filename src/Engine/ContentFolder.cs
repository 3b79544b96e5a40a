namespace Engine;

/// <summary>Where the generated content lives when nobody says: the one lookup the program and the tests share.</summary>
public static class ContentFolder
{
    /// <summary>The repository checkout the program runs from: the folder holding VideoJigsaw.slnx, found upward from the program; null outside a checkout.</summary>
    public static string? RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "VideoJigsaw.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>$VJ_CONTENT, else "content" in the repository checkout, else "content" beside the program.</summary>
    public static string Default()
    {
        var env = EngineSettings.Current.Content;
        if (env != null) return env;
        var repo = RepositoryRoot();
        return Path.Combine(repo ?? AppContext.BaseDirectory, "content");
    }
}
