using System.Diagnostics;
using VideoJigsaw.Desktop;

namespace Sdl.Tests;

public class ChildProcessesTests
{
    /// <summary>A command name may hold spaces and parentheses: the parent is the field after the state that follows the last ')'.</summary>
    [Theory]
    [InlineData("4242 (ffmpeg) S 17 4242 17 0 -1 4194560", 17)]
    [InlineData("4242 (my (odd) name) R 99 4242 17 0 -1", 99)]
    [InlineData("4242 (a) b) S 5 4242", 5)]
    [InlineData("4242 (ffmpeg) Z", -1)]
    [InlineData("no parentheses at all", -1)]
    [InlineData("4242 (x) S -3 1", -1)]
    public void The_parent_is_read_from_a_stat_line(string stat, int parent) =>
        Assert.Equal(parent, ChildProcesses.ParentOf(stat));

    [Fact]
    public void A_started_program_is_found_among_the_children_and_a_stranger_is_not()
    {
        using var p = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            Assert.Contains(p.Id, ChildProcesses.Of(Environment.ProcessId));
            // pid 1 is nobody's child of ours.
            Assert.DoesNotContain(1, ChildProcesses.Of(Environment.ProcessId));
        }
        finally { p.Kill(); p.WaitForExit(10_000); }
    }
}
