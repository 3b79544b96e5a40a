using Engine;

namespace VideoJigsaw.Desktop;

/// <summary>
/// Checks, before any window opens, that the generated content folder holds what the game
/// needs: every file the art generator lists in its manifest (pictures, music, sound effects,
/// adverts), the level previews and, when the game serves its own clips, the 280 clips. When
/// something is missing the game says which folder it looked in, what is missing and which
/// command makes it, and exits with <see cref="ExitCode"/> instead of starting a blank game.
/// </summary>
public static class ContentCheck
{
    public const int ExitCode = 4;
    public const string Manifest = "art-manifest.txt";

    /// <summary>The missing pieces (relative paths, at most a few named), empty when the folder is complete.</summary>
    public static List<string> Missing(string contentDir, bool needClips, int levelCount = 280)
    {
        var missing = new List<string>();
        if (!Directory.Exists(contentDir)) { missing.Add("the whole folder"); return missing; }
        string manifest = Path.Combine(contentDir, Manifest);
        if (!File.Exists(manifest)) missing.Add(Manifest);
        else
        {
            foreach (var raw in File.ReadLines(manifest))
            {
                var rel = raw.Trim();
                if (rel.Length == 0 || rel.StartsWith('#')) continue;
                // Only plain relative names inside the folder count.
                if (Path.IsPathRooted(rel) || rel.Split('/').Contains("..")) continue;
                var full = Path.Combine(contentDir, rel);
                if (!File.Exists(full) || new FileInfo(full).Length == 0) missing.Add(rel);
            }
        }
        var previews = Path.Combine(contentDir, "videoPreviews");
        if (!Directory.Exists(previews) || !Directory.EnumerateFiles(previews, "p*.png").Any()) missing.Add("videoPreviews/");
        if (needClips)
            foreach (int i in ClipIds(contentDir, levelCount))
            {
                var rel = $"clips/{i:000}.mp4";
                var full = Path.Combine(contentDir, rel);
                if (!File.Exists(full) || new FileInfo(full).Length == 0) missing.Add(rel);
            }
        return missing;
    }

    /// <summary>
    /// The clips the folder should hold: the ids its clip manifest (<c>clips/manifest.tsv</c>, a
    /// header line, then one clip a line with its id first) lists, or every level when there is no
    /// manifest. A sample pack (the packaging test's) lists only the clips it ships.
    /// </summary>
    static IEnumerable<int> ClipIds(string contentDir, int levelCount)
    {
        var manifest = Path.Combine(contentDir, "clips", "manifest.tsv");
        if (!File.Exists(manifest)) return Enumerable.Range(0, levelCount);
        var ids = new List<int>();
        foreach (var line in File.ReadLines(manifest).Skip(1))
        {
            var first = line.Split('\t', 2)[0].Trim();
            if (int.TryParse(first, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)
                && id >= 0 && id < levelCount) ids.Add(id);
        }
        return ids.Count > 0 ? ids : Enumerable.Range(0, levelCount);
    }

    /// <summary>Checks the folder; when pieces are missing, says so on stderr (and in a message box with a display) and returns true.</summary>
    public static bool ReportMissing(string contentDir, bool needClips)
    {
        var missing = Missing(contentDir, needClips);
        if (missing.Count == 0) return false;
        var m = Message(contentDir, missing);
        Console.Error.WriteLine("VideoJigsaw: " + m);
        SingleInstance.ShowMessage(m);
        return true;
    }

    /// <summary>The player's message for a folder with missing pieces.</summary>
    public static string Message(string contentDir, List<string> missing)
    {
        string first = missing.Count == 1 && missing[0] == "the whole folder"
            ? Tr.Format(Tr._("The game's content folder {0} does not exist."), contentDir)
            : missing.Count > 3
                ? Tr.Format(Tr._n("The game's content folder {0} is incomplete: missing {1} and {2} more.",
                                  "The game's content folder {0} is incomplete: missing {1} and {2} more.", missing.Count - 3),
                            contentDir, string.Join(", ", missing.Take(3)), missing.Count - 3)
                : Tr.Format(Tr._("The game's content folder {0} is incomplete: missing {1}."), contentDir, string.Join(", ", missing));
        return first + "\n" +
               Tr._("Generate the content with ./play.sh (it generates it, then starts the game) or with bash scripts/content.sh,\n" +
                    "or point --content (or VJ_CONTENT) at a generated content folder.");
    }
}
