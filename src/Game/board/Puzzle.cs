using Engine;

namespace VideoJigsaw;

/// <summary>
/// The board: lays the puzzle out for the canvas and the clip, cuts the clip's render texture
/// into pieces, scatters them, lets fingers drag pieces and joined groups, drops them into cells
/// with exchanges and a smooth slide, and celebrates a solved board with the next button.
///
/// Board coordinates are the local space of "contSegments": canvas units, origin at the
/// board's lower-left corner, x right, y up. A cell id is row × columns + column, from the
/// bottom-left cell. Pieces at rest have depth 0, held pieces negative depths from
/// <see cref="maxActiveZ"/>, sliding pieces depths from <see cref="maxMovingToPosZ"/>; a smaller
/// depth is drawn in front.
///
/// Decisions where the rules leave a choice:
/// <list type="bullet">
/// <item>A point on the board's own right or top edge (x = <see cref="puzzleSize"/>.x or
/// y = <see cref="puzzleSize"/>.y) belongs to the last column or row. In general: a point that
/// lies on the board (0 ≤ x ≤ width, 0 ≤ y ≤ height) always gets a column and a row inside the
/// grid — rounding that would step one past the grid (an even number of columns or rows with
/// its half rounded up, or a cell size a hair off after single-precision arithmetic) is pulled
/// back into the grid. Points off the board keep the plain formula (the take-over test relies
/// on it and checks the range itself). So neither a touch nor a dropped piece ever takes a cell
/// of another row or reads outside the cell arrays.</item>
/// <item>Finger ids outside 0..9 are ignored by the board's handlers, and the take-over loop
/// runs over at most 10 slots (min(<see cref="E.maxFingerId"/>, 10)), so the per-finger table
/// is never indexed past its end.</item>
/// <item>A clip that reports a width or a height of 0 is laid out as a square clip.</item>
/// <item>The window may change size at any time, also in the middle of a drag: the board
/// listens to the host's resize event and recomputes <see cref="touchRatio"/> from the new
/// screen height. Everything else the board keeps (offsets, corrections of held pieces) is in
/// canvas units, which do not depend on the window, so touches keep mapping onto the same
/// board point and a held group stays under its finger.</item>
/// <item>The fifth difficulty has no next-level border: its next button goes on to the next
/// level until the end of the catalogue, where it returns to the menu.</item>
/// </list>
/// </summary>
public sealed partial class Puzzle : Behaviour
{
    public static RenderTexture t_video = null!;
    public static VideoPlayer videoPlayer = null!;
    public static SceneObject btnNext = null!;
    public static SceneObject contPuzzle = null!;
    public static Action SetPuzzle = null!;
    public static Action StopVideo = null!;

    /// <summary>Slots of the per-finger group table: finger ids 0 to 9.</summary>
    public const int FINGERS = 10;

    public int PHASE_REST = 0, PHASE_TOUCHMOVE = 1, PHASE_MOVE_PLACE = 2;

