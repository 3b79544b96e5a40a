using System.Diagnostics;

namespace Engine.Video;

/// <summary>
/// Plays a video file into a render texture.
///
/// <para><b>Prepare.</b> <see cref="Prepare"/> returns at once; on a worker thread the player
/// copies the file into a private temporary file, probes it (size, frame rate, length) and starts
/// the decoder until the first frame is decoded. Then, on the main thread and in a later frame
/// than the call, it sets <see cref="width"/>, <see cref="height"/> and <see cref="isPrepared"/>
/// and raises <see cref="prepareCompleted"/> once. A new <see cref="url"/>, another
/// <see cref="Prepare"/> or <see cref="Stop"/> in between cancels that silently. When the file is
/// missing or is no playable video, <see cref="errorReceived"/> is raised instead, on the main
/// thread, with a readable message, and <see cref="prepareCompleted"/> never comes. On a device
/// that takes frames ahead (<see cref="IVideoTextureAhead"/>) the render target is made two
/// frames before the event and the first decoded frame goes to it one frame before, so the frame
/// that first draws the clip uploads nothing and no one frame makes both textures.</para>
///
/// <para><b>The file may go away.</b> The game deletes its downloaded clip shortly after playback
/// starts. The player decodes from its own copy, so it keeps playing and looping; that copy is
/// deleted on <see cref="Stop"/>, on a new source, when the player's object is destroyed and when
/// the process exits.</para>
///
/// <para><b>Playback.</b> Frames are shown by their timestamps against game time: each frame the
/// playback clock advances by the frame's delta time and the newest decoded frame whose time has
/// come is drawn into <see cref="targetTexture"/> as YUV (the GPU converts it). The clip loops by
/// default (<see cref="isLooping"/>): the decoder starts over at the end of the stream and the
/// clock runs on, so there is no pause at the loop point. The player runs whether or not its
/// object is active, so a clip can be prepared while its screen is still hidden.</para>
///
/// <para><b>Fit.</b> The clip fills the whole render texture, cropped: the centred part of the
/// picture with the texture's aspect ratio is shown (like a "cover" fit), so pieces never show
/// black bars. The crop follows the texture's size whenever it changes, and the current frame is
/// drawn again when the texture was released or recreated.</para>
///
/// <para><b>Sound.</b> The player plays no sound: any audio stream in the clip is ignored, and the
/// game's own music plays over the clip.</para>
///
/// <para><b>Errors while playing</b> (the decoder failing, a file cut short): one log line, the
/// last frame stays on screen and the loop starts again from the clip's beginning. Nothing is
/// thrown on the main thread.</para>
///
/// <para><b>A fault of the player itself</b> (an exception out of its frame step, e.g. the device
/// failing to upload or draw a frame) takes the host's error policy: a fatal one ends the game;
/// any other is logged once with its stack, the player is switched off (its clip is stopped, its
/// decoder and private copy go, it is not stepped again) and <see cref="errorReceived"/> is raised
/// on the main thread, so whoever plays the clip takes its failed path rather than showing a board
/// that never moves. The next <see cref="Prepare"/> switches it on again for the new clip.</para>
/// </summary>
public sealed class VideoPlayer : Component, ITicking, IDisposable
{
    /// <summary>How long a prepare may wait for the first decoded frame before it reports an error.</summary>
    public static TimeSpan FirstFrameTimeout { get; set; } = TimeSpan.FromSeconds(20);

    string source = "";
    FrameDecoder? decoder;
    int generation;
    CancellationTokenSource? prepareCancel;
    bool preparing, playWhenPrepared;
    double playTime;
    YuvFrame? shown;
    double shownTime = double.NaN;
    bool shownDirty;
    RenderTexture? drawnTarget;
    int drawnW, drawnH, drawnContentVersion;
    YuvFrame? drawnFrame;
    RectF crop;
    // the first frame, handed to the device a frame before the prepared event
    YuvFrame? firstFrame;
    double firstFrameTime;

