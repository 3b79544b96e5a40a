namespace Engine.Audio;

/// <summary>
/// A software sound device (see <see cref="SoftwareAudioDevice"/>) for tests and tools that
/// keeps every sample it plays, with a chosen rate, and a model of a queue for what is
/// submitted straight to it.
/// </summary>
public sealed class CapturingAudioDevice : SoftwareAudioDevice
{
    float[] samples;
    int count;
    int rate;
    public override int SampleRate => rate;

    /// <summary>Keep the samples (otherwise only counted).</summary>
    public bool Keep { get; set; } = true;
    public long FramesSubmitted { get; private set; }
    public int Submissions { get; private set; }

    public CapturingAudioDevice(int sampleRate = 48000, int capacityFrames = 48000)
    {
        rate = sampleRate;
        samples = new float[2 * Math.Max(1, capacityFrames)];
    }

    protected override void Played(ReadOnlySpan<float> s)
    {
        Submissions++;
        FramesSubmitted += s.Length / 2;
        if (!Keep) return;
        if (count + s.Length > samples.Length) Array.Resize(ref samples, Math.Max(samples.Length * 2, count + s.Length));
        s.CopyTo(samples.AsSpan(count));
        count += s.Length;
    }

    /// <summary>Everything kept so far, interleaved stereo.</summary>
    public ReadOnlySpan<float> Samples => samples.AsSpan(0, count);
    public void Clear() { count = 0; }

    /// <summary>Lets the modelled device play <paramref name="seconds"/> of its queue.</summary>
    public void Play(double seconds) => QueuedFrames = Math.Max(0, QueuedFrames - (int)(seconds * SampleRate));
}