    public Texture2D segmentTexture = null!;
    public Shader segmentShader = null!;
    public ObjectTemplate? prefSegment;
    public SceneObject contSegments = null!;
    /// <summary>The background behind the board ("puzzleBg"); its rect size is set by the layout.</summary>
    public SceneObject puzzleBg_sizeDelta = null!;
    public Text levelTxText = null!;
    public Vec2 screenSize;
    /// <summary>Canvas units per screen pixel.</summary>
    public float touchRatio = 1;
    public float scalePuzzleSize = 0.96f;
    public Vec2i puzzleSize = new(2, 2);
    public Vec2i halfPuzzleSize = new(2, 2);
    /// <summary>Board origin measured from the canvas's lower-left corner.</summary>
    public Vec2i offset = new(0, 0);
    public Vec2i segmentsCountByAxes = new(2, 4);
    public int segmentsLength = 0;
    public Vec2 scale = new(1, 1);
    public Vec2 segmentFractionalSizeFrom1 = new(0, 0);
    public Vec2 segmentSize = new(0, 0);
    public Vec2 segmentHalfSize = new(0, 0);
    public int[] nearestNeighborsIds = null!;
    public Segment?[] segmentsTruePosIds = new Segment?[1];
    public Segment?[] segmentsCurPosIds = new Segment?[1];
    public int trueId = 0;
    public Vec2i trueIdByXY = new(0, 0);
    public List<Segment>[] neighborsGroups = new List<Segment>[FINGERS];
    public int groupsCount = 0;
    public Vec2 Etouch = new(0, 0);
    public Vec2 _maxOutside = new(0, 0), _curBorder = new(0, 0);
    // Room for the largest board, so that steady play never grows the list.
    public List<Segment> movableSegments = new(32);
    public bool isMoveSegments = false;
    public float speedMultiplier = 0.2f;
    public float maxActiveZ = 0;
    /// <summary>
    /// Depth counter of sliding pieces. It starts at 0, as after every reset, so that sliding
    /// pieces pass in front of the pieces at rest from the very first swap of a launch (from 0.1
    /// the first ones slid behind them and popped out of their cells on arrival).
    /// </summary>
    public float maxMovingToPosZ = 0;
    public Rgba frameColor = new(1, 1, 1, 1);
    public Vec3 btnNextPos;
    /// <summary>Working value of the take-over test: a held group's displacement from its true place.</summary>
    public Vec2 bias;

    internal static void ResetStatics()
    {
        t_video = null!; videoPlayer = null!; btnNext = null!; contPuzzle = null!;
        SetPuzzle = null!; StopVideo = null!;
        instance = null;
        ResetCatalogue();
        ResetOwnVideo();
        ResetClipRoad();
    }

    static Scene CurrentScene => GameHost.Current!.Scene;

    // ---------------------------------------------------------------- start hook

    protected override void Start()
    {
        for (int i = 0; i < FINGERS; i++) neighborsGroups[i] = new List<Segment>(32);
        prefSegment = Resources.Load<ObjectTemplate>("prefabs/segment");
        segmentTexture = Resources.Load<Texture2D>("textures/100") ?? MakeFallbackFrame();
        segmentShader = Shader.Find("s_video")!;
        t_video = Resources.Load<RenderTexture>("renderTexture/t_video")!;
        var scene = CurrentScene;
        screenSize = scene.Find("Canvas")!.Size;
        SetPuzzle = _SetPuzzle;
        instance = this;
        RemoveLeftoverClips(App.DataPath);
        contSegments = scene.Find("contSegments")!;
        puzzleBg_sizeDelta = scene.Find("puzzleBg")!;
        videoPlayer = scene.Find("video")!.GetRequired<VideoPlayer>();
        videoPlayer.prepareCompleted += CalcShowPuzzleAfterPrepareCompleted;
        videoPlayer.errorReceived += OnVideoError;
        levelTxText = scene.Find("levelTx")!.GetRequired<Text>();
        StopVideo = _StopVideo;
        btnNext = scene.Find("btnNext")!;
        btnNextPos = btnNext.LocalPosition;
        btnNext.GetRequired<Button>().AddListener(ActBtnNext);
        contPuzzle = scene.Find("contPuzzle")!;
        contPuzzle.SetActive(false);
        // Touches are mapped with the screen height: follow the window when it changes size.
        GameHost.Current!.ScreenResized += OnScreenResized;
    }

    /// <summary>
    /// The frame overlay when the packaged picture is missing (tests without generated
    /// content): a thin light border with a transparent middle.
    /// </summary>
    static Texture2D MakeFallbackFrame()
    {
        const int n = 64, border = 2;
        var t = new Texture2D(n, n) { Name = "frame" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool edge = x < border || y < border || x >= n - border || y >= n - border;
                int i = (y * n + x) * 4;
                t.pixels[i] = t.pixels[i + 1] = t.pixels[i + 2] = 255;
                t.pixels[i + 3] = edge ? (byte)200 : (byte)0;
            }
        return t;
    }

