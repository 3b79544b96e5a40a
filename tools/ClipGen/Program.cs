using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using VideoJigsaw.Levels;

namespace VideoJigsaw.ClipGen;

/// <summary>
/// Generates the level clip pack with ffmpeg's generated sources:
///   &lt;out&gt;/clips/NNN.mp4, &lt;out&gt;/videoPreviews/pN.png, &lt;out&gt;/clips/manifest.tsv.
/// Cached: a clip is rebuilt only when its recipe changed (stamps in &lt;out&gt;/.clipgen/).
/// </summary>
internal static class Program
{
    /// <summary>Bump when the encoding or preview steps change in a way recipes do not show.</summary>
    private const string PipelineVersion = "clipgen-4";

    private const int PreviewW = 220, PreviewH = 240, PreviewRadius = 24;

    /// <summary>Clip size budget; the encoder's rate cap is derived from it.</summary>
    private const double MaxClipBytes = 1.25e6;

    private const string Usage =
        "usage: ClipGen --out DIR [--force] [--jobs N] [--only 0-9,12,40-45] [--print-recipe ID]";

    private sealed record Options(string Out, bool Force, int Jobs, int[] Ids, int? PrintRecipe);

    private static async Task<int> Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var o = Parse(args, out string? error);
        if (o is null)
        {
            Console.Error.WriteLine($"ClipGen: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (o.PrintRecipe is int show)
        {
            var rec = Recipes.For(show);
            Console.WriteLine($"{rec.Id:D3} {rec.Name} {rec.Width}x{rec.Height} {rec.Fps} fps {rec.Frames} frames periodic={rec.Periodic}");
            Console.WriteLine(string.Join(' ', EncodeArgs(rec, "OUT.mp4").Select(a => a.Contains(' ') || a.Contains(';') ? $"\"{a}\"" : a)));
            return 0;
        }
        foreach (var tool in new[] { "ffmpeg", "ffprobe" })
        {
            if (await Ffmpeg.CheckAsync(tool) is string problem)
            {
                Console.Error.WriteLine($"ClipGen: {problem}");
                return 1;
            }
        }
        return await RunAsync(o);
    }

    private static Options? Parse(string[] args, out string? error)
    {
        string? outDir = null;
        bool force = false;
        int jobs = Environment.ProcessorCount;
        int[] ids = Enumerable.Range(0, LevelTable.LevelCount).ToArray();
        int? print = null;
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--force") { force = true; continue; }
            if (a is not ("--out" or "--jobs" or "--only" or "--print-recipe"))
            {
                error = $"unknown argument \"{a}\"";
                return null;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{a} needs a value";
                return null;
            }
            string v = args[++i];
            switch (a)
            {
                case "--out":
                    outDir = v;
                    break;
                case "--jobs":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) || jobs < 1 || jobs > 256)
                    {
                        error = $"--jobs \"{v}\" must be a number 1..256";
                        return null;
                    }
                    break;
                case "--only":
                    var parsed = ParseIds(v, out error);
                    if (parsed is null)
                        return null;
                    ids = parsed;
                    break;
                case "--print-recipe":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p >= LevelTable.LevelCount)
                    {
                        error = $"--print-recipe \"{v}\" must be a level id 0..{LevelTable.LevelCount - 1}";
                        return null;
                    }
                    print = p;
                    break;
            }
        }
        if (outDir is null && print is null)
        {
            error = "--out DIR is required";
            return null;
        }
        return new Options(outDir ?? "", force, jobs, ids, print);
    }

    /// <summary>"0-9,12,40-45" into sorted distinct level ids.</summary>
    private static int[]? ParseIds(string text, out string? error)
    {
        error = null;
        var set = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-', 2);
            if (!int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int lo) ||
                !int.TryParse(ends[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int hi) ||
                lo > hi || hi >= LevelTable.LevelCount)
            {
                error = $"--only \"{part}\" is not an id or range within 0-{LevelTable.LevelCount - 1}";
                return null;
            }
            for (int i = lo; i <= hi; i++)
                set.Add(i);
        }
        if (set.Count == 0)
        {
            error = "--only names no level";
            return null;
        }
        return set.ToArray();
    }

    // ---- the run ------------------------------------------------------------------------------

    private sealed class Stamp
    {
        public int Id { get; set; }
        public string ClipHash { get; set; } = "";
        public string PreviewHash { get; set; } = "";
        public string Recipe { get; set; } = "";
        public int Width { get; set; }
        public int Height { get; set; }
        public int Frames { get; set; }
        public double Fps { get; set; }
        public double Duration { get; set; }
        public long Bytes { get; set; }
        public bool Periodic { get; set; }
        public double MinCellDetail { get; set; }
        public double MinCellDistance { get; set; }
        public double DarkShare { get; set; }
        public double RenderSeconds { get; set; }
        public string Graph { get; set; } = "";
    }

    private static readonly JsonSerializerOptions StampJson = new() { WriteIndented = true };

    private static async Task<int> RunAsync(Options o)
    {
        string outDir = Path.GetFullPath(o.Out);
        string clipsDir = Path.Combine(outDir, "clips");
        string previewsDir = Path.Combine(outDir, "videoPreviews");
        string stampsDir = Path.Combine(outDir, ".clipgen");
        foreach (var d in new[] { clipsDir, previewsDir, stampsDir })
            Directory.CreateDirectory(d);
        // Leftovers of an interrupted run: only our own temporary names.
        foreach (var dir in new[] { clipsDir, previewsDir, stampsDir })
            foreach (var f in Directory.EnumerateFiles(dir, ".partial-*"))
                File.Delete(f);

        var clock = Stopwatch.StartNew();
        int done = 0, built = 0, failed = 0;
        var failures = new List<string>();
        var gate = new object();
        Console.WriteLine($"ClipGen: {o.Ids.Length} clips into {outDir} with {o.Jobs} jobs{(o.Force ? " (forced)" : "")}");

        // Big clips first so the slowest ones do not finish the run alone.
        var order = o.Ids.OrderByDescending(id => { var r = Recipes.For(id); return (long)r.Width * r.Height * r.Frames; }).ToArray();
        await Parallel.ForEachAsync(order, new ParallelOptions { MaxDegreeOfParallelism = o.Jobs }, async (id, ct) =>
        {
            string? problem = null;
            bool didBuild = false;
            try
            {
                didBuild = await BuildOneAsync(id, clipsDir, previewsDir, stampsDir, o.Force, ct);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                problem = $"clip {id:D3}: {e.Message}";
            }
            lock (gate)
            {
                done++;
                if (didBuild) built++;
                if (problem is not null)
                {
                    failed++;
                    failures.Add(problem);
                    Console.Error.WriteLine(problem);
                }
                Console.WriteLine($"clips {done}/{o.Ids.Length} ({clock.Elapsed.TotalSeconds:0} s){(didBuild ? "" : " cached")} {id:D3}");
            }
        });

        var rows = WriteManifest(clipsDir, stampsDir);
        Console.WriteLine($"ClipGen: {built} built, {done - built - failed} cached, {failed} failed in {clock.Elapsed.TotalSeconds:0.0} s; " +
                          $"manifest lists {rows.Count} clips, {rows.Sum(r => r.Bytes) / 1e6:0.0} MB");
        var weak = rows.Where(r => new Quality(r.MinCellDetail, r.MinCellDistance, r.DarkShare).Weak).ToList();
        foreach (var r in weak)
            Console.WriteLine($"  weak for a 5x5 jigsaw: {r.Id:D3} {r.Recipe} detail {r.MinCellDetail:0.0} distance {r.MinCellDistance:0.0} dark {r.DarkShare:P0}");
        foreach (var f in failures)
            Console.Error.WriteLine($"FAILED {f}");
        return failed == 0 ? 0 : 1;
    }

    private static string Hash(IEnumerable<string> parts)
    {
        var text = string.Join("\n", parts.Prepend(PipelineVersion));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..24].ToLowerInvariant();
    }

    private static IReadOnlyList<string> EncodeArgs(Recipe r, string output)
    {
        int kbps = (int)(MaxClipBytes * 8 / r.Duration / 1000);
        return
        [
            "-hide_banner", "-nostdin", "-loglevel", "error", "-y",
            "-filter_complex_threads", "1",
            "-filter_complex", r.FilterGraph, "-map", "[out]",
            "-frames:v", r.Frames.ToString(CultureInfo.InvariantCulture), "-r", r.Fps.ToString(CultureInfo.InvariantCulture),
            "-an", "-sn", "-dn", "-map_metadata", "-1",
            "-c:v", "libx264", "-preset", "veryfast", "-crf", "28", "-profile:v", "high", "-pix_fmt", "yuv420p",
            "-maxrate", $"{kbps}k", "-bufsize", $"{kbps}k", "-g", (2 * r.Fps).ToString(CultureInfo.InvariantCulture),
            // One encoder thread: the pack runs many encoders side by side anyway, and x264's
            // frame threads under a rate cap make output differ from run to run.
            "-threads", "1", "-movflags", "+faststart", "-f", "mp4", output,
        ];
    }

    private static IReadOnlyList<string> PreviewArgs(string clip, double at, string output)
    {
        double c = PreviewRadius;
        string inside = $"clip({F(c + 0.5)}-hypot(max(abs(X+0.5-W/2)-(W/2-{F(c)}),0),max(abs(Y+0.5-H/2)-(H/2-{F(c)}),0)),0,1)";
        return
        [
            "-hide_banner", "-nostdin", "-loglevel", "error", "-y",
            "-ss", F(at), "-i", clip, "-frames:v", "1",
            "-vf", $"scale={PreviewW}:{PreviewH}:force_original_aspect_ratio=increase:flags=lanczos,crop={PreviewW}:{PreviewH},format=rgba," +
                   $"geq=r='r(X,Y)':g='g(X,Y)':b='b(X,Y)':a='255*{inside}'",
            "-c:v", "png", "-pred", "mixed", "-f", "image2", "-update", "1", output,
        ];
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Builds (or keeps) one clip and its preview; returns whether anything was rendered.</summary>
    private static async Task<bool> BuildOneAsync(int id, string clipsDir, string previewsDir, string stampsDir, bool force, CancellationToken ct)
    {
        var recipe = Recipes.For(id);
        string clip = Path.Combine(clipsDir, $"{id:D3}.mp4");
        string preview = Path.Combine(previewsDir, $"p{LevelTable.PreviewNumbers[id]}.png");
        string stampFile = Path.Combine(stampsDir, $"{id:D3}.json");

        string clipHash = Hash(EncodeArgs(recipe, "OUT"));
        double mid = Math.Round(recipe.Frames / 2.0) / recipe.Fps;
        string previewHash = Hash([clipHash, .. PreviewArgs("IN", mid, "OUT")]);

        Stamp? old = ReadStamp(stampFile);
        bool clipOk = !force && old?.ClipHash == clipHash && File.Exists(clip);
        bool previewOk = clipOk && old?.PreviewHash == previewHash && File.Exists(preview);
        if (clipOk && previewOk)
            return false;

        var stamp = clipOk ? old! : new Stamp();
        if (!clipOk)
        {
            string tmp = Path.Combine(clipsDir, $".partial-{id:D3}.mp4");
            var t0 = Stopwatch.StartNew();
            var r = await Ffmpeg.RunAsync("ffmpeg", EncodeArgs(recipe, tmp), ct);
            if (r.ExitCode != 0 || !File.Exists(tmp))
            {
                File.Delete(tmp);
                throw new InvalidOperationException($"ffmpeg failed for {recipe.Name}: {Tail(r.Stderr)}");
            }
            var probe = await Ffmpeg.ProbeAsync(tmp, ct);
            if (probe.Width != recipe.Width || probe.Height != recipe.Height || probe.Frames != recipe.Frames)
            {
                File.Delete(tmp);
                throw new InvalidOperationException(
                    $"{recipe.Name} came out {probe.Width}x{probe.Height}, {probe.Frames} frames; wanted {recipe.Width}x{recipe.Height}, {recipe.Frames}");
            }
            File.Move(tmp, clip, overwrite: true);
            stamp = new Stamp
            {
                Id = id, ClipHash = clipHash, Recipe = recipe.Name, Width = probe.Width, Height = probe.Height, Frames = probe.Frames,
                Fps = probe.Fps, Duration = (double)probe.Frames / probe.Fps, Bytes = new FileInfo(clip).Length,
                Periodic = recipe.Periodic, Graph = recipe.FilterGraph, RenderSeconds = Math.Round(t0.Elapsed.TotalSeconds, 2),
            };
        }

        {
            string tmp = Path.Combine(previewsDir, $".partial-p{LevelTable.PreviewNumbers[id]}.png");
            var r = await Ffmpeg.RunAsync("ffmpeg", PreviewArgs(clip, mid, tmp), ct);
            if (r.ExitCode != 0 || !File.Exists(tmp))
            {
                File.Delete(tmp);
                throw new InvalidOperationException($"preview failed for {recipe.Name}: {Tail(r.Stderr)}");
            }
            File.Move(tmp, preview, overwrite: true);
            var q = await MeasureAsync(clip, mid, recipe.Width, recipe.Height, ct);
            stamp.PreviewHash = previewHash;
            stamp.MinCellDetail = Math.Round(q.MinCellDetail, 2);
            stamp.MinCellDistance = Math.Round(q.MinCellDistance, 2);
            stamp.DarkShare = Math.Round(q.DarkShare, 4);
        }

        string stampTmp = Path.Combine(stampsDir, $".partial-{id:D3}.json");
        await File.WriteAllTextAsync(stampTmp, JsonSerializer.Serialize(stamp, StampJson), ct);
        File.Move(stampTmp, stampFile, overwrite: true);
        return true;
    }

    private static async Task<Quality> MeasureAsync(string clip, double at, int w, int h, CancellationToken ct)
    {
        var r = await Ffmpeg.RunAsync("ffmpeg",
            ["-hide_banner", "-nostdin", "-loglevel", "error", "-ss", F(at), "-i", clip, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "-"], ct);
        if (r.ExitCode != 0 || r.Stdout.Length != w * h * 3)
            throw new InvalidOperationException($"could not read back a frame of {clip}: {Tail(r.Stderr)}");
        return Quality.Measure(r.Stdout, w, h);
    }

    private static Stamp? ReadStamp(string file)
    {
        try
        {
            return File.Exists(file) ? JsonSerializer.Deserialize<Stamp>(File.ReadAllText(file)) : null;
        }
        catch (JsonException)
        {
            return null; // a damaged stamp only costs a rebuild
        }
    }

    private static string Tail(string stderr)
    {
        var lines = stderr.Trim().Split('\n');
        return string.Join(" | ", lines.Skip(Math.Max(0, lines.Length - 4)));
    }

    /// <summary>Lists every clip whose stamp matches its current recipe and whose file is present.</summary>
    private static List<Stamp> WriteManifest(string clipsDir, string stampsDir)
    {
        var rows = new List<Stamp>();
        var sb = new StringBuilder("id\tpreview\twidth\theight\tduration\tfps\trecipe\tbytes\tloop\n");
        for (int id = 0; id < LevelTable.LevelCount; id++)
        {
            var s = ReadStamp(Path.Combine(stampsDir, $"{id:D3}.json"));
            string clip = Path.Combine(clipsDir, $"{id:D3}.mp4");
            if (s is null || !File.Exists(clip) || s.ClipHash != Hash(EncodeArgs(Recipes.For(id), "OUT")))
                continue;
            rows.Add(s);
            sb.Append(CultureInfo.InvariantCulture,
                $"{id:D3}\t{LevelTable.PreviewNumbers[id]}\t{s.Width}\t{s.Height}\t{s.Duration:0.###}\t{s.Fps:0.###}\t{s.Recipe}\t{s.Bytes}\t{(s.Periodic ? "periodic" : "crossfade")}\n");
        }
        string tmp = Path.Combine(clipsDir, ".partial-manifest.tsv");
        File.WriteAllText(tmp, sb.ToString());
        File.Move(tmp, Path.Combine(clipsDir, "manifest.tsv"), overwrite: true);
        return rows;
    }
}
