namespace Engine.Sdl;

/// <summary>No sound output at all: samples are dropped.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Available => false;
    public int SampleRate => 48000;
    public void Submit(ReadOnlySpan<float> interleavedStereo) { }
    public int QueuedFrames => 0;
    public IAudioVoice? OpenVoice(int channels, int rate) => null;
}
