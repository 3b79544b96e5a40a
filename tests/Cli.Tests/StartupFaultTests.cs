using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace Cli.Tests;

/// <summary>
/// The real game, run as a process, when the work it does on other threads at start (the
/// pictures decoded while the window opens) meets a fatal error: a real out-of-memory, made by a
/// picture in the content folder larger than the managed heap the runtime is allowed. The game
/// must end through its fatal stop (exit status 3, the error logged once, the message naming the
/// log), never abort; a picture that is merely damaged is skipped and the game runs.
/// </summary>
public sealed class StartupFaultTests
{
    [Theory]
    [InlineData("huge", 3)]
    [InlineData("damaged", 0)]
    public async Task A_fatal_error_while_the_pictures_decode_at_start_ends_through_the_fatal_stop(string picture, int expectedCode)
    {
        string dir = Directory.CreateTempSubdirectory("vj-startfault-").FullName;
        try
        {
            string content = Path.Combine(dir, "content"), data = Path.Combine(dir, "data");
            LinkContent(ContentFolder.Default(), content);
            // 8192×8192 at one bit a pixel: a few kilobytes on disk, 256 MiB of decoded pixels.
            byte[] png = Png(8192, 8192);
            File.WriteAllBytes(Path.Combine(content, "textures", "zz-extra.png"), picture == "huge" ? png : png[..200]);

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "VideoJigsaw.dll"));
            foreach (var a in new[] { "--content", content, "--data-dir", data, "--frames", "5" }) psi.ArgumentList.Add(a);
            psi.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
            psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
            psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
            // The managed heap may hold 256 MiB: the game's own start-up needs far less, the huge picture more.
            psi.Environment["DOTNET_GCHeapHardLimit"] = "0x10000000";
            foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" }) psi.Environment.Remove(v);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not end"); }
            string stderr = await err;

            string log = Path.Combine(data, "game.log");
            var lines = File.ReadAllLines(log);
            Assert.True(p.ExitCode == expectedCode, $"exit status {p.ExitCode}; stderr: {stderr}");
            Assert.DoesNotContain(lines, l => l.Contains(" ERROR fatal: "));
            var oom = lines.Where(l => l.Contains("System.OutOfMemoryException")).ToList();
            if (picture == "huge")
            {
                // Logged once, by the fatal stop, with the stack down to the picture decoder; the player is told where.
                var line = Assert.Single(oom, l => l.Contains(" ERROR "));
                Assert.Contains("the game stopped on an unexpected error", line);
                Assert.Contains(lines, l => l.Contains("at Engine.Rendering.Texture2D.LoadPng"));
                Assert.Contains($"The details are in {log}.", stderr);
            }
            else
            {
                Assert.Empty(oom);
                Assert.Contains(lines, l => l.Contains("quit after 5 frames"));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>A content folder of links to <paramref name="from"/>'s files, with a folder of its own for the pictures so a test can add one.</summary>
    static void LinkContent(string from, string to)
    {
        Assert.True(ContentFolder.HoldsContent(from), $"no generated content in {from}");
        Directory.CreateDirectory(to);
        foreach (var e in Directory.EnumerateFileSystemEntries(from))
        {
            string name = Path.GetFileName(e);
            if (name == "textures") continue;
            if (Directory.Exists(e)) Directory.CreateSymbolicLink(Path.Combine(to, name), e);
            else File.CreateSymbolicLink(Path.Combine(to, name), e);
        }
        string textures = Path.Combine(from, "textures");
        foreach (var f in Directory.EnumerateFiles(textures, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, "textures", Path.GetRelativePath(textures, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.CreateSymbolicLink(target, f);
        }
    }

    /// <summary>A black one-bit greyscale PNG of the given size.</summary>
    static byte[] Png(int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 1; // bit depth; colour type 0 (grey), no interlace
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var row = new byte[1 + (w + 7) / 8]; // filter byte 0, then the pixels
                for (int y = 0; y < h; y++) z.Write(row);
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. head.AsSpan(4), .. body]));
        s.Write(crc);
    }

    /// <summary>The PNG chunk checksum (CRC-32, polynomial 0xEDB88320).</summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
