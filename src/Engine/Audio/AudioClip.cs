namespace Engine.Audio;

// Audio API of the engine: clips (decoded whole or streamed), sources that play them as
// components of scene objects, and the device a backend offers. Each playing source has a
// voice of the device (AudioMixer.cs): the device mixes and resamples the voices itself.

/// <summary>
/// A sound: an effect decoded whole, or music decoded as it plays.
///
/// A clip comes from a file or from encoded bytes in memory (WAV: 8/16/24/32-bit integer PCM
/// or 32/64-bit float; OGG Vorbis through NVorbis; any channel count, left and right are the
/// first two channels, mono plays on both; any sample rate: the device resamples it). Opening a clip reads only its header, so
/// <see cref="length"/> is known at once. A clip up to <see cref="StreamThresholdSeconds"/>
/// long is decoded whole into memory (at load, or on its first play after
/// <see cref="UnloadAudioData"/>); a longer one is never resident whole: every source that
/// plays it opens its own decoder over the file and keeps only a small window of decoded
/// frames. Data that cannot be decoded is reported in one log line and the clip becomes
/// silence of length 0, so a source playing it stops at once.
/// </summary>
public sealed class AudioClip : IDisposable
{
    /// <summary>Clips longer than this (in seconds) are streamed instead of decoded whole.</summary>
    public const float StreamThresholdSeconds = 10f;

    static long totalResident, peakResident;

    readonly byte[]? bytes;
    readonly bool silent;
    internal float[]? data;
    internal long dataFrames;
    long dataBytes, streamBytes;
    internal int generation;
    internal readonly List<Voice> openStreams = new();

    public string name { get; }
    /// <summary>The file the clip is read from (null for clips made in memory).</summary>
    public string? Path { get; }
    /// <summary>Length in seconds, from the header (0 for a clip that could not be decoded).</summary>
    public float length { get; internal set; }
    /// <summary>Channels in the data (1 mono, 2 stereo…).</summary>
    public int channels { get; private set; } = 2;
    /// <summary>Sample rate of the data in frames per second.</summary>
    public int frequency { get; private set; } = 48000;
    /// <summary>Frames (samples per channel) according to the header.</summary>
    public long samples { get; private set; }
    /// <summary>True for a long clip that is decoded as it plays.</summary>
    public bool IsStreaming { get; private set; }
    /// <summary>True when the data could not be decoded (the clip is silence of length 0).</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>
    /// True while the clip's decoded samples are in memory: the whole clip for a short one, an
    /// open stream for a long one; always true for a clip of silence.
    /// </summary>
    public bool IsLoaded => silent || data != null || openStreams.Count > 0;

    /// <summary>Bytes of decoded samples this clip holds now (whole data plus the windows of its open streams).</summary>
    public long ResidentBytes => dataBytes + streamBytes;
    /// <summary>Bytes of decoded samples held by all clips of the process.</summary>
    public static long TotalResidentBytes => Interlocked.Read(ref totalResident);
    /// <summary>The largest <see cref="TotalResidentBytes"/> seen since the last <see cref="ResetPeakResidentBytes"/>.</summary>
    public static long PeakResidentBytes => Interlocked.Read(ref peakResident);
    public static void ResetPeakResidentBytes() => Interlocked.Exchange(ref peakResident, Interlocked.Read(ref totalResident));

    internal AudioClip(string name, string? path, float length) { this.name = name; Path = path; this.length = length; silent = path == null; }

    AudioClip(string name, string? path, byte[]? bytes)
    {
        this.name = name; Path = path; this.bytes = bytes;
    }

    /// <summary>Opens a WAV or OGG file. Short clips are decoded now when <paramref name="preload"/> is set.</summary>
    public static AudioClip FromFile(string path, string name, bool preload = true)
    {
        var c = new AudioClip(name, path, null);
        c.Open(preload);
        return c;
    }

