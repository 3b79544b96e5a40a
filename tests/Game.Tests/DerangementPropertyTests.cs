using CsCheck;
using Engine;

namespace Game.Tests;

/// <summary>For every grid from 3×3 to 5×5 and any seed, the scatter is a permutation of the cells with no piece in its home cell.</summary>
public class DerangementPropertyTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_scatter_is_a_permutation_with_no_piece_home(int diff)
    {
        using var k = new BoardKit(diff: diff, layout: false);
        Gen.Int.Sample(seed =>
        {
            App.Random.Reseed(seed);
            k.P.Layout(1080, 1920);
            int n = k.N;
            Assert.Equal(n, k.Cols * k.Rows);
            Assert.InRange(k.Cols, 3, 5);
            Assert.InRange(k.Rows, 3, 5);
            var pieces = Enumerable.Range(0, n).Select(cell => k.At(cell)).ToArray();
            Assert.Equal(Enumerable.Range(0, n), pieces.Select(s => s.trueId).Order());
            for (int cell = 0; cell < n; cell++)
            {
                Assert.Equal(cell, pieces[cell].curId);
                Assert.NotEqual(cell, pieces[cell].trueId);
            }
        }, threads: 1, iter: 150);
    }
}
