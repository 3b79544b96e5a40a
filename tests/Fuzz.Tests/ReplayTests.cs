/*
 * Replays stored input files through the parsers' fuzz targets as ordinary tests. The folder tree
 * is the test list: a subfolder's name is the target and each file in it is one input, so adding a
 * file adds a case. The two theories fail when a target throws, and the facts check that the
 * folders and the target names agree and that an unknown name is refused.
 */
using VideoJigsaw.Fuzzing;

namespace Fuzz.Tests;

/// <summary>
/// Every seed (tests/fuzz/seeds/TARGET/*) and every input that once crashed a parser
/// (tests/fuzz/crashes/TARGET/*) goes through its fuzz target as afl-fuzz runs it: any
/// exception is a crash come back.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    static readonly string fuzzDir = FindFuzzDir();

    static string FindFuzzDir()
    {
        // Climbs from the test binaries' folder to the first parent holding the solution file, so
        // the result does not depend on the current directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "VideoJigsaw.slnx"))) return Path.Combine(d.FullName, "tests", "fuzz");
        throw new DirectoryNotFoundException("the checkout (VideoJigsaw.slnx) above " + AppContext.BaseDirectory);
    }

    static IEnumerable<object[]> Files(string kind)
    {
        // A missing folder gives no cases instead of an exception. Ordinal sorting keeps the case
        // order the same across machines and cultures.
        var root = Path.Combine(fuzzDir, kind);
        if (!Directory.Exists(root)) yield break;
        foreach (var dir in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
            foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
                yield return new object[] { Path.GetFileName(dir), Path.GetFileName(file) };
    }

    public static IEnumerable<object[]> Seeds() => Files("seeds");
    public static IEnumerable<object[]> Crashes() => Files("crashes");

    public void Dispose() => FuzzTargets.Cleanup();

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_seed_runs_through_its_target(string target, string file) =>
        FuzzTargets.Run(target, File.ReadAllBytes(Path.Combine(fuzzDir, "seeds", target, file)));

    [Theory]
    [MemberData(nameof(Crashes))]
    public void An_input_that_once_crashed_its_parser_no_longer_does(string target, string file) =>
        FuzzTargets.Run(target, File.ReadAllBytes(Path.Combine(fuzzDir, "crashes", target, file)));

    [Fact]
    public void Every_target_has_seeds_and_every_kept_input_names_a_target()
    {
        // A target whose seed folder is absent fails here too, because EnumerateFiles throws
        // before the message is used.
        foreach (var t in FuzzTargets.Names)
            Assert.True(Directory.EnumerateFiles(Path.Combine(fuzzDir, "seeds", t)).Any(), $"no seeds for {t}");
        foreach (var kind in new[] { "seeds", "crashes" })
        {
            var root = Path.Combine(fuzzDir, kind);
            if (!Directory.Exists(root)) continue;
            foreach (var dir in Directory.GetDirectories(root))
                Assert.Contains(Path.GetFileName(dir), FuzzTargets.Names);
        }
    }

    [Fact]
    public void An_unknown_target_is_refused_with_the_names_of_the_known_ones()
    {
        var e = Assert.Throws<ArgumentException>(() => FuzzTargets.Run("no-such-target", Array.Empty<byte>()));
        Assert.Contains("saved-board", e.Message);
    }
}
