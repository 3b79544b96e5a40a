namespace VideoJigsaw.ClipGen;

/// <summary>
/// The run's progress on standard output. On a terminal: one bar rewritten in place
/// ("clips [#####-----] 140/280 12 s"), ended with a newline when the run ends. Elsewhere (a
/// log, a pipe): a line for each clip built and nothing for a clip that was cached, so a run
/// with nothing to do prints only its first and last lines.
/// </summary>
internal sealed class Progress(int total, bool terminal)
{
    const int Width = 30;
    int shown = -1;

    public static Progress ForConsole(int total) => new(total, !Console.IsOutputRedirected);

    /// <summary>One clip finished (<paramref name="built"/>: made now, not taken from the cache).</summary>
    public void Done(int done, int id, bool built, double seconds)
    {
        if (!terminal)
        {
            if (built) Console.WriteLine($"clips {done}/{total} ({seconds:0} s) {id:D3}");
            return;
        }
        int fill = total == 0 ? Width : done * Width / total;
        // Redrawn when the bar or the second changes, not for every clip of a cached run.
        int key = fill * 100_000 + (int)seconds;
        if (key == shown && done != total) return;
        shown = key;
        Console.Write($"\rclips [{new string('#', fill)}{new string('-', Width - fill)}] {done}/{total} {seconds:0} s ");
    }

    /// <summary>The bar's line ends before the run's summary.</summary>
    public void End()
    {
        if (terminal && shown >= 0) Console.WriteLine();
    }
}