    /// <summary>
    /// The window changed size: recompute the canvas units per screen pixel. Offsets and the
    /// corrections of held pieces are canvas units and stay valid, so a drag in progress goes on
    /// under the finger.
    /// </summary>
    void OnScreenResized() => touchRatio = screenSize.y / Screen.height;

    // ---------------------------------------------------------------- layout and cutting

    /// <summary>
    /// Lays the board out for a clip of <paramref name="vw"/> × <paramref name="vh"/> pixels,
    /// sizes the render texture, cuts it into pieces and scatters them. A clip reporting a
    /// width or height of 0 is laid out as a square clip.
    /// </summary>
    internal void Layout(uint vw, uint vh)
    {
        if (vw == 0 || vh == 0) { vw = 1; vh = 1; }
        touchRatio = screenSize.y / Screen.height;
        int W0 = (int)screenSize.x;
        float ratio = (float)vh / (float)vw;
        int H0 = (int)(ratio * W0);
        int H1 = (int)(scalePuzzleSize * H0);
        t_video.height = H1;
        int W = (int)(scalePuzzleSize * W0);
        t_video.width = W;
        int H;
        if ((double)W * 1.15 > H1)
        {
            float raised = W * 1.15f;
            H = (int)raised;
            t_video.height = H;
        }
        else if ((float)H1 / W > 1.5f)
        {
            float lowered = W * 1.5f;
            H = (int)lowered;
            t_video.height = H;
        }
        else H = H1;
        puzzleSize = new Vec2i(W, H);
        float halfW = W * 0.5f, halfH = H * 0.5f;
        halfPuzzleSize = new Vec2i((int)halfW, (int)halfH);
        offset = new Vec2i((int)(screenSize.x * 0.5) - halfPuzzleSize.x, (int)(screenSize.y * 0.5) - halfPuzzleSize.y);
        contSegments.LocalPosition = new Vec3(-halfPuzzleSize.x, -halfPuzzleSize.y, -1);
        puzzleBg_sizeDelta.Size = new Vec2(W + 20, H + 20);
        CutImageIntoSegments();
    }

    /// <summary>Builds the pieces of the current difficulty (the previous level's are destroyed) and scatters them.</summary>
    public void CutImageIntoSegments()
    {
        segmentsCountByAxes = difficulties[State.curDiffId];
        int columns = segmentsCountByAxes.x, rows = segmentsCountByAxes.y;
        scale = new Vec2(1f / columns, 1f / rows);
        nearestNeighborsIds = new[] { -1, +1, -columns, +columns };
        segmentFractionalSizeFrom1 = new Vec2(1f / columns, 1f / rows);
        segmentSize = new Vec2((float)puzzleSize.x / columns, (float)puzzleSize.y / rows);
        segmentsLength = columns * rows;
        segmentHalfSize = segmentSize * 0.5f;
        trueIdByXY = new Vec2i(0, 0);

        var scene = CurrentScene;
        var old = contSegments.Children;
        for (int i = 0; i < old.Count; i++) scene.Destroy(old[i]);

        segmentsTruePosIds = new Segment?[segmentsLength];
        segmentsCurPosIds = new Segment?[segmentsLength];
        for (trueId = 0; trueId < segmentsLength; trueId++)
        {
            var seg = scene.Instantiate(prefSegment!, new Vec3(0, 0, 0)).GetRequired<Segment>();
            seg.Init(this);
            segmentsTruePosIds[trueId] = segmentsCurPosIds[trueId] = seg;
            seg.frame_img.color = new Rgba(1, 1, 1, 1);
            trueIdByXY.x += 1;
            if (trueIdByXY.x == columns) { trueIdByXY.x = 0; trueIdByXY.y += 1; }
        }
        SetRandomPosition();
    }

