using Engine;

namespace VideoJigsaw;

/// <summary>
/// Developer mode (<c>--test-pattern</c>): the board for the selected difficulty on a generated
/// moving picture instead of a downloaded clip, so the board can be played in the real window
/// without a clip host.
///
/// Right after start-up it hides the menu and the logo, shows the puzzle screen, lays the board
/// out as for a 1080 × 1920 clip and registers the touch callbacks. Every frame it draws into
/// the clip's render texture a grid of distinctly coloured cells, one per cell of the board,
/// each with its cell id (when a text renderer is present), a light frame, and two moving bands
/// (one sweeping up, one sweeping right) so that the picture is visibly alive and each piece
/// shows its own, recognisable part of it.
///
/// It takes over <see cref="Puzzle.SetPuzzle"/>: the next button and the menu's level buttons
/// lay out a fresh test board (scattered anew, for the difficulty selected then) instead of
/// downloading a clip.
/// </summary>
public sealed class TestPattern : Behaviour
{
    public const uint ClipWidth = 1080, ClipHeight = 1920;
    const float BandHeight = 70f, BandWidth = 50f, Gap = 3f;

    Puzzle board = null!;
    SceneObject? logo;
    readonly DrawList drawList = new();
    bool shown;
    int frame;
    Rgba[] colours = Array.Empty<Rgba>();
    Text[] labels = Array.Empty<Text>();
    int cols, rows;

    protected override void Start()
    {
        var scene = GameHost.Current!.Scene;
        board = scene.Find("board")!.GetRequired<Puzzle>();
        logo = scene.Find("logo");
        Puzzle.SetPuzzle = ShowBoard;
    }

    protected override void Update()
    {
        if (!shown)
        {
            shown = true;
            logo?.SetActive(false);
            ShowBoard();
        }
        Draw();
        frame++;
    }

    /// <summary>What the clip road does once a clip is prepared, for the generated picture.</summary>
    public void ShowBoard()
    {
        Menu.go?.SetActive(false);
        Puzzle.contPuzzle.SetActive(true);
        board.SetBtnNextPos();
        board.levelTxText.text = (Puzzle.curLevelId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Transition.go != null && Transition.go.ActiveSelf) Transition.Hide();
        board.Layout(ClipWidth, ClipHeight);
        board.AddEvents();
        BuildCells();
    }

    void BuildCells()
    {
        cols = board.segmentsCountByAxes.x;
        rows = board.segmentsCountByAxes.y;
        int n = cols * rows;
        colours = new Rgba[n];
        labels = new Text[n];
        for (int i = 0; i < n; i++)
        {
            // hues spread round the circle, alternating brightness so neighbours differ clearly
            colours[i] = Hsv((i * 0.61803398875f) % 1f, 0.75f, (i % 2 == 0) ? 0.95f : 0.7f);
            var o = new SceneObject("cell" + i) { Size = board.segmentSize };
            labels[i] = o.AddComponent(new Text
            {
                text = i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                fontSize = 120, color = new Rgba(0.05f, 0.05f, 0.1f, 0.9f),
            });
        }
    }

    static Rgba Hsv(float h, float s, float v)
    {
        float r = MathF.Abs(h * 6 - 3) - 1, g = 2 - MathF.Abs(h * 6 - 2), b = 2 - MathF.Abs(h * 6 - 4);
        r = Math.Clamp(r, 0, 1); g = Math.Clamp(g, 0, 1); b = Math.Clamp(b, 0, 1);
        return new Rgba(v * (1 - s + s * r), v * (1 - s + s * g), v * (1 - s + s * b), 1);
    }

    /// <summary>Draws one frame of the pattern into the render texture (no allocation in steady frames).</summary>
    void Draw()
    {
        var device = Graphics.Device;
        var target = Puzzle.t_video;
        if (device == null || target == null || colours.Length == 0) return;
        float w = target.width, h = target.height;
        float cw = w / cols, ch = h / rows;
        drawList.Clear();
        var text = UiSystem.TextRenderer;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int id = r * cols + c;
                float x0 = c * cw, y0 = r * ch;
                drawList.AddRect(Affine2.Identity, x0, y0, x0 + cw, y0 + ch, new Rgba(1, 1, 1, 1));
                drawList.AddRect(Affine2.Identity, x0 + Gap, y0 + Gap, x0 + cw - Gap, y0 + ch - Gap, colours[id]);
                text?.Draw(drawList, labels[id], Affine2.TRS(x0 + cw * 0.5f, y0 + ch * 0.5f, 0, 1, 1), 1f, false, default);
            }
        float by = (frame * 4f) % (h + BandHeight) - BandHeight;
        drawList.AddRect(Affine2.Identity, 0, by, w, by + BandHeight, new Rgba(1, 1, 1, 0.45f));
        float bx = (frame * 3f) % (w + BandWidth) - BandWidth;
        drawList.AddRect(Affine2.Identity, bx, 0, bx + BandWidth, h, new Rgba(0, 0, 0, 0.35f));
        device.DrawToTarget(target, drawList, new Rgba(0, 0, 0, 1));
    }
}
