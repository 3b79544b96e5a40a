namespace Engine.Audio;

/// <summary>
/// The sound output of a backend. Every playing sound is a voice of its own
/// (<see cref="OpenVoice"/>) in the clip's own format; the device resamples and mixes the voices
/// itself (SDL on its audio thread; the software devices of tests and tools when the host
/// advances them, see <see cref="SoftwareAudioDevice"/>).
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when no sound device could be opened: the game then runs silently.</summary>
    bool Available { get; }
    /// <summary>Frames per second of the device's output.</summary>
    int SampleRate { get; }
    /// <summary>Queues interleaved stereo float samples at <see cref="SampleRate"/> straight to the output (next to the voices).</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);
    /// <summary>Frames queued by <see cref="Submit"/> but not yet played.</summary>
    int QueuedFrames { get; }
    /// <summary>
    /// A new voice taking float samples with <paramref name="channels"/> channels (1 or 2) at
    /// <paramref name="rate"/> frames per second; null when the device is not available.
    /// </summary>
    IAudioVoice? OpenVoice(int channels, int rate);
}
