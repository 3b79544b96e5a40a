/*
 * Turns a command line into one action on the level clips. Main parses it, answers recipe and list
 * requests from the level plan alone, and otherwise checks ffmpeg and ffprobe before it starts the
 * chosen verb. A build runs clips in parallel: a clip is kept when its stamp carries the hashes of
 * the current plan and its files exist, else it is rendered under a temporary name, probed, moved
 * into place and stamped last. The manifest follows once the parallel loop has ended, and is built
 * from the stamps on disk, so it also covers levels this run was not asked for.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using VideoJigsaw.Cli;
using VideoJigsaw.Levels;

namespace VideoJigsaw.ClipGen;

/// <summary>
/// Generates the level clip pack from our own drawn, animated scenes:
///   &lt;out&gt;/clips/NNN.mp4, &lt;out&gt;/videoPreviews/pN.png, &lt;out&gt;/clips/manifest.tsv.
/// Cached: a clip is rebuilt only when its recipe, its family's version or the generator
/// changed (stamps in &lt;out&gt;/.clipgen/). Verbs: check (content check), sheet (contact sheet).
/// </summary>
internal static class Program
{
    /// <summary>Bump when the drawing kit, the encoding or the preview step change in a way recipes do not show.</summary>
    public const string PipelineVersion = "clipgen-scenes-2";

    private const string Usage =
        "usage: ClipGen --out DIR [--force] [--jobs N] [--only 0-9,12,40-45]\n" +
        "       ClipGen check --out DIR [--only ...] [--jobs N]     content check of a generated pack\n" +
        "       ClipGen sheet --out DIR [--only ...] [--file PNG]   contact sheet of the clips' middle frames\n" +
        "       ClipGen frames --out DIR [--only ...]               middle frames as DIR/NNN.png, drawn only (no clip), with timings\n" +
        "       ClipGen --print-recipe ID | --list";

    /// <summary>
    /// Out is empty only when a recipe or the list was asked for, and Main returns from both before
    /// it reads Out. Ids is sorted, without duplicates and within the level table.
    /// </summary>
    internal sealed record Options(string Verb, string Out, bool Force, int Jobs, int[] Ids, int? PrintRecipe, bool List, string? File);

    private static async Task<int> Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var o = Parse(args, out string? error);
        // Parse sets error on the path where it returns null, which is what makes the error! here
        // valid.
        if (o is null) return ArgParser.Fail("ClipGen", error!, Usage);
        if (o.PrintRecipe is int show)
        {
            var plan = LevelPlan.For(show);
            Console.WriteLine($"{plan.Id:D3} {plan.Title}: {plan.Recipe}");
            Console.WriteLine("ffmpeg " + string.Join(' ', ClipEncoder.EncodeArgs(plan, "OUT.mp4")));
            return 0;
        }
        if (o.List)
        {
            // The tab is the whole part of id / 56: id 55 is the last of tab 0 and id 56 the first
            // of tab 1.
            for (int id = 0; id < LevelTable.LevelCount; id++)
            {
                var p = LevelPlan.For(id);
                Console.WriteLine($"{id:D3} tab {id / LevelPlan.TabSize} {p.Width}x{p.Height} {p.Duration:0}s {p.Family.Name,-18} {p.Title}");
            }
            Console.WriteLine($"{LevelPlan.Families.Count} families");
            return 0;
        }
        // Both tools are checked once, before any folder is made or clip started, so a missing one
        // gives a single message and exit code 1 instead of a failure per clip. Recipe and list
        // requests have returned by now and work without them.
        foreach (var tool in new[] { "ffmpeg", "ffprobe" })
        {
            if (await Ffmpeg.CheckAsync(tool) is string problem)
            {
                Console.Error.WriteLine($"ClipGen: {problem}");
                return 1;
            }
        }
        return o.Verb switch
        {
            "check" => await ContentCheck.RunAsync(o.Out, o.Ids, o.Jobs),
            "sheet" => await ContactSheet.RunAsync(o.Out, o.Ids, o.File ?? Path.Combine(o.Out, "contact-sheet.png")),
            "frames" => Frames(o.Out, o.Ids),
            _ => await RunAsync(o),
        };
    }

    /// <summary>Reads the command line (the shared parser of all our programs); null with <paramref name="error"/> set when it is wrong.</summary>
    internal static Options? Parse(string[] args, out string? error)
    {
        string verb = "build";
        string? outDir = null, file = null;
        bool force = false, list = false;
        int jobs = Environment.ProcessorCount;
        // Without --only the run covers the whole level table.
        int[] ids = Enumerable.Range(0, LevelTable.LevelCount).ToArray();
        int? print = null;
        var plain = new List<string>();
        error = null;
        try
        {
            // The handlers run inside Parse(args) and only fill the locals above, so a
            // UsageException thrown by one of them ends in the catch below. Rules that need the
            // whole command line, such as the required --out, are checked after it.
            new ArgParser()
                .Flag("--force", () => force = true)
                .Flag("--list", () => list = true)
                .Value("--out", v => outDir = ArgParser.NonEmpty("--out", v))
                .Value("--file", v => file = ArgParser.NonEmpty("--file", v))
                .Value("--jobs", v => jobs = (int)ArgParser.WholeNumber("--jobs", v, 1, 256, "a number 1..256"))
                .Value("--only", v => ids = ParseIds(v, out var e) ?? throw new UsageException(e!))
                .Value("--print-recipe", v => print = (int)ArgParser.WholeNumber("--print-recipe", v, 0, LevelTable.LevelCount - 1,
                    $"a level id 0..{LevelTable.LevelCount - 1}"))
                .Plain(plain.Add)
                .Parse(args);
            if (plain.Count > 0)
            {
                // "build" is the default verb spelled out: it reaches the last arm of the switch
                // in Main, just as no verb does. A new verb has to be added both here and in that
                // switch, or it would run a build.
                if (plain[0] is not ("check" or "sheet" or "build" or "frames")) throw new UsageException($"unknown command '{plain[0]}'");
                verb = plain[0];
                if (plain.Count > 1) throw new UsageException($"unexpected argument '{plain[1]}'");
            }
            if (outDir is null && print is null && !list) throw new UsageException("--out DIR is required");
        }
        catch (UsageException e)
        {
            error = e.Message;
            return null;
        }
        return new Options(verb, outDir ?? "", force, jobs, ids, print, list, file);
    }

    /// <summary>"0-9,12,40-45" into sorted distinct level ids.</summary>
    internal static int[]? ParseIds(string text, out string? error)
    {
        error = null;
        var set = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // A single id gives one element, so ends[0] and ends[^1] are the same text and "12"
            // becomes the range 12 to 12. "3-5-7" splits into "3" and "5-7", and the second half
            // fails to parse.
            var ends = part.Split('-', 2);
            // NumberStyles.None accepts digits only, so signs and inner spaces are refused and lo
            // cannot be negative. With lo <= hi and hi inside the table, the loop below adds valid
            // ids only; "9-3" is an error, not an empty range.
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
        // Reached with text such as "," whose empty parts were all dropped. Without this the run
        // would do nothing and still report success.
        if (set.Count == 0)
        {
            error = "--only names no level";
            return null;
        }
        return set.ToArray();
    }

    // ---- the run ------------------------------------------------------------------------------

    internal sealed class Stamp
    {
        public int Id { get; set; }
        /// <summary>
        /// The two hashes decide whether a clip is kept. The other values are stored so that the
        /// manifest and the summary can describe cached clips without rendering or probing them
        /// again.
        /// </summary>
        public string ClipHash { get; set; } = "";
        public string PreviewHash { get; set; } = "";
        public string Family { get; set; } = "";
        public string Title { get; set; } = "";
        public string Recipe { get; set; } = "";
        public int Width { get; set; }
        public int Height { get; set; }
        public int Frames { get; set; }
        public double Fps { get; set; }
        public double Duration { get; set; }
        public long Bytes { get; set; }
        public double DrawMsPerFrame { get; set; }
        public double RenderSeconds { get; set; }
        /// <summary>Loop seam and median frame step of the frames as drawn (see <see cref="LoopMeter"/>).</summary>
        public double DrawnSeam { get; set; }
        public double DrawnStep { get; set; }
    }

    /// <summary>
    /// One shared instance, because the serializer keeps its type metadata with the options.
    /// Indentation plays no part in the hashes, so changing it rebuilds nothing.
    /// </summary>
    private static readonly JsonSerializerOptions StampJson = new() { WriteIndented = true };

    /// <summary>
    /// Builds the chosen clips, then writes the manifest and the summary. One failed clip does not
    /// stop the others, but it makes the exit code 1.
    /// </summary>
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
        var progress = Progress.ForConsole(o.Ids.Length);
        Console.WriteLine($"ClipGen: {o.Ids.Length} clips ({LevelPlan.Families.Count} scene families) into {outDir} with {o.Jobs} jobs{(o.Force ? " (forced)" : "")}");

        // Big clips first so the slowest ones do not finish the run alone.
        var order = o.Ids.OrderByDescending(id => { var r = LevelPlan.For(id); return (long)r.Width * r.Height * r.Frames; }).ToArray();
        // Jobs share only the counters, the failure list and the progress display. Each id occurs
        // once in the order, so no two jobs of a run write the same clip or stamp.
        await Parallel.ForEachAsync(order, new ParallelOptions { MaxDegreeOfParallelism = o.Jobs }, async (id, ct) =>
        {
            string? problem = null;
            bool didBuild = false;
            // These exception types count as the failure of one clip. Any other type leaves the
            // loop, which cancels ct for the remaining jobs and ends the run before the manifest
            // is written.
            try
            {
                didBuild = await BuildOneAsync(id, clipsDir, previewsDir, stampsDir, o.Force, ct);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
            {
                problem = $"clip {id:D3}: {e.Message}";
            }
            // Progress has no locking of its own and remembers what it last drew, so it is called
            // under the same lock as the counters. That also makes the done values it receives
            // rise one by one.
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
                progress.Done(done, id, didBuild, clock.Elapsed.TotalSeconds);
            }
        });
        progress.End();

        // Must wait for the loop to end, since it reads the stamps the jobs write.
        var rows = WriteManifest(clipsDir, stampsDir);
        // Cached is what remains: a clip that threw never set didBuild, so built and failed do not
        // overlap. With 280 done, 12 built and 1 failed, 267 were cached.
        Console.WriteLine($"ClipGen: {built} built, {done - built - failed} cached, {failed} failed in {clock.Elapsed.TotalSeconds:0.0} s; " +
                          $"manifest lists {rows.Count} clips, {rows.Sum(r => r.Bytes) / 1e6:0.0} MB");
        if (rows.Count > 0)
        {
            // Drawing cost per frame, per family, normalised to a 540x960 frame.
            foreach (var g in rows.GroupBy(r => r.Family).OrderByDescending(g => g.Average(Norm)))
                Console.WriteLine($"  draw {g.Key,-20} {g.Average(Norm),5:0.0} ms per 540x960 frame ({g.Count()} clips)");
        }
        foreach (var f in failures)
            Console.Error.WriteLine($"FAILED {f}");
        return failed == 0 ? 0 : 1;

        // Scales by pixel count so that families drawn at different sizes compare: 8 ms at
        // 1080x1920, four times the pixels, counts as 2 ms. The 540.0 keeps the arithmetic in
        // floating point.
        static double Norm(Stamp s) => s.DrawMsPerFrame * 540.0 * 960 / (s.Width * s.Height);
    }

    /// <summary>Draws the middle frame of each level into DIR/NNN.png and prints the drawing time per frame.</summary>
    private static int Frames(string dir, int[] ids)
    {
        Directory.CreateDirectory(dir);
        foreach (int id in ids)
        {
            var plan = LevelPlan.For(id);
            var sw = Stopwatch.StartNew();
            using var r = new FrameRenderer(plan);
            double setup = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            // An untimed first draw, so that one-time costs of drawing stay out of the average;
            // the clock restarts after it.
            r.Draw(0);
            sw.Restart();
            const int n = 16;
            // Samples 16 frames spread over the whole clip, since the cost can change as the scene
            // moves. For 180 frames these are 0, 11, 22 and so on up to 168.
            for (int i = 0; i < n; i++)
                r.Draw(plan.Frames * i / n);
            double per = sw.Elapsed.TotalMilliseconds / n;
            var px = r.Draw(plan.Frames / 2);
            using var img = SkiaSharp.SKImage.FromPixelCopy(new SkiaSharp.SKImageInfo(plan.Width, plan.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Premul), px, plan.Width * 4);
            using var data = img.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(dir, $"{id:D3}.png"), data.ToArray());
            Console.WriteLine($"{id:D3} {plan.Family.Name,-18} {plan.Width}x{plan.Height} setup {setup:0} ms, {per:0.0} ms per frame  {plan.Title}");
        }
        return 0;
    }

    internal static string Hash(IEnumerable<string> parts)
    {
        // The pipeline version leads every hash, so bumping it makes all existing stamps stale.
        // The order of the parts counts too: swapping two of them changes the hash and rebuilds
        // everything.
        var text = string.Join("\n", parts.Prepend(PipelineVersion));
        // Keeps 24 hex digits, or 96 bits, of the SHA-256.
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..24].ToLowerInvariant();
    }

    /// <summary>
    /// Covers the recipe, the drawing kit, the easing and the encoder arguments. The fixed "OUT"
    /// stands where the real path would go, so moving the pack to another folder does not make it
    /// stale.
    /// </summary>
    internal static string ClipHash(ClipPlan plan) =>
        Hash([plan.Recipe, $"kit {Scenes.Kit.Version} ease {FrameRenderer.Ease}", .. ClipEncoder.EncodeArgs(plan, "OUT")]);

    /// <summary>Builds (or keeps) one clip and its preview; returns whether anything was rendered.</summary>
    private static async Task<bool> BuildOneAsync(int id, string clipsDir, string previewsDir, string stampsDir, bool force, CancellationToken ct)
    {
        var plan = LevelPlan.For(id);
        string clip = Path.Combine(clipsDir, $"{id:D3}.mp4");
        string preview = Path.Combine(previewsDir, $"p{LevelTable.PreviewNumbers[id]}.png");
        string stampFile = Path.Combine(stampsDir, $"{id:D3}.json");

        string clipHash = ClipHash(plan);
        // Contains the clip hash, so a changed clip also makes its preview stale. A change to the
        // preview settings alone renders the clip again as well, because both come from one pass.
        string previewHash = Hash([clipHash, $"preview {Preview.Width}x{Preview.Height} r{Preview.Radius} mid"]);

        Stamp? old = ReadStamp(stampFile);
        // With no stamp, old?.ClipHash is null and the first comparison fails, so old.PreviewHash
        // is never read on a null.
        if (!force && old?.ClipHash == clipHash && old.PreviewHash == previewHash && File.Exists(clip) && File.Exists(preview))
            return false;

        // The preview is made from the middle frame as drawn, on the same pass as the clip.
        string tmp = Path.Combine(clipsDir, $".partial-{id:D3}.mp4");
        // Filled by the callback during rendering; still null afterwards if no middle frame was
        // handed over, which is reported as a failure below.
        byte[]? png = null;
        ClipEncoder.Timing timing;
        try
        {
            timing = await ClipEncoder.RenderAsync(plan, tmp, px => png = Preview.Png(px, plan.Width, plan.Height), ct);
            // The encoded file is measured before it replaces the old clip, so a wrong size or
            // frame count leaves the previous clip in place.
            var probe = await Ffmpeg.ProbeAsync(tmp, ct);
            if (probe.Width != plan.Width || probe.Height != plan.Height || probe.Frames != plan.Frames)
                throw new InvalidOperationException(
                    $"{plan.Family.Name} came out {probe.Width}x{probe.Height}, {probe.Frames} frames; wanted {plan.Width}x{plan.Height}, {plan.Frames}");
            File.Move(tmp, clip, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone and File.Delete does nothing;
            // after a failure or cancellation it removes the partial clip.
            File.Delete(tmp);
        }
        string ptmp = Path.Combine(previewsDir, $".partial-p{LevelTable.PreviewNumbers[id]}.png");
        await File.WriteAllBytesAsync(ptmp, png ?? throw new InvalidOperationException("no middle frame"), ct);
        File.Move(ptmp, preview, overwrite: true);

        // Written last, once clip and preview are in place: a run that stops earlier leaves no new
        // stamp to vouch for them. Draw is a total in seconds, so 0.36 s over 180 frames is stored
        // as 2 ms per frame.
        var stamp = new Stamp
        {
            Id = id, ClipHash = clipHash, PreviewHash = previewHash, Family = plan.Family.Name, Title = plan.Title, Recipe = plan.Recipe,
            Width = plan.Width, Height = plan.Height, Frames = plan.Frames, Fps = plan.Fps, Duration = plan.Duration,
            Bytes = new FileInfo(clip).Length,
            DrawMsPerFrame = Math.Round(timing.Draw * 1000 / plan.Frames, 2), RenderSeconds = Math.Round(timing.Total, 2),
            DrawnSeam = Math.Round(timing.Seam, 4), DrawnStep = Math.Round(timing.MedianStep, 4),
        };
        string stampTmp = Path.Combine(stampsDir, $".partial-{id:D3}.json");
        await File.WriteAllTextAsync(stampTmp, JsonSerializer.Serialize(stamp, StampJson), ct);
        File.Move(stampTmp, stampFile, overwrite: true);
        return true;
    }

    /// <summary>
    /// Gives null for a missing or unreadable stamp alike; callers treat both as a clip not yet
    /// built.
    /// </summary>
    internal static Stamp? ReadStamp(string file)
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

    /// <summary>Lists every clip whose stamp matches its current recipe and whose file is present.</summary>
    private static List<Stamp> WriteManifest(string clipsDir, string stampsDir)
    {
        var rows = new List<Stamp>();
        // The rows below must keep this column order. The recipe column carries the family name,
        // and loop is the same word in every row.
        var sb = new StringBuilder("id\tpreview\twidth\theight\tduration\tfps\trecipe\tbytes\tloop\ttitle\n");
        for (int id = 0; id < LevelTable.LevelCount; id++)
        {
            var s = ReadStamp(Path.Combine(stampsDir, $"{id:D3}.json"));
            string clip = Path.Combine(clipsDir, $"{id:D3}.mp4");
            // A stamp left from an older recipe is skipped, so a clip whose rebuild failed drops
            // out of the manifest instead of being listed with outdated data.
            if (s is null || !File.Exists(clip) || s.ClipHash != ClipHash(LevelPlan.For(id)))
                continue;
            rows.Add(s);
            // The invariant culture keeps the decimal point in durations and rates, whatever the
            // machine's language.
            sb.Append(CultureInfo.InvariantCulture,
                $"{id:D3}\t{LevelTable.PreviewNumbers[id]}\t{s.Width}\t{s.Height}\t{s.Duration:0.###}\t{s.Fps:0.###}\t{s.Family}\t{s.Bytes}\tperiodic\t{s.Title}\n");
        }
        string tmp = Path.Combine(clipsDir, ".partial-manifest.tsv");
        File.WriteAllText(tmp, sb.ToString());
        File.Move(tmp, Path.Combine(clipsDir, "manifest.tsv"), overwrite: true);
        return rows;
    }
}