    /// <summary>
    /// Path of the clip file. Setting a different path stops the current clip (its decoder and
    /// private copy go away) and cancels a prepare in progress; <see cref="Prepare"/> starts the new one.
    /// </summary>
    public string url
    {
        get => source;
        set
        {
            value ??= "";
            if (value == source) return;
            Teardown();
            source = value;
        }
    }

    /// <summary>
    /// Decode the file where it lies instead of from a private copy; read when the clip is
    /// prepared. For files that are not the game's (the player's own video): nothing is copied,
    /// and nothing is ever deleted. The file must then stay while it plays.
    /// </summary>
    public bool readInPlace { get; set; }

    /// <summary>The render texture the clip is drawn into (its size is set by the game after the prepare).</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>
    /// Loop the clip (default); read when the clip is prepared. Without looping playback holds
    /// the last frame at the end and <see cref="isPlaying"/> turns false.
    /// </summary>
    public bool isLooping
    {
        get => looping;
        set => looping = value;
    }
    bool looping = true;

    public bool isPrepared { get; private set; }
    /// <summary>True when no prepare is under way (nothing runs in the background for this player but a prepared decoder).</summary>
    public bool Idle => !preparing;
    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> (or the end of a clip that does not loop).</summary>
    public bool isPlaying { get; private set; }
    /// <summary>Clip width in pixels, known once prepared.</summary>
    public uint width { get; private set; }
    /// <summary>Clip height in pixels, known once prepared.</summary>
    public uint height { get; private set; }
    /// <summary>Frames per second of the prepared clip.</summary>
    public double frameRate { get; private set; }
    /// <summary>Length of the prepared clip in seconds (0 when the file does not say).</summary>
    public double length { get; private set; }
    /// <summary>Playback time in seconds since <see cref="Play"/>, running on across loops.</summary>
    public double time => playTime;

    /// <summary>Raised on the main thread once the clip is ready to play.</summary>
    public event Action<VideoPlayer>? prepareCompleted;
    /// <summary>
    /// Raised on the main thread when the clip cannot be prepared, or when the player faulted while
    /// playing it and was switched off (see the class summary), with the reason.
    /// </summary>
    public event Action<VideoPlayer, string>? errorReceived;

    // ----- figures for tests and benchmarks -----

    /// <summary>Frames taken for display (these counters run over the player's whole life).</summary>
    public long FramesShown { get; private set; }
    /// <summary>Frames shown more than one frame interval after their time had come (the decoder was behind).</summary>
    public long FramesLate { get; private set; }
    /// <summary>Frames decoded but overtaken by a newer one before they could be shown.</summary>
    public long FramesDropped { get; private set; }
    /// <summary>Frames drawn into the render texture (new frames, and redraws after a resize or a lost texture).</summary>
    public long FramesDrawn { get; private set; }
    /// <summary>Clip time (seconds from the clip's start) of the frame on screen; NaN before the first.</summary>
    public double LastShownPts => shown?.pts ?? double.NaN;
    /// <summary>Playback-timeline time of the frame on screen (grows across loops); NaN before the first.</summary>
    public double LastShownTime => shownTime;
    /// <summary>The source rectangle (frame pixels, origin top-left) used for the last draw.</summary>
    public RectF LastCrop => crop;
    /// <summary>Complete passes over the clip (loop points passed) by the decoder.</summary>
    public int Loops => decoder?.Passes ?? 0;
    /// <summary>Main-thread time spent in the last frame's step, in seconds.</summary>
    public double LastTickSeconds { get; private set; }

    internal FrameDecoder? Decoder => decoder;

    /// <summary>
    /// For tests stepping a manual clock: true when nothing is pending in the background for the
    /// next <paramref name="ahead"/> seconds of playback (no prepare under way, and the decoder has
    /// a frame for that time, a full ring, or has stopped). Waiting for it between frames makes a
    /// test independent of the machine's speed.
    /// </summary>
    internal bool Settled(double ahead)
    {
        if (preparing) return false;
        var d = decoder;
        return d == null || !isPlaying || d.CaughtUp(playTime + ahead);
    }
    /// <summary>Path of the private copy being decoded (the file itself when read in place), or null.</summary>
    internal string? PrivateCopyPath => decoder?.CopyPath;

