namespace VideoJigsaw.Fuzzing;

/// <summary>
/// A folder of this process's own under the temporary folder, for targets whose parser reads
/// a file: emptied before every input, removed by <see cref="FuzzTargets.Cleanup"/>.
/// </summary>
static class Scratch
{
    static string? dir;

    /// <summary>The folder, made on first use and emptied of what the last input left.</summary>
    public static string Fresh()
    {
        dir ??= Path.Combine(Path.GetTempPath(), "vj-fuzz-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="name"/> in a fresh folder and returns the folder.</summary>
    public static string With(string name, byte[] bytes)
    {
        var d = Fresh();
        File.WriteAllBytes(Path.Combine(d, name), bytes);
        return d;
    }

    public static void Remove()
    {
        if (dir != null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        dir = null;
    }
}
