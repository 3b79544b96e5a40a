using Engine;
using VideoJigsaw;

namespace Game.Tests;

public class BoardScatterTests
{
    /// <summary>Seeds for one run: fixed ones and one taken from the clock, so runs differ.</summary>
    static IEnumerable<int> Seeds()
    {
        for (int s = 1; s <= 25; s++) yield return s * 7919;
        yield return Environment.TickCount;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_scatter_makes_one_cycle_through_every_cell_with_every_piece_at_rest_in_its_cell(int diff)
    {
        using var k = new BoardKit(diff: diff, layout: false);
        foreach (int seed in Seeds())
        {
            App.Random.Reseed(seed);
            k.P.Layout(1080, 1920);
            int n = k.N;
            k.AssertInvariants();
            // follow cell → true cell of the piece lying there, from cell 0
            int c = 0, steps = 0;
            do { c = k.At(c).trueId; steps++; } while (c != 0 && steps <= n);
            Assert.True(steps == n, $"seed {seed}: cycle of {steps} cells on {n}");
            for (int cell = 0; cell < n; cell++)
            {
                var s = k.At(cell);
                Assert.NotEqual(s.trueId, s.curId);
                Assert.Equal((0, -1, 0f), (s.phase, s.fingerId, s.z));
                Assert.Equal(s.curPos, s.Pos);
            }
        }
    }

    [Fact]
    public void The_scatter_draws_from_the_shared_generator_in_Sattolo_order()
    {
        using var k = new BoardKit(diff: 0, layout: false);
        foreach (int seed in new[] { 3, 11, 2024 })
        {
            // the same shuffle on a plain array of true ids, with the same draws
            var model = new GameRandom(seed);
            var cells = new int[9];
            for (int i = 0; i < 9; i++) cells[i] = i;
            for (int j = 8; j >= 0; j--)
            {
                int kk = model.Range(0, j);
                (cells[j], cells[kk]) = (cells[kk], cells[j]);
            }
            App.Random.Reseed(seed);
            k.P.Layout(1080, 1920);
            for (int c = 0; c < 9; c++) Assert.Equal(cells[c], k.At(c).trueId);
            // one shuffle was enough: the next draw of both generators agrees
            Assert.Equal(model.Range(0, 1000000), App.Random.Range(0, 1000000));
        }
    }

    [Fact]
    public void Swapping_a_piece_with_itself_changes_nothing()
    {
        using var k = new BoardKit(diff: 0);
        var s = k.At(4);
        var before = (s.curId, s.curIdByXY, s.curPos, s.Pos);
        k.P.Swap2segments(s, s);
        Assert.Equal(before, (s.curId, s.curIdByXY, s.curPos, s.Pos));
        Assert.Same(s, k.At(4));
    }
}