    /// <summary>
    /// Starts preparing the clip at <see cref="url"/> in the background (see the class summary).
    /// Any clip already prepared or playing is stopped first.
    /// </summary>
    public void Prepare()
    {
        Teardown();
        faulted = false; // a new clip: a player switched off by a fault runs again
        int gen = generation;
        string path = source;
        bool loop = looping;
        bool inPlace = readInPlace;
        long startFrame = Time.frameCount;
        var cts = prepareCancel = new CancellationTokenSource();
        var ct = cts.Token;
        preparing = true;
        Track(Task.Run(() =>
        {
            FrameDecoder? dec = null;
            string? error = null;
            try
            {
                if (path.Length == 0) throw new VideoException("no clip file given");
                var copy = inPlace ? ClipCopy.InPlace(path) : ClipCopy.Create(path);
                try
                {
                    var info = ClipProbe.Run(copy.Path, ct);
                    dec = new FrameDecoder(copy, info, loop);
                }
                catch
                {
                    copy.Dispose();
                    throw;
                }
                if (ct.IsCancellationRequested) { Drop(dec); return; }
                dec.Start();
                var why = dec.WaitFirstFrame(FirstFrameTimeout, ct);
                if (why != null) { Drop(dec); dec = null; error = why; }
            }
            catch (OperationCanceledException) { Drop(dec); return; }
            catch (VideoException e) { Drop(dec); dec = null; error = e.Message; }
            catch (Exception e) when (!Faults.IsFatal(e)) { Drop(dec); dec = null; error = $"cannot prepare the clip: {e.Message}"; }
            if (ct.IsCancellationRequested) { Drop(dec); return; }
            Deliver(gen, path, dec, error, startFrame);
        }));
    }

    // ----- background work of all players, for a clean shutdown -----

    static readonly object backgroundGate = new();
    static readonly List<Task> prepares = new();
    static readonly List<FrameDecoder> stoppingDecoders = new();

    /// <summary>Stops a decoder on the prepare's own thread and waits for its process to be gone.</summary>
    static void Drop(FrameDecoder? d)
    {
        if (d == null) return;
        d.Dispose();
        d.WaitStopped(TimeSpan.FromSeconds(5));
    }

    static void Track(Task t)
    {
        lock (backgroundGate) { prepares.RemoveAll(static p => p.IsCompleted); prepares.Add(t); }
    }

    static void TrackStopping(FrameDecoder d)
    {
        lock (backgroundGate) { stoppingDecoders.RemoveAll(static x => x.Stopped); stoppingDecoders.Add(d); }
    }

    /// <summary>
    /// Waits (at most <paramref name="timeout"/>) until every prepare still running has ended and
    /// every stopped decoder's thread is gone, its ffmpeg process killed and reaped. The host calls
    /// this when it shuts down, after the scene has stopped its players, so no child process
    /// outlives the game. False when something was still running at the time-out.
    /// </summary>
    public static bool WaitForBackgroundWork(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        Task[] ts; FrameDecoder[] ds;
        lock (backgroundGate) { ts = prepares.ToArray(); ds = stoppingDecoders.ToArray(); }
        bool ok = true;
        foreach (var t in ts)
        {
            var left = until - DateTime.UtcNow;
            try { ok &= left > TimeSpan.Zero && t.Wait(left); } catch (AggregateException) { }
        }
        // A prepare that ended at the time-out may have disposed a decoder of its own: gather again.
        lock (backgroundGate) ds = stoppingDecoders.ToArray();
        foreach (var d in ds)
        {
            var left = until - DateTime.UtcNow;
            ok &= left > TimeSpan.Zero && d.WaitStopped(left);
        }
        lock (backgroundGate) { prepares.RemoveAll(static p => p.IsCompleted); stoppingDecoders.RemoveAll(static x => x.Stopped); }
        return ok;
    }

