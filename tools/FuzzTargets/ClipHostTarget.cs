using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using VideoJigsaw.ClipHost;

namespace VideoJigsaw.Fuzzing;

/// <summary>
/// The clip host's request line, headers and ranges: the input's bytes go as they are to a
/// running server over loopback (then the sending side is closed). A crash is an answer of 500
/// or more, or a server that no longer answers a plain GET of its clip with the whole file.
/// The server, with a content folder of one small clip, is started on first use and kept for
/// every later input.
/// </summary>
static class ClipHostTarget
{
    const string ClipName = "001.mp4";
    const int ClipBytes = 40_000;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);
    static ClipHostServer? server;
    static string? content;
    static int port;

    static void Ensure()
    {
        if (server != null) return;
        content = Path.Combine(Path.GetTempPath(), "vj-fuzz-clips-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(Path.Combine(content, "clips"));
        // Plain letters, so no status line can appear inside the body.
        File.WriteAllBytes(Path.Combine(content, "clips", ClipName), Enumerable.Repeat((byte)'v', ClipBytes).ToArray());
        server = ClipHostServer.StartAsync(new ClipHostOptions { ContentDir = content, Port = 0 }).GetAwaiter().GetResult();
        port = server.BaseAddress.Port;
    }

    public static void Stop()
    {
        if (server != null) server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        server = null;
        if (content != null && Directory.Exists(content)) Directory.Delete(content, recursive: true);
        content = null;
    }

    static readonly byte[] plainGet = Encoding.ASCII.GetBytes($"GET /clips/{ClipName} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
    static readonly byte[] endAndPlainGet = [.. "\r\n\r\n"u8, .. plainGet];

    public static void Run(byte[] input)
    {
        Ensure();
        // The server drops its answers once the client closes its sending side, so the bytes are
        // ended by a blank line and a last request that asks the server to close.
        var answer = Exchange([.. input, .. endAndPlainGet], out _);
        foreach (int status in Statuses(answer))
            Check.That(status < 500 || status == 505, $"answered {status}:\n{Head(answer)}");
        // A request that announced a body it never sent keeps the server waiting (as it should):
        // no crash, but the plain GET on a new connection below still has to be answered.
        var plain = Exchange(plainGet, out bool plainTimedOut);
        var statuses = Statuses(plain);
        Check.That(!plainTimedOut && statuses.Count == 1 && statuses[0] == 200 && plain.Length > ClipBytes,
            $"a plain GET afterwards got {plain.Length} bytes{(plainTimedOut ? " and no end" : "")}: {Head(plain)}");
    }

    /// <summary>Sends the bytes on a new connection and reads until the server closes (or a pause of <see cref="Patience"/>).</summary>
    static byte[] Exchange(byte[] request, out bool timedOut)
    {
        timedOut = false;
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        s.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        s.Connect(new IPEndPoint(IPAddress.Loopback, port));
        var got = new MemoryStream();
        var buf = new byte[16384];
        try
        {
            s.Send(request);
            int n;
            while ((n = s.Receive(buf)) > 0) got.Write(buf, 0, n);
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown)
        {
            // The server may close at once on bytes it refuses: what it answered before is kept.
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.TimedOut or SocketError.WouldBlock)
        {
            timedOut = true;
        }
        return got.ToArray();
    }

    /// <summary>The start of an answer, for a message.</summary>
    static string Head(byte[] answer) => Encoding.Latin1.GetString(answer.AsSpan(0, Math.Min(answer.Length, 600)));

    /// <summary>The status of every answer in the bytes (no body the server sends holds "HTTP/1.").</summary>
    static List<int> Statuses(byte[] answer)
    {
        var text = Encoding.Latin1.GetString(answer);
        var list = new List<int>();
        for (int at = text.IndexOf("HTTP/1.", StringComparison.Ordinal); at >= 0; at = text.IndexOf("HTTP/1.", at + 7, StringComparison.Ordinal))
        {
            if (at + 12 <= text.Length && int.TryParse(text.AsSpan(at + 9, 3), NumberStyles.None, CultureInfo.InvariantCulture, out int status))
                list.Add(status);
        }
        return list;
    }
}
