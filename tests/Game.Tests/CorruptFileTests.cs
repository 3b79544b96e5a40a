using Engine;

namespace Game.Tests;

public sealed class CorruptFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("vj-corrupt-").FullName;

    public CorruptFileTests() { Log.EchoToStderr = false; }
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void A_corrupt_file_is_moved_aside_with_its_bytes_and_one_warning()
    {
        string path = Path.Combine(dir, "prefs.txt");
        File.WriteAllBytes(path, [1, 2, 3]);
        long before = Log.Mark();

        var aside = CorruptFile.MoveAside(path, $"preferences file {path} is corrupt", "starting from defaults");

        Assert.NotNull(aside);
        Assert.False(File.Exists(path));
        Assert.Equal(dir, Path.GetDirectoryName(aside));
        Assert.Matches(@"^prefs\.txt\.corrupt-\d{14}$", Path.GetFileName(aside));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(aside!));
        var line = Assert.Single(Log.Since(before), l => l.Contains(path));
        Assert.Equal($"preferences file {path} is corrupt; kept aside as {Path.GetFileName(aside)}, starting from defaults", line);
    }

    [Fact]
    public void Corrupt_files_in_the_same_second_each_get_their_own_name()
    {
        string path = Path.Combine(dir, "reminders.json");
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "broken " + i);
            names.Add(CorruptFile.MoveAside(path, "broken", "starting empty")!);
        }
        Assert.Equal(3, names.Distinct().Count());
        for (int i = 0; i < 3; i++) Assert.Equal("broken " + i, File.ReadAllText(names[i]));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_file_that_cannot_be_moved_says_so_and_returns_null()
    {
        string path = Path.Combine(dir, "gone.txt");
        long before = Log.Mark();
        Assert.Null(CorruptFile.MoveAside(path, "gone.txt is corrupt", "starting from defaults"));
        Assert.Contains(Log.Since(before), l => l.StartsWith("gone.txt is corrupt; could not move it aside (") && l.EndsWith("), starting from defaults"));
    }
}
