using Engine;

namespace VideoJigsaw;

/// <summary>
/// Everything the game remembers between launches, as a typed front over the preferences
/// store. Nothing is cached: every read and write goes straight to the store.
/// </summary>
public static class State
{
    static Prefs P => (GameHost.Current ?? throw new InvalidOperationException("no game host")).Prefs;

    /// <summary>Writes the first-run defaults; values already stored are kept (apart from the difficulty repair).</summary>
    public static void GetState()
    {
        if (!P.HasKey("curDiffId")) P.SetInt("curDiffId", 0);
        _ = curDiffId;
        if (!P.HasKey("isRated")) P.SetInt("isRated", 0);
        if (!P.HasKey("musicStatus")) P.SetInt("musicStatus", 1);
        if (!P.HasKey("amountCompleted")) P.SetInt("amountCompleted", 0);
        // Values the game itself never writes (a hand-edited or foreign file) go back to their
        // first-run defaults, as the difficulty does, so no screen meets a value it cannot show.
        int m = P.GetInt("musicStatus");
        if (m is < 0 or > 2) P.SetInt("musicStatus", 1);
        // 2 means "paused while an advert covers the screen": found at start-up, the game ended
        // with the advert showing, and the pause ended with it. Music and effects are on.
        if (m == 2) P.SetInt("musicStatus", 1);
        int r = P.GetInt("isRated");
        if (r is < 0 or > 1) P.SetInt("isRated", r > 1 ? 1 : 0);
        if (P.GetInt("amountCompleted") < 0) P.SetInt("amountCompleted", 0);
    }

    /// <summary>
    /// The selected difficulty. A stored value past the last difficulty is repaired to the last
    /// one; a negative value, which the game never writes, to the first-run default 0 (it would
    /// otherwise index the menu's lists below their start).
    /// </summary>
    public static int curDiffId
    {
        get
        {
            int v = P.GetInt("curDiffId");
            int n = Puzzle.difficulties.Length;
            if (v >= 0 && v < n) return v;
            int fixedValue = v < 0 ? 0 : n - 1;
            P.SetInt("curDiffId", fixedValue);
            return fixedValue;
        }
        set => P.SetInt("curDiffId", value);
    }

    public static int isRated { get => P.GetInt("isRated"); set => P.SetInt("isRated", value); }
    public static int musicStatus { get => P.GetInt("musicStatus"); set => P.SetInt("musicStatus", value); }
    public static int amountCompleted { get => P.GetInt("amountCompleted"); set => P.SetInt("amountCompleted", value); }

    /// <summary>
    /// Whether <paramref name="key"/> is one the game writes: the four settings above and "L"
    /// with a level id in plain decimal ("L0" to "L279"). The preferences store keeps these
    /// without limit (and only so many others), so the set must stay bounded.
    /// </summary>
    public static bool IsOwnKey(ReadOnlySpan<char> key)
    {
        if (key is "curDiffId" or "isRated" or "musicStatus" or "amountCompleted") return true;
        if (key.Length < 2 || key.Length > 11 || key[0] != 'L' || (key[1] == '0' && key.Length > 2)) return false;
        int id = 0;
        for (int i = 1; i < key.Length; i++)
        {
            if (key[i] is < '0' or > '9') return false;
            id = id * 10 + (key[i] - '0');
            if (id >= Levels.LevelTable.LevelCount) return false;
        }
        return true;
    }

    public static void SaveLevelCompleted(int curLevelId) => P.SetInt("L" + curLevelId, 1);
    public static bool IsLevelCompleted(int curLevelId) => P.GetInt("L" + curLevelId) == 1;
}

/// <summary>
/// The bootstrap: prepares the application (windowed, frame-rate target, stored state) in its
/// creation hook and starts the audio a moment later.
/// </summary>
public sealed class A : Behaviour
{
    /// <summary>The game's store page, opened by the rate prompt. A setting (see <see cref="Settings"/>).</summary>
    public static string appUrl = Settings.AppUrl;

    internal static void ResetStatics() => appUrl = Settings.AppUrl;

    protected override void Awake()
    {
        App.fullScreen = false;
        Ad.SetMainThreadEvents();
        State.GetState();
        App.targetFrameRate = 60;
        StartRoutine(LateStart(0.1f));
    }

    System.Collections.IEnumerator LateStart(float _waitTime)
    {
        yield return new WaitForSeconds(_waitTime);
        Audio.Init();
    }
}
