/*
 * Plays one level with SDL's disk audio driver and checks the sample values of the final mix, then
 * separately compares the loudness of the music files. In the recording test the driver hint must
 * be set before the game starts, and the game must be disposed before the file is read. The
 * loudness test runs no game: Integrated measures each track with ffmpeg, and the test compares
 * the highest and lowest results.
 */
using Engine;
using VideoJigsaw;

namespace E2E.Tests;

/// <summary>
/// The sound as it leaves the game: a level played, solved and celebrated with SDL's disk audio
/// driver, which writes the device's final mix to a file, and the generated music's loudness.
/// </summary>
public class MixTests
{
    /// <summary>Where the recording is kept for bench/loudness.sh (raw float32, stereo, 48000 Hz).</summary>
    public static readonly string RecordingPath = Path.Combine(RealGame.ShotDir, "playthrough.f32");

    [Fact]
    public void A_level_its_solve_and_the_celebration_recorded_from_the_device_have_no_sample_at_full_scale()
    {
        // The GUID gives each run its own file, so parallel or repeated runs cannot mix their
        // recordings.
        string file = Path.Combine(Path.GetTempPath(), "vj-mix-" + Guid.NewGuid().ToString("N") + ".f32");
        SDL.SDL3.SDL_SetHint(SDL.SDL3.SDL_HINT_AUDIO_DISK_OUTPUT_FILE, file);
        try
        {
            // The inner scope ends before the file is read, so the game has been disposed by the
            // time the samples are examined.
            using (var g = new RealGame(audioDriver: "disk"))
            {
                g.StepSeconds(2.6);
                Assert.True(Menu.go.ActiveInHierarchy);
                Assert.True(Audio.audioSource.isPlaying, "music should play");
                g.Click(Puzzle.levels[0]!);
                Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying), "the board never appeared");
                var board = g.Host.Scene.Find("board")!.GetRequired<Puzzle>();
                int level = Puzzle.curLevelId, moves = 0;
                while (!State.IsLevelCompleted(level) && moves < 60)
                {
                    // Finds the first cell whose own piece is elsewhere: with curId values 0, 1, 5
                    // the scan stops at c = 2. Cells before c are already right, so a swap into c
                    // leaves them alone.
                    int c = 0;
                    while (c < board.segmentsLength && board.segmentsTruePosIds[c]!.curId == c) c++;
                    // All pieces are home but the completion is not recorded yet, so a frame is
                    // stepped without counting a move.
                    if (c == board.segmentsLength) { g.Step(); continue; }
                    var p = board.segmentsTruePosIds[c]!;
                    var off = new Vec2(board.offset.x, board.offset.y);
                    g.Drag(p.curPos + off, p.truePos + off);
                    moves++;
                    // curId and curPos are read again on the next pass, so the slide has to finish
                    // first.
                    Assert.True(g.StepUntil(() => !board.isMoveSegments), "the slide never ended");
                }
                Assert.True(State.IsLevelCompleted(level), $"not solved after {moves} moves");
                // The celebration in real time: the disk driver takes the mix at the sound card's pace.
                var until = DateTime.UtcNow.AddSeconds(4.5);
                while (DateTime.UtcNow < until) { g.Step(); Thread.Sleep(10); }
                Assert.Contains(g.Host.Mixer.Started, s => s.clip.EndsWith("applause"));
                Assert.Contains(g.Host.Mixer.Started, s => s.clip.EndsWith("end"));
                // The cast yields null for another device type, which fails the comparison instead
                // of throwing.
                Assert.Equal("disk", (g.Backend.Audio as Engine.Sdl.SdlAudioDevice)?.DriverName);
            }
            var bytes = File.ReadAllBytes(file);
            // Rounds the byte count down to whole 4-byte floats, so 10 bytes would give 2 samples.
            var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, bytes.Length / 4 * 4));
            // 48000 frames × 2 channels × 3 s = 288000 floats, so an empty or cut-off recording
            // cannot pass the level checks below.
            Assert.True(samples.Length > 48000 * 2 * 3, $"only {samples.Length} samples recorded");
            int full = 0;
            float peak = 0;
            foreach (float s in samples)
            {
                float a = MathF.Abs(s);
                if (a >= 1f) full++;
                if (a > peak) peak = a;
            }
            // Copied before the level assertions, so a recording that fails them can still be
            // examined.
            File.Copy(file, RecordingPath, true);
            Assert.True(peak > 0.05f, $"the recording is nearly silent (peak {peak})");
            Assert.Equal(0, full);
            Assert.True(peak < 0.9f, $"peak {peak} above the limiter's ceiling");
        }
        finally
        {
            // The hint is process-wide, so it is reset even after a failure to keep it from
            // reaching later games in this test run.
            SDL.SDL3.SDL_ResetHint(SDL.SDL3.SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
            File.Delete(file);
        }
    }

    [Fact]
    public void The_music_tracks_are_within_2_LU_of_each_other()
    {
        var tracks = Directory.GetFiles(Path.Combine(RealGame.Content, "music"), "*.ogg").Order().ToList();
        Assert.Equal(14, tracks.Count);
        var lufs = tracks.Select(Integrated).ToList();
        var report = string.Join(", ", tracks.Zip(lufs, (t, l) => $"{Path.GetFileNameWithoutExtension(t)} {l:0.0}"));
        // Checked before the spread, because a comparison with NaN or infinity would say nothing
        // useful about the tracks.
        Assert.True(lufs.All(double.IsFinite), report);
        Assert.True(lufs.Max() - lufs.Min() <= 2.0, $"spread {lufs.Max() - lufs.Min():0.0} LU: {report}");
    }

    /// <summary>Integrated loudness of a file, read with ffmpeg's ebur128 filter.</summary>
    static double Integrated(string path)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(EngineSettings.Current.Ffmpeg, new[] { "-hide_banner", "-nostats", "-i", path, "-af", "ebur128", "-f", "null", "-" })
        { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Drains standard output in the background; otherwise a full pipe could block ffmpeg while
        // this thread waits on standard error.
        _ = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        // The filter also logs running values with an "I:" field, so only the text after the last
        // "Summary:" is searched. A line "I: -14.3 LUFS" there gives -14.3.
        var summary = err[err.LastIndexOf("Summary:", StringComparison.Ordinal)..];
        var m = System.Text.RegularExpressions.Regex.Match(summary, @"I:\s*(-?[\d.]+) LUFS");
        Assert.True(m.Success, summary);
        // The invariant culture keeps the point a decimal separator on machines whose locale uses
        // a comma.
        return double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
