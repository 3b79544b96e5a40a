using Engine;
using VideoJigsaw;

namespace E2E.Tests;

/// <summary>
/// The real game when its video player faults while a board shows (the device fails to draw
/// the clip's frames): the player is switched off, the board goes behind the transition and the
/// loading screen shows the notice, never a board frozen on its last picture; once the device
/// works again the next attempt shows a moving board.
/// </summary>
public sealed class VideoFaultTests
{
    /// <summary>The window's device, except that drawing a video frame throws while <see cref="Broken"/>.</summary>
    sealed class BreakableDevice(IGraphicsDevice inner) : IGraphicsDevice
    {
        public volatile bool Broken;
        public void RenderFrame(DrawList list, Viewport viewport, Rgba clear) => inner.RenderFrame(list, viewport, clear);
        public void DrawToTarget(RenderTexture target, DrawList list, Rgba clear) => inner.DrawToTarget(target, list, clear);
        public void DrawYuvToTarget(RenderTexture target, YuvFrame frame, RectF src)
        {
            if (Broken) throw new InvalidOperationException("the device lost the video texture");
            inner.DrawYuvToTarget(target, frame, src);
        }
        public void ReleaseTexture(Texture t) => inner.ReleaseTexture(t);
        public Texture2D? ReadScreen() => inner.ReadScreen();
        public double LastPresentMilliseconds => inner.LastPresentMilliseconds;
        public bool LastFramePresented => inner.LastFramePresented;
        public void Preload(Texture texture) => inner.Preload(texture);
    }

    [Fact]
    public void A_video_player_that_faults_on_a_board_leads_to_the_notice_and_the_next_attempt_plays()
    {
        using var g = new RealGame();
        var device = new BreakableDevice(Graphics.Device!);
        Graphics.Device = device;
        // The road's pauses shortened so the run stays short (the game's reset puts them back).
        Puzzle.RetryBaseSeconds = 0.25f;
        Puzzle.RetryCapSeconds = 2f;
        g.StepSeconds(2.6);
        g.Click(Puzzle.levels[4]!);
        Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.FramesDrawn > 3, 40), "no playing board");
        long logBefore = Log.Mark();

        device.Broken = true;
        Assert.True(g.StepUntil(() => LoadScreen.IsShown && LoadScreen.Notice!.ActiveInHierarchy && !Puzzle.contPuzzle.ActiveSelf, 20),
            "no notice after the fault; log: " + string.Join(" | ", Log.Recent.TakeLast(6)));
        g.StepSeconds(0.5); // the fade out of the overlay over the loading screen
        var shot = g.Shot("video-fault-notice");
        var news = Log.Since(logBefore).ToList();
        Assert.Single(news, l => l.Contains("VideoPlayer on") && l.Contains("switched off"));
        Assert.Contains(news, l => l.Contains("is not playable: playback failed: the device lost the video texture"));
        Assert.Equal(LoadScreen.TEXT_UNPLAYABLE, LoadScreen.NoticeText);
        Assert.False(Puzzle.videoPlayer.isPlaying);
        Assert.True(shot.width > 0);

        // The device works again: the road's next attempt (another level) plays.
        device.Broken = false;
        long drawn = Puzzle.videoPlayer.FramesDrawn;
        Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.FramesDrawn > drawn + 3, 40),
            "no moving board after the device recovered; log: " + string.Join(" | ", Log.Recent.TakeLast(6)));
        g.StepSeconds(1);
        g.Shot("video-fault-recovered");
        Assert.True(Puzzle.videoPlayer.isPlaying);
        Assert.False(LoadScreen.IsShown);
    }
}
