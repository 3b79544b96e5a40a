using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>
/// A forward reader of decoded sound: interleaved float frames at the file's own rate and
/// channel count. One is opened per decode (whole clips) or per playing source (streams).
/// </summary>
internal abstract class PcmReader : IDisposable
{
    public int Channels { get; protected set; }
    public int SampleRate { get; protected set; }
    /// <summary>Frames in the file according to its header (the decoder may deliver a few more or fewer).</summary>
    public long TotalFrames { get; protected set; }

    /// <summary>Reads up to <paramref name="frames"/> frames into <paramref name="dst"/> at float offset <paramref name="offset"/>; 0 at the end.</summary>
    public abstract int Read(float[] dst, int offset, int frames);
    /// <summary>Goes back to the first frame.</summary>
    public abstract void Rewind();
    /// <summary>Moves to a frame (used to catch a stream up with its source's time).</summary>
    public abstract void SeekFrame(long frame);
    public abstract void Dispose();

    /// <summary>
    /// Channels, rate and frames of WAV or OGG Vorbis data without setting up a decoder: the
    /// WAV header, or the Vorbis identification header and the last Ogg page's granule.
    /// </summary>
    public static (int channels, int rate, long frames, bool ogg) ReadInfo(Stream s)
    {
        using (s)
        {
            var head = new byte[4096];
            int got = 0;
            while (got < head.Length) { int r = s.Read(head, got, head.Length - got); if (r <= 0) break; got += r; }
            s.Position = 0;
            if (got >= 4 && head.AsSpan(0, 4).SequenceEqual("RIFF"u8))
            {
                using var w = new WavReader(s, ownsStream: false);
                return (w.Channels, w.SampleRate, w.TotalFrames, false);
            }
            if (got < 4 || !head.AsSpan(0, 4).SequenceEqual("OggS"u8)) throw new InvalidDataException("neither a WAV (RIFF) nor an OGG file");
            // First page: 27-byte header, segment table, then the identification packet.
            if (got < 28) throw new InvalidDataException("OGG file cut short");
            int segs = head[26];
            int p = 27 + segs;
            if (got < p + 30) throw new InvalidDataException("OGG file cut short");
            if (head[p] != 1 || !head.AsSpan(p + 1, 6).SequenceEqual("vorbis"u8)) throw new InvalidDataException("OGG file without a Vorbis stream");
            int channels = head[p + 11];
            int rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(p + 12));
            if (channels < 1 || rate < 1 || rate > 768000) throw new InvalidDataException("bad Vorbis identification header");
            long frames = VorbisPcmReader.LastGranule(s);
            if (frames < 0) throw new InvalidDataException("OGG file without a final page");
            return (channels, rate, frames, true);
        }
    }

    /// <summary>Opens WAV or OGG Vorbis data, told apart by their first bytes. Throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static PcmReader Open(Stream s)
    {
        Span<byte> magic = stackalloc byte[4];
        int got = 0;
        while (got < 4) { int r = s.Read(magic[got..]); if (r <= 0) break; got += r; }
        s.Position = 0;
        if (got == 4 && magic.SequenceEqual("RIFF"u8)) return new WavReader(s);
        if (got == 4 && magic.SequenceEqual("OggS"u8)) return new VorbisPcmReader(s);
        throw new InvalidDataException("neither a WAV (RIFF) nor an OGG file");
    }
}

/// <summary>OGG Vorbis through NVorbis.</summary>
internal sealed class VorbisPcmReader : PcmReader
{
    readonly NVorbis.VorbisReader reader;

    public VorbisPcmReader(Stream s)
    {
        // The length comes from the granule position of the file's last page: reading the
        // tail of the file is much cheaper than the decoder's own count, which walks every page.
        long lastGranule = LastGranule(s);
        s.Position = 0;
        try { reader = new NVorbis.VorbisReader(s, closeOnDispose: true); }
        catch (Exception e) when (e is not InvalidDataException && !Faults.IsFatal(e)) { s.Dispose(); throw new InvalidDataException("not a readable OGG Vorbis stream: " + e.Message, e); }
        Channels = reader.Channels;
        SampleRate = reader.SampleRate;
        if (Channels < 1 || SampleRate < 1) { reader.Dispose(); throw new InvalidDataException("OGG Vorbis header without channels or rate"); }
        long total = lastGranule;
        if (total < 0)
        {
            try { total = reader.TotalSamples; } catch (Exception ex) when (!Faults.IsFatal(ex)) { total = 0; }
        }
        TotalFrames = Math.Max(0, total);
    }

    /// <summary>Granule position (the sample count) of the last Ogg page in the file; -1 if none is found.</summary>
    internal static long LastGranule(Stream s)
    {
        if (!s.CanSeek) return -1;
        long len = s.Length;
        int tail = (int)Math.Min(len, 65536);
        if (tail < 27) return -1;
        var b = new byte[tail];
        s.Position = len - tail;
        int got = 0;
        while (got < tail) { int r = s.Read(b, got, tail - got); if (r <= 0) break; got += r; }
        for (int i = got - 27; i >= 0; i--)
        {
            if (b[i] != (byte)'O' || b[i + 1] != (byte)'g' || b[i + 2] != (byte)'g' || b[i + 3] != (byte)'S' || b[i + 4] != 0) continue;
            long g = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6));
            if (g >= 0) return g;
        }
        return -1;
    }

    public override int Read(float[] dst, int offset, int frames)
    {
        int want = frames * Channels;
        int n = reader.ReadSamples(dst, offset, want);
        return n / Channels;
    }

    public override void Rewind() => reader.SeekTo(0L);
    public override void SeekFrame(long frame) => reader.SeekTo(Math.Clamp(frame, 0, Math.Max(0, TotalFrames - 1)));
    public override void Dispose() => reader.Dispose();
}

