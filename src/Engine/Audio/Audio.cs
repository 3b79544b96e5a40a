namespace Engine;

// Audio API of the engine. (Skeleton: playback position follows game time; the mixer and
// decoding are filled in by the audio layer.)

/// <summary>The sound output of a backend.</summary>
public interface IAudioDevice
{
    /// <summary>False when no sound device could be opened: the game then runs silently.</summary>
    bool Available { get; }
    int SampleRate { get; }
    /// <summary>Queues interleaved stereo float samples.</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);
    /// <summary>Frames queued but not yet played.</summary>
    int QueuedFrames { get; }
}

/// <summary>A sound: an effect decoded whole, or music decoded as it plays.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public string? Path { get; }
    public float length { get; internal set; }
    public bool IsLoaded { get; internal set; }
    internal AudioClip(string name, string? path, float length) { this.name = name; Path = path; this.length = length; }

    public static AudioClip FromFile(string path, string name) => new(name, path, 1f) { IsLoaded = true };
    /// <summary>A clip of silence of the given length (for tests).</summary>
    public static AudioClip Silent(string name, float seconds) => new(name, null, seconds) { IsLoaded = true };

    /// <summary>Frees the decoded samples; the clip can still be played (it is decoded again).</summary>
    public void UnloadAudioData() => IsLoaded = false;
}

/// <summary>Plays one clip at a time with a volume.</summary>
public sealed class AudioSource : Component, ITicking
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public float time { get; private set; }
    bool playing, paused;
    public bool isPlaying => playing && !paused;

    public void Play() { if (clip == null) return; time = 0; playing = true; paused = false; }
    public void Stop() { playing = false; paused = false; time = 0; }
    public void Pause() { if (playing) paused = true; }
    public void UnPause() { paused = false; }

    void ITicking.Tick(float dt)
    {
        if (!isPlaying || clip == null) return;
        time += dt;
        if (time >= clip.length)
        {
            if (loop) time %= MathF.Max(clip.length, 1e-3f);
            else Stop();
        }
    }
}
