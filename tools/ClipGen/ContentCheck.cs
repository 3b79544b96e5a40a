using System.Globalization;
using VideoJigsaw.Levels;

namespace VideoJigsaw.ClipGen;

/// <summary>
/// Checks clips for a jigsaw, from the encoded files as the game decodes them:
/// <list type="bullet">
/// <item>most-alike pair of cells on a 5×5 grid of the middle frame: mean absolute difference
/// (0–255) of the cells' 8×8 colour thumbnails; below <see cref="LookAlike"/> two pieces
/// could be swapped without the player seeing it;</item>
/// <item>near-copies: two clips whose 40×40 middle-frame thumbnails differ by less than
/// <see cref="NearCopy"/>;</item>
/// <item>the loop seam: the difference from the last frame to the first, against the median
/// difference of neighbouring frames (a seamless loop stays at or below it);</item>
/// <item>motion: the median frame-to-frame difference (a still clip has none).</item>
/// </list>
/// A clip fails when it is flat (most-alike pair below <see cref="Flat"/>), still (median
/// motion below <see cref="Still"/>) or its seam is above its median motion.
/// </summary>
internal static class ContentCheck
{
    public const double LookAlike = 4, NearCopy = 6, Flat = 1.0, Still = 0.01;

    /// <summary>How many of the closest clip pairs the summary names.</summary>
    private const int ClosestShown = 6;

    /// <summary>Slack on the decoded seam against the clip's other key-frame jumps (they vary a little).</summary>
    public const double KeySlack = 1.25;

    /// <summary>Size every frame is scaled to for the measures (aspect ignored: each cell is a 32×32 block).</summary>
    private const int Side = 160, Grid = 5, Thumb = 8;

    /// <param name="MedianMotion">Median difference of neighbouring decoded frames.</param>
    /// <param name="Seam">Decoded difference from the last frame to the first (a key frame).</param>
    /// <param name="KeyJump">Median decoded difference into the clip's other key frames: the
    /// encoder refreshes the picture there by a level or so, the same refresh the first frame
    /// carries, so the decoded seam is held against it (NaN when the clip has no other key frame).</param>
    /// <param name="DrawnSeam">Seam of the frames as drawn, before encoding (from the generator's stamp; NaN if unknown).</param>
    /// <param name="DrawnStep">Median step of the frames as drawn.</param>
    internal sealed record Figures(
        string Label, int Width, int Height, int Frames, double MostAlike, int MostAlikeA, int MostAlikeB,
        double MedianMotion, double Seam, double KeyJump, byte[] Thumbnail, double DrawnSeam = double.NaN, double DrawnStep = double.NaN)
    {
        /// <summary>Seam of the picture itself: drawn seam within the drawn median step.</summary>
        public bool DrawnSeamOk => double.IsNaN(DrawnSeam) || DrawnSeam <= DrawnStep;

        /// <summary>Decoded seam within the median motion, or within the clip's other key-frame refreshes.</summary>
        public bool SeamOk => Seam <= MedianMotion || (!double.IsNaN(KeyJump) && Seam <= KeyJump * KeySlack);

        public IEnumerable<string> Failures()
        {
            if (MostAlike < Flat) yield return $"flat (most-alike cells {MostAlike:0.0})";
            if (MedianMotion < Still) yield return $"still (median motion {MedianMotion:0.000})";
            if (!DrawnSeamOk) yield return $"drawn loop seam {DrawnSeam:0.000} above the median step {DrawnStep:0.000}";
            if (!SeamOk) yield return $"loop seam {Seam:0.000} above the median motion {MedianMotion:0.000} and the key-frame refresh {KeyJump:0.000}";
        }
    }

