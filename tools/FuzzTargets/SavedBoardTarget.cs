using System.Text;

namespace VideoJigsaw.Fuzzing;

/// <summary>
/// A saved board: refused with a problem named, or a board whose grid is 1..32 a side, whose
/// order names every piece of the grid once, and which writes out and reads back the same.
/// </summary>
static class SavedBoardTarget
{
    public static void Run(byte[] input)
    {
        var b = SavedBoard.Parse(Encoding.UTF8.GetString(input), out var problem);
        if (b == null) { Check.That(problem != SavedBoard.Problem.None, "refused without a problem"); return; }
        Check.That(problem == SavedBoard.Problem.None, $"taken with problem {problem}");
        Check.That(b.Columns is >= 1 and <= 32 && b.Rows is >= 1 and <= 32 && b.LevelId >= 0, $"level {b.LevelId}, grid {b.Grid}");
        Check.That(b.Order.Length == b.Columns * b.Rows && b.Order.Order().SequenceEqual(Enumerable.Range(0, b.Order.Length)), $"order {b.OrderText} is no permutation of grid {b.Grid}");
        Check.That(b.Time >= 0 && double.IsFinite(b.Time) && b.Moves >= 0 && b.Hints >= 0, $"time {b.Time}, moves {b.Moves}, hints {b.Hints}");
        var written = b.ToBytes();
        var again = SavedBoard.Parse(Encoding.UTF8.GetString(written), out var p2);
        Check.That(again != null && again.ToBytes().AsSpan().SequenceEqual(written), $"the board as written does not read back ({p2}):\n{Encoding.UTF8.GetString(written)}");
    }
}
