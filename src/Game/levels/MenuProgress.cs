using Engine;

namespace VideoJigsaw;

/// <summary>
/// Progress in the level menu, beside what the menu itself shows: a small mark on the tile of
/// every level with a board in progress, the best result ("0:42 · 6": time and moves) on the
/// tile of every solved level, and the count of solved levels under each difficulty tab
/// ("12/56"). The marks are made once, as children of the menu's buttons, and brought up to
/// date whenever the menu opens.
/// </summary>
public sealed class MenuProgress : Behaviour
{
    SceneObject?[] marks = Array.Empty<SceneObject?>();
    Text?[] bests = Array.Empty<Text?>();
    Text?[] tabCounts = Array.Empty<Text?>();
    bool wasOpen;

    /// <summary>Whether the tile of a level carries the in-progress mark (for tests).</summary>
    public bool MarkShown(int levelId) => levelId < marks.Length && marks[levelId] is SceneObject m && m.ActiveSelf;
    /// <summary>The best result written on a level's tile ("" when none).</summary>
    public string TileBest(int levelId) => levelId < bests.Length && bests[levelId] is Text t && t.gameObject.ActiveInHierarchy ? t.text : "";
    /// <summary>The count under difficulty tab k.</summary>
    public string TabCount(int k) => k < tabCounts.Length && tabCounts[k] is Text t ? t.text : "";

    protected override void Update()
    {
        bool open = Menu.go != null && Menu.go.ActiveInHierarchy;
        if (open && !wasOpen) Refresh();
        wasOpen = open;
    }

    /// <summary>Brings every mark, best result and tab count up to date.</summary>
    public void Refresh()
    {
        var levels = Puzzle.levels;
        if (levels.Length == 0 || levels[0] == null) return;
        var scene = GameHost.Current!.Scene;
        if (marks.Length != levels.Length) { marks = new SceneObject?[levels.Length]; bests = new Text?[levels.Length]; }
        var best = new Dictionary<int, LevelStats.Entry>();
        foreach (var e in LevelStats.All)
            if (!best.TryGetValue(e.LevelId, out var b) || e.Solved > b.Solved) best[e.LevelId] = e;
        for (int id = 0; id < levels.Length; id++)
        {
            var tile = levels[id];
            if (tile == null) continue;
            bool inProgress = SavedBoards.InProgress(id);
            if (inProgress && marks[id] == null)
            {
                var mark = Label(scene, tile, "progressMark", new Vec3(78, 92, 0), new Vec2(60, 44), new Rgba(1f, 0.55f, 0.1f, 0.95f), 34);
                mark.text = ProgressTexts.IN_PROGRESS_MARK;
                marks[id] = mark.gameObject.Parent;
            }
            if (marks[id] is SceneObject mk && mk.ActiveSelf != inProgress) mk.SetActive(inProgress);
            bool solved = State.IsLevelCompleted(id) && best.ContainsKey(id);
            if (solved && bests[id] == null)
            {
                // On a dark strip across the top of the preview picture, so it reads over any clip.
                bests[id] = Label(scene, tile, "bestStrip", new Vec3(0, 94, 0), new Vec2(200, 40), new Rgba(0.05f, 0.03f, 0.12f, 0.7f), 28);
            }
            if (bests[id] is Text bt)
            {
                if (solved) bt.text = ProgressTexts.TileBest(best[id]);
                var strip = bt.gameObject.Parent!;
                if (strip.ActiveSelf != solved) strip.SetActive(solved);
            }
        }
        int n = Puzzle.difficulties.Length;
        if (tabCounts.Length != n) tabCounts = new Text?[n];
        for (int k = 0; k < n; k++)
        {
            if (tabCounts[k] == null)
            {
                var tab = scene.Find("btnDiff (" + k + ")");
                if (tab == null) continue;
                var o = scene.Create("tabCount", tab);
                o.LocalPosition = new Vec3(0, -74, 0);
                // 30 units: at 1280×800 (0.42 pixels a unit) still 12.5 pixels high.
                o.Size = new Vec2(186, 38);
                tabCounts[k] = o.AddComponent(new Text { fontSize = 30, color = new Rgba(0.95f, 0.93f, 1f, 1) });
            }
            var (solved, total) = Menu.SolvedIn(k);
            tabCounts[k]!.text = ProgressTexts.TabCount(solved, total);
        }
    }

    /// <summary>White text on a flat-coloured strip made as a child of <paramref name="parent"/> (the strip is the text's parent).</summary>
    static Text Label(Scene scene, SceneObject parent, string name, Vec3 at, Vec2 size, Rgba back, int fontSize)
    {
        var strip = scene.Create(name, parent);
        strip.LocalPosition = at;
        strip.Size = size;
        strip.AddComponent(new Image { raycastTarget = false, color = back }).sprite = Resources.Load<Sprite>("ui/white");
        var o = scene.Create(name + "Text", strip);
        o.Size = size;
        return o.AddComponent(new Text { fontSize = fontSize, color = new Rgba(1, 1, 1, 1) });
    }
}
