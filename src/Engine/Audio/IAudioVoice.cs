namespace Engine.Audio;

/// <summary>One sound's stream into the device: samples queued in the sound's own format, a gain, a pause.</summary>
public interface IAudioVoice : IDisposable
{
    int Channels { get; }
    int Rate { get; }
    /// <summary>Queues interleaved samples (<see cref="Channels"/> per frame, at <see cref="Rate"/>). Safe from any thread.</summary>
    void Put(ReadOnlySpan<float> interleaved);
    /// <summary>Frames queued and not yet taken by the device's mixer. Safe from any thread.</summary>
    int QueuedFrames { get; }
    /// <summary>Gain applied when the device mixes this voice (0..1).</summary>
    float Gain { get; set; }
    /// <summary>A paused voice keeps what is queued and plays nothing.</summary>
    bool Paused { get; set; }
    /// <summary>Drops everything queued.</summary>
    void Clear();
    /// <summary>Nothing more is coming for now: everything queued plays out in full (a resampler lets go of the frames it holds back).</summary>
    void Flush();
}
