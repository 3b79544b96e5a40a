using Engine;

namespace VideoJigsaw;

/// <summary>
/// Shows that pieces joined: when a piece comes to rest next to a piece it belongs beside (as
/// in the picture, the board's own joined test), a warm glow runs along the outline of the
/// whole joined group and fades over <see cref="GLOW_FRAMES"/> frames (0.45 s; a third of that
/// with reduced motion), with a soft click. A piece that comes back to the cell it was taken
/// from (a drop on its own cell, a carry put back) rejoins quietly: nothing new was joined.
///
/// It sits on an object over the pieces ("joinGlow", a child of the puzzle screen after the
/// piece container) and draws in board coordinates; it never changes the board. The white
/// frames of the pieces stay as they are until the completion fades them.
/// </summary>
public sealed class JoinGlow : Behaviour, ICustomDraw
{
    public const int GLOW_FRAMES = 27;
    static readonly Rgba WARM = new(1f, 0.9f, 0.55f, 1f);

    Puzzle board = null!;
    Segment?[]? seen;
    int[] lastPhase = Array.Empty<int>();
    int[] leftCell = Array.Empty<int>();
    int[] leftJoins = Array.Empty<int>();
    bool[] glowing = Array.Empty<bool>();
    int frame, frames;

    /// <summary>Joins shown since start-up (for tests).</summary>
    public int Joins { get; private set; }
    /// <summary>True trueIds of the group glowing now (empty when none).</summary>
    public IEnumerable<int> Glowing => Enumerable.Range(0, glowing.Length).Where(i => glowing[i] && frame < frames);

    protected override void Awake() => board = GameHost.Current!.Scene.Find("board")!.GetRequired<Puzzle>();

    protected override void Update()
    {
        var all = board.segmentsTruePosIds;
        if (all != seen) NewBoard(all);
        var seg = board.contSegments.LocalPosition;
        gameObject.LocalPosition = new Vec3(seg.x, seg.y, 0);
        if (frame < frames) frame++;

        bool joined = false;
        Span<bool> seed = all.Length <= 64 ? stackalloc bool[all.Length] : new bool[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            var p = all[i];
            if (p == null || p.gameObject == null || p.gameObject.IsDestroyed) continue;
            int ph = p.phase;
            if (ph == lastPhase[i]) continue;
            if (lastPhase[i] == board.PHASE_REST)
            {
                // Leaving its cell: the sides it was joined on (its whole group leaves with it).
                leftCell[i] = p.curId;
                leftJoins[i] = JoinMask(p, atRest: false);
            }
            lastPhase[i] = ph;
            if (ph != board.PHASE_REST || p.curId == leftCell[i]) continue;
            // Arrived in another cell: joined on a side it was not joined on before?
            if ((JoinMask(p, atRest: true) & ~leftJoins[i]) != 0) { seed[i] = true; joined = true; }
        }
        if (!joined) return;
        Array.Clear(glowing);
        for (int i = 0; i < all.Length; i++) if (seed[i]) Fill(all[i]!);
        frame = 0;
        frames = PlayerSettings.reducedMotion ? GLOW_FRAMES / 3 : GLOW_FRAMES;
        Joins++;
        Audio.PlaySound(Audio.SOUND_JOIN);
    }

    void NewBoard(Segment?[] all)
    {
        seen = all;
        lastPhase = new int[all.Length];
        leftCell = new int[all.Length];
        leftJoins = new int[all.Length];
        glowing = new bool[all.Length];
        frame = frames = 0;
        for (int i = 0; i < all.Length; i++)
        {
            var p = all[i];
            lastPhase[i] = p?.phase ?? 0;
            leftCell[i] = p?.curId ?? -1;
        }
    }

    /// <summary>The neighbours of a piece in the picture that lie at rest beside it as in the picture.</summary>
    IEnumerable<Segment> JoinedNeighbours(Segment p)
    {
        var ids = board.nearestNeighborsIds;
        if (ids == null) yield break;
        for (int k = 0; k < ids.Length; k++)
        {
            int n = p.trueId + ids[k];
            if (n < 0 || n >= board.segmentsLength) continue;
            var nb = board.segmentsTruePosIds[n];
            if (nb == null || nb.phase != board.PHASE_REST) continue;
            var dTrue = p.trueIdByXY - nb.trueIdByXY;
            var dCur = p.curIdByXY - nb.curIdByXY;
            if (dTrue == dCur && Math.Abs(dCur.x) + Math.Abs(dCur.y) == 1) yield return nb;
        }
    }