    // ---------------------------------------------------------------- scattering

    /// <summary>Exchanges the current-cell assignment of two pieces; nothing moves on screen.</summary>
    public void Swap2segments(Segment _obj_1, Segment _obj_2)
    {
        (_obj_1.curId, _obj_2.curId) = (_obj_2.curId, _obj_1.curId);
        (_obj_1.curIdByXY, _obj_2.curIdByXY) = (_obj_2.curIdByXY, _obj_1.curIdByXY);
        (_obj_1.curPos, _obj_2.curPos) = (_obj_2.curPos, _obj_1.curPos);
        segmentsCurPosIds[_obj_1.curId] = _obj_1;
        segmentsCurPosIds[_obj_2.curId] = _obj_2;
    }

    /// <summary>
    /// Scatters the pieces with Sattolo's shuffle (one cycle through all cells, so no piece
    /// stays home), re-run while a piece lies in its true cell, 301 shuffles at most.
    /// </summary>
    public void SetRandomPosition()
    {
        int n = segmentsLength;
        var rnd = App.Random;
        for (int shuffle = 0; shuffle < 301; shuffle++)
        {
            for (int j = n - 1; j >= 0; j--)
            {
                var a = segmentsCurPosIds[j]!;
                int k = rnd.Range(0, j);
                var b = segmentsCurPosIds[k]!;
                Swap2segments(a, b);
                var pa = a.Pos;
                var pb = b.Pos;
                a.Pos = pb;
                b.Pos = pa;
            }
            bool anyHome = false;
            for (int j = n - 1; j >= 0; j--)
            {
                var p = segmentsCurPosIds[j]!;
                if (p.trueId == p.curId) { anyHome = true; break; }
            }
            if (!anyHome) return;
        }
    }

    // ---------------------------------------------------------------- dragging

    public void AddEvents()
    {
        for (int i = 0; i < FINGERS; i++) neighborsGroups[i].Clear();
        movableSegments.Clear();
        E.AddTouchStart(ActAfterTouchStart);
        E.AddTouchMove(ActAfterTouchmove);
        E.AddTouchEnd(ActAfterTouchend);
        isMoveSegments = false;
    }

    public void RemoveEvents()
    {
        E.RemoveTouchStart(ActAfterTouchStart);
        E.RemoveTouchMove(ActAfterTouchmove);
        E.RemoveTouchEnd(ActAfterTouchend);
        E.RemoveUpdate(MoveSegmentsToNewPos);
    }

    void ComputeEtouch()
    {
        Etouch = new Vec2(E.touch.x * touchRatio - offset.x, E.touch.y * touchRatio - offset.y);
    }

    /// <summary>
    /// The cell id under a point in board coordinates: column and row rounded to the nearest
    /// integer, exact halves to the even neighbour. On the board (edges included) the column and
    /// row are kept inside the grid; off the board they are not checked.
    /// </summary>
    public int GetSegmentIdByTouchPos(Vec2 _touch)
    {
        float column = MathF.Round((_touch.x - segmentHalfSize.x) / (segmentFractionalSizeFrom1.x * puzzleSize.x));
        float row = MathF.Round((_touch.y - segmentHalfSize.y) / (segmentFractionalSizeFrom1.y * puzzleSize.y));
        if (_touch.x >= 0 && _touch.x <= puzzleSize.x)
            column = Math.Clamp(column, 0f, segmentsCountByAxes.x - 1);
        if (_touch.y >= 0 && _touch.y <= puzzleSize.y)
            row = Math.Clamp(row, 0f, segmentsCountByAxes.y - 1);
        float id = column + row * segmentsCountByAxes.x;
        return (int)id;
    }

