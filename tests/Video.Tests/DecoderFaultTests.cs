using System.Diagnostics;
using Engine;

namespace Video.Tests;

/// <summary>
/// An exception on a clip's decoder thread: an ordinary one is contained there (logged once, the
/// decoder gives up, the last frame stays and the game goes on); a fatal one is not left to end
/// the process from that thread but handed to the main thread, where it stops the game through
/// the host's fatal stop.
/// </summary>
[Collection("clips")]
public sealed class DecoderFaultTests
{
    readonly Clips clips;
    public DecoderFaultTests(Clips clips) { this.clips = clips; }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fault_on_the_decoder_thread_is_contained_or_if_fatal_stops_the_game_from_the_main_thread(bool fatal)
    {
        using var rig = new Rig();
        rig.Prepare(clips.CopyOf(clips.Portrait));
        rig.Player.Play();
        rig.Play(0.3);
        Assert.Empty(rig.Errors);
        var decoder = rig.Player.Decoder!;
        long logBefore = Log.Mark();
        string what = fatal ? "simulated: no memory left on the decoder thread" : "simulated: a broken decoder step";
        decoder.AfterFrame = () => throw (fatal ? new OutOfMemoryException(what) : new InvalidOperationException(what));

        if (fatal)
        {
            // The next frames the decoder reads throw; the main thread's next step rethrows it, out of the frame loop.
            var e = Assert.Throws<OutOfMemoryException>(() => rig.RunUntil(() => false, 60));
            Assert.Equal(what, e.Message);
            Assert.Contains("FrameDecoder.RunDecoder", e.StackTrace); // the decoder thread's own stack is kept
            Assert.Equal(Faults.FatalExitCode, rig.Host.Fail(e));
            var line = Assert.Single(Log.Since(logBefore), l => l.Contains(what));
            Assert.StartsWith("the game stopped on an unexpected error: System.OutOfMemoryException", line);
        }
        else
        {
            Assert.True(rig.RunUntil(() => decoder.GaveUp, 60), "the decoder never gave up");
            rig.Play(0.5); // the game goes on, frame after frame
            Assert.True(rig.Player.isPlaying);
            Assert.Single(Log.Since(logBefore), l => l.Contains(what) && l.StartsWith("video: decoder thread failed"));
        }
        // Either way the thread ended and took its ffmpeg process with it.
        var sw = Stopwatch.StartNew();
        while (!decoder.Stopped && sw.Elapsed.TotalSeconds < 30) Thread.Sleep(5);
        Assert.True(decoder.Stopped, "the decoder thread is still running");
        Assert.DoesNotContain(Log.Since(logBefore), l => l.StartsWith("fatal:"));
    }
}