    /// <summary>The steps of a prepare's result on a device that takes frames ahead, one frame each.</summary>
    enum DeliverStep { Target, Frame, Prepared }

    /// <summary>
    /// Hands the result of a prepare to the main thread, never within the frame that asked for
    /// it. On a device that takes frames ahead the device work is spread over two frames before
    /// the event: the render target first, then the video texture and the first upload, so no
    /// one frame of a load does all of it.
    /// </summary>
    void Deliver(int gen, string path, FrameDecoder? dec, string? error, long startFrame, DeliverStep step = DeliverStep.Target)
    {
        MainThread.Post(() =>
        {
            if (Time.frameCount == startFrame) { Deliver(gen, path, dec, error, startFrame, step); return; }
            if (gen != generation || path != source || gameObject == null || gameObject.IsDestroyed)
            {
                if (dec != null) { dec.Dispose(); TrackStopping(dec); }
                return;
            }
            if (dec != null && step != DeliverStep.Prepared && Graphics.Device is IVideoTextureAhead device)
            {
                if (step == DeliverStep.Target)
                {
                    // The render target now; the first frame in the next frame, the event in the one after.
                    var t = targetTexture;
                    if (t != null && !t.IsDisposed) device.PrepareTarget(t);
                    Deliver(gen, path, dec, error, Time.frameCount, DeliverStep.Frame);
                    return;
                }
                // The first frame goes to the device now; the event comes in the next frame.
                firstFrame = dec.TakeNewest(0, out firstFrameTime, out _);
                if (firstFrame != null) device.PrepareVideo(firstFrame, targetTexture);
                Deliver(gen, path, dec, error, Time.frameCount, DeliverStep.Prepared);
                return;
            }
            preparing = false;
            if (dec == null)
            {
                // The event carries the reason; whoever listens decides what to log or show.
                playWhenPrepared = false;
                errorReceived?.Invoke(this, error ?? "cannot prepare the clip");
                return;
            }
            decoder = dec;
            width = (uint)dec.Info.width;
            height = (uint)dec.Info.height;
            frameRate = dec.Info.frameRate;
            length = dec.Info.duration;
            isPrepared = true;
            if (firstFrame != null) { Show(firstFrame, firstFrameTime); firstFrame = null; }
            if (playWhenPrepared) { playWhenPrepared = false; StartPlaying(); }
            prepareCompleted?.Invoke(this);
        });
    }

    /// <summary>Starts or continues playback; before the prepare has finished it starts one (if none runs) and plays once ready.</summary>
    public void Play()
    {
        if (isPlaying) return;
        if (!isPrepared)
        {
            playWhenPrepared = true;
            if (!preparing) Prepare();
            playWhenPrepared = true;
            return;
        }
        StartPlaying();
    }

    void StartPlaying()
    {
        if (decoder != null && decoder.Ended && decoder.NextReadyTime == double.PositiveInfinity)
        {
            // A clip that does not loop and has ended: play it again from the start.
            Prepare();
            playWhenPrepared = true;
            return;
        }
        isPlaying = true;
    }

    /// <summary>Stops decoding and playback and deletes the private copy; <see cref="Prepare"/> (or <see cref="Play"/>) starts over.</summary>
    public void Stop() => Teardown();

    void Teardown()
    {
        generation++;
        prepareCancel?.Cancel();
        prepareCancel = null;
        preparing = false;
        playWhenPrepared = false;
        isPlaying = false;
        isPrepared = false;
        shown = null;
        firstFrame = null;
        drawnFrame = null;
        shownTime = double.NaN;
        playTime = 0;
        var d = decoder;
        decoder = null;
        if (d != null)
        {
            d.Dispose();
            TrackStopping(d);
            // what the clip's decoding and drawing freed goes back to the system (in the game, during the load's pause before its download)
            NativeHeap.TrimSoon(TimeSpan.FromSeconds(0.1));
        }
    }

    protected override void OnDestroyed() => Teardown();