    /// <summary>Touch start: take over a held group under the touch, or pick up the piece (and its joined group) at rest there.</summary>
    public void ActAfterTouchStart(int _fingerId)
    {
        if ((uint)_fingerId >= FINGERS) return;
        ComputeEtouch();
        if (Etouch.x < 0 || Etouch.y < 0 || Etouch.x > puzzleSize.x || Etouch.y > puzzleSize.y) return;

        for (int i = 0; i < E.maxFingerId && i < FINGERS; i++)
        {
            var g = neighborsGroups[i];
            if (g.Count == 0) continue;
            var p = g[0];
            bias = p.Pos - p.truePos;
            int t = GetSegmentIdByTouchPos(Etouch - bias);
            if (t < 0 || t >= segmentsLength) continue;
            var tp = segmentsTruePosIds[t]!;
            if (tp.fingerId != p.fingerId) continue;
            for (int q = 0; q < g.Count; q++)
            {
                var s = g[q];
                s.correction = s.Pos - Etouch;
                s.fingerId = _fingerId;
                MoveTopZ(s);
            }
            (neighborsGroups[i], neighborsGroups[_fingerId]) = (neighborsGroups[_fingerId], neighborsGroups[i]);
            return;
        }

        var c = segmentsCurPosIds[GetSegmentIdByTouchPos(Etouch)];
        if (c != null && c.phase == PHASE_REST)
        {
            SetGroup(c, _fingerId);
            groupsCount += 1;
        }
    }

    /// <summary>Picks up a piece and, depth first, every piece at rest joined to it as in the picture.</summary>
    public void SetGroup(Segment _curSegment, int _fingerId)
    {
        neighborsGroups[_fingerId].Add(_curSegment);
        _curSegment.phase = PHASE_TOUCHMOVE;
        _curSegment.fingerId = _fingerId;
        _curSegment.correction = _curSegment.Pos - Etouch;
        MoveTopZ(_curSegment);
        for (int k = 0; k < 4; k++)
        {
            int n = _curSegment.trueId + nearestNeighborsIds[k];
            if (n < 0 || n >= segmentsLength) continue;
            var nb = segmentsTruePosIds[n];
            if (nb == null || nb.phase != PHASE_REST) continue;
            var dTrue = _curSegment.trueIdByXY - nb.trueIdByXY;
            var dCur = _curSegment.curIdByXY - nb.curIdByXY;
            if (dTrue == dCur && Math.Abs(dCur.x) + Math.Abs(dCur.y) == 1) SetGroup(nb, _fingerId);
        }
    }

    /// <summary>Brings a piece in front of every piece placed in front before.</summary>
    public void MoveTopZ(Segment _trg)
    {
        maxActiveZ -= 1;
        _trg.SetZpos(maxActiveZ);
    }

    /// <summary>Touch move: the finger's group follows it rigidly.</summary>
    public void ActAfterTouchmove(int _fingerId)
    {
        if ((uint)_fingerId >= FINGERS) return;
        var g = neighborsGroups[_fingerId];
        ComputeEtouch();
        for (int q = 0; q < g.Count; q++)
        {
            var s = g[q];
            s.Pos = Etouch + s.correction;
        }
    }

    // ---------------------------------------------------------------- dropping and sliding

