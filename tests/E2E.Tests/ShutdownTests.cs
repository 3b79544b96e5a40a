using System.Net.Sockets;
using Engine;
using VideoJigsaw;

namespace E2E.Tests;

public class ShutdownTests
{
    [Fact]
    public void Disposing_the_host_while_a_clip_plays_leaves_no_child_process_no_clip_host_and_no_device_texture()
    {
        var g = new RealGame();
        try
        {
            g.StepSeconds(3);
            Assert.True(Menu.go.ActiveInHierarchy);
            g.Click(Puzzle.levels[0]!);
            Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying), "the board never appeared");
            g.StepSeconds(0.5);
            // The check sees the decoder's ffmpeg while the clip plays.
            Assert.Contains(RealGame.ChildProcesses(), c => c.name.StartsWith("ffmpeg"));
            // A second prepare in flight at the moment of shutdown (probe or decoder starting).
            Puzzle.videoPlayer.Prepare();
            g.Step();
        }
        finally
        {
            g.Dispose(); // the host first, then the game's data folder
        }
        var left = RealGame.ChildProcesses();
        Assert.True(left.Count == 0, "child processes left: " + string.Join(", ", left.Select(c => $"{c.pid} {c.name}")));
        Assert.Equal(0, g.Backend.SdlGraphics.LiveTextures);
        Assert.Null(GameHost.Current);
        // The clip host was handed to the host, so it stopped with it.
        using var tcp = new TcpClient();
        Assert.ThrowsAny<SocketException>(() => tcp.Connect("127.0.0.1", g.ClipHost.BaseAddress.Port));
    }
}
