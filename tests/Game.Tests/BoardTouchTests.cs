using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>Hit tests, the board's edges, finger ids outside the table, and the resize of the window mid-drag.</summary>
public class BoardTouchTests
{
    // 4 × 4 board for a 1080 × 1920 clip: 1036 × 1554, cells 259 × 388.5.
    [Theory]
    [InlineData(518f, 100f, 2)]      // halfway between columns 1 and 2 → even column 2
    [InlineData(777f, 100f, 2)]      // halfway between columns 2 and 3 → even column 2
    [InlineData(259f, 100f, 0)]      // halfway between columns 0 and 1 → 0
    [InlineData(0f, 100f, 0)]        // left edge
    [InlineData(1036f, 100f, 3)]     // right edge: the last column of the same row
    [InlineData(1036f, 1554f, 15)]   // top-right corner
    [InlineData(100f, 777f, 8)]      // halfway between rows 1 and 2 → even row 2
    [InlineData(100f, 1165.5f, 8)]   // halfway between rows 2 and 3 → even row 2
    [InlineData(100f, 1554f, 12)]    // top edge: the last row
    [InlineData(1036f + 129.5f, 194.25f, 4)]  // off the board: plain formula, next row's first cell
    [InlineData(-129.5f, 582.75f, 3)]         // off the board to the left: the row below's last cell
    [InlineData(-200f, 194.25f, -1)]          // left of the first row: outside the ids
    public void Hit_test_rounds_halves_to_even_and_keeps_board_edges_in_the_grid(float x, float y, int id)
    {
        using var k = new BoardKit(diff: 2);
        Assert.Equal(new Vec2i(1036, 1554), k.P.puzzleSize);
        Assert.Equal(id, k.P.GetSegmentIdByTouchPos(new Vec2(x, y)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_point_on_the_board_edges_maps_into_its_own_row_and_column(int diff)
    {
        using var k = new BoardKit(diff: diff);
        var p = k.P;
        float w = p.puzzleSize.x, h = p.puzzleSize.y;
        for (int r = 0; r < k.Rows; r++)
        {
            float y = p.segmentSize.y * (r + 0.5f);
            Assert.Equal(r * k.Cols, p.GetSegmentIdByTouchPos(new Vec2(0, y)));
            Assert.Equal(r * k.Cols + k.Cols - 1, p.GetSegmentIdByTouchPos(new Vec2(w, y)));
            Assert.Equal(r * k.Cols + k.Cols - 1, p.GetSegmentIdByTouchPos(new Vec2(MathF.BitDecrement(w), y)));
        }
        for (int c = 0; c < k.Cols; c++)
        {
            float x = p.segmentSize.x * (c + 0.5f);
            Assert.Equal(c, p.GetSegmentIdByTouchPos(new Vec2(x, 0)));
            Assert.Equal((k.Rows - 1) * k.Cols + c, p.GetSegmentIdByTouchPos(new Vec2(x, h)));
        }
    }

    [Fact]
    public void A_touch_on_the_right_edge_picks_the_last_piece_of_its_row()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        E.touch = k.ToCanvas(new Vec2(1036, k.Centre(4).y)); // window 1080 × 1920: one unit per pixel
        k.P.ActAfterTouchStart(3);
        Assert.Equal(new[] { k.At(7) }, k.P.neighborsGroups[3]);
    }

    [Theory]
    [InlineData(-5f, 300f)]
    [InlineData(300f, -5f)]
    [InlineData(1041f, 300f)]
    [InlineData(300f, 1560f)]
    public void A_touch_in_the_margin_outside_the_board_does_nothing(float x, float y)
    {
        using var k = new BoardKit(diff: 2);
        k.Down(new Vec2(x, y));
        Assert.Equal(0, k.P.groupsCount);
        Assert.All(k.P.neighborsGroups, g => Assert.Empty(g));
        k.Up(new Vec2(x, y));
        k.AssertInvariants();
    }

    [Fact]
    public void Finger_ids_outside_the_table_and_a_large_hub_finger_count_stay_inside_it()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        var p = k.P;
        E.touch = k.ToCanvas(k.Centre(5));
        foreach (int f in new[] { 10, 12, -1, int.MaxValue })
        {
            p.ActAfterTouchStart(f);
            p.ActAfterTouchmove(f);
            p.ActAfterTouchend(f);
        }
        Assert.Equal(0, p.groupsCount);
        Assert.Equal(0, k.At(5).phase);

        // a held group on finger 0, the hub claiming 50 fingers: the take-over loop stops at 10 slots
        p.ActAfterTouchStart(0);
        E.maxFingerId = 50;
        E.touch = k.ToCanvas(k.Centre(9));
        p.ActAfterTouchStart(9);
        Assert.Equal(2, p.groupsCount);
        Assert.Equal(new[] { k.At(9) }, p.neighborsGroups[9]);
    }

    [Fact]
    public void A_piece_dropped_with_its_centre_on_the_right_edge_lands_in_the_last_column_of_its_row()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        var p = k.P;
        var s = k.At(5); // column 1, row 1
        E.touch = k.ToCanvas(s.Pos);
        p.ActAfterTouchStart(0);
        E.touch = k.ToCanvas(new Vec2(1036, s.Pos.y));
        p.ActAfterTouchmove(0);
        Assert.Equal(1036f, s.Pos.x);
        p.ActAfterTouchend(0);
        Assert.Equal(7, s.curId);
        Assert.Equal(1036f, s.Pos.x); // on the edge: not pulled back
        k.Settle();
        k.AssertInvariants();
    }

    [Fact]
    public void Touches_keep_mapping_onto_the_board_when_the_window_is_resized_mid_drag()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        var s = k.At(5);
        var start = s.Pos;
        k.Down(start);
        Assert.Equal(1, s.phase);
        k.Resize(1350, 2400);
        Assert.Equal(0.8f, k.P.touchRatio);
        var to = start + new Vec2(200, 100);
        k.Move(to);
        Assert.Equal(to.x, s.Pos.x, 2);
        Assert.Equal(to.y, s.Pos.y, 2);
        k.Resize(720, 1280);
        Assert.Equal(1.5f, k.P.touchRatio);
        var to2 = k.Centre(10);
        k.Move(to2);
        Assert.Equal(to2.x, s.Pos.x, 2);
        Assert.Equal(to2.y, s.Pos.y, 2);
        k.Up(to2);
        Assert.Equal(10, s.curId);
        k.Settle();
        k.AssertInvariants();
    }
}