    /// <summary>Touch end: pull the group back onto the board, place every piece in its nearest cell with exchanges, start the slide.</summary>
    public void ActAfterTouchend(int _fingerId)
    {
        if ((uint)_fingerId >= FINGERS) return;
        var g = neighborsGroups[_fingerId];
        if (g.Count == 0) return;

        _maxOutside = new Vec2(0, 0);
        _curBorder = new Vec2(0, 0);
        for (int q = 0; q < g.Count; q++)
        {
            var p = g[q].Pos;
            if (p.x < 0) { _maxOutside.x = MathF.Min(_maxOutside.x, p.x); _curBorder.x = 1; }
            else if (p.x > puzzleSize.x) { _maxOutside.x = MathF.Max(_maxOutside.x, p.x); _curBorder.x = puzzleSize.x - 1; }
            if (p.y < 0) { _maxOutside.y = MathF.Min(_maxOutside.y, p.y); _curBorder.y = 1; }
            else if (p.y > puzzleSize.y) { _maxOutside.y = MathF.Max(_maxOutside.y, p.y); _curBorder.y = puzzleSize.y - 1; }
        }
        if (_maxOutside.x != 0 || _maxOutside.y != 0)
        {
            for (int q = 0; q < g.Count; q++)
            {
                var s = g[q];
                var p = s.Pos;
                s.Pos = new Vec2(p.x + _curBorder.x - _maxOutside.x, p.y + _curBorder.y - _maxOutside.y);
            }
        }

        for (int q = 0; q < g.Count; q++)
        {
            var s = g[q];
            int c = GetSegmentIdByPos(s);
            var r = segmentsCurPosIds[c];
            if (r != null && r != s)
            {
                Swap2segments(s, r);
                if (r.phase != PHASE_TOUCHMOVE)
                {
                    SetPlaceProperties(r);
                    SetZforMoveToNewPos(r);
                }
            }
            SetPlaceProperties(s);
        }
        ReleaseGroup(g);
    }

    /// <summary>Lets a held group go: its pieces slide (in front of the others) to the cells they were given, and the group is no more.</summary>
    void ReleaseGroup(List<Segment> g)
    {
        for (int q = 0; q < g.Count; q++) SetZforMoveToNewPos(g[q]);
        g.Clear();
        groupsCount -= 1;
        StartSlide();
    }

    /// <summary>Starts the per-frame slide of pieces towards their cells (and the completion check after it), once.</summary>
    void StartSlide()
    {
        if (isMoveSegments) return;
        E.AddUpdate(MoveSegmentsToNewPos);
        isMoveSegments = true;
    }

    /// <summary>The cell id for a piece's centre; a centre off the board keeps the piece's current cell.</summary>
    public int GetSegmentIdByPos(Segment _seg)
    {
        var p = _seg.Pos;
        if (p.x < 0 || p.y < 0 || p.x > puzzleSize.x || p.y > puzzleSize.y) return _seg.curId;
        return GetSegmentIdByTouchPos(p);
    }

    /// <summary>Puts a piece into the slide (listed once) and frees it from any finger.</summary>
    public void SetPlaceProperties(Segment _curSegment)
    {
        if (_curSegment.phase != PHASE_MOVE_PLACE) movableSegments.Add(_curSegment);
        _curSegment.phase = PHASE_MOVE_PLACE;
        _curSegment.fingerId = -1;
    }

    /// <summary>Gives a sliding piece the next depth, 0.01 nearer the viewer than the previous one.</summary>
    public void SetZforMoveToNewPos(Segment _trg)
    {
        maxMovingToPosZ -= 0.01f;
        _trg.SetZpos(maxMovingToPosZ);
    }

    /// <summary>
    /// Per-frame slide: every sliding piece covers a fifth of its remaining distance and snaps to
    /// its cell centre within 1 unit. The first frame that finds none sliding checks for
    /// completion and unregisters the slide.
    /// </summary>
    public void MoveSegmentsToNewPos()
    {
        if (movableSegments.Count == 0)
        {
            CheckForCompletion();
            E.RemoveUpdate(MoveSegmentsToNewPos);
            isMoveSegments = false;
            return;
        }
        for (int a = 0; a < movableSegments.Count; a++)
        {
            var s = movableSegments[a];
            if (s.phase != PHASE_MOVE_PLACE) continue;
            var p = s.Pos;
            var cur = s.curPos;
            s.Pos = new Vec2(p.x + speedMultiplier * (cur.x - p.x), p.y + speedMultiplier * (cur.y - p.y));
            var np = s.Pos;
            float dx = np.x - cur.x, dy = np.y - cur.y;
            if (MathF.Abs(dx) < 1 && MathF.Abs(dy) < 1)
            {
                s.phase = PHASE_REST;
                s.Pos = s.curPos;
                MoveBottomZ(s);
                movableSegments.RemoveAt(a);
                a--;
            }
        }
    }

