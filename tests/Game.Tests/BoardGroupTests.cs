/*
 * Drives touches through BoardKit and reads back the puzzle's finger groups, phases, depths and
 * cell tables. A test arranges the board, then calls Down, Move and Up, each of which injects one
 * event and steps one frame, so the checks see the state after that frame. Cells are numbered row
 * by row from the bottom left, id = row * 4 + column, and a piece's true id is the cell it belongs
 * in. Settle lets the slide after a drop run out before the board is used afresh, because a
 * sliding piece cannot be picked up.
 */
using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>Picking up pieces and joined groups, take-over by a second finger, depths of held pieces. A 4 × 4 board.</summary>
public class BoardGroupTests
{
    /// <summary>
    /// Half a turn flips the direction between neighbours: pieces 5 and 6 land in cells 10 and 9,
    /// so 6 lies left of 5 and they do not join.
    /// </summary>
    static BoardKit Reversed()
    {
        var k = new BoardKit(diff: 2);
        k.ArrangeReversed();
        return k;
    }

    /// <summary>
    /// Keeps the order of the group's list, so callers can check which piece comes first as well as
    /// which pieces are held.
    /// </summary>
    static int[] Held(BoardKit k, int finger)
    {
        var ids = new List<int>();
        foreach (var s in k.P.neighborsGroups[finger]) ids.Add(s.trueId);
        return ids.ToArray();
    }

    [Fact]
    public void On_the_reversed_board_every_touch_picks_up_a_single_piece()
    {
        using var k = Reversed();
        for (int c = 0; c < k.N; c++)
        {
            // Lifting at the point of the touch returns the piece to its own cell, so the board is
            // still reversed for the next c. Cell 0 gives piece 15, cell 15 gives piece 0.
            k.Down(k.Centre(c));
            Assert.Equal(new[] { k.N - 1 - c }, Held(k, 0));
            k.Up(k.Centre(c));
            k.Settle();
        }
        k.AssertInvariants();
    }

    [Fact]
    public void Two_pieces_lying_side_by_side_as_in_the_picture_move_together()
    {
        using var k = new BoardKit(diff: 2);
        // pieces 5 and 6 belong side by side in row 1; lay them so in cells 9 and 10 (row 2)
        k.ArrangeWith(new() { [5] = 9, [6] = 10 });
        var a = k.True(5); var b = k.True(6);
        k.Down(k.Centre(10));
        // Cell 10 holds piece 6, so the touched piece leads the list and 5 follows, although 5 has
        // the lower id.
        Assert.Equal(new[] { 6, 5 }, Held(k, 0));
        Assert.Equal(1, k.P.groupsCount);
        var rel = b.Pos - a.Pos;
        k.Move(k.Centre(10) + new Vec2(-70, 333));
        // Checked on the piece that was not touched: it starts at x = 259 * 1.5 = 388.5 and has to
        // end at 318.5, shifted by the finger's travel.
        Assert.Equal(k.Centre(9).x - 70, a.Pos.x, 2);
        Assert.Equal(k.Centre(9).y + 333, a.Pos.y, 2);
        Assert.Equal(rel.x, (b.Pos - a.Pos).x, 3);
        Assert.Equal(rel.y, (b.Pos - a.Pos).y, 3);
    }

