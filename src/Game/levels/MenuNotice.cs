using Engine;

namespace VideoJigsaw;

/// <summary>
/// Tells the player, once per run, that something stored could not be read: when this run set
/// aside or partly skipped a stored file that is noted for the player (the preferences, the
/// stats, the settings: see <see cref="CorruptFile.Noted"/>; a saved board says so above its
/// own board instead), one line over the foot of the level menu shows <see cref="TEXT"/> the
/// first time the menu is in view (the logo gone), stays <see cref="SHOW_SECONDS"/> seconds
/// and fades out (at once with reduced motion). Leaving the menu ends it; it does not come back
/// in this run, whatever else is set aside later (the log names every file).
/// </summary>
public sealed class MenuNotice : Behaviour
{
    // TRANSLATORS: one line over the foot of the level menu, shown once when a stored file (progress, best results, settings) was damaged and partly or wholly skipped; the damaged file was copied aside.
    public static string TEXT => Tr._("Some saved progress could not be read; a copy was kept.");
    public const float SHOW_SECONDS = 6f;
    const float FADE_SECONDS = 0.5f;

    SceneObject line = null!;
    CanvasGroup group = null!;
    bool done;
    float shown = -1;

    /// <summary>True while the line is on screen.</summary>
    public bool Showing => shown >= 0;

    /// <summary>Whether the line has been shown in this run (it shows only once).</summary>
    public bool Done => done;

    protected override void Awake()
    {
        line = GameHost.Current!.Scene.Find("menuNotice")!;
        group = line.GetComponent<CanvasGroup>() ?? line.AddComponent<CanvasGroup>();
        line.SetActive(false);
    }

    protected override void Update()
    {
        if (!done)
        {
            if (CorruptFile.NotedCount == 0 || !MenuInView()) return;
            done = true;
            shown = 0;
            group.alpha = 1;
            line.SetActive(true);
            Log.Info($"menu notice shown: {CorruptFile.NotedCount} stored file problem(s) this run");
            return;
        }
        if (shown < 0) return;
        shown += Time.deltaTime;
        bool menuOpen = Menu.go != null && Menu.go.ActiveInHierarchy;
        if (menuOpen && shown < SHOW_SECONDS) return;
        float fade = PlayerSettings.reducedMotion || !menuOpen ? 0 : FADE_SECONDS;
        float a = fade <= 0 ? 0 : 1 - (shown - SHOW_SECONDS) / fade;
        if (a > 0) { group.alpha = a; return; }
        line.SetActive(false);
        shown = -1;
    }

    static bool MenuInView() =>
        Menu.go != null && Menu.go.ActiveInHierarchy && GameHost.Current!.Scene.Find("logo") == null;
}