    /// <summary>
    /// The sides (bit k for neighbour offset k) on which a piece lies beside its neighbour of
    /// the picture as in the picture; with <paramref name="atRest"/> only neighbours at rest count.
    /// </summary>
    int JoinMask(Segment p, bool atRest)
    {
        var ids = board.nearestNeighborsIds;
        if (ids == null) return 0;
        int mask = 0;
        for (int k = 0; k < ids.Length; k++)
        {
            int n = p.trueId + ids[k];
            if (n < 0 || n >= board.segmentsLength) continue;
            var nb = board.segmentsTruePosIds[n];
            if (nb == null || (atRest && nb.phase != board.PHASE_REST)) continue;
            var dTrue = p.trueIdByXY - nb.trueIdByXY;
            var dCur = p.curIdByXY - nb.curIdByXY;
            if (dTrue == dCur && Math.Abs(dCur.x) + Math.Abs(dCur.y) == 1) mask |= 1 << k;
        }
        return mask;
    }

    void Fill(Segment p)
    {
        if (glowing[p.trueId]) return;
        glowing[p.trueId] = true;
        foreach (var nb in JoinedNeighbours(p)) Fill(nb);
    }

    public void Draw(DrawList list, in Affine2 world, float alpha, bool clipped, RectF clip)
    {
        if (frame >= frames || frames == 0) return;
        float t = frame / (float)frames;
        float a = alpha * (1 - t) * (1 - t);
        if (a <= 0) return;
        var all = board.segmentsTruePosIds;
        var half = board.segmentHalfSize;
        int cols = board.segmentsCountByAxes.x, rows = board.segmentsCountByAxes.y;
        for (int i = 0; i < all.Length && i < glowing.Length; i++)
        {
            if (!glowing[i] || all[i] is not Segment p) continue;
            var c = p.curPos;
            list.AddRect(world, c.x - half.x, c.y - half.y, c.x + half.x, c.y + half.y, new Rgba(1f, 0.95f, 0.8f, 0.16f * a), BlendMode.Additive, clipped, clip);
            int cx = p.curIdByXY.x, cy = p.curIdByXY.y;
            // The outline: the sides that no other glowing piece lies against.
            if (!GlowAt(cx - 1, cy, cols, rows)) Edge(list, world, c.x - half.x, c.y - half.y, c.x - half.x, c.y + half.y, a, clipped, clip);
            if (!GlowAt(cx + 1, cy, cols, rows)) Edge(list, world, c.x + half.x, c.y - half.y, c.x + half.x, c.y + half.y, a, clipped, clip);
            if (!GlowAt(cx, cy - 1, cols, rows)) Edge(list, world, c.x - half.x, c.y - half.y, c.x + half.x, c.y - half.y, a, clipped, clip);
            if (!GlowAt(cx, cy + 1, cols, rows)) Edge(list, world, c.x - half.x, c.y + half.y, c.x + half.x, c.y + half.y, a, clipped, clip);
        }
    }

    bool GlowAt(int cx, int cy, int cols, int rows)
    {
        if (cx < 0 || cy < 0 || cx >= cols || cy >= rows) return false;
        var p = board.segmentsCurPosIds[cy * cols + cx];
        return p != null && p.trueId < glowing.Length && glowing[p.trueId] && p.phase == board.PHASE_REST;
    }

    /// <summary>A soft bright line along one side: a wide faint band with a narrow strong core.</summary>
    static void Edge(DrawList list, in Affine2 m, float x0, float y0, float x1, float y1, float a, bool clipped, RectF clip)
    {
        Band(list, m, x0, y0, x1, y1, 22f, new Rgba(WARM.r, WARM.g, WARM.b, 0.3f * a), clipped, clip);
        Band(list, m, x0, y0, x1, y1, 9f, new Rgba(WARM.r, WARM.g, WARM.b, 0.85f * a), clipped, clip);
    }

    static void Band(DrawList list, in Affine2 m, float x0, float y0, float x1, float y1, float w, Rgba col, bool clipped, RectF clip)
    {
        float h = w * 0.5f;
        if (x0 == x1) list.AddRect(m, x0 - h, y0 - h, x0 + h, y1 + h, col, BlendMode.Alpha, clipped, clip);
        else list.AddRect(m, x0 - h, y0 - h, x1 + h, y0 + h, col, BlendMode.Alpha, clipped, clip);
    }
}
