namespace E2E.Tests;

/// <summary>
/// The tests' own folders in the temporary folder: all under one folder of this test run
/// (<c>vj-e2e-XXXXXX</c>, made by mkdtemp), which is removed when the test process ends, so a
/// test that fails half way leaves nothing behind either. The screenshots the tests take for
/// people to look at go beside the test assembly (<see cref="Shots"/>), not to the temporary folder.
/// </summary>
public static class Scratch
{
    static readonly Lazy<string> root = new(() =>
    {
        var d = Directory.CreateTempSubdirectory("vj-e2e-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(d);
        return d;
    });

    /// <summary>A new empty folder named after <paramref name="tag"/>.</summary>
    public static string NewDir(string tag)
    {
        var d = NewPath(tag);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>A path for a new folder named after <paramref name="tag"/> (not made: the game makes its data folder itself).</summary>
    public static string NewPath(string tag) => Path.Combine(root.Value, $"{tag}-{Guid.NewGuid():N}");

    /// <summary>The screenshots of the tests: <c>shots/</c> beside the test assembly (bin/…/shots), made on first use.</summary>
    public static string Shots
    {
        get
        {
            var d = Path.Combine(AppContext.BaseDirectory, "shots");
            Directory.CreateDirectory(d);
            return d;
        }
    }

    /// <summary>Removes a folder and what is in it; one that is gone already is no error.</summary>
    public static void Delete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
