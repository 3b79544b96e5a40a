using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// A headless game with the board laid out and taking touches, plus helpers to arrange pieces
/// and to drive real touches (through the backend and the event hub) at board coordinates.
/// </summary>
sealed class BoardKit : IDisposable
{
    public readonly TestGame G;
    public Puzzle P => G.Find("board").GetRequired<Puzzle>();
    public int Cols => P.segmentsCountByAxes.x;
    public int Rows => P.segmentsCountByAxes.y;
    public int N => P.segmentsLength;

    /// <summary>A started game; the board is laid out only when <paramref name="layout"/> is set.</summary>
    public BoardKit(int diff = 2, uint vw = 1080, uint vh = 1920, int seed = 1, bool layout = true, int screenHeight = 0, string? dataDir = null)
    {
        G = new TestGame(seed: seed, dataDir: dataDir);
        G.StepSeconds(0.5); // start-up done: the audio starts 0.1 s after launch
        if (screenHeight > 0) Resize(screenHeight * 1080 / 1920, screenHeight);
        State.curDiffId = diff;
        if (layout) Show(vw, vh);
    }

    /// <summary>Changes the headless window size and runs a frame so the host notices.</summary>
    public void Resize(int w, int h)
    {
        G.Backend.Width = w;
        G.Backend.Height = h;
        G.Step();
    }

    /// <summary>What the clip road does when a clip is prepared, without the download.</summary>
    public void Show(uint vw = 1080, uint vh = 1920)
    {
        Puzzle.contPuzzle.SetActive(true);
        P.SetBtnNextPos();
        P.Layout(vw, vh);
        P.AddEvents();
        G.Step();
    }

    public Segment True(int trueId) => P.segmentsTruePosIds[trueId]!;
    public Segment At(int cell) => P.segmentsCurPosIds[cell]!;

    public Vec2 Centre(int cell)
    {
        int c = cell % Cols, r = cell / Cols;
        return new Vec2(P.segmentSize.x * (c + 0.5f), P.segmentSize.y * (r + 0.5f));
    }

    /// <summary>Puts piece <paramref name="trueId"/> at rest into <paramref name="cell"/>, exchanging it with the piece there.</summary>
    public void Put(int trueId, int cell)
    {
        var a = True(trueId);
        var b = At(cell);
        P.Swap2segments(a, b);
        Rest(a); Rest(b);
    }

    static void Rest(Segment s)
    {
        s.phase = 0; s.fingerId = -1;
        s.Pos = s.curPos;
        s.SetZpos(0);
    }

    /// <summary>Arranges the board so that piece t lies in cell <paramref name="cellOfTrue"/>(t), all at rest.</summary>
    public void Arrange(Func<int, int> cellOfTrue)
    {
        for (int t = 0; t < N; t++) P.Swap2segments(True(t), At(cellOfTrue(t)));
        for (int t = 0; t < N; t++) Rest(True(t));
    }

    /// <summary>Every piece in the cell opposite its true cell (turned by half a turn): no two pieces are joined.</summary>
    public void ArrangeReversed() => Arrange(t => N - 1 - t);
    public void ArrangeSolved() => Arrange(t => t);

    /// <summary>
    /// Puts the given pieces into the given cells and the others into the remaining cells so
    /// that no other piece is joined to any piece (a seeded search over fillings).
    /// </summary>
    public void ArrangeWith(Dictionary<int, int> fixedCells, int seed = 5)
    {
        var rnd = new Random(seed);
        var freePieces = new List<int>();
        var freeCells = new List<int>();
        for (int t = 0; t < N; t++) if (!fixedCells.ContainsKey(t)) freePieces.Add(t);
        var used = new HashSet<int>(fixedCells.Values);
        for (int c = 0; c < N; c++) if (!used.Contains(c)) freeCells.Add(c);
        var cellOf = new int[N];
        for (int attempt = 0; attempt < 100000; attempt++)
        {
            var cells = freeCells.OrderBy(_ => rnd.Next()).ToList();
            for (int i = 0; i < freePieces.Count; i++) cellOf[freePieces[i]] = cells[i];
            foreach (var kv in fixedCells) cellOf[kv.Key] = kv.Value;
            bool ok = true;
            for (int a = 0; a < N && ok; a++)
                for (int b = 0; b < N && ok; b++)
                    if (a != b && (!fixedCells.ContainsKey(a) || !fixedCells.ContainsKey(b)) && JoinedAt(a, cellOf[a], b, cellOf[b])) ok = false;
            if (ok) { Arrange(t => cellOf[t]); return; }
        }
        throw new InvalidOperationException("no filling without joins");
    }