    /// <summary>Decodes the whole clip at <see cref="Side"/>² and measures it.</summary>
    public static async Task<Figures> MeasureAsync(string label, string file, CancellationToken ct)
    {
        var probe = await Ffmpeg.ProbeAsync(file, ct);
        var r = await Ffmpeg.RunAsync("ffmpeg",
            ["-hide_banner", "-nostdin", "-loglevel", "error", "-threads", "1", "-i", file,
             "-vf", $"scale={Side}:{Side}:flags=area", "-f", "rawvideo", "-pix_fmt", "rgb24", "-"], ct);
        const int frameBytes = Side * Side * 3;
        if (r.ExitCode != 0 || r.Stdout.Length < frameBytes || r.Stdout.Length % frameBytes != 0)
            throw new InvalidOperationException($"could not decode {file}: {ClipEncoder.Tail(r.Stderr)}");
        var px = r.Stdout;
        int n = px.Length / frameBytes;
        var diffs = new double[Math.Max(1, n - 1)];
        for (int i = 0; i + 1 < n; i++)
            diffs[i] = Mad(px.AsSpan(i * frameBytes, frameBytes), px.AsSpan((i + 1) * frameBytes, frameBytes));
        double seam = n > 1 ? Mad(px.AsSpan((n - 1) * frameBytes, frameBytes), px.AsSpan(0, frameBytes)) : 0;
        var sorted = diffs.Order().ToArray();
        double median = sorted[sorted.Length / 2];
        var mid = px.AsSpan(n / 2 * frameBytes, frameBytes);
        var thumb = Thumbnail(mid);
        var (alike, a, b) = MostAlikeCells(thumb);
        var keys = (await KeyFramesAsync(file, ct)).Where(k => k > 0 && k < n).Select(k => diffs[k - 1]).Order().ToArray();
        double keyJump = keys.Length == 0 ? double.NaN : keys[keys.Length / 2];
        return new Figures(label, probe.Width, probe.Height, n, alike, a, b, median, seam, keyJump, thumb);
    }

