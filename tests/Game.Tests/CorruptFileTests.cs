/*
 * Checks how CorruptFile deals with a damaged file: MoveAside takes it away under a new name,
 * while KeepCopy leaves it in place and saves a copy. Both log one line and, unless told
 * otherwise, note the event for the player. The notes are static state, so tests that read them
 * call ClearRecord before and after. Log.Mark before a call and Log.Since after it narrow the log
 * checks to what that call wrote.
 */
using Engine;

namespace Game.Tests;

public sealed class CorruptFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder and equal file names
    /// cannot collide.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("vj-corrupt-").FullName;

    public CorruptFileTests() { Log.EchoToStderr = false; }
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void A_corrupt_file_is_moved_aside_with_its_bytes_and_one_warning()
    {
        string path = Path.Combine(dir, "prefs.txt");
        File.WriteAllBytes(path, [1, 2, 3]);
        long before = Log.Mark();

        // The last two arguments are the halves of the log sentence: the new file name is put
        // between the problem and its consequence.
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
        // The three moves normally fall within one second, where a name built from the time alone
        // would repeat.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "broken " + i);
            names.Add(CorruptFile.MoveAside(path, "broken", "starting empty")!);
        }
        Assert.Equal(3, names.Distinct().Count());
        // Matching each content to its own name shows that no later move overwrote an earlier
        // file.
        for (int i = 0; i < 3; i++) Assert.Equal("broken " + i, File.ReadAllText(names[i]));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_file_that_cannot_be_moved_says_so_and_returns_null()
    {
        // Never created, so the move has nothing to work on and must fail.
        string path = Path.Combine(dir, "gone.txt");
        long before = Log.Mark();
        Assert.Null(CorruptFile.MoveAside(path, "gone.txt is corrupt", "starting from defaults"));
        // Only the ends of the line are compared, because the text in the brackets is the reason
        // for the failure and can vary.
        Assert.Contains(Log.Since(before), l => l.StartsWith("gone.txt is corrupt; could not move it aside (") && l.EndsWith("), starting from defaults"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_file_set_aside_or_copied_is_noted_for_the_player_unless_told_otherwise(bool copy, bool tellPlayer)
    {
        CorruptFile.ClearRecord();
        string path = Path.Combine(dir, "stats.txt");
        File.WriteAllBytes(path, [7, 8, 9]);
        long before = Log.Mark();

        var placed = copy
            ? CorruptFile.KeepCopy(path, "stats file is damaged", "the rest kept", tellPlayer)
            : CorruptFile.MoveAside(path, "stats file is corrupt", "starting with no best results", tellPlayer);

        Assert.NotNull(placed);
        Assert.Matches(@"^stats\.txt\.corrupt-\d{14}$", Path.GetFileName(placed));
        Assert.Equal([7, 8, 9], File.ReadAllBytes(placed!));
        // This is the difference between the two calls: after a copy the original is still there,
        // after a move it is not.
        Assert.Equal(copy, File.Exists(path));
        // No filter here: the call may write this one line and nothing else.
        var line = Assert.Single(Log.Since(before));
        Assert.Equal(copy ? $"stats file is damaged; the rest kept; a copy of the original is kept as {Path.GetFileName(placed)}"
                          : $"stats file is corrupt; kept aside as {Path.GetFileName(placed)}, starting with no best results", line);
        // The note holds only the problem, without the consequence or the new file name. With
        // tellPlayer false the line is still logged but the list stays empty.
        Assert.Equal(tellPlayer ? [copy ? "stats file is damaged" : "stats file is corrupt"] : Array.Empty<string>(), CorruptFile.Noted);
        CorruptFile.ClearRecord();
        Assert.Equal(0, CorruptFile.NotedCount);
    }

    [Fact]
    public void Copies_in_the_same_second_each_get_their_own_name_and_every_note_from_any_thread_is_kept()
    {
        CorruptFile.ClearRecord();
        string path = Path.Combine(dir, "prefs.txt");
        File.WriteAllText(path, "damaged");
        var copies = new string?[40];
        // Forty overlapping calls on one file test both the choice of a free name and the shared
        // list of notes.
        Parallel.For(0, copies.Length, i => copies[i] = CorruptFile.KeepCopy(path, "damaged " + i, "kept"));
        Assert.All(copies, c => Assert.Equal("damaged", File.ReadAllText(c!)));
        Assert.Equal(copies.Length, copies.Distinct().Count());
        // Threads finish in any order, so both sides are sorted. The sort is by text, which puts
        // "damaged 10" before "damaged 2", but equally on both sides.
        Assert.Equal(Enumerable.Range(0, copies.Length).Select(i => "damaged " + i).Order(), CorruptFile.Noted.Order());
        CorruptFile.ClearRecord();
    }
}