    /// <summary>Whether pieces a and b, lying in cells ca and cb, lie next to each other as in the picture.</summary>
    public bool JoinedAt(int a, int ca, int b, int cb)
    {
        int dtx = a % Cols - b % Cols, dty = a / Cols - b / Cols;
        int dcx = ca % Cols - cb % Cols, dcy = ca / Cols - cb / Cols;
        return dtx == dcx && dty == dcy && Math.Abs(dcx) + Math.Abs(dcy) == 1;
    }

    /// <summary>Canvas units from the canvas's bottom-left for a board point.</summary>
    public Vec2 ToCanvas(Vec2 b) => new(b.x + P.offset.x, b.y + P.offset.y);

    public void Down(Vec2 b, long finger = 0) { var c = ToCanvas(b); G.Inject(InputEventKind.FingerDown, c.x, c.y, finger); G.Step(); }
    public void Move(Vec2 b, long finger = 0) { var c = ToCanvas(b); G.Inject(InputEventKind.FingerMove, c.x, c.y, finger); G.Step(); }
    public void Up(Vec2 b, long finger = 0) { var c = ToCanvas(b); G.Inject(InputEventKind.FingerUp, c.x, c.y, finger); G.Step(); }

    /// <summary>Touches <paramref name="from"/>, moves to <paramref name="to"/> and lifts there: a drop at the drop frame.</summary>
    public void Drag(Vec2 from, Vec2 to, long finger = 0)
    {
        Down(from, finger);
        Move(to, finger);
        Up(to, finger);
    }

    /// <summary>Steps until no piece slides and the slide is unregistered; returns the frames stepped.</summary>
    public int Settle(int max = 600)
    {
        int n = 0;
        while ((P.isMoveSegments || P.movableSegments.Count > 0) && n < max) { G.Step(); n++; }
        Assert.True(n < max, "the slide never ended");
        return n;
    }

    /// <summary>Number of registered per-frame callbacks equal to the given one.</summary>
    public static int Registered(Action a)
    {
        int k = 0;
        foreach (var x in E.updateActs) if (x.Equals(a)) k++;
        return k;
    }

    public static bool Holds(List<E.DCallbacks> list, E.DCallbacks a)
    {
        foreach (var x in list) if (x.Equals(a)) return true;
        return false;
    }

    /// <summary>The whole board's invariants between operations.</summary>
    public void AssertInvariants()
    {
        var seen = new HashSet<Segment>();
        for (int c = 0; c < N; c++)
        {
            var s = At(c);
            Assert.True(seen.Add(s), "a piece is in two cells");
            Assert.Equal(c, s.curId);
            Assert.Equal(s.curIdByXY.y * Cols + s.curIdByXY.x, s.curId);
            Assert.Equal(Centre(c).x, s.curPos.x, 3);
            Assert.Equal(Centre(c).y, s.curPos.y, 3);
            Assert.Same(s, True(s.trueId));
            if (s.phase == 0) { Assert.Equal(s.curPos, s.Pos); Assert.Equal(0f, s.z); }
            if (s.phase != 1) Assert.Equal(-1, s.fingerId);
        }
    }

    public void Dispose() => G.Dispose();
}