    /// <summary>Indices of the key frames (closed groups: a key frame's decode index is its display index).</summary>
    private static async Task<int[]> KeyFramesAsync(string file, CancellationToken ct)
    {
        var r = await Ffmpeg.RunAsync("ffprobe", ["-v", "error", "-select_streams", "v:0", "-show_entries", "packet=flags", "-of", "csv=p=0", file], ct);
        if (r.ExitCode != 0)
            return [];
        var lines = System.Text.Encoding.UTF8.GetString(r.Stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return Enumerable.Range(0, lines.Length).Where(i => lines[i].StartsWith('K')).ToArray();
    }

    /// <summary>Mean absolute difference of two equal byte spans, 0–255.</summary>
    public static double Mad(ReadOnlySpan<byte> x, ReadOnlySpan<byte> y)
    {
        long sum = 0;
        for (int i = 0; i < x.Length; i++)
            sum += Math.Abs(x[i] - y[i]);
        return (double)sum / x.Length;
    }

    /// <summary>The frame as 40×40 RGB (5×5 cells of 8×8), by block averages.</summary>
    private static byte[] Thumbnail(ReadOnlySpan<byte> frame)
    {
        const int t = Grid * Thumb, block = Side / t;
        var thumb = new byte[t * t * 3];
        for (int ty = 0; ty < t; ty++)
            for (int tx = 0; tx < t; tx++)
                for (int c = 0; c < 3; c++)
                {
                    int sum = 0;
                    for (int y = 0; y < block; y++)
                        for (int x = 0; x < block; x++)
                            sum += frame[((ty * block + y) * Side + tx * block + x) * 3 + c];
                    thumb[(ty * t + tx) * 3 + c] = (byte)((sum + block * block / 2) / (block * block));
                }
        return thumb;
    }

    /// <summary>The two most alike cells (row-major index) and their difference.</summary>
    private static (double Mad, int A, int B) MostAlikeCells(byte[] thumb)
    {
        const int t = Grid * Thumb;
        var best = (Mad: double.MaxValue, A: 0, B: 0);
        for (int a = 0; a < Grid * Grid; a++)
            for (int b = a + 1; b < Grid * Grid; b++)
            {
                long sum = 0;
                int ax = a % Grid * Thumb, ay = a / Grid * Thumb, bx = b % Grid * Thumb, by = b / Grid * Thumb;
                for (int y = 0; y < Thumb; y++)
                    for (int x = 0; x < Thumb; x++)
                        for (int c = 0; c < 3; c++)
                            sum += Math.Abs(thumb[((ay + y) * t + ax + x) * 3 + c] - thumb[((by + y) * t + bx + x) * 3 + c]);
                double d = (double)sum / (Thumb * Thumb * 3);
                if (d < best.Mad)
                    best = (d, a, b);
            }
        return best;
    }

    /// <summary>The check over a generated pack's clips; prints per clip and a summary; 0 when no clip fails.</summary>
    public static async Task<int> RunAsync(string outDir, int[] ids, int jobs)
    {
        var entries = new List<(string Label, string File, string Family)>();
        var drawn = new List<(double Seam, double Step)>();
        foreach (int id in ids)
        {
            string file = Path.Combine(outDir, "clips", $"{id:D3}.mp4");
            if (!File.Exists(file))
            {
                Console.Error.WriteLine($"check: {file} is missing");
                return 1;
            }
            var stamp = Program.ReadStamp(Path.Combine(outDir, ".clipgen", $"{id:D3}.json"));
            entries.Add(($"{id:D3}", file, stamp?.Family ?? LevelPlan.For(id).Family.Name));
            drawn.Add(stamp is null ? (double.NaN, double.NaN) : (stamp.DrawnSeam, stamp.DrawnStep));
        }
        return await CheckFilesAsync(entries, jobs, Console.Out, drawn);
    }

    /// <summary>Measures every clip, prints one line each and the summary; returns 1 when any clip fails.</summary>
    public static async Task<int> CheckFilesAsync(IReadOnlyList<(string Label, string File, string Family)> entries, int jobs, TextWriter w,
        IReadOnlyList<(double Seam, double Step)>? drawn = null)
    {
        var figures = new Figures[entries.Count];
        await Parallel.ForEachAsync(Enumerable.Range(0, entries.Count), new ParallelOptions { MaxDegreeOfParallelism = jobs },
            async (i, ct) =>
            {
                var f = await MeasureAsync(entries[i].Label, entries[i].File, ct);
                figures[i] = drawn is null ? f : f with { DrawnSeam = drawn[i].Seam, DrawnStep = drawn[i].Step };
            });

        // Near-copies between clips, by their whole thumbnails.
        var copies = new List<(int A, int B, double D)>();
        for (int a = 0; a < figures.Length; a++)
            for (int b = a + 1; b < figures.Length; b++)
            {
                double d = Mad(figures[a].Thumbnail, figures[b].Thumbnail);
                if (d < NearCopy)
                    copies.Add((a, b, d));
            }
        var pairs = new List<(int A, int B, double D)>();
        for (int a = 0; a < figures.Length; a++)
            for (int b = a + 1; b < figures.Length; b++)
                pairs.Add((a, b, Mad(figures[a].Thumbnail, figures[b].Thumbnail)));
        pairs.Sort((x, y) => x.D.CompareTo(y.D));
        var closest = new double[figures.Length];
        Array.Fill(closest, double.MaxValue);
        for (int a = 0; a < figures.Length; a++)
            for (int b = 0; b < figures.Length; b++)
                if (a != b)
                    closest[a] = Math.Min(closest[a], Mad(figures[a].Thumbnail, figures[b].Thumbnail));

        int failed = 0;
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine("clip  family               size       frames  alike (cells)  drawn: step  seam   decoded: motion  seam   key-refresh  closest-clip  result");
        for (int i = 0; i < figures.Length; i++)
        {
            var f = figures[i];
            var fails = f.Failures().ToList();
            if (fails.Count > 0) failed++;
            string cells = $"{f.MostAlikeA / Grid + 1},{f.MostAlikeA % Grid + 1}~{f.MostAlikeB / Grid + 1},{f.MostAlikeB % Grid + 1}";
            string closeText = figures.Length > 1 ? closest[i].ToString("0.0", inv) : "-";
            w.WriteLine($"{f.Label,-5} {entries[i].Family,-20} {f.Width}x{f.Height,-5} {f.Frames,6}  {f.MostAlike,5:0.0} {cells,-8} {f.DrawnStep,11:0.000} {f.DrawnSeam,6:0.000}  {f.MedianMotion,15:0.000} {f.Seam,6:0.000}  {f.KeyJump,11:0.000}  {closeText,12}  " +
                (fails.Count == 0 ? (f.MostAlike < LookAlike ? "look-alike pair" : "ok") : "FAIL " + string.Join("; ", fails)));
        }

        var alike = figures.Select(f => f.MostAlike).Order().ToArray();
        int lookAlike = figures.Count(f => f.MostAlike < LookAlike);
        int seamsAbove = figures.Count(f => !f.SeamOk);
        int drawnAbove = figures.Count(f => !f.DrawnSeamOk);
        int drawnKnown = figures.Count(f => !double.IsNaN(f.DrawnSeam));
        w.WriteLine();
        w.WriteLine($"summary: {figures.Length} clips, {entries.Select(e => e.Family).Distinct().Count()} families");
        w.WriteLine(FormattableString.Invariant(
            $"  most-alike cell pair at 5x5: min {alike[0]:0.0}, p10 {Percentile(alike, 0.10):0.0}, median {Percentile(alike, 0.5):0.0} (target p10 >= 8)"));
        w.WriteLine(FormattableString.Invariant(
            $"  clips with a look-alike pair (< {LookAlike:0}): {lookAlike} ({100.0 * lookAlike / figures.Length:0.0} %, target <= 3 %)"));
        w.WriteLine($"  near-copy clips (thumbnails < {NearCopy:0} apart): {copies.Count} pairs" +
                    (copies.Count == 0 ? "" : ": " + string.Join(", ", copies.Select(c => FormattableString.Invariant($"{figures[c.A].Label}~{figures[c.B].Label} ({c.D:0.0})")))));
        if (figures.Length > 1)
        {
            w.WriteLine(FormattableString.Invariant($"  closest other clip: min {closest.Min():0.0}, median {Percentile(closest.Order().ToArray(), 0.5):0.0}"));
            // The pairs to look at side by side on the contact sheet: siblings of one family
            // drawn in one composition come first here long before they count as copies.
            w.WriteLine("  closest pairs: " + string.Join(", ", pairs.Take(ClosestShown).Select(c => FormattableString.Invariant(
                $"{figures[c.A].Label}~{figures[c.B].Label} {entries[c.A].Family}{(entries[c.A].Family == entries[c.B].Family ? "" : "/" + entries[c.B].Family)} ({c.D:0.0})"))));
        }
        var ratios = figures.Where(f => f.DrawnStep > 0).Select(f => f.DrawnSeam / f.DrawnStep).Order().ToArray();
        w.WriteLine($"  drawn loop seams above the median frame-to-frame difference: {drawnAbove} of {drawnKnown}" +
            (ratios.Length > 0 ? $" (seam/median: median {Percentile(ratios, 0.5):0.00}, max {ratios[^1]:0.00})" : ""));
        var keyRatios = figures.Where(f => f.KeyJump > 0).Select(f => f.Seam / f.KeyJump).Order().ToArray();
        w.WriteLine($"  decoded loop seams above both the median motion and {KeySlack:0.00}x the key-frame refresh: {seamsAbove}" +
            (keyRatios.Length > 0 ? $" (seam/key refresh: median {Percentile(keyRatios, 0.5):0.00}, max {keyRatios[^1]:0.00})" : ""));
        w.WriteLine($"  failed: {failed}");
        return failed == 0 ? 0 : 1;
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Floor(q * (sorted.Length - 1)), 0, sorted.Length - 1)];
}
