// The floor: the smallest SDL3 program that does per frame what the game does with a 5 × 5
// board on screen, so the game's frame figures can be set against what the renderer costs anyway.
//
//   dotnet bench/Floor/bin/Release/net10.0/Floor.dll CLIP.mp4 [--frames N] [--grid N] [--frame-log FILE] [--window WxH]
//
// Per frame, as the game with its benchmark script: read the clock, poll SDL's events, take
// the newest decoded frame that is due (decoded on a background thread from the same ffmpeg
// pipe and command line the game uses, into a ring of four reused buffers), upload the band of
// it that the crop shows to one streaming IYUV texture, draw it (cropped to cover) into a render target at the board's seen
// resolution, then in the window: clear, the background picture over the canvas, the board's
// frame, the N × N pieces as UV-windowed quads of the render target in one geometry call and
// their frame overlays in a second, present; then wait for the next frame as the game does
// (its FramePacer). One piece is dragged for 9 frames of every 40 and slides back for 25, as
// the game's benchmark script drags and its pieces slide. A frame with no new clip frame and no piece moving is not drawn, as the game
// leaves out frames that show nothing new (VJ_REDRAW=always: every frame is drawn, in both).
// Same window size (90 % of the display's usable height, 9:16), same canvas fit and the same
// vsync setting (VJ_VSYNC=0 turns it off) as the game.
//
// With --window WxH (a landscape window such as 1920x1080) the window has that size and, as the
// game does beside its canvas, the background picture runs on to the window's edges in mirrored
// copies, and the side panels are drawn: their two backgrounds, the whole picture (the render
// target once more, small) and four button rectangles (the game's texts are not drawn here).
//
// Prints "frame time (main thread): N frames: median X ms, p99 Y ms, max Z ms" like the game's
// log; with --frame-log every frame's main-thread time and present time go to FILE.
// To see what each draw costs: FLOOR_SKIP=bg,frame,quads,overlays leaves those draws out,
// FLOOR_INTERLEAVE=1 draws each piece with its own two calls, FLOOR_BG=1080 uses a background
// picture of the game's size, FLOOR_PACING=sleep sleeps to 1/60 s even with vsync.

using System.Diagnostics;
using System.Globalization;
using Engine;
using SDL;
using VideoJigsaw.Cli;
using static SDL.SDL3;

namespace Floor;

static unsafe class Program
{
    const float CanvasW = 1080f, CanvasH = 1920f;

