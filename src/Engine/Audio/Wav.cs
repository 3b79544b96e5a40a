/*
 * Builds a complete WAV file in one array: a fixed 44-byte header, then the samples in the
 * caller's interleaved order, numbers little-endian.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Writes RIFF WAVE data (used for clips made in memory, test fixtures and tools).</summary>
public static class Wav
{
    /// <summary>Encodes interleaved samples as a WAV file: 32-bit float, or 16-bit PCM when <paramref name="pcm16"/>.</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate, bool pcm16 = false)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int bps = pcm16 ? 2 : 4;
        // Integer division drops a trailing partial frame: 7 stereo samples give 3 frames, so 6
        // are written.
        int frames = interleaved.Length / channels;
        int dataBytes = frames * channels * bps;
        var b = new byte[44 + dataBytes];
        var w = b.AsSpan();
        "RIFF"u8.CopyTo(w);
        // The RIFF size leaves out its own 8 bytes of tag and size, hence 44 - 8 = 36 plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        // Format tag 1 is integer PCM and 3 is IEEE float; it must agree with the bit depth below.
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], (short)(pcm16 ? 1 : 3));
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], sampleRate * channels * bps);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], (short)(channels * bps));
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], (short)(bps * 8));
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        var d = w[44..];
        int count = frames * channels;
        for (int i = 0; i < count; i++)
        {
            float v = interleaved[i];
            // Scaling by 32767 maps 1 to 32767 and -1 to -32767; louder input saturates instead of
            // wrapping, so -1.5 becomes -32768. Float output keeps values beyond that range.
            if (pcm16) BinaryPrimitives.WriteInt16LittleEndian(d[(2 * i)..], (short)Math.Clamp(MathF.Round(v * 32767f), -32768, 32767));
            else BinaryPrimitives.WriteSingleLittleEndian(d[(4 * i)..], v);
        }
        return b;
    }
}