    /// <summary>
    /// Stops decoding (the decoder's ffmpeg process ends) and deletes the private copy now; the
    /// player can still prepare a clip again later. Destroying its object does the same.
    /// </summary>
    public void Dispose() => Teardown();

    void ITicking.Tick(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        try { Step(dt); }
        catch (Exception e) when (!Faults.IsFatal(e)) { Fault(e); }
        LastTickSeconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    /// <summary>
    /// The frame step failed: logged with its stack and switched off by the error policy, the clip
    /// stopped, and the listeners told (in a later main-thread step) so the clip's load takes its
    /// failed path.
    /// </summary>
    void Fault(Exception e)
    {
        Faults.Contain(this, e);
        Teardown();
        int gen = generation;
        string reason = $"playback failed: {e.Message}";
        MainThread.Post(() =>
        {
            // A new clip meanwhile (or the object gone) makes this news stale.
            if (gen != generation || gameObject == null || gameObject.IsDestroyed) return;
            errorReceived?.Invoke(this, reason);
        });
    }

    void Step(float dt)
    {
        var dec = decoder;
        if (dec == null || !isPrepared) return;
        double interval = dec.Info.FrameInterval;
        if (isPlaying)
        {
            playTime += dt;
            var f = dec.TakeNewest(playTime, out double ft, out int dropped);
            if (f != null)
            {
                Show(f, ft);
                FramesDropped += dropped;
                if (playTime - ft > interval + 1e-9) FramesLate++;
            }
            else if (dec.Ended && dec.NextReadyTime == double.PositiveInfinity && playTime >= shownTime + interval)
            {
                isPlaying = false; // a clip that does not loop has shown its last frame
            }
        }
        else if (shown == null)
        {
            // Prepared but not yet playing: put the first frame up so the texture is never empty.
            var f = dec.TakeNewest(0, out double ft, out _);
            if (f != null) Show(f, ft);
        }
        Draw();
    }

    void Show(YuvFrame f, double ft)
    {
        shown = f;
        shownTime = ft;
        shownDirty = true;
        FramesShown++;
    }

    void Draw()
    {
        var target = targetTexture;
        var f = shown;
        if (target == null || f == null || target.width <= 0 || target.height <= 0) return;
        bool sizeChanged = target != drawnTarget || target.width != drawnW || target.height != drawnH
                           || drawnFrame == null || f.width != drawnFrame.width || f.height != drawnFrame.height;
        bool lost = !target.IsCreated || target.ContentVersion != drawnContentVersion;
        if (!shownDirty && !sizeChanged && !lost) return;
        if (sizeChanged) crop = CoverCrop(f.width, f.height, target.width, target.height);
        var device = Graphics.Device;
        if (device == null) return;
        device.DrawYuvToTarget(target, f, crop);
        drawnTarget = target;
        drawnW = target.width;
        drawnH = target.height;
        drawnFrame = f;
        drawnContentVersion = target.ContentVersion;
        shownDirty = false;
        FramesDrawn++;
    }

    /// <summary>
    /// The centred part of a <paramref name="frameW"/>×<paramref name="frameH"/> frame that has the
    /// aspect ratio of a <paramref name="targetW"/>×<paramref name="targetH"/> texture: the frame
    /// covers the texture, and what does not fit is cut off equally on both sides.
    /// </summary>
    public static RectF CoverCrop(int frameW, int frameH, int targetW, int targetH)
    {
        if (frameW <= 0 || frameH <= 0 || targetW <= 0 || targetH <= 0) return new RectF(0, 0, Math.Max(0, frameW), Math.Max(0, frameH));
        double frameAspect = (double)frameW / frameH, targetAspect = (double)targetW / targetH;
        if (frameAspect > targetAspect)
        {
            double w = frameH * targetAspect;
            return new RectF((float)((frameW - w) * 0.5), 0, (float)w, frameH);
        }
        double h = frameW / targetAspect;
        return new RectF(0, (float)((frameH - h) * 0.5), frameW, (float)h);
    }
}
