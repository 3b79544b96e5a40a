namespace VideoJigsaw.Fuzzing;

/// <summary>The targets' invariant checks: a broken one is a <see cref="FuzzInvariantException"/>.</summary>
static class Check
{
    public static void That(bool holds, string what)
    {
        if (!holds) throw new FuzzInvariantException(what);
    }
}
