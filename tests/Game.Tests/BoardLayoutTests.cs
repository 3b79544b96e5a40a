/*
 * Checks the geometry that laying out a puzzle board produces: board size and offset, cell size,
 * the video window each piece shows, and what a repeated layout leaves behind. Each test builds
 * its own BoardKit, which is disposed at the end, and reads results from its board object P.
 * Passing layout: false stops the kit from laying out, so the test can call Layout itself or look
 * at the state before it. The current difficulty and the video render texture are static, so they
 * are shared beyond a single board object.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

public class BoardLayoutTests
{
    /// <summary>
    /// The expected numbers use the 1080 × 1920 canvas. Halves drop the fraction (1191 / 2 gives
    /// 595), and offsets are half the canvas minus that half: 540 - 518 = 22, 960 - 595 = 365.
    /// Height does not simply follow the clip's shape: wide and square clips both give 1191, and
    /// 270 × 480 gives 1554, not the 1841 its proportions would need.
    /// </summary>
    [Theory]
    // clip w, h → board W, H, half, offset, background
    [InlineData(480u, 270u, 1036, 1191, 518, 595, 22, 365)]
    [InlineData(480u, 480u, 1036, 1191, 518, 595, 22, 365)]
    [InlineData(270u, 480u, 1036, 1554, 518, 777, 22, 183)]
    public void Layout_on_a_2400_pixel_screen_sizes_the_board_texture_and_background(uint vw, uint vh, int w, int h, int hx, int hy, int ox, int oy)
    {
        using var k = new BoardKit(diff: 0, screenHeight: 2400, layout: false);
        Assert.Equal(2400, Screen.height);
        k.P.Layout(vw, vh);
        var p = k.P;
        // 1920 canvas units over 2400 screen pixels.
        Assert.Equal(0.8f, p.touchRatio);
        Assert.Equal(new Vec2i(w, h), p.puzzleSize);
        Assert.Equal(new Vec2i(hx, hy), p.halfPuzzleSize);
        Assert.Equal(new Vec2i(ox, oy), p.offset);
        Assert.Equal(w, Puzzle.t_video.width);
        Assert.Equal(h, Puzzle.t_video.height);
        // Shifting the container by minus half the board puts its origin at the board's corner, so
        // piece positions run from 0 up to the board size.
        Assert.Equal(new Vec3(-hx, -hy, -1), p.contSegments.LocalPosition);
        Assert.Equal(new Vec2(w + 20, h + 20), p.puzzleBg_sizeDelta.Size);
        Assert.Equal("puzzleBg", p.puzzleBg_sizeDelta.Name);
    }

    [Fact]
    public void A_clip_reporting_no_size_is_laid_out_as_a_square_clip()
    {
        using var k = new BoardKit(diff: 0, layout: false);
        k.P.Layout(480, 480);
        var square = (k.P.puzzleSize, k.P.offset);
        // A zero in either dimension, or in both, must give the square result recorded above.
        foreach (var (w, h) in new[] { (0u, 480u), (480u, 0u), (0u, 0u) })
        {
            k.P.Layout(w, h);
            Assert.Equal(square, (k.P.puzzleSize, k.P.offset));
        }
    }

    [Fact]
    public void Cells_stay_fractional_and_pieces_lie_at_their_cell_centres()
    {
        using var k = new BoardKit(diff: 0, vw: 480, vh: 270);
        var p = k.P;
        Assert.Equal(1036f / 3f, p.segmentSize.x);
        Assert.Equal(1191f / 3f, p.segmentSize.y);
        Assert.Equal(p.segmentSize * 0.5f, p.segmentHalfSize);
        // Only x can prove that cells are not rounded: 1036 / 3 is about 345.33, while 1191 / 3 is
        // exactly 397.
        Assert.NotEqual(MathF.Round(p.segmentSize.x), p.segmentSize.x);
        for (int t = 0; t < k.N; t++)
        {
            var s = k.True(t);
            Assert.Equal(p.segmentSize, s.gameObject.Size);
            Assert.Equal(p.segmentSize, s.gameObject.FindChild("fr")!.Size);
            Assert.Equal(new Vec2(p.segmentSize.x * (s.trueIdByXY.x + 0.5f), p.segmentSize.y * (s.trueIdByXY.y + 0.5f)), s.truePos);
        }
        k.AssertInvariants();
    }

    [Fact]
    public void The_top_right_piece_of_a_3_by_4_board_shows_the_top_right_window_of_the_clip()
    {
        using var k = new BoardKit(diff: 1);
        var p = k.P;
        Assert.Equal(new Vec2i(3, 4), p.segmentsCountByAxes);
        Assert.Equal(12, p.segmentsLength);
        // Id steps to the left, right, lower and upper neighbour; a row step equals the column
        // count, 3.
        Assert.Equal(new[] { -1, 1, -3, 3 }, p.nearestNeighborsIds);
        var s = k.True(11);
        // Ids run along rows from the bottom: 3 * 3 + 2 = 11.
        Assert.Equal(new Vec2i(2, 3), s.trueIdByXY);
        Assert.Equal("s11", s.gameObject.Name);
        var mat = s.gameObject.GetRequired<Image>().material!;
        Assert.Same(Puzzle.t_video, mat.mainTexture);
        Assert.Equal("s_video", mat.shader.name);
        Assert.Equal(1f / 3, mat.GetTextureScale("_MainTex").x, 6);
        Assert.Equal(1f / 4, mat.GetTextureScale("_MainTex").y, 6);
        Assert.Equal(2f / 3, mat.GetTextureOffset("_MainTex").x, 6);
        Assert.Equal(3f / 4, mat.GetTextureOffset("_MainTex").y, 6);
        var frame = s.frame_img;
        Assert.Equal(Rgba.White, frame.color);
        Assert.Same(p.segmentTexture, frame.sprite!.texture);
        Assert.Equal(new Vec2(0, 0), frame.sprite.UvRect.min);
        Assert.Equal(new Vec2(1, 1), frame.sprite.UvRect.max);
        // every piece has its own material, all on the one render texture
        var mats = new HashSet<Material>();
        for (int t = 0; t < k.N; t++)
        {
            var m = k.True(t).gameObject.GetRequired<Image>().material!;
            // Add returns false for a repeat, so a material shared by two pieces fails here.
            Assert.True(mats.Add(m));
            Assert.Same(Puzzle.t_video, m.mainTexture);
        }
    }

    [Fact]
    public void A_second_layout_destroys_the_first_levels_pieces_and_names_the_new_ones_in_order()
    {
        using var k = new BoardKit(diff: 4);
        var first = new List<Segment>();
        // The references must be collected before the second layout, because afterwards the lookup
        // gives the new pieces.
        for (int t = 0; t < k.N; t++) first.Add(k.True(t));
        State.curDiffId = 1;
        k.P.Layout(1080, 1920);
        k.G.Step();
        Assert.All(first, s => Assert.True(s.gameObject.IsDestroyed));
        var children = k.P.contSegments.Children;
        Assert.Equal(12, children.Count);
        var names = new HashSet<string>();
        foreach (var c in children) names.Add(c.Name);
        // Together with the count of 12, finding twelve different names means one child per name,
        // in whatever order.
        for (int t = 0; t < 12; t++) Assert.Contains("s" + t, names);
        k.AssertInvariants();
    }

    [Fact]
    public void The_start_hook_finds_its_objects_and_hides_the_puzzle_screen()
    {
        using var k = new BoardKit(layout: false);
        var p = k.P;
        Assert.False(Puzzle.contPuzzle.ActiveSelf);
        Assert.NotNull(p.prefSegment);
        Assert.NotNull(p.segmentTexture);
        Assert.Equal(new Vec2(1080, 1920), p.screenSize);
        Assert.Equal(1, Puzzle.btnNext.GetRequired<Button>().ListenerCount);
        Assert.Equal(10, p.neighborsGroups.Length);
        Assert.All(p.neighborsGroups, g => Assert.Empty(g));
        Assert.Equal((0, 1, 2), (p.PHASE_REST, p.PHASE_TOUCHMOVE, p.PHASE_MOVE_PLACE));
        // The 0.96 scale ties in with the board width above: 1080 * 0.96 = 1036.8, cut to 1036.
        Assert.Equal((1f, 0.96f, 0.2f, 0f, 0f), (p.touchRatio, p.scalePuzzleSize, p.speedMultiplier, p.maxActiveZ, p.maxMovingToPosZ));
        // These are the sizes held before any layout has run.
        Assert.Equal((new Vec2i(2, 2), new Vec2i(2, 4)), (p.puzzleSize, p.segmentsCountByAxes));
        Assert.Single(p.segmentsCurPosIds);
    }
}
