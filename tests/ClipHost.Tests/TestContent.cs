/*
 * Builds a temporary content folder, starts a ClipHostServer over it and offers clients to query
 * it. StartAsync is the way in: the private constructor writes the files, then the server starts,
 * and its bound address goes to the HttpClient. Tests compare responses with the byte arrays kept
 * here. Disposal ends the client and server before removing the folder. The PNG helpers build
 * valid adverts in memory, so no image files are needed.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net.Sockets;
using System.Text;

namespace VideoJigsaw.ClipHost.Tests;

/// <summary>A throw-away content folder with small fixtures, and a running server over it.</summary>
public sealed class HostedContent : IAsyncDisposable
{
    public const string ClipName = "007.mp4";

    public string Dir { get; }
    public byte[] Clip { get; }
    public byte[] Ad1 { get; }
    public byte[] Ad2 { get; }
    /// <summary>
    /// Null until StartAsync has assigned it, since the constructor cannot await the server start.
    /// </summary>
    public ClipHostServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    private HostedContent()
    {
        // The GUID gives each instance its own folder, so tests running in parallel do not
        // collide.
        Dir = Path.Combine(Path.GetTempPath(), "cliphost-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Dir, "clips", "sub"));
        Directory.CreateDirectory(Path.Combine(Dir, "ads"));

        // The host never parses clips, so a patterned run of bytes stands in for one.
        Clip = new byte[3000];
        // The pattern repeats every 251 bytes (i = 0 gives 3, i = 1 gives 10, i = 36 wraps to 4).
        // That is out of step with power-of-two buffers, so a shifted or repeated block changes
        // the content.
        for (int i = 0; i < Clip.Length; i++)
            Clip[i] = (byte)((i * 7 + 3) % 251);
        File.WriteAllBytes(Path.Combine(Dir, "clips", ClipName), Clip);
        File.WriteAllText(Path.Combine(Dir, "clips", "notes.txt"), "not a clip");
        File.WriteAllBytes(Path.Combine(Dir, "clips", "sub", "008.mp4"), Clip);
        File.WriteAllBytes(Path.Combine(Dir, "clips", ".hidden.mp4"), Clip);
        // Lies beside clips, not in it; tests search responses for its text to detect an escape
        // from the folder.
        File.WriteAllText(Path.Combine(Dir, "secret.mp4"), "SECRET-OUTSIDE-CLIPS");

        // Different sizes and colours make the two adverts differ in bytes, so a test can tell
        // which was served.
        Ad1 = Png(4, 3, 0xE0, 0x40, 0x20);
        Ad2 = Png(5, 2, 0x20, 0x90, 0xF0);
        File.WriteAllBytes(Path.Combine(Dir, "ads", "ad1.png"), Ad1);
        File.WriteAllBytes(Path.Combine(Dir, "ads", "ad2.png"), Ad2);
        File.WriteAllBytes(Path.Combine(Dir, "ads", "other.png"), Ad1);
        File.WriteAllText(Path.Combine(Dir, "ads", "ad3.txt"), "not a picture");
    }

    public static async Task<HostedContent> StartAsync(AdMode ads = AdMode.Fill)
    {
        var c = new HostedContent();
        // Port 0 lets the system pick a free port, so BaseAddress is known only after this await.
        c.Server = await ClipHostServer.StartAsync(new ClipHostOptions { ContentDir = c.Dir, Port = 0, Ads = ads });
        c.Http = new HttpClient { BaseAddress = c.Server.BaseAddress };
        return c;
    }

    /// <summary>
    /// Sends a request line exactly as given (HttpClient would tidy dot segments away)
    /// and returns the status code and the whole response text.
    /// </summary>
    public async Task<(int Status, string Text)> RawGetAsync(string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(Server.BaseAddress.Host, Server.BaseAddress.Port);
        using var stream = tcp.GetStream();
        // Connection: close makes the server end the stream, without which ReadToEndAsync would
        // wait on a kept-alive connection.
        byte[] request = Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {Server.BaseAddress.Authority}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        // Latin-1 maps each byte to one character, so a binary body cannot break the decoding.
        using var reader = new StreamReader(stream, Encoding.Latin1);
        string text = await reader.ReadToEndAsync();
        // "HTTP/1.1 404 Not Found" splits into parts with 404 at index 1. An empty response has no
        // such part and throws.
        string[] statusLine = text.Split("\r\n", 2)[0].Split(' ');
        return (int.Parse(statusLine[1]), text);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A tiny solid-colour RGB PNG.</summary>
    internal static byte[] Png(int w, int h, byte r, byte g, byte b)
    {
        // Each row is one filter byte plus three bytes per pixel: a 4 by 3 picture gives 3 * 13 =
        // 39 bytes.
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(0); // filter: none
            for (int x = 0; x < w; x++)
            {
                raw.WriteByte(r);
                raw.WriteByte(g);
                raw.WriteByte(b);
            }
        }
        var packed = new MemoryStream();
        // Disposing the stream writes the last compressed data and the checksum, so packed is
        // complete only after this block.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero, which selects deflate, the standard filters and no
        // interlacing.
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bit depth
        header[9] = 2; // colour type: RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC also covers the type: IHDR has length 13 and
    /// a CRC over 17 bytes, IEND has 0 and 4.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(typeAndData));
        s.Write(len);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG requires, lowest bit first. The all-ones start and the final inversion
    /// are both part of the checksum.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
