namespace Engine;

/// <summary>Mixes the playing audio sources into the device. (Skeleton: nothing is mixed yet.)</summary>
public sealed class AudioMixer : IDisposable
{
    readonly IAudioDevice device;
    public AudioMixer(IAudioDevice device) { this.device = device; }
    public void Mix(float dt) { }
    public void Dispose() { }
}
