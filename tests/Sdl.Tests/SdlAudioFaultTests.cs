using System.Diagnostics;
using Engine;
using Engine.Sdl;

namespace Sdl.Tests;

/// <summary>
/// An exception in the device's post-mix callback, on SDL's own audio thread, where nothing may
/// leave the callback: an ordinary one switches the limiter off with one log line and the sound
/// goes on; a fatal one is handed to the main thread, where it stops the game through the host's
/// fatal stop.
/// </summary>
public class SdlAudioFaultTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fault_in_the_post_mix_callback_is_contained_or_if_fatal_stops_the_game_from_the_main_thread(bool fatal)
    {
        using var t = new SdlTestHost(270, 480);
        var dev = Assert.IsType<SdlAudioDevice>(t.Backend.Audio);
        Assert.True(dev.Available, dev.FailureReason);
        int calls = 0;
        string what = fatal ? "simulated: no memory left in the post-mix callback" : "simulated: a broken limiter";
        dev.BeforeLimit = () =>
        {
            Interlocked.Increment(ref calls);
            throw fatal ? new OutOfMemoryException(what) : new InvalidOperationException(what);
        };
        long logBefore = Log.Mark();
        var sw = Stopwatch.StartNew();
        void Step() { t.Step(); dev.Submit(new float[2 * 800]); Thread.Sleep(5); }
        if (fatal)
        {
            var e = Assert.Throws<OutOfMemoryException>(() => { while (sw.Elapsed.TotalSeconds < 30) Step(); });
            Assert.Equal(what, e.Message);
            Assert.Equal(Faults.FatalExitCode, t.Host.Fail(e));
            var line = Assert.Single(Log.Since(logBefore), l => l.Contains(what));
            Assert.StartsWith("the game stopped on an unexpected error: System.OutOfMemoryException", line);
        }
        else
        {
            while (Volatile.Read(ref calls) == 0 && sw.Elapsed.TotalSeconds < 30) Step();
            for (int i = 0; i < 30; i++) Step(); // the sound goes on; the callback no longer limits
            var line = Assert.Single(Log.Since(logBefore), l => l.Contains(what));
            Assert.StartsWith("sound: the output limiter failed and is switched off", line);
        }
        // Switched off after the first fault: the callback does not fail again, whatever comes.
        Assert.Equal(1, Volatile.Read(ref calls));
        Assert.DoesNotContain(Log.Since(logBefore), l => l.StartsWith("fatal:"));
    }
}
