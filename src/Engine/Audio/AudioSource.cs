namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time with a volume, through a voice of its own in the device: the sound
/// starts when <see cref="Play"/> is called, and the device plays it on in real time however long
/// a frame takes. The playback position (<see cref="time"/>) follows game time: it advances by
/// each frame's time step while the source plays, whether or not a sound device takes the
/// samples, so the game behaves the same with the dummy driver, headless or with no sound
/// device at all. A non-looping source stops by itself
/// when its clip's end is reached.
///
/// A source on an inactive object is frozen and silent until the object is active again; a
/// destroyed object's source stops and lets its voice's buffer go (the mixer's list of started
/// sounds keeps naming the object, see <see cref="AudioMixer.Started"/>). Assigning another clip while the source plays, or
/// unloading the playing clip's data, stops it; <see cref="Play"/> starts over.
/// </summary>
public sealed class AudioSource : Component, ITicking
{
    public AudioClip? clip;
    /// <summary>Gain 0..1 applied to the clip.</summary>
    public float volume = 1f;
    public bool loop;
    /// <summary>Seconds from the start of the clip (0 when stopped).</summary>
    public float time { get; private set; }
    bool playing, paused;
    /// <summary>Set in the frame the clip ended: the mixer still renders the rest of that frame's samples.</summary>
    internal bool draining;
    internal readonly Voice voice = new();
    public bool isPlaying => playing && !paused;
    /// <summary>Frames of this source's sound handed to the device and not yet played (-1 without a device voice): for tests and benchmarks.</summary>
    public int DeviceQueuedFrames => voice.DeviceQueuedFrames;
    /// <summary>True while paused by <see cref="Pause"/> (the position is kept).</summary>
    public bool isPaused => playing && paused;

    /// <summary>Plays the clip from the start (a clip that cannot be played leaves the source stopped).</summary>
    public void Play()
    {
        voice.Close();
        playing = false; paused = false; draining = false; time = 0;
        if (clip == null) return;
        if (!clip.PrepareForPlay()) return;
        voice.Start(clip, loop);
        playing = true;
        GameHost.Current?.Mixer.NoteStarted(this);
    }

    public void Stop()
    {
        playing = false; paused = false; draining = false; time = 0;
        voice.Close();
    }

    /// <summary>Holds the position; <see cref="UnPause"/> resumes there.</summary>
    public void Pause() { if (playing) paused = true; }
    public void UnPause() { paused = false; }

    protected override void OnDestroyed()
    {
        Stop();
        voice.Release();
    }

    void ITicking.Tick(float dt)
    {
        if (!isPlaying || clip == null) return;
        if (!gameObject.ActiveInHierarchy) return;
        if (voice.clip != clip || voice.generation != clip.generation) { Stop(); return; }
        time += dt;
        if (time >= clip.length)
        {
            if (loop) time %= MathF.Max(clip.length, 1e-3f);
            else { playing = false; paused = false; time = 0; draining = true; }
        }
        GameHost.Current?.Mixer.Enqueue(this, dt);
    }
}
