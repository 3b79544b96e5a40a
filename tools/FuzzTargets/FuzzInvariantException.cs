namespace VideoJigsaw.Fuzzing;

/// <summary>
/// A fuzz target saw a parser break one of its own rules on an input it accepted (a saved
/// board whose order is no permutation, a file that reads back differently from what was
/// written). Thrown so that afl-fuzz, and the replay tests, count the input as a crash.
/// </summary>
public sealed class FuzzInvariantException : Exception
{
    public FuzzInvariantException(string message) : base(message) { }
}
