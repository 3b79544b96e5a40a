using Engine;

namespace VideoJigsaw;

/// <summary>
/// The first time the board is played with keys or a gamepad, one line over the bottom of the
/// board shows the keys: <see cref="TEXT"/> (in the player's language, bound in the scene). It
/// shows once the board takes moves and the keys are in use (the focus ring showing), stays
/// <see cref="SHOW_SECONDS"/> seconds (or until the board stops taking moves) and fades out (at
/// once with reduced motion).
///
/// "First time" is remembered across launches by a file of its own in the data folder
/// (<see cref="MARKER"/>, empty), written when the line first shows. If it cannot be written the
/// line simply shows again on a later launch; one log line says why.
/// </summary>
public sealed class KeyHint : Behaviour
{
    // TRANSLATORS: one line over the bottom of the board, the first time it is played with keys: the keys' names (arrows, Enter, H, P, Esc) stay as they are on the keyboard.
    public static string TEXT => Tr._("arrows move · Enter picks up · H hint · P picture · Esc back");
    /// <summary>The file in the data folder that says the line was shown.</summary>
    public const string MARKER = "keys-shown";
    public const float SHOW_SECONDS = 8f;
    const float FADE_SECONDS = 0.5f;

    Puzzle board = null!;
    SceneObject line = null!;
    CanvasGroup group = null!;
    bool done;
    float shown = -1;

    /// <summary>True while the line is on screen.</summary>
    public bool Showing => shown >= 0;

    // Looked up in the creation hook, while the puzzle screen is still active.
    protected override void Awake()
    {
        var scene = GameHost.Current!.Scene;
        board = scene.Find("board")!.GetRequired<Puzzle>();
        line = scene.Find("keyHint")!;
        group = line.GetComponent<CanvasGroup>() ?? line.AddComponent<CanvasGroup>();
        line.SetActive(false);
        done = File.Exists(MarkerPath);
    }

    static string MarkerPath => Path.Combine(App.DataPath, MARKER);

    protected override void Update()
    {
        var focus = GameHost.Current!.Ui.Focus;
        if (!done && shown < 0 && board.IsPlayable && focus.Visible)
        {
            done = true;
            shown = 0;
            group.alpha = 1;
            line.SetActive(true);
            Remember();
            return;
        }
        if (shown < 0) return;
        shown += Time.deltaTime;
        bool over = shown >= SHOW_SECONDS || !board.IsPlayable;
        if (!over) return;
        float fade = PlayerSettings.reducedMotion || !board.IsPlayable ? 0 : FADE_SECONDS;
        float a = fade <= 0 ? 0 : 1 - (shown - SHOW_SECONDS) / fade;
        if (a > 0) { group.alpha = a; return; }
        line.SetActive(false);
        shown = -1;
    }

    static void Remember()
    {
        try { File.WriteAllBytes(MarkerPath, Array.Empty<byte>()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot note that the keys line was shown ({MarkerPath}: {e.Message}); it shows again next time");
        }
    }
}