    static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        string? clip = null, frameLog = null;
        int frames = 3600, grid = 5, warmup = 60;
        int? winW = null, winH = null;
        const string usage = "usage: Floor CLIP.mp4 [--frames N] [--grid N] [--frame-log FILE] [--window WxH]";
        try
        {
            new ArgParser()
                .Value("--frames", v => frames = (int)ArgParser.WholeNumber("--frames", v, 1, 10_000_000, "a positive whole number"))
                .Value("--grid", v => grid = (int)ArgParser.WholeNumber("--grid", v, 1, 20, "a whole number from 1 to 20"))
                .Value("--frame-log", v => frameLog = ArgParser.NonEmpty("--frame-log", v))
                .Value("--window", v => (winW, winH) = WindowSize(v))
                .Plain(v => clip = clip == null ? v : throw new UsageException($"unexpected argument '{v}': one clip at most"))
                .Parse(args);
            if (clip == null) throw new UsageException("no clip given");
            if (!File.Exists(clip)) throw new UsageException($"no clip file {clip}");
        }
        catch (UsageException e) { return ArgParser.Fail("Floor", e.Message, usage); }
        var info = ClipProbe.Run(clip);

        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS)) { Console.Error.WriteLine($"SDL: {SDL_GetError()}"); return 1; }
        var (ww, wh) = winW is int gw && winH is int gh ? (gw, gh) : DefaultWindowSize();
        var window = SDL_CreateWindow("floor", ww, wh, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (window == null || renderer == null) { Console.Error.WriteLine($"SDL: {SDL_GetError()}"); return 1; }
        bool vsync = EngineSettings.Current.VSync && SDL_SetRenderVSync(renderer, 1);
        int pw, ph;
        SDL_GetWindowSizeInPixels(window, &pw, &ph);
        // how long SDL takes to open the window and its renderer: the floor of the game's start-up
        long openedMs = (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"window: {ww}×{wh} ({SDL_GetCurrentVideoDriver()}, renderer {SDL_GetRendererName(renderer)}{(vsync ? ", vsync" : "")}), open {openedMs} ms after the process started; clip {info.width}×{info.height} at {info.frameRate:0.##} fps; {grid}×{grid} pieces");

        // The canvas fitted into the window, as the game fits it.
        float scale = MathF.Min(pw / CanvasW, ph / CanvasH);
        float vx = (pw - CanvasW * scale) * 0.5f, vy = (ph - CanvasH * scale) * 0.5f;
        // The board as the game lays it out for this clip (0.96 of the canvas width, aspect kept within 1.15..1.5).
        int bw = (int)(0.96f * CanvasW);
        int h1 = (int)(0.96f * (int)((float)info.height / info.width * CanvasW));
        int bh = bw * 1.15 > h1 ? (int)(bw * 1.15f) : (float)h1 / bw > 1.5f ? (int)(bw * 1.5f) : h1;
        float bx0 = (CanvasW - bw) * 0.5f, by0 = (CanvasH - bh) * 0.5f; // bottom-left, canvas units, y up
        float ts = Math.Clamp(MathF.Ceiling(scale * 8f) / 8f, 0.125f, 1f);
        int rtW = (int)MathF.Ceiling(bw * ts), rtH = (int)MathF.Ceiling(bh * ts);

        var yuv = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_IYUV, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, info.width, info.height);
        SDL_SetTextureBlendMode(yuv, SDL_BlendMode.SDL_BLENDMODE_NONE);
        var rt = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, rtW, rtH);
        SDL_SetTextureBlendMode(rt, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        // FLOOR_BG=1080: a background picture of the game's own size (1080 × 1920) instead of 540 × 960
        int bgW = Environment.GetEnvironmentVariable("FLOOR_BG") == "1080" ? 1080 : 540, bgH = bgW * 16 / 9;
        var background = MakeTexture(renderer, bgW, bgH, (x, y) => (byte)(20 + y / 8), (x, y) => (byte)(40 + y / 12), (x, y) => (byte)(90 + x / 8), (x, y) => 255);
        var boardFrame = MakeTexture(renderer, 64, 64, (x, y) => 10, (x, y) => 20, (x, y) => 40, (x, y) => 255);
        var pieceFrame = MakeTexture(renderer, 64, 64, (x, y) => 255, (x, y) => 255, (x, y) => 255,
            (x, y) => x < 2 || y < 2 || x >= 62 || y >= 62 ? (byte)200 : (byte)0);

        // The cover crop of the clip into the board's aspect.
        double fa = (double)info.width / info.height, ta = (double)bw / bh;
        SDL_FRect crop = fa > ta
            ? new SDL_FRect { x = (float)((info.width - info.height * ta) * 0.5), y = 0, w = (float)(info.height * ta), h = info.height }
            : new SDL_FRect { x = 0, y = (float)((info.height - info.width / ta) * 0.5), w = info.width, h = (float)(info.width / ta) };

        int bx0i = Math.Max(0, ((int)MathF.Floor(crop.x) - 2) & ~1), by0i = Math.Max(0, ((int)MathF.Floor(crop.y) - 2) & ~1);
        int bx1i = Math.Min(info.width, ((int)MathF.Ceiling(crop.x + crop.w) + 3) & ~1), by1i = Math.Min(info.height, ((int)MathF.Ceiling(crop.y + crop.h) + 3) & ~1);
        var band = new SDL_Rect { x = bx0i, y = by0i, w = bx1i - bx0i, h = by1i - by0i };

        // Vertices: canvas (centre origin, y up) to window pixels.
        SDL_FPoint Win(float cx, float cy) => new() { x = vx + cx * scale, y = vy + (CanvasH - cy) * scale };
        var white = new SDL_FColor { r = 1, g = 1, b = 1, a = 1 };
        int n = grid * grid;
        var quads = new SDL_Vertex[n * 4];
        var overlays = new SDL_Vertex[n * 4];
        var bgQuad = new SDL_Vertex[4];
        var frameQuad = new SDL_Vertex[4];
        var idx = new int[n * 6];
        for (int q = 0; q < n; q++)
        {
            idx[q * 6] = q * 4; idx[q * 6 + 1] = q * 4 + 1; idx[q * 6 + 2] = q * 4 + 2;
            idx[q * 6 + 3] = q * 4; idx[q * 6 + 4] = q * 4 + 2; idx[q * 6 + 5] = q * 4 + 3;
        }
        void Quad(SDL_Vertex[] v, int q, float x0, float y0, float x1, float y1, float u0, float t0, float u1, float t1)
        {
            // corners bottom-left, bottom-right, top-right, top-left (canvas y up); t counted from the texture's top
            v[q * 4] = new SDL_Vertex { position = Win(x0, y0), color = white, tex_coord = new SDL_FPoint { x = u0, y = t1 } };
            v[q * 4 + 1] = new SDL_Vertex { position = Win(x1, y0), color = white, tex_coord = new SDL_FPoint { x = u1, y = t1 } };
            v[q * 4 + 2] = new SDL_Vertex { position = Win(x1, y1), color = white, tex_coord = new SDL_FPoint { x = u1, y = t0 } };
            v[q * 4 + 3] = new SDL_Vertex { position = Win(x0, y1), color = white, tex_coord = new SDL_FPoint { x = u0, y = t0 } };
        }
        Quad(bgQuad, 0, 0, 0, CanvasW, CanvasH, 0, 0, 1, 1);
        // Beside the canvas (a window wider than 9:16), as the game: mirrored copies of the
        // background to the window's edges, then two panels, the small whole picture and four buttons.
        float half = pw / scale * 0.5f, side = MathF.Max(0, half - CanvasW * 0.5f);
        var sideTiles = new List<SDL_Vertex>();
        var sideRects = new List<SDL_Vertex>();
        var sidePicture = new SDL_Vertex[4];
        bool panels = side >= 400;
        if (side > 0)
        {
            var tmp = new SDL_Vertex[4];
            for (int k = 1; k * CanvasW - CanvasW * 0.5f < half; k++)
                foreach (int sgn in new[] { -1, 1 })
                {
                    float x0 = sgn * k * CanvasW;
                    bool mirrored = (k & 1) != 0;
                    Quad(tmp, 0, x0, 0, x0 + CanvasW, CanvasH, mirrored ? 1 : 0, 0, mirrored ? 0 : 1, 1);
                    sideTiles.AddRange(tmp);
                }
            if (panels)
            {
                float panelW = MathF.Min(side - 80, 760), cx = CanvasW * 0.5f + side * 0.5f;
                void Rect(float x, float y, float w, float h) { Quad(tmp, 0, x - w / 2 + CanvasW / 2, y - h / 2, x + w / 2 + CanvasW / 2, y + h / 2, 0, 0, 1, 1); sideRects.AddRange(tmp); }
                float picH = MathF.Min(panelW, 1150f * bw / bh) * bh / bw, picW = picH * bw / bh;
                Rect(-cx, 1920 - 70 - picH / 2, panelW + 60, picH + 60);
                Rect(cx, 960, panelW + 60, 1200);
                for (int b = 0; b < 4; b++) Rect(cx, 1500 - 150 * b, panelW, 120);
                Quad(sidePicture, 0, -cx - picW / 2 + CanvasW / 2, 1920 - 100 - picH, -cx + picW / 2 + CanvasW / 2, 1920 - 100, 0, 0, 1, 1);
            }
        }
        var sideTileArr = sideTiles.ToArray();
        var sideRectArr = sideRects.ToArray();
        var sideIdx = new int[Math.Max(sideTileArr.Length, sideRectArr.Length) / 4 * 6 + 6];
        for (int q = 0; q < sideIdx.Length / 6; q++)
        {
            sideIdx[q * 6] = q * 4; sideIdx[q * 6 + 1] = q * 4 + 1; sideIdx[q * 6 + 2] = q * 4 + 2;
            sideIdx[q * 6 + 3] = q * 4; sideIdx[q * 6 + 4] = q * 4 + 2; sideIdx[q * 6 + 5] = q * 4 + 3;
        }
        var panelColor = MakeTexture(renderer, 8, 8, (x, y) => 13, (x, y) => 10, (x, y) => 31, (x, y) => 158);
        Quad(frameQuad, 0, bx0 - 10, by0 - 10, bx0 + bw + 10, by0 + bh + 10, 0, 0, 1, 1);
        // Pieces scattered over the cells (a fixed derangement), each showing its own window of the clip.
        float cw = (float)bw / grid, ch = (float)bh / grid;
        for (int q = 0; q < n; q++)
        {
            int cell = (q * 7 + 3) % n;
            int c = q % grid, r = q / grid, cc = cell % grid, cr = cell / grid;
            float x0 = bx0 + cc * cw, y0 = by0 + cr * ch;
            // piece (c, r) counted from the bottom-left; texture t from the top
            Quad(quads, q, x0, y0, x0 + cw, y0 + ch, (float)c / grid, 1f - (float)(r + 1) / grid, (float)(c + 1) / grid, 1f - (float)r / grid);
            Quad(overlays, q, x0, y0, x0 + cw, y0 + ch, 0, 0, 1, 1);
        }

        using var decoder = new PipeDecoder(clip, info);
        decoder.Start();
        var ms = new double[frames];
        var presented = new double[frames];
        var presentMs = new double[frames];
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds, playTime = 0;
        bool quit = false;
        string skip = Environment.GetEnvironmentVariable("FLOOR_SKIP") ?? "";
        bool redrawAlways = EngineSettings.Current.RedrawAlways;
        // FLOOR_INTERLEAVE=1: each piece drawn with its own two calls (video, frame), as a renderer that does not batch them would
        bool interleave = Environment.GetEnvironmentVariable("FLOOR_INTERLEAVE") == "1";
        // FLOOR_PACING=sleep: the game's pacing before it let the display pace (sleep to 1/60 even with vsync)
        var pacer = new FramePacer(vsync && Environment.GetEnvironmentVariable("FLOOR_PACING") != "sleep");
        int done = 0;
        while (done < frames && !quit)
        {
            long t0 = Stopwatch.GetTimestamp();
            double now = clock.Elapsed.TotalSeconds;
            playTime += Math.Clamp(now - last, 0, 0.1);
            last = now;
            SDL_Event e;
            while (SDL_PollEvent(&e)) if ((SDL_EventType)e.type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED) quit = true;

            var f = decoder.TakeNewest(playTime);
            if (f != null)
            {
                // as the game: only the band the crop shows goes up (two pixels around it, even bounds)
                fixed (byte* d = f)
                {
                    int ys = info.width * info.height, cws = (info.width + 1) / 2, cs = cws * ((info.height + 1) / 2);
                    int ox = band.x, oy = band.y;
                    SDL_UpdateYUVTexture(yuv, &band, d + oy * info.width + ox, info.width,
                        d + ys + (oy / 2) * cws + ox / 2, cws, d + ys + cs + (oy / 2) * cws + ox / 2, cws);
                }
                SDL_SetRenderTarget(renderer, rt);
                SDL_RenderTexture(renderer, yuv, &crop, null);
                SDL_SetRenderTarget(renderer, null);
            }
            // A drag as the game's benchmark script makes them: every 40 frames one piece is
            // dragged for 9 frames (to the next cell over), then slides back a fifth of the
            // remaining way each frame as the game's pieces slide home (24 frames to within a
            // unit), then rests.
            int phase = done % 40, dragged = (done / 40) % n;
            bool moving = phase >= 1 && phase <= 34;
            if (moving)
            {
                float dx = phase <= 9 ? cw * phase / 9f : phase < 34 ? cw * MathF.Pow(0.8f, phase - 9) : 0;
                int cell = (dragged * 7 + 3) % n;
                float x0 = bx0 + (cell % grid) * cw + dx, y0 = by0 + (cell / grid) * ch;
                int c = dragged % grid, r = dragged / grid;
                Quad(quads, dragged, x0, y0, x0 + cw, y0 + ch, (float)c / grid, 1f - (float)(r + 1) / grid, (float)(c + 1) / grid, 1f - (float)r / grid);
                Quad(overlays, dragged, x0, y0, x0 + cw, y0 + ch, 0, 0, 1, 1);
            }

            // As the game: a frame that shows nothing new is not drawn or presented (VJ_REDRAW=always: every frame is).
            bool draw = redrawAlways || done == 0 || f != null || moving;
            long p0 = 0, p1 = 0;
            if (draw)
            {
                SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
                SDL_RenderClear(renderer);
                if (!skip.Contains("side") && sideTileArr.Length > 0) Geometry(renderer, background, sideTileArr, sideIdx, sideTileArr.Length / 4);
                if (!skip.Contains("bg")) Geometry(renderer, background, bgQuad, idx, 1);
                if (!skip.Contains("frame")) Geometry(renderer, boardFrame, frameQuad, idx, 1);
                if (interleave)
                {
                    // each piece on its own: its video quad, then its frame overlay (two calls a piece)
                    for (int q = 0; q < n; q++)
                    {
                        GeometryAt(renderer, rt, quads, q, idx);
                        GeometryAt(renderer, pieceFrame, overlays, q, idx);
                    }
                }
                else
                {
                    if (!skip.Contains("quads")) Geometry(renderer, rt, quads, idx, n);
                    if (!skip.Contains("overlays")) Geometry(renderer, pieceFrame, overlays, idx, n);
                }
                if (!skip.Contains("side") && panels)
                {
                    Geometry(renderer, panelColor, sideRectArr, sideIdx, sideRectArr.Length / 4);
                    Geometry(renderer, rt, sidePicture, idx, 1);
                }
                p0 = Stopwatch.GetTimestamp();
                SDL_RenderPresent(renderer);
                p1 = Stopwatch.GetTimestamp();
            }
            else p1 = Stopwatch.GetTimestamp();

            presented[done] = draw ? clock.Elapsed.TotalSeconds : -1;
            ms[done] = Stopwatch.GetElapsedTime(t0, p1).TotalMilliseconds;
            presentMs[done] = draw ? Stopwatch.GetElapsedTime(p0, p1).TotalMilliseconds : 0;
            done++;
            // paced as the game paces its frames
            double sleep = pacer.SleepSeconds(now, clock.Elapsed.TotalSeconds, 60, draw);
            if (sleep > 0) SDL_DelayPrecise((ulong)(sleep * 1e9));
        }
        decoder.Dispose();

        if (frameLog != null)
        {
            using var w = new StreamWriter(frameLog);
            // the game's frame-log columns: main-thread ms, present-to-present ms, bytes, collections, then the steps measured here
            w.WriteLine("# ms interval_ms bytes gc draw present");
            double lastShown = -1;
            for (int i = 0; i < done; i++)
            {
                // -1: not presented or the frame before was not, as in the game's log
                double iv = presented[i] < 0 || lastShown < 0 ? -1 : (presented[i] - lastShown) * 1000;
                lastShown = presented[i];
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms[i]:0.###} {iv:0.###} 0 0 {ms[i] - presentMs[i]:0.###} {presentMs[i]:0.###}"));
            }
        }
        var t = ms[Math.Min(warmup, done)..done];
        Array.Sort(t);
        if (t.Length > 0)
            Console.WriteLine($"frame time (main thread): {t.Length} frames: median {t[t.Length / 2]:0.00} ms, p99 {t[(int)(t.Length * 0.99)]:0.00} ms, max {t[^1]:0.00} ms; decoded {decoder.Decoded}, shown {decoder.Shown}");
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    static void Geometry(SDL_Renderer* r, SDL_Texture* tex, SDL_Vertex[] v, int[] idx, int quads)
    {
        fixed (SDL_Vertex* pv = v)
        fixed (int* pi = idx)
            SDL_RenderGeometry(r, tex, pv, quads * 4, pi, quads * 6);
    }

    static void GeometryAt(SDL_Renderer* r, SDL_Texture* tex, SDL_Vertex[] v, int q, int[] idx)
    {
        fixed (SDL_Vertex* pv = &v[q * 4])
        fixed (int* pi = idx)
            SDL_RenderGeometry(r, tex, pv, 4, pi, 6);
    }

    static SDL_Texture* MakeTexture(SDL_Renderer* r, int w, int h, Func<int, int, byte> R, Func<int, int, byte> G, Func<int, int, byte> B, Func<int, int, byte> A)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = R(x, y); px[i + 1] = G(x, y); px[i + 2] = B(x, y); px[i + 3] = A(x, y);
            }
        var t = SDL_CreateTexture(r, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, w, h);
        fixed (byte* p = px) SDL_UpdateTexture(t, null, (IntPtr)p, w * 4);
        SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        return t;
    }

    /// <summary>"1920x1080": a window of that many pixels (each side 64 to 8192).</summary>
    static (int, int) WindowSize(string v)
    {
        var parts = v.Split('x');
        if (parts.Length != 2) throw new UsageException($"--window: '{v}' is not a size like 1920x1080");
        return ((int)ArgParser.WholeNumber("--window", parts[0], 64, 8192, "a width from 64 to 8192"),
                (int)ArgParser.WholeNumber("--window", parts[1], 64, 8192, "a height from 64 to 8192"));
    }

    /// <summary>The game's default window: portrait 9:16 at 90 % of the display's usable height.</summary>
    static (int w, int h) DefaultWindowSize()
    {
        int w = 540, h = 960;
        var display = SDL_GetPrimaryDisplay();
        SDL_Rect r;
        if (display != 0 && SDL_GetDisplayUsableBounds(display, &r) && r.w > 0 && r.h > 0)
        {
            h = (int)(r.h * 0.9f);
            w = h * 9 / 16;
            if (w > r.w * 0.9f) { w = (int)(r.w * 0.9f); h = w * 16 / 9; }
        }
        return (Math.Max(90, w), Math.Max(160, h));
    }
}