    /// <summary>A piece came to rest: depth 0; with no group held, both depth counters start again from 0.</summary>
    public void MoveBottomZ(Segment _trg)
    {
        _trg.SetZpos(0);
        if (groupsCount == 0)
        {
            maxMovingToPosZ = 0;
            maxActiveZ = 0;
        }
    }

    // ---------------------------------------------------------------- completion and next level

    /// <summary>When every piece rests in its true cell: celebrate, store the completion, and bring in the next button 1 s later.</summary>
    public void CheckForCompletion()
    {
        for (int i = 0; i < segmentsLength; i++)
        {
            var p = segmentsCurPosIds[i]!;
            if (p.phase != PHASE_REST || p.trueId != p.curId) return;
        }
        Audio.PlaySound(Audio.SOUND_APPLAUSE);
        RemoveEvents();
        frameColor = new Rgba(1, 1, 1, 1);
        E.AddUpdate(SetFrameAlpha);
        Fireworks.SetFireworks();
        if (!IsOwnVideoBoard) // the player's own video is no level: nothing is stored or counted
        {
            State.SaveLevelCompleted(curLevelId);
            Menu.SetLevelState(curLevelId);
            State.amountCompleted = State.amountCompleted + 1;
            if (State.isRated == 0 && State.amountCompleted == 7)
            {
                Audio.PlaySound(Audio.SOUND_BUTTON);
                ContRateApp.btn.StartShow();
            }
        }
        ProgressSolved(); // Puzzle.Save.cs: the saved board goes, the stats and the completion line
        E.SetTimeout!(StartMoveBtnNext, 1);
    }

    /// <summary>Per-frame fade of the frame overlays: 0.05 of alpha a frame, 20 frames from opaque.</summary>
    public void SetFrameAlpha()
    {
        frameColor.a -= 0.05f;
        for (int i = 0; i < segmentsLength; i++) segmentsTruePosIds[i]!.frame_img.color = frameColor;
        if (frameColor.a <= 0) E.RemoveUpdate(SetFrameAlpha);
    }

    /// <summary>Puts the next button out of view, left of the screen.</summary>
    public void SetBtnNextPos()
    {
        btnNextPos.x = -1500;
        btnNext.LocalPosition = btnNextPos;
    }

    public void StartMoveBtnNext()
    {
        MakeCompletionDurable(); // the completion is on the disk before the next button shows
        btnNextPos.x = -1500;
        E.AddUpdate(MoveBtnNext);
    }

    /// <summary>Per-frame slide of the next button: 15 % of the way left per frame, 45 frames from −1500.</summary>
    public void MoveBtnNext()
    {
        btnNextPos.x *= 0.85f;
        btnNext.LocalPosition = btnNextPos;
        if (btnNextPos.x > -1) E.RemoveUpdate(MoveBtnNext);
    }

    /// <summary>
    /// The next button: the following level through the transition, or the menu at the
    /// difficulty's border or after the last level. The fifth difficulty has no border in the
    /// table: it goes on level by level up to the end of the catalogue.
    /// </summary>
    public void ActBtnNext()
    {
        Audio.PlaySound(Audio.SOUND_BUTTON);
        if (IsOwnVideoBoard) { Transition.ShowAndAct(BtnHome.GoToMenu); return; } // after the player's own video: the menu
        curLevelId += 1;
        int diff = State.curDiffId;
        bool atBorder = diff >= 0 && diff < diffBorders.Length && curLevelId == diffBorders[diff];
        if (curLevelId < levels.Length && !atBorder) Transition.ShowAndAct(Puzzle.SetPuzzle);
        else Transition.ShowAndAct(BtnHome.GoToMenu);
    }
}
