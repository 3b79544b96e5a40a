namespace Engine.Audio;

/// <summary>A software sound device (see <see cref="SoftwareAudioDevice"/>) that counts what it plays and keeps its peak level.</summary>
public sealed class RecordingAudioDevice : SoftwareAudioDevice
{
    public override int SampleRate => 48000;
    public long FramesSubmitted;
    public float PeakLevel;
    protected override void Played(ReadOnlySpan<float> s)
    {
        FramesSubmitted += s.Length / 2;
        foreach (var v in s) { float a = MathF.Abs(v); if (a > PeakLevel) PeakLevel = a; }
    }
}