/// <summary>
/// The game's decoder reduced to its work: the ffmpeg tool with the game's command line writes
/// raw I420 frames to a pipe; a background thread reads them into four reused buffers; the main
/// thread takes the newest frame that is due and hands the one shown before back.
/// </summary>
sealed class PipeDecoder : IDisposable
{
    const int Slots = 4;
    readonly byte[][] buf = new byte[Slots][];
    readonly double[] time = new double[Slots];
    readonly Queue<int> ready = new(), free = new();
    readonly object gate = new();
    readonly Process proc;
    readonly Thread thread;
    readonly double interval;
    int current = -1;
    volatile bool stop;
    public long Decoded, Shown;

    public PipeDecoder(string clip, ClipInfo info)
    {
        int size = info.width * info.height + 2 * ((info.width + 1) / 2) * ((info.height + 1) / 2);
        for (int i = 0; i < Slots; i++) { buf[i] = new byte[size]; free.Enqueue(i); }
        interval = info.FrameInterval;
        proc = FfmpegTools.Start(FfmpegTools.Ffmpeg, FrameDecoder.DecoderArgs(clip, info, loop: true));
        proc.ErrorDataReceived += (_, _) => { };
        proc.BeginErrorReadLine();
        thread = new Thread(Read) { IsBackground = true, Name = "floor decoder" };
    }

