using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>Drops: exchanges, chains inside a group, pull-backs, the slide and the depth counters.</summary>
public class BoardDropTests
{
    [Fact]
    public void A_piece_dropped_on_a_piece_at_rest_exchanges_cells_and_both_slide_with_the_dropped_one_in_front()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        var a = k.At(5); var b = k.At(6);
        var release = k.Centre(6) + new Vec2(30, -40);
        k.Drag(k.Centre(5), release);
        Assert.Equal((6, 5), (a.curId, b.curId));
        Assert.Same(a, k.At(6));
        Assert.Same(b, k.At(5));
        Assert.Equal((2, 2), (a.phase, b.phase));
        Assert.Equal(new[] { b, a }, k.P.movableSegments);
        // the first drop of the run: the displaced piece gets -0.01, the dropped one -0.02 (in
        // front), both in front of the pieces at rest (depth 0) that they slide over
        Assert.Equal(-0.01f, b.z, 5);
        Assert.Equal(-0.02f, a.z, 5);
        Assert.All(k.P.segmentsTruePosIds, s => Assert.True(s!.phase != 0 || s.z > a.z && s.z > b.z));
        Assert.Equal(release.x, a.Pos.x, 2);
        Assert.Equal(k.Centre(6).x, b.Pos.x, 2);
        Assert.Equal(1, BoardKit.Registered(k.P.MoveSegmentsToNewPos));
        k.Settle();
        Assert.Equal(k.Centre(6), a.Pos);
        Assert.Equal(k.Centre(5), b.Pos);
        Assert.Equal(0, BoardKit.Registered(k.P.MoveSegmentsToNewPos));
        Assert.False(k.P.isMoveSegments);
        Assert.Equal((0f, 0f), (k.P.maxActiveZ, k.P.maxMovingToPosZ));
        k.AssertInvariants();
    }

    [Fact]
    public void A_piece_dropped_on_its_own_cell_slides_back_without_an_exchange()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        var a = k.At(5);
        k.Drag(k.Centre(5), k.Centre(5) + new Vec2(100, 150));
        Assert.Equal(5, a.curId);
        Assert.Equal(new[] { a }, k.P.movableSegments);
        k.Settle();
        Assert.Equal(k.Centre(5), a.Pos);
        k.AssertInvariants();
    }

    [Fact]
    public void Dropping_on_the_cell_a_held_piece_came_from_exchanges_with_the_held_piece_which_stays_under_its_finger()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        var held = k.At(6); var dropped = k.At(1);
        k.Down(k.Centre(6), finger: 0);
        var away = k.Centre(6) + new Vec2(0, 600);
        k.Move(away, finger: 0);
        k.Drag(k.Centre(1), k.Centre(6), finger: 1);
        Assert.Equal(6, dropped.curId);
        Assert.Equal(1, held.curId);
        Assert.Equal((1, 0), (held.phase, held.fingerId));
        Assert.DoesNotContain(held, k.P.movableSegments);
        Assert.Equal(away.x, held.Pos.x, 2);
        Assert.Equal(away.y, held.Pos.y, 2);
        k.Settle();
        Assert.Equal(1, held.phase);
        // the held piece is dropped back where it was lifted: it now belongs to its new cell 1
        k.Move(k.Centre(6) + new Vec2(0, 10), finger: 0);
        k.Up(k.Centre(6) + new Vec2(0, 10), finger: 0);
        Assert.Equal(6, held.curId);
        Assert.Equal(1, dropped.curId);
        k.Settle();
        k.AssertInvariants();
    }

    [Fact]
    public void A_sliding_piece_displaced_again_turns_to_its_new_cell_and_is_listed_once()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        var a = k.At(5); var b = k.At(6); var c = k.At(10);
        k.Drag(k.Centre(5), k.Centre(6));      // b slides from 6 towards 5
        k.G.Step(2);
        var bMid = b.Pos;
        Assert.Equal(2, b.phase);
        Assert.NotEqual(k.Centre(5), bMid);
        k.Drag(k.Centre(10), k.Centre(5));     // c takes cell 5: b turns towards cell 10
        Assert.Equal(10, b.curId);
        Assert.Equal(5, c.curId);
        int listed = 0;
        foreach (var s in k.P.movableSegments) if (s == b) listed++;
        Assert.Equal(1, listed);
        // the completion check waits for every piece of both drops
        while (k.P.movableSegments.Count > 0) { Assert.True(k.P.isMoveSegments); k.G.Step(); }
        Assert.Equal(k.Centre(10), b.Pos);
        Assert.Equal(k.Centre(6), a.Pos);
        k.Settle();
        k.AssertInvariants();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_row_of_three_dropped_one_cell_right_ends_with_the_outsider_in_the_cell_it_vacated(int touched)
    {
        using var k = new BoardKit(diff: 2);
        // pieces 1, 2, 3 lie in cells 0, 1, 2, one cell left of their true cells
        k.ArrangeWith(new() { [1] = 0, [2] = 1, [3] = 2 });
        var outsider = k.At(3);
        k.Drag(k.Centre(touched), k.Centre(touched + 1));
        Assert.Equal((1, 2, 3), (k.True(1).curId, k.True(2).curId, k.True(3).curId));
        Assert.Equal(0, outsider.curId);
        k.Settle();
        k.AssertInvariants();
    }

    [Fact]
    public void A_group_released_past_the_left_edge_is_pulled_back_so_its_outermost_centre_lies_1_inside()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeWith(new() { [5] = 0, [6] = 1 });
        var a = k.True(5); var b = k.True(6);
        // leftmost centre to x = −40 (the cell centre is at 129.5), a little up
        var release = k.Centre(0) + new Vec2(-169.5f, 20);
        k.Drag(k.Centre(0), release);
        Assert.Equal(1f, a.Pos.x, 2);
        Assert.Equal(1f + 259f, b.Pos.x, 2);
        Assert.Equal(k.Centre(0).y + 20, a.Pos.y, 2);
        Assert.Equal((1f, 0f), (k.P._curBorder.x, k.P._curBorder.y));
        Assert.Equal(-40f, k.P._maxOutside.x, 2);
        Assert.Equal((0, 1), (a.curId, b.curId));
        k.Settle();
        k.AssertInvariants();
    }

    [Fact]
    public void A_piece_released_beyond_the_right_and_top_edges_is_pulled_back_on_both_axes()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        var a = k.At(5);
        var release = new Vec2(1036 + 3, 1554 + 12);  // inside the window, outside the board
        k.Down(k.Centre(5));
        k.Move(release);
        k.Up(release);
        Assert.Equal(1035f, a.Pos.x, 2);
        Assert.Equal(1553f, a.Pos.y, 2);
        Assert.Equal(15, a.curId);
        k.Settle();
        k.AssertInvariants();
    }

    [Theory]
    [InlineData(1, 27)]     // the displaced piece travels one cell width, 345.33
    [InlineData(0, 21)]     // the dropped piece travels back 100 units
    public void The_slide_takes_27_frames_over_one_cell_and_21_frames_over_100_units(int which, int frames)
    {
        using var k = new BoardKit(diff: 0);
        Assert.Equal(1036f / 3, k.P.segmentSize.x);
        k.ArrangeReversed();
        var a = k.At(3); var b = k.At(4);
        Segment mover;
        if (which == 1) { k.Drag(k.Centre(3), k.Centre(4)); mover = b; }   // b slides from cell 4 to cell 3
        else { k.Drag(k.Centre(3), k.Centre(3) + new Vec2(100, 0)); mover = a; }
        int n = 0;
        while (mover.phase == 2) { k.G.Step(); n++; Assert.True(n < 100); }
        Assert.Equal(frames, n);
        Assert.Equal(mover.curPos, mover.Pos);
    }

    [Fact]
    public void The_depth_counters_restart_from_0_once_everything_rests_and_no_group_is_held()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        k.Drag(k.Centre(0), k.Centre(1) + new Vec2(60, 0));
        Assert.Equal(-0.02f, k.P.maxMovingToPosZ, 5);
        // pick up another piece while the first two slide: the counters are not reset then
        k.Down(k.Centre(8), finger: 0);
        Assert.Equal(-2f, k.P.maxActiveZ); // -1 for the first pick-up, -2 for this one
        k.Settle();
        Assert.Equal(-0.02f, k.P.maxMovingToPosZ, 5);
        k.Move(k.Centre(9), finger: 0);
        k.Up(k.Centre(9), finger: 0);
        var dropped = k.At(9); var displaced = k.At(8);
        Assert.Equal(-0.03f, displaced.z, 5);
        Assert.Equal(-0.04f, dropped.z, 5);
        k.Settle();
        Assert.Equal((0f, 0f), (k.P.maxActiveZ, k.P.maxMovingToPosZ));
        // after the reset: held pieces from −1, sliding pieces just in front of the resting ones
        k.Down(k.Centre(12), finger: 0);
        Assert.Equal(-1f, k.At(12).z);
        k.Move(k.Centre(13), finger: 0);
        k.Up(k.Centre(13), finger: 0);
        Assert.Equal(-0.01f, k.At(12).z, 5);
        Assert.Equal(-0.02f, k.At(13).z, 5);
        // in the next frame the dropped piece (released on its centre) arrives; with no group
        // held the counters restart, then a new pick-up: held in front of sliding in front of resting
        k.Down(k.Centre(3), finger: 1);
        Assert.Equal(-1f, k.At(3).z);
        Assert.Equal(0f, k.At(13).z);
        Assert.Equal(2, k.At(12).phase);
        var order = DrawOrder(k);
        Assert.Equal(k.N, order.Count);
        Assert.Same(k.At(3), order[^1]);
        Assert.Same(k.At(12), order[^2]);
    }

    /// <summary>The pieces in the order the last frame drew them (found by their texture windows).</summary>
    static List<Segment> DrawOrder(BoardKit k)
    {
        var list = k.G.Host.Ui.List;
        var order = new List<Segment>();
        for (int i = 0; i < list.Count; i++)
        {
            ref var d = ref list.items[i];
            if (d.texture != Puzzle.t_video) continue;
            for (int t = 0; t < k.N; t++)
                if (k.True(t).gameObject.GetRequired<Image>().material!.mainTextureOffset == d.uvMin) order.Add(k.True(t));
        }
        return order;
    }
}