    [Fact]
    public void Vertical_neighbours_join_too()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeWith(new() { [1] = 6, [5] = 10 });   // piece 1 belongs under piece 5
        k.Down(k.Centre(6));
        Assert.Equal(new[] { 1, 5 }, Held(k, 0));
    }

    [Theory]
    [InlineData(10, 9)]   // wrong order: 6 left of 5
    [InlineData(9, 11)]   // one cell apart
    [InlineData(9, 14)]   // diagonal
    [InlineData(9, 13)]   // one above the other
    public void Pieces_in_the_wrong_order_or_apart_are_not_joined(int cellOf5, int cellOf6)
    {
        using var k = new BoardKit(diff: 2);
        // ArrangeWith keeps the other pieces free of joins but does not check the fixed pair
        // against each other, so piece 6 is the one possible partner of piece 5 here.
        k.ArrangeWith(new() { [5] = cellOf5, [6] = cellOf6 });
        k.Down(k.Centre(cellOf5));
        Assert.Equal(new[] { 5 }, Held(k, 0));
    }

    /// <summary>
    /// Ids 3 and 4 differ by one, like true row neighbours, but 3 ends row 0 and 4 starts row 1. A
    /// join test on the id difference alone would wrongly link them.
    /// </summary>
    [Fact]
    public void The_last_piece_of_a_row_never_joins_the_first_piece_of_the_next_row()
    {
        using var k = new BoardKit(diff: 2);
        // side by side in one row, in id order
        k.ArrangeWith(new() { [3] = 9, [4] = 10 });
        k.Down(k.Centre(9));
        Assert.Equal(new[] { 3 }, Held(k, 0));
        k.Up(k.Centre(9)); k.Settle();
        // both in their own cells, whose ids follow each other across the row end
        k.ArrangeWith(new() { [3] = 3, [4] = 4 });
        k.Down(k.Centre(3));
        Assert.Equal(new[] { 3 }, Held(k, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_row_of_three_one_cell_left_of_its_place_is_picked_up_whole_from_any_of_its_pieces(int touched)
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeWith(new() { [9] = 8, [10] = 9, [11] = 10 }); // one cell left of their place
        // Touching an end piece shows that the search goes on from the pieces it finds: from 9,
        // piece 11 can be reached only through 10.
        k.Down(k.Centre(8 + touched));
        var held = Held(k, 0);
        Assert.Equal(9 + touched, held[0]);
        // Apart from the touched piece in front, the order within the group is left open, so the
        // ids are sorted before comparing.
        Array.Sort(held);
        Assert.Equal(new[] { 9, 10, 11 }, held);
    }

    [Fact]
    public void The_touched_piece_comes_first_and_later_pieces_are_drawn_in_front()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeWith(new() { [9] = 8, [10] = 9, [11] = 10 });
        k.Down(k.Centre(9));
        var g = k.P.neighborsGroups[0];
        Assert.Equal(10, g[0].trueId);
        for (int i = 0; i < g.Count; i++)
        {
            // Depths run -1, -2, -3 along the list, and maxActiveZ ends at the lowest one given
            // out, which is where the next pick-up goes on.
            Assert.Equal(-(i + 1), g[i].z);
            Assert.Equal(-(i + 1), g[i].gameObject.LocalPosition.z);
            Assert.Equal(1, g[i].phase);
            Assert.Equal(0, g[i].fingerId);
        }
        Assert.Equal(-3f, k.P.maxActiveZ);
    }

    [Fact]
    public void A_second_finger_on_a_held_group_takes_it_over()
    {
        using var k = new BoardKit(diff: 2);
        k.ArrangeWith(new() { [5] = 9, [6] = 10 });
        var a = k.True(5); var b = k.True(6);
        k.Down(k.Centre(9), finger: 0);
        var at = k.Centre(9) + new Vec2(40, -60);
        k.Move(at, finger: 0);
        // finger 1 touches the other piece of the group where it now lies
        var onB = b.Pos + new Vec2(10, 10);
        k.Down(onB, finger: 1);
        Assert.Empty(k.P.neighborsGroups[0]);
        // The list passes over in its old order: 5 stays first because finger 0 touched it,
        // although finger 1 touched 6.
        Assert.Equal(new[] { 5, 6 }, Held(k, 1));
        Assert.Equal((1, 1), (a.fingerId, b.fingerId));
        Assert.Equal(1, k.P.groupsCount);
        // Finger 0's pick-up used depths -1 and -2. The take-over counts on from there instead of
        // starting again, so the group lies in front of what was held before.
        Assert.Equal((-3f, -4f), (a.z, b.z));

        var before = a.Pos;
        k.Move(at + new Vec2(100, 100), finger: 0);   // the first finger moves nothing
        Assert.Equal(before, a.Pos);
        k.Up(at + new Vec2(100, 100), finger: 0);     // and lifting it drops nothing
        Assert.Equal((1, 1), (a.phase, b.phase));
        Assert.Equal(1, k.P.groupsCount);

        // The drag is measured from where finger 1 went down, so its 10-unit distance from the
        // piece's centre causes no jump.
        k.Move(onB + new Vec2(-50, 0), finger: 1);   // the group follows the second finger
        Assert.Equal(before.x - 50, a.Pos.x, 2);
        k.Up(onB + new Vec2(-50, 0), finger: 1);
        Assert.Equal(0, k.P.groupsCount);
        Assert.Equal((2, 2), (a.phase, b.phase));
        k.Settle();
        // The group ends (40 - 50, -60) = (-10, -60) from its start, less than half a cell of 259
        // × 388.5 each way, so both pieces return to their old cells.
        Assert.Equal((9, 10), (a.curId, b.curId));
        k.AssertInvariants();
    }

    [Fact]
    public void A_second_finger_on_a_piece_at_rest_picks_up_a_second_group()
    {
        using var k = Reversed();
        k.Down(k.Centre(0), finger: 0);
        k.Move(k.Centre(0) + new Vec2(30, 30), finger: 0);
        k.Down(k.Centre(6), finger: 1);
        Assert.Equal(2, k.P.groupsCount);
        Assert.Equal(new[] { 15 }, Held(k, 0));
        Assert.Equal(new[] { 9 }, Held(k, 1));
        k.Up(k.Centre(6), finger: 1);
        Assert.Equal(1, k.P.groupsCount);
        // 30 units is well under half a cell, so piece 15 drops back into cell 0.
        k.Up(k.Centre(0) + new Vec2(30, 30), finger: 0);
        Assert.Equal(0, k.P.groupsCount);
        k.Settle();
        k.AssertInvariants();
    }

    [Fact]
    public void A_touch_on_a_sliding_piece_or_on_the_cell_a_held_piece_left_picks_up_nothing()
    {
        using var k = Reversed();
        k.Drag(k.Centre(0), k.Centre(1));     // the piece of cell 1 now slides to cell 0
        // The exchange is entered in the cell table at the drop, before the slide ends, so At(0)
        // already gives the displaced piece.
        var sliding = k.At(0);
        Assert.Equal(2, sliding.phase);
        k.Down(k.Centre(0), finger: 0);       // the cell it slides to
        Assert.Equal(2, sliding.phase);
        Assert.Empty(k.P.neighborsGroups[0]);
        Assert.Equal(0, k.P.groupsCount);
        k.Up(k.Centre(0), finger: 0);
        k.Settle();

        k.Down(k.Centre(5), finger: 0);
        // 500 units is more than a cell's height of 388.5, so the held piece no longer covers the
        // point that finger 1 touches and no take-over happens.
        k.Move(k.Centre(5) + new Vec2(0, 500), finger: 0);
        k.Down(k.Centre(5), finger: 1);      // the cell looks empty: its piece is under finger 0
        Assert.Empty(k.P.neighborsGroups[1]);
        Assert.Equal(1, k.P.groupsCount);
    }
}
