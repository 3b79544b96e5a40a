/*
 * Drives VideoPlayer from prepare to disposal with real ffmpeg-made clips and checks what reaches
 * the render target, the events, the temp folder and the native heap. Apart from the crop
 * arithmetic, each test builds its own Rig, hands it a clip path, then steps game time with Play
 * or Frame. The rig collects prepared and error events and records a draw entry with timestamp,
 * crop and luma hash, which the assertions read back. Decoding runs in the background in real
 * time, so the tests go through the rig's bounded waits instead of assuming a speed. ClipCopy,
 * FramePool, NativeHeap, Log and Graphics.Device are static state that outlives a test, so tests
 * take a baseline, wait, or restore it.
 */
using Engine;

namespace Video.Tests;

[Collection("clips")]
public sealed class VideoPlayerTests
{
    /// <summary>
    /// One fixture serves the whole collection, so its clips must stay intact. Tests that delete or
    /// cut a file work on a copy in a fresh folder.
    /// </summary>
    readonly Clips clips;
    public VideoPlayerTests(Clips clips) { this.clips = clips; }

    /// <summary>
    /// Attribute arguments must be constants, while the clip paths exist only once the fixture has
    /// run. Theories therefore pass a short name that is resolved here, and an unknown name throws.
    /// </summary>
    string Clip(string name) => name switch
    {
        "portrait" => clips.Portrait,
        "landscape" => clips.LandscapeWithSound,
        "odd" => clips.OddSize,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The odd case guards against rounding to even sizes: 161×283 must be reported exactly,
    /// although its 4:2:0 chroma planes cannot be half of that.
    /// </summary>
    [Theory]
    [InlineData("portrait", 160u, 284u, 25.0, 2.0)]
    [InlineData("landscape", 320u, 180u, 30.0, 1.0)]
    [InlineData("odd", 161u, 283u, 25.0, 1.0)]
    public void Prepare_reports_the_clip_on_the_main_thread_in_a_later_frame(string clip, uint w, uint h, double fps, double length)
    {
        using var rig = new Rig();
        long askedIn = Time.frameCount;
        rig.Prepare(clips.CopyOf(Clip(clip)));

        Assert.Empty(rig.Errors);
        var (frame, thread) = Assert.Single(rig.Prepared);
        Assert.Equal(rig.MainThreadId, thread);
        // Strictly greater means the event may not fire inside the Prepare call or in the same
        // frame, so a caller can still attach handlers after asking.
        Assert.True(frame > askedIn, $"prepared in frame {frame}, asked in frame {askedIn}");
        Assert.True(rig.Player.isPrepared);
        Assert.False(rig.Player.isPlaying);
        Assert.Equal(w, rig.Player.width);
        Assert.Equal(h, rig.Player.height);
        Assert.Equal(fps, rig.Player.frameRate, 3);
        // The last argument is decimal places, not a tolerance: both lengths are rounded to one
        // digit, so 2.04 passes as 2.0 and 2.06 does not.
        Assert.Equal(length, rig.Player.length, 1);

        // The event comes once, however long the host runs on.
        rig.Play(0.3);
        Assert.Single(rig.Prepared);
    }

    [Fact]
    public void Playing_shows_frames_by_their_timestamps_and_the_pictures_change()
    {
        using var rig = new Rig();
        rig.Prepare(clips.CopyOf(clips.Portrait));
        rig.Player.Play();
        Assert.True(rig.Player.isPlaying);
        // Preparing already draws the first picture, so the count is taken here to leave that draw
        // out of the one-second total.
        int before = rig.Draws.Count;
        rig.Play(1.0);

        var draws = rig.Draws.Skip(before).ToList();
        // 25 frames a second for one second of game time: every frame of that second is drawn once, in order.
        Assert.InRange(draws.Count, 24, 26);
        for (int i = 1; i < draws.Count; i++) Assert.True(draws[i].pts > draws[i - 1].pts, $"draw {i} went back in time");
        Assert.True(draws.Select(d => d.hash).Distinct().Count() >= draws.Count - 1, "the pictures did not change");
        // The picture on show may trail the player's clock by at most one frame period, 1/25 =
        // 0.04 s, and may never run ahead of it.
        Assert.InRange(rig.Player.LastShownTime, rig.Player.time - 1.0 / 25, rig.Player.time);
        Assert.Equal(0, rig.Player.FramesLate);
        Assert.Equal(0, rig.Player.FramesDropped);
        Assert.All(draws, d => Assert.Equal((90, 160), (d.targetWidth, d.targetHeight)));
    }

    [Theory]
    [InlineData("portrait", 2.0)]
    [InlineData("odd", 1.0)]
    public void Clip_loops_past_its_end_with_the_same_pictures(string clip, double length)
    {
        using var rig = new Rig();
        rig.Prepare(clips.CopyOf(Clip(clip)));
        rig.Player.Play();
        // For the 2 s clip this plays 2.6 s, which ends about 0.6 s into the second pass.
        rig.Play(length + 0.6);

        Assert.True(rig.Player.isPlaying);
        Assert.True(rig.Player.Loops >= 1, "the decoder did not pass the loop point");
        // LastShownTime keeps growing across loops (above 2.4 for the 2 s clip), while
        // LastShownPts is the position within the clip and falls back to about 0.6.
        Assert.True(rig.Player.LastShownTime > length + 0.4);
        Assert.True(rig.Player.LastShownPts < 0.7, $"clip time {rig.Player.LastShownPts} after the loop point");
        // Every frame of the first pass comes back with the same picture in the second.
        var byPts = rig.Draws.GroupBy(d => Math.Round(d.pts * 25)).Where(g => g.Count() > 1).ToList();
        // The 0.6 s overlap at 25 fps repeats about 15 frames. Requiring 10 keeps the picture
        // comparison below from passing on an empty or tiny set.
        Assert.True(byPts.Count >= 10, "too few frames were shown twice");
        Assert.All(byPts, g => Assert.Single(g.Select(d => d.hash).Distinct()));
        Assert.Equal(0, rig.Player.FramesLate);
    }

    [Fact]
    public void Without_looping_the_last_frame_stays_and_playing_ends()
    {
        using var rig = new Rig();
        rig.Player.isLooping = false;
        rig.Prepare(clips.CopyOf(clips.Portrait));
        rig.Player.Play();
        rig.Play(2.5);

        Assert.False(rig.Player.isPlaying);
        // Frames are numbered from 0, so the last of 50 frames at 25 fps has timestamp 49/25 =
        // 1.96 s, not 2.0.
        Assert.Equal(49.0 / 25, rig.Player.LastShownPts, 6);
        // Fifty draws include the one made on preparing. The half second played beyond the end
        // must not draw the last frame again.
        Assert.Equal(50, rig.Draws.Count);
        Assert.Equal(0, rig.Player.Loops);
        Assert.True(rig.Player.isPrepared);
        // Reaching the end is not a stop: the clip stays prepared and keeps its copy.
        Assert.True(File.Exists(rig.Player.PrivateCopyPath));
    }

    [Fact]
    public void Keeps_playing_and_looping_after_the_file_is_deleted()
    {
        using var rig = new Rig();
        string file = clips.CopyOf(clips.Portrait);
        rig.Prepare(file);
        rig.Player.Play();
        rig.Play(0.2);
        File.Delete(file);
        int before = rig.Draws.Count;
        rig.Play(2.5);

        Assert.Empty(rig.Errors);
        Assert.True(rig.Player.isPlaying);
        Assert.True(rig.Player.Loops >= 1);
        // 2.5 s at 25 fps gives about 62 frames. Starting 0.2 s into a 2 s clip, this also crosses
        // the loop point, so the decoder has to return to the start with the source file gone.
        Assert.True(rig.Draws.Count - before >= 60, $"only {rig.Draws.Count - before} frames after the delete");
        Assert.False(File.Exists(file));
        Assert.True(File.Exists(rig.Player.PrivateCopyPath));
    }

    /// <summary>
    /// The list is static and so has no fixture instance to ask for paths. It holds only kinds,
    /// which the test turns into files.
    /// </summary>
    public static TheoryData<string> BadFiles => new() { "missing", "empty", "random bytes", "text", "cut before its index" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_playable_video_gives_an_error_and_never_the_prepared_event(string kind)
    {
        var rnd = new Random(5);
        var noise = new byte[40_000];
        rnd.NextBytes(noise);
        // The portrait clip is made without the faststart flag, so its index lies at the end of
        // the file and the first half alone cannot be opened.
        string path = kind switch
        {
            "missing" => Path.Combine(clips.Dir, "no-such-clip.mp4"),
            "empty" => clips.WithBytes("v1.mp4", Array.Empty<byte>()),
            "random bytes" => clips.WithBytes("v2.mp4", noise),
            "text" => clips.WithBytes("v3.mp4", "<html>404 not found</html>"u8.ToArray()),
            "cut before its index" => clips.Cut(clips.Portrait, 0.5),
            _ => throw new ArgumentException(kind),
        };
        using var rig = new Rig();
        int copiesBefore = ClipCopy.LiveCount;
        rig.Prepare(path);
        // Preparing returns at the first event. These further frames give a second error or a late
        // prepared event the chance to show up.
        rig.Play(0.5);

        var message = Assert.Single(rig.Errors);
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.Empty(rig.Prepared);
        Assert.False(rig.Player.isPrepared);
        Assert.Equal(0u, rig.Player.width);
        Assert.Empty(rig.Draws);
        // A failed prepare must release whatever copy it made. The comparison is with the earlier
        // count because the counter is static.
        Assert.Equal(copiesBefore, ClipCopy.LiveCount);
        if (kind == "missing") Assert.Contains("not found", message);
        else Assert.Contains("not a playable video", message);
    }

    [Fact]
    public void A_clip_cut_off_in_the_middle_plays_what_it_has_and_starts_over()
    {
        using var rig = new Rig();
        // Here the index is at the front, so the shortened file still opens with its full size and
        // only the later frames are missing.
        rig.Prepare(clips.Cut(clips.PortraitFastStart, 0.6));
        Assert.Empty(rig.Errors);
        Assert.Equal(160u, rig.Player.width);
        rig.Player.Play();
        rig.Play(3.0);

        Assert.True(rig.Player.isPlaying);
        // About 60 % of the 50 frames decode; after them the clip's first picture comes back.
        var hashes = rig.Draws.Select(d => d.hash).ToList();
        // The search starts at 1 to skip the first draw itself, so the result is the number of
        // frames shown before the restart. An uncut pass would give 50, just outside the range
        // below, and -1 for no restart fails it too.
        int again = hashes.IndexOf(hashes[0], 1);
        Assert.InRange(again, 10, 49);
        Assert.True(hashes.Count > again + 10, "frames stopped after the cut");
        Assert.Equal(0, rig.Player.FramesLate);
    }

    [Fact]
    public void A_decoder_that_dies_while_playing_is_started_again_from_the_clip_start()
    {
        using var rig = new Rig();
        rig.Prepare(clips.CopyOf(clips.Portrait));
        rig.Player.Play();
        rig.Play(0.6);
        long logBefore = Log.Mark();
        int before = rig.Draws.Count;
        var firstPicture = rig.Draws[0].hash;
        rig.Player.Decoder!.KillDecoderProcess();
        rig.Play(1.0);

        Assert.True(rig.Player.isPlaying);
        Assert.Empty(rig.Errors);
        Assert.True(rig.Player.Decoder!.FailedRuns >= 1);
        var after = rig.Draws.Skip(before).ToList();
        // One second would bring about 25 frames. The lower bound leaves room for the gap while a
        // new decoder process starts.
        Assert.True(after.Count >= 15, $"only {after.Count} frames after the decoder died");
        // Only 0.6 + 1.0 = 1.6 s have been played, short of the 2 s loop point, so the opening
        // picture can come back only through a restart.
        Assert.Contains(after, d => d.hash == firstPicture);
        Assert.Single(Log.Since(logBefore), l => l.StartsWith("video:"));
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("new url")]
    [InlineData("destroy")]
    public void The_private_copy_goes_away_when_the_clip_ends(string how)
    {
        using var rig = new Rig();
        rig.Prepare(clips.CopyOf(clips.Portrait));
        rig.Player.Play();
        rig.Play(0.2);
        string copy = rig.Player.PrivateCopyPath!;
        Assert.True(File.Exists(copy));
        Assert.StartsWith(Path.GetTempPath(), copy);

        switch (how)
        {
            case "stop": rig.Player.Stop(); break;
            case "new url": rig.Player.url = clips.CopyOf(clips.LandscapeWithSound); break;
            case "destroy": rig.Host.Scene.Destroy(rig.Obj); break;
        }
        // No frame is run between the ending action and this check, so the copy must be gone by
        // the time the call returns.
        Assert.False(File.Exists(copy));
        Assert.False(rig.Player.isPlaying);
        Assert.False(rig.Player.isPrepared);
        int draws = rig.Draws.Count;
        rig.Play(0.2);
        Assert.Equal(draws, rig.Draws.Count);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("new url")]
    [InlineData("destroy")]
    public void A_file_read_in_place_is_decoded_where_it_lies_and_never_deleted(string how)
    {
        using var rig = new Rig();
        string mine = clips.CopyOf(clips.Portrait);
        var bytes = File.ReadAllBytes(mine);
        rig.Player.readInPlace = true;
        rig.Prepare(mine);
        // Switching the flag off after preparing proves that the mode is remembered for the open
        // clip. If clean-up looked at the current flag instead, it would delete the user's file.
        rig.Player.readInPlace = false;
        rig.Player.Play();
        rig.Play(0.5);
        Assert.True(rig.Player.FramesShown > 5);
        Assert.Equal(Path.GetFullPath(mine), rig.Player.PrivateCopyPath); // decoded from the file itself, no copy
        switch (how)
        {
            case "stop": rig.Player.Stop(); break;
            case "new url": rig.Player.url = clips.CopyOf(clips.LandscapeWithSound); break;
            case "destroy": rig.Host.Scene.Destroy(rig.Obj); break;
        }
        rig.Play(0.2);
        Assert.True(File.Exists(mine), "the file read in place was deleted");
        Assert.Equal(bytes, File.ReadAllBytes(mine));
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("new url")]
    [InlineData("prepare again")]
    public void A_prepare_overtaken_before_it_finishes_reports_nothing(string how)
    {
        using var rig = new Rig();
        string first = clips.CopyOf(clips.Portrait), second = clips.CopyOf(clips.LandscapeWithSound);
        rig.Player.url = first;
        // The player is called directly because the rig's own Prepare runs frames until an event
        // arrives, and then nothing would be left to overtake.
        rig.Player.Prepare();
        switch (how)
        {
            case "stop": rig.Player.Stop(); break;
            case "new url": rig.Player.url = second; break;
            case "prepare again": rig.Player.url = second; rig.Player.Prepare(); break;
        }
        // Give the abandoned prepare ample real time to finish in the background.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 1.5) { rig.Frame(); Thread.Sleep(5); }

        Assert.Empty(rig.Errors);
        if (how == "prepare again")
        {
            Assert.Single(rig.Prepared);
            Assert.Equal(320u, rig.Player.width);
        }
        else
        {
            Assert.Empty(rig.Prepared);
            Assert.False(rig.Player.isPrepared);
        }
        // This compares with an absolute number, so it also relies on earlier tests having
        // released their copies. One may remain only for the second clip, which is still open.
        Assert.Equal(how == "prepare again" ? 1 : 0, ClipCopy.LiveCount);
    }

    [Fact]
    public void Prepares_and_plays_while_its_object_is_inactive()
    {
        using var rig = new Rig();
        rig.Obj.SetActive(false);
        rig.Prepare(clips.CopyOf(clips.Portrait));
        Assert.Single(rig.Prepared);
        rig.Player.Play();
        rig.Play(0.5);
        Assert.True(rig.Draws.Count >= 12);
    }

    [Fact]
    public void Play_before_prepare_prepares_then_plays()
    {
        using var rig = new Rig();
        rig.Player.url = clips.CopyOf(clips.Portrait);
        rig.Player.Play();
        Assert.True(rig.RunUntil(() => rig.Player.isPlaying));
        Assert.Single(rig.Prepared);
        rig.Play(0.4);
        Assert.True(rig.Draws.Count >= 9);
    }

    /// <summary>
    /// The largest centred part with the target's aspect is kept. For 320×180 onto 90×160 the full
    /// height stays, the width becomes 180 × 90 / 160 = 101.25, and the left edge is (320 − 101.25)
    /// / 2 = 109.375.
    /// </summary>
    [Theory]
    [InlineData(160, 284, 80, 142, 0, 0, 160, 284)]        // same aspect: the whole frame
    [InlineData(160, 284, 100, 100, 0, 62, 160, 160)]      // square target: top and bottom cut
    [InlineData(320, 180, 90, 160, 109.375, 0, 101.25, 180)] // portrait target on a landscape clip: sides cut
    [InlineData(1080, 1920, 1036, 1554, 0, 150, 1080, 1620)] // the board's texture on a full-HD portrait clip
    public void Cover_crop_fills_the_target_with_the_centred_part_of_the_frame(int fw, int fh, int tw, int th, float x, float y, float w, float h)
    {
        var r = VideoPlayer.CoverCrop(fw, fh, tw, th);
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(w, r.width, 2);
        Assert.Equal(h, r.height, 2);
        Assert.Equal((double)tw / th, r.width / r.height, 3);
    }

    [Fact]
    public void The_current_frame_is_drawn_again_when_the_texture_is_resized_or_lost()
    {
        using var rig = new Rig();
        rig.Prepare(clips.CopyOf(clips.Portrait));
        rig.Frame();
        // Prepared, not playing: the first frame is up, drawn once.
        var first = Assert.Single(rig.Draws);
        Assert.Equal(0, first.pts);
        rig.Frame();
        // With the same picture and an intact target, a further frame must not draw.
        Assert.Single(rig.Draws);

        rig.Target.width = 100; rig.Target.height = 100; // a resize releases the device's copy
        rig.Frame();
        Assert.Equal(2, rig.Draws.Count);
        // The crop is worked out anew for the new shape: a square target takes 160×160 from the
        // 160×284 frame, starting at (284 − 160) / 2 = 62.
        Assert.Equal(new RectF(0, 62, 160, 160), rig.Draws[1].crop);
        Assert.Equal(first.hash, rig.Draws[1].hash);

        rig.Target.Release();
        rig.Frame();
        Assert.Equal(3, rig.Draws.Count);
        Assert.Equal(first.hash, rig.Draws[2].hash);
        rig.Frame();
        Assert.Equal(3, rig.Draws.Count);
    }

    [Fact]
    public void Showing_frames_allocates_nothing_on_the_main_thread()
    {
        using var rig = new Rig();
        rig.Prepare(clips.CopyOf(clips.Portrait));
        rig.Player.Play();
        rig.Play(0.5);
        // Ticking the player directly leaves the host's frame loop out of the measurement.
        var ticking = (ITicking)rig.Player;
        var dec = rig.Player.Decoder!;
        var previous = Graphics.Device;
        // The recording device adds to a list on each draw, and its growth would count as an
        // allocation, so it is swapped out. The device is static, hence the restore in the finally
        // block.
        Graphics.Device = new NullGraphicsDevice();
        try
        {
            long shown = rig.Player.FramesShown;
            // The counter covers the calling thread only, so what the decoder thread allocates
            // does not show.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // 120 ticks of 1/60 s are 2 s, or about 50 frames. Starting from 0.5 s, they also take
            // in the loop point.
            for (int i = 0; i < 120; i++)
            {
                // A raw timestamp is used because a Stopwatch object would itself be allocated
                // inside the measured stretch.
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                while (!dec.CaughtUp(rig.Player.time + Rig.Dt) && System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds < 10) Thread.Yield();
                ticking.Tick(Rig.Dt);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(rig.Player.FramesShown - shown >= 45, "frames were not shown");
            Assert.Equal(0, allocated);
        }
        finally { Graphics.Device = previous; }
    }

    [Fact]
    public void Clip_after_clip_reuses_the_same_few_frame_buffers()
    {
        using var rig = new Rig();
        // Buffers are told apart by identity, not content, so two arrays holding the same picture
        // count as two.
        var buffers = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 4; i++)
        {
            rig.Prepare(clips.CopyOf(clips.Portrait));
            rig.Player.Play();
            rig.Play(0.3);
            foreach (var f in rig.Player.Decoder!.FrameSlots) buffers.Add(f.data);
            rig.Player.Stop();
            // The decoder thread hands its frames back once it has let go of them.
            Assert.True(rig.RunUntil(() => FramePool.Count == FrameDecoder.Slots, 10));
        }
        // Four clips together may use no more arrays than one decoder has slots. This depends on
        // the wait in each round: a clip prepared before the pool is full again could need new
        // arrays.
        Assert.Equal(FrameDecoder.Slots, buffers.Count);
    }

    [Fact]
    public void A_stopped_clip_has_the_c_heap_trimmed_once_on_a_worker_thread()
    {
        if (!OperatingSystem.IsLinux()) return; // glibc's trim: nothing to see elsewhere
        using var rig = new Rig();
        rig.Prepare(clips.CopyOf(clips.Portrait));
        rig.Player.Play();
        rig.Play(0.3);
        int before = NativeHeap.Trims;
        rig.Player.Stop();
        rig.Player.Stop(); // nothing more to stop: no second ask
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (NativeHeap.Trims == before && sw.Elapsed.TotalSeconds < 20) Thread.Sleep(20);
        Assert.True(NativeHeap.Trims > before, "no trim after the clip stopped");
        // Asks made while one trim waits are served by it.
        int after = NativeHeap.Trims;
        NativeHeap.TrimSoon(TimeSpan.FromMilliseconds(300));
        NativeHeap.TrimSoon(TimeSpan.FromMilliseconds(300));
        NativeHeap.TrimSoon(TimeSpan.FromMilliseconds(300));
        sw.Restart();
        while (NativeHeap.Trims == after && sw.Elapsed.TotalSeconds < 20) Thread.Sleep(20);
        // Twice the requested delay passes after the first trim, so a separate trim for the second
        // or third ask would have raised the count by now.
        Thread.Sleep(600);
        Assert.Equal(after + 1, NativeHeap.Trims);
    }
}
