using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace E2E.Tests;

/// <summary>The ways <see cref="FaultClipServer"/> misbehaves on every clip request.</summary>
public enum Fault
{
    /// <summary>Serves the real clip.</summary>
    None,
    /// <summary>Answers with <see cref="FaultClipServer.Status"/> and a short HTML page.</summary>
    Status,
    /// <summary>Accepts the request and resets the connection without an answer.</summary>
    Reset,
    /// <summary>Accepts the request and then sends nothing at all.</summary>
    Stall,
    /// <summary>Sends the headers and the first bytes of the clip, then nothing more.</summary>
    StallMidBody,
    /// <summary>Sends the real clip slowly (a few KB at a time).</summary>
    Trickle,
    /// <summary>200 with an HTML page as the "clip".</summary>
    HtmlBody,
    /// <summary>200 with random bytes.</summary>
    RandomBody,
    /// <summary>200 with the first 2 KB of the real clip (cut inside its header), as a complete answer.</summary>
    TruncatedBody,
    /// <summary>200 with an empty body.</summary>
    EmptyBody,
}

/// <summary>
/// A clip server for the tests that misbehaves on purpose (Kestrel on loopback): every request
/// for /clips/NNN.mp4 gets the fault set in <see cref="Mode"/>, with the real clip of that
/// level from the content pack where a body is sent. It counts requests and keeps their times.
/// </summary>
public sealed class FaultClipServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly string clipsDir;
    readonly List<DateTime> times = new();
    public Uri BaseAddress { get; private set; } = null!;
    public volatile Fault Mode;
    public volatile int Status = 503;
    /// <summary>Bytes per 100 ms sent by <see cref="Fault.Trickle"/>.</summary>
    public volatile int TrickleBytes = 8192;

    public int Requests { get { lock (times) return times.Count; } }
    public DateTime[] RequestTimes { get { lock (times) return times.ToArray(); } }

    FaultClipServer(WebApplication app, string clipsDir) { this.app = app; this.clipsDir = clipsDir; }

    public static async Task<FaultClipServer> StartAsync(string contentDir)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new FaultClipServer(app, Path.Combine(contentDir, "clips"));
        app.Run(server.Answer);
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = new Uri(bound.TrimEnd('/') + "/");
        return server;
    }

    async Task Answer(HttpContext ctx)
    {
        string path = ctx.Request.Path.Value ?? "";
        if (!path.StartsWith("/clips/", StringComparison.Ordinal)) { ctx.Response.StatusCode = 404; return; }
        lock (times) times.Add(DateTime.UtcNow);
        var file = Path.Combine(clipsDir, Path.GetFileName(path));
        byte[] Clip() => File.ReadAllBytes(file);
        var ct = ctx.RequestAborted;
        try
        {
            switch (Mode)
            {
                case Fault.None:
                    await Send(ctx, 200, "video/mp4", Clip());
                    break;
                case Fault.Status:
                    await Send(ctx, Status, "text/html", "<html><body><h1>Service unavailable</h1></body></html>"u8.ToArray());
                    break;
                case Fault.Reset:
                    ctx.Abort();
                    break;
                case Fault.Stall:
                    await Task.Delay(Timeout.Infinite, ct);
                    break;
                case Fault.StallMidBody:
                {
                    var body = Clip();
                    ctx.Response.ContentType = "video/mp4";
                    ctx.Response.ContentLength = body.Length;
                    await ctx.Response.Body.WriteAsync(body.AsMemory(0, 4096), ct);
                    await ctx.Response.Body.FlushAsync(ct);
                    await Task.Delay(Timeout.Infinite, ct);
                    break;
                }
                case Fault.Trickle:
                {
                    var body = Clip();
                    ctx.Response.ContentType = "video/mp4";
                    ctx.Response.ContentLength = body.Length;
                    for (int at = 0; at < body.Length; at += TrickleBytes)
                    {
                        await ctx.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(TrickleBytes, body.Length - at)), ct);
                        await ctx.Response.Body.FlushAsync(ct);
                        await Task.Delay(100, ct);
                    }
                    break;
                }
                case Fault.HtmlBody:
                    await Send(ctx, 200, "video/mp4", "<!DOCTYPE html><html><head><title>Sign in</title></head><body>Please sign in to the Wi-Fi.</body></html>"u8.ToArray());
                    break;
                case Fault.RandomBody:
                {
                    var junk = new byte[200_000];
                    // Seeded from the path with a stable hash: string.GetHashCode changes from run to
                    // run, and now and then its bytes happened to probe as a raw H.263 stream that
                    // ffmpeg decodes, so the test failed at random. The same junk every run.
                    new Random(StableSeed(path)).NextBytes(junk);
                    await Send(ctx, 200, "video/mp4", junk);
                    break;
                }
                case Fault.TruncatedBody:
                {
                    var body = Clip();
                    await Send(ctx, 200, "video/mp4", body[..2048]);
                    break;
                }
                case Fault.EmptyBody:
                    await Send(ctx, 200, "video/mp4", Array.Empty<byte>());
                    break;
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
    }

    static async Task Send(HttpContext ctx, int status, string type, byte[] body)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body, ctx.RequestAborted);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync(new CancellationTokenSource(TimeSpan.FromSeconds(3)).Token);
        await app.DisposeAsync();
    }

    /// <summary>FNV-1a of the path's characters: the same seed in every process.</summary>
    static int StableSeed(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) { h ^= c; h *= 16777619; }
        return (int)(h & 0x7fffffff);
    }
}