    public void Start() => thread.Start();

    void Read()
    {
        var s = proc.StandardOutput.BaseStream;
        long k = 0;
        while (!stop)
        {
            int slot;
            lock (gate)
            {
                while (free.Count == 0 && !stop) Monitor.Wait(gate);
                if (stop) return;
                slot = free.Dequeue();
            }
            int got;
            try { got = s.ReadAtLeast(buf[slot], buf[slot].Length, throwOnEndOfStream: false); }
            catch (IOException) { return; }
            if (got < buf[slot].Length) return;
            lock (gate) { time[slot] = k++ * interval; ready.Enqueue(slot); }
            Interlocked.Increment(ref Decoded);
        }
    }

    public byte[]? TakeNewest(double t)
    {
        lock (gate)
        {
            int chosen = -1;
            while (ready.Count > 0 && time[ready.Peek()] <= t)
            {
                if (chosen >= 0) free.Enqueue(chosen);
                chosen = ready.Dequeue();
            }
            if (chosen < 0) return null;
            if (current >= 0) free.Enqueue(current);
            current = chosen;
            Monitor.PulseAll(gate);
            Shown++;
            return buf[chosen];
        }
    }

    public void Dispose()
    {
        if (stop) return;
        lock (gate) { stop = true; Monitor.PulseAll(gate); }
        try { proc.Kill(); } catch (InvalidOperationException) { }
        proc.WaitForExit(3000);
        proc.Dispose();
    }
}
