using Engine;
using VideoJigsaw.Levels;

namespace VideoJigsaw;

// The level catalogue: difficulties, the 280 levels with their preview numbers and clip
// addresses, the level buttons, and the level being played.
public sealed partial class Puzzle
{
    /// <summary>Grid sizes: x columns, y rows.</summary>
    public static Vec2i[] difficulties = NewDifficulties();
    /// <summary>Per level id: [0] preview number as text, [1] clip address.</summary>
    public static string[,] urls = DefaultUrls();
    /// <summary>The menu's level buttons by level id, filled by the menu's start hook.</summary>
    public static SceneObject?[] levels = new SceneObject?[LevelTable.LevelCount];
    public static int curLevelId;

    /// <summary>Level id at which the next button returns to the menu, per difficulty 0..3.</summary>
    public int[] diffBorders = { 40, 120, 200, 280 };

    static Vec2i[] NewDifficulties() => new[] { new Vec2i(3, 3), new Vec2i(3, 4), new Vec2i(4, 4), new Vec2i(4, 5), new Vec2i(5, 5) };

    /// <summary>
    /// The address table built on a clip-host base address (a setting: the local clip host by
    /// default, any static host or CDN over http or https otherwise).
    /// </summary>
    public static string[,] BuildUrls(string clipBase)
    {
        if (!Uri.TryCreate(clipBase.EndsWith('/') ? clipBase : clipBase + "/", UriKind.Absolute, out var baseUri)
            || (baseUri.Scheme != "http" && baseUri.Scheme != "https"))
            throw new ArgumentException($"clip base must be an absolute http(s) address, not '{clipBase}'");
        var t = new string[LevelTable.LevelCount, 2];
        for (int i = 0; i < LevelTable.LevelCount; i++)
        {
            t[i, 0] = LevelTable.PreviewNumbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            t[i, 1] = new Uri(baseUri, LevelTable.ClipPath(i)).AbsoluteUri;
        }
        return t;
    }

    /// <summary>
    /// The table on the configured base. A malformed setting must not bring the game down at
    /// class set-up: it is logged and the built-in local clip host is used instead (the desktop
    /// entry point rejects a bad --clip-base with a clear message before this).
    /// </summary>
    static string[,] DefaultUrls()
    {
        try { return BuildUrls(Settings.ClipBase); }
        catch (ArgumentException e)
        {
            Log.Error(e.Message + "; using the local clip host");
            return BuildUrls(Settings.DefaultClipBase);
        }
    }

    /// <summary>Points every level at another clip host.</summary>
    public static void SetClipBase(string clipBase) => urls = BuildUrls(clipBase);

    static void ResetCatalogue()
    {
        difficulties = NewDifficulties();
        urls = DefaultUrls();
        levels = new SceneObject?[LevelTable.LevelCount];
        curLevelId = 0;
    }
}
