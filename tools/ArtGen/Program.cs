using System.Diagnostics;
using ArtGen.Art;
using ArtGen.Audio;
using VideoJigsaw.Cli;

namespace ArtGen;

/// <summary>One file the generator writes: its path relative to the output folder and how to make it.</summary>
public sealed record Job(string RelPath, Action<string> Make);

/// <summary>
/// A group of files with its own cache stamp. When the stamp in the output folder holds
/// <see cref="Version"/> and every file exists, the whole group is skipped.
/// Bump the version whenever the drawing or synthesis code of the group changes.
/// </summary>
public sealed record Category(string Name, string Version, IReadOnlyList<Job> Jobs);

public static class Program
{
    public static int Main(string[] args)
    {
        Options opt;
        try
        {
            opt = Options.Parse(args);
        }
        catch (UsageException e)
        {
            return ArgParser.Fail("artgen", e.Message, Options.Usage);
        }
        if (opt.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        try
        {
            return Run(opt);
        }
        catch (ArtGenException e)
        {
            Console.Error.WriteLine($"artgen: {e.Message}");
            return 3;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"artgen: cannot write to '{opt.OutDir}': {e.Message}");
            return 3;
        }
    }

    static int Run(Options opt)
    {
        var total = Stopwatch.StartNew();
        string outDir = Path.GetFullPath(opt.OutDir);
        Directory.CreateDirectory(outDir);

        var categories = new List<Category> { ArtCatalog.Build(), AudioCatalog.Build(), AppIconCatalog.Build() };
        foreach (var cat in categories)
        {
            if (opt.Only != null && opt.Only != cat.Name)
                continue;
            RunCategory(cat, outDir, opt.Force);
        }

        WriteManifest(outDir, categories);
        Console.WriteLine($"artgen: done in {total.Elapsed.TotalSeconds:F1} s -> {outDir}");
        return 0;
    }

    static string StampPath(string outDir, Category cat) => Path.Combine(outDir, $".artgen-{cat.Name}.stamp");

    static bool IsUpToDate(string outDir, Category cat)
    {
        string stamp = StampPath(outDir, cat);
        if (!File.Exists(stamp) || File.ReadAllText(stamp).Trim() != cat.Version)
            return false;
        return cat.Jobs.All(j => File.Exists(Path.Combine(outDir, j.RelPath)));
    }

    static void RunCategory(Category cat, string outDir, bool force)
    {
        if (!force && IsUpToDate(outDir, cat))
        {
            Console.WriteLine($"{cat.Name}: up to date ({cat.Jobs.Count} files, {cat.Version}), skipped");
            return;
        }

        if (cat.Name == "art")
            Fonts.RequireBold();
        if (cat.Name == "audio")
            OggEncoder.RequireFfmpeg();

        // Drop the stamp first so an interrupted run never looks finished.
        string stamp = StampPath(outDir, cat);
        if (File.Exists(stamp))
            File.Delete(stamp);

        var sw = Stopwatch.StartNew();
        int done = 0;
        var gate = new object();
        var errors = new List<string>();
        var jobs = cat.Jobs.ToArray();
        // Items are handed out one at a time in list order, so the catalogs put the slow ones first.
        var source = System.Collections.Concurrent.Partitioner.Create(jobs, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(source, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            string full = Path.Combine(outDir, job.RelPath);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                job.Make(full);
                if (!File.Exists(full))
                    throw new InvalidOperationException("nothing was written");
            }
            catch (Exception e) when (e is not ArtGenException)
            {
                lock (gate)
                    errors.Add($"{job.RelPath}: {e.Message}");
            }
            int n = Interlocked.Increment(ref done);
            lock (gate)
                Console.WriteLine($"{cat.Name} {n}/{jobs.Length} {job.RelPath}");
        });

        if (errors.Count > 0)
        {
            foreach (var e in errors)
                Console.Error.WriteLine($"artgen: failed {e}");
            throw new ArtGenException($"{errors.Count} {cat.Name} file(s) failed; stamp not written");
        }

        File.WriteAllText(stamp, cat.Version + "\n");
        Console.WriteLine($"{cat.Name}: {jobs.Length} files in {sw.Elapsed.TotalSeconds:F1} s");
    }

    static void WriteManifest(string outDir, IEnumerable<Category> categories)
    {
        var lines = categories
            .SelectMany(c => c.Jobs)
            .Select(j => j.RelPath.Replace('\\', '/'))
            .Where(p => File.Exists(Path.Combine(outDir, p)))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();
        File.WriteAllText(Path.Combine(outDir, "art-manifest.txt"), string.Join("\n", lines) + "\n");
    }
}

/// <summary>A fatal problem with the environment or the run that should stop the program with a message.</summary>
public sealed class ArtGenException(string message) : Exception(message);
