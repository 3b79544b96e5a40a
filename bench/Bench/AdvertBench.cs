using System.Diagnostics;
using Engine;
using Engine.Sdl;
using VideoJigsaw;
using VideoJigsaw.ClipHost;
using VideoJigsaw.Platform;

namespace Bench;

/// <summary>
/// House adverts one after another in the real game: each is loaded from the embedded clip host
/// (a full-screen 1080 × 1920 creative), shown in the real SDL window (offscreen driver, so the
/// device's textures live in this process and show in its resident memory), closed and released.
/// Memory is read after a full collection and <c>malloc_trim</c>. <c>BENCH_NOAUDIO=1</c>: no sound device.
/// </summary>
static class AdvertBench
{
    public static int Run(int adverts)
    {
        var content = ContentFolder.Default();
        if (!Directory.Exists(Path.Combine(content, "ads"))) { Console.Error.WriteLine($"no adverts in {content} (set VJ_CONTENT)"); return 1; }
        Log.EchoToStderr = false;
        Environment.SetEnvironmentVariable("VJ_ADS", "off"); // the game's own advert timer stays quiet; this bench loads its own
        var data = Directory.CreateTempSubdirectory("vj-bench-ads-").FullName;
        var clipHost = ClipHostServer.StartAsync(new ClipHostOptions { ContentDir = content, Ads = AdMode.Fill }).GetAwaiter().GetResult();
        FontRenderer.Install();
        var backend = new SdlBackend(new SdlBackendOptions { Width = 540, Height = 960, VSync = false, VideoDriver = "offscreen", AudioDriver = "dummy", NoAudio = Environment.GetEnvironmentVariable("BENCH_NOAUDIO") == "1" });
        var clock = new ManualClock();
        Settings.ClipBase = clipHost.BaseAddress.AbsoluteUri;
        var host = GameBoot.Create(new HostConfig
        {
            Backend = backend,
            Clock = clock,
            DataPath = data,
            ContentRoot = content,
            Seed = 1,
            Reachability = new FixedReachability(),
        });
        void Step(int k) { for (int i = 0; i < k; i++) { clock.Advance(1.0 / 60); host.RunFrame(); } }
        Step(200); // logo, then the menu
        var ads = new HouseAds(clipHost.BaseAddress.AbsoluteUri) { AdsOff = false };
        Console.WriteLine($"{"adverts",8} {"resident MiB",13} {"managed MiB",12} {"device textures",16}");
        Report(0, backend);
        var wall = Stopwatch.StartNew();
        for (int i = 1; i <= adverts; i++)
        {
            IInterstitialAd? ad = null; AdError? err = null;
            ads.LoadInterstitial("bench/fill", new AdRequest(), (a, e) => { ad = a; err = e; });
            var sw = Stopwatch.StartNew();
            while (ad == null && err == null && sw.Elapsed < TimeSpan.FromSeconds(20)) { Step(1); Thread.Sleep(1); }
            if (ad == null) { Console.Error.WriteLine($"advert {i} did not load: {err?.Message ?? "time-out"}"); return 1; }
            ad.Show();
            Step(5);
            ((HouseInterstitial)ad).Close();
            ad.Destroy();
            Step(2);
            if (i % 10 == 0) Report(i, backend);
        }
        Console.WriteLine($"{adverts} adverts in {wall.Elapsed.TotalSeconds:0.0} s");
        host.Dispose();
        backend.Dispose();
        clipHost.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    static void Report(int n, SdlBackend backend)
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // Hand memory the C allocator keeps in its per-thread arenas back to the system, so the
        // figure shows what is live (how much is kept otherwise depends on the machine's load).
        if (OperatingSystem.IsLinux()) { try { MallocTrim(0); } catch (EntryPointNotFoundException) { } catch (DllNotFoundException) { } }
        using var me = Process.GetCurrentProcess();
        Console.WriteLine($"{n,8} {me.WorkingSet64 / (1024.0 * 1024),13:0.0} {GC.GetTotalMemory(false) / (1024.0 * 1024),12:0.0} {backend.SdlGraphics.LiveTextures,16}");
    }
}