/// <summary>
/// RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits, or 32/64-bit float, any channel count
/// (plain or extensible format header). Reads straight from the stream, so it serves both
/// whole decodes and streaming.
/// </summary>
internal sealed class WavReader : PcmReader
{
    readonly Stream s;
    readonly bool ownsStream;
    readonly long dataStart, dataLength;
    readonly int bytesPerSample, blockAlign;
    readonly bool isFloat;
    byte[] scratch = Array.Empty<byte>();
    long pos; // bytes read from the data chunk

    public WavReader(Stream stream, bool ownsStream = true)
    {
        s = stream;
        this.ownsStream = ownsStream;
        try
        {
            var hdr = new byte[12];
            ReadExactly(hdr, 12, "header");
            if (!hdr.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !hdr.AsSpan(8, 4).SequenceEqual("WAVE"u8))
                throw new InvalidDataException("not a RIFF WAVE file");
            int format = 0, channels = 0, rate = 0, bits = 0;
            bool haveFmt = false;
            var ch = new byte[8];
            while (true)
            {
                if (s.Read(ch, 0, 8) < 8) throw new InvalidDataException(haveFmt ? "WAV file without a data chunk" : "WAV file without a format chunk");
                uint size = BinaryPrimitives.ReadUInt32LittleEndian(ch.AsSpan(4));
                var id = Encoding.ASCII.GetString(ch, 0, 4);
                if (id == "fmt ")
                {
                    if (size < 16 || size > 1024) throw new InvalidDataException("bad WAV format chunk");
                    var f = new byte[size];
                    ReadExactly(f, (int)size, "format chunk");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(2));
                    rate = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(4));
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(14));
                    if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(24));
                    haveFmt = true;
                    if ((size & 1) == 1) s.Seek(1, SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    if (!haveFmt) throw new InvalidDataException("WAV data before its format chunk");
                    dataStart = s.Position;
                    long avail = s.Length - dataStart;
                    dataLength = size == 0xFFFFFFFF || size > avail ? avail : size;
                    break;
                }
                else s.Seek(size + (size & 1), SeekOrigin.Current);
            }
            isFloat = format == 3;
            if (format != 1 && format != 3) throw new InvalidDataException($"WAV sample format {format} is not PCM or float");
            if (channels < 1 || channels > 16) throw new InvalidDataException($"WAV with {channels} channels");
            if (rate < 1 || rate > 768000) throw new InvalidDataException($"WAV sample rate {rate}");
            if (isFloat ? bits != 32 && bits != 64 : bits != 8 && bits != 16 && bits != 24 && bits != 32)
                throw new InvalidDataException($"WAV with {bits}-bit {(isFloat ? "float" : "integer")} samples");
            bytesPerSample = bits / 8;
            blockAlign = bytesPerSample * channels;
            Channels = channels;
            SampleRate = rate;
            TotalFrames = dataLength / blockAlign;
        }
        catch { if (ownsStream) s.Dispose(); throw; }
    }

    void ReadExactly(byte[] b, int n, string what)
    {
        int got = 0;
        while (got < n) { int r = s.Read(b, got, n - got); if (r <= 0) throw new InvalidDataException($"WAV file cut short in its {what}"); got += r; }
    }

    public override int Read(float[] dst, int offset, int frames)
    {
        long left = TotalFrames - pos / blockAlign;
        if (left <= 0 || frames <= 0) return 0;
        int n = (int)Math.Min(frames, left);
        int bytes = n * blockAlign;
        if (scratch.Length < bytes) scratch = new byte[Math.Max(bytes, 4096)];
        int got = 0;
        while (got < bytes) { int r = s.Read(scratch, got, bytes - got); if (r <= 0) break; got += r; }
        n = got / blockAlign;
        pos += (long)n * blockAlign;
        int count = n * Channels;
        var src = scratch.AsSpan(0, count * bytesPerSample);
        var d = dst.AsSpan(offset, count);
        switch (bytesPerSample, isFloat)
        {
            case (1, false): for (int i = 0; i < count; i++) d[i] = (src[i] - 128) / 128f; break;
            case (2, false): for (int i = 0; i < count; i++) d[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(2 * i)..]) / 32768f; break;
            case (3, false):
                for (int i = 0; i < count; i++)
                {
                    int v = src[3 * i] | (src[3 * i + 1] << 8) | ((sbyte)src[3 * i + 2] << 16);
                    d[i] = v / 8388608f;
                }
                break;
            case (4, false): for (int i = 0; i < count; i++) d[i] = BinaryPrimitives.ReadInt32LittleEndian(src[(4 * i)..]) / 2147483648f; break;
            case (4, true): for (int i = 0; i < count; i++) d[i] = BinaryPrimitives.ReadSingleLittleEndian(src[(4 * i)..]); break;
            default: for (int i = 0; i < count; i++) d[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(src[(8 * i)..]); break;
        }
        return n;
    }

    public override void Rewind() => SeekFrame(0);

    public override void SeekFrame(long frame)
    {
        pos = Math.Clamp(frame, 0, TotalFrames) * blockAlign;
        s.Position = dataStart + pos;
    }

    public override void Dispose() { if (ownsStream) s.Dispose(); }
}
