using Engine;
using VideoJigsaw.ClipHost;

namespace E2E.Tests;

public class ClipHostCallbackTests
{
    [Fact]
    public async Task An_embedded_clip_hosts_callbacks_come_back_on_the_games_main_thread_inside_a_frame()
    {
        bool inFrame = false;
        var lines = new List<(string line, int thread, bool inFrame)>();
        // Started before the game, as the desktop does: the context is the game's main-thread one from the start.
        var host = await ClipHostServer.StartAsync(new ClipHostOptions
        {
            ContentDir = RealGame.Content,
            RequestLog = l => lines.Add((l, Environment.CurrentManagedThreadId, inFrame)), // a plain list: only the main thread touches it
            CallbackContext = MainThread.Context,
        });
        // From here on everything runs synchronously on this thread, which the game makes its main thread.
        using var g = new RealGame();
        g.Host.Own(host);
        var req = WebRequest.Get(host.BaseAddress + "clips/000.mp4").Send();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (lines.Count == 0 && sw.Elapsed < TimeSpan.FromSeconds(20)) { inFrame = true; g.Step(); inFrame = false; }
        var (line, thread, during) = Assert.Single(lines);
        Assert.StartsWith("GET /clips/000.mp4 200", line);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(during);
        Assert.True(g.StepUntil(() => req.IsDone));
        Assert.Equal(WebRequest.Result.Success, req.result);
    }
}