    /// <summary>A clip over WAV or OGG data held in memory (the bytes stay; decoded samples come and go like a file's).</summary>
    public static AudioClip FromBytes(string name, byte[] encoded, bool preload = true)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var c = new AudioClip(name, null, encoded);
        c.Open(preload);
        return c;
    }

    /// <summary>A clip made from interleaved stereo samples at <paramref name="rate"/> (kept as float WAV data).</summary>
    public static AudioClip FromSamples(string name, float[] interleavedStereo, int rate, bool preload = true) =>
        FromBytes(name, Wav.Encode(interleavedStereo, 2, rate), preload);

    /// <summary>A clip of silence of the given length (for tests).</summary>
    public static AudioClip Silent(string name, float seconds) => new(name, null, seconds);

    Stream OpenSource() => Path != null
        ? new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, 16 * 1024)
        : new MemoryStream(bytes!, writable: false);

    void Open(bool preload)
    {
        try
        {
            var (ch, rate, frames, ogg) = PcmReader.ReadInfo(OpenSource());
            channels = ch;
            frequency = rate;
            samples = frames;
            IsOgg = ogg;
            length = (float)(samples / (double)frequency);
            IsStreaming = length > StreamThresholdSeconds;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            Fail(e);
            return;
        }
        if (preload && !IsStreaming) LoadAudioData();
    }

    void Fail(Exception e)
    {
        if (LoadFailed) return;
        LoadFailed = true;
        length = 0;
        samples = 0;
        IsStreaming = false;
        Log.Error($"cannot decode sound {name} ({Path ?? "in memory"}): {e.Message}; it plays as silence");
    }

    /// <summary>Decodes a short clip whole (nothing to do for streamed, silent or failed clips). Returns false when there is nothing to play.</summary>
    public bool LoadAudioData()
    {
        if (IsDisposed) return false;
        if (silent) return true;
        if (LoadFailed) return false;
        if (IsStreaming || data != null) return true;
        try
        {
            using var r = PcmReader.Open(OpenSource());
            int ch = r.Channels;
            long cap = Math.Max(1024, r.TotalFrames + 64);
            var buf = new float[cap * ch];
            long got = 0;
            while (true)
            {
                if (got == cap)
                {
                    cap *= 2;
                    Array.Resize(ref buf, (int)(cap * ch));
                }
                int n = r.Read(buf, (int)(got * ch), (int)Math.Min(cap - got, 1 << 16));
                if (n <= 0) break;
                got += n;
            }
            if (got * ch != buf.Length) Array.Resize(ref buf, (int)(got * ch));
            data = buf;
            dataFrames = got;
            samples = got;
            length = (float)(got / (double)frequency);
            SetDataBytes(buf.LongLength * sizeof(float));
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            Fail(e);
            return false;
        }
    }

    /// <summary>
    /// Frees the decoded samples and closes the clip's open streams; sources playing the clip
    /// stop. The clip can still be played: a later play decodes or opens it again.
    /// </summary>
    public void UnloadAudioData()
    {
        generation++;
        data = null;
        dataFrames = 0;
        SetDataBytes(0);
        while (openStreams.Count > 0) openStreams[^1].Close();
    }

    /// <summary>True once <see cref="Dispose"/> was called: the clip plays as nothing from then on.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Frees the clip's decoded samples and open streams for good (sources playing it stop); it
    /// cannot be played again. Clips loaded through <see cref="Resources"/> belong to the host and
    /// are disposed with it.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        UnloadAudioData();
    }

    /// <summary>True for OGG Vorbis data (its decoder takes a few milliseconds to set up).</summary>
    internal bool IsOgg { get; private set; }

    /// <summary>Opens a new decoder over the clip's data for one playing source (streamed clips). Throws on bad data.</summary>
    internal PcmReader OpenReader() => PcmReader.Open(OpenSource());

    internal void AttachStream(Voice v, long bytes)
    {
        openStreams.Add(v);
        streamBytes += bytes;
        AddResident(bytes);
    }

    internal void DetachStream(Voice v, long bytes)
    {
        if (!openStreams.Remove(v)) return;
        streamBytes -= bytes;
        AddResident(-bytes);
    }

    void SetDataBytes(long b)
    {
        long d = b - dataBytes;
        dataBytes = b;
        if (d != 0) AddResident(d);
    }

    static void AddResident(long d)
    {
        long now = Interlocked.Add(ref totalResident, d);
        long peak;
        while (now > (peak = Interlocked.Read(ref peakResident)) && Interlocked.CompareExchange(ref peakResident, now, peak) != peak) { }
    }

    /// <summary>
    /// Prepares the clip for a new play; false when there is nothing to play (failed data or
    /// a length of 0).
    /// </summary>
    internal bool PrepareForPlay()
    {
        if (IsDisposed) return false;
        if (silent) return length > 0;
        if (!LoadAudioData()) return false;
        return length > 0;
    }

    internal bool IsSilence => silent;

    public override string ToString() => name;
}
