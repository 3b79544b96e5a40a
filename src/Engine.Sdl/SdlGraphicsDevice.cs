using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>
/// Draws the engine's quads with an SDL_Renderer: every quad is two triangles of one
/// SDL_RenderGeometry batch (quads with the same texture, blend mode and clip rectangle share a
/// call, also across other quads they do not overlap: see DrawList). Textures are uploaded lazily into <see cref="Texture.native"/> and
/// again when their pixels change; all are sampled with linear filtering. Render textures are
/// SDL target textures; video frames go up as planar YUV and the GPU converts them.
///
/// Level loads: a render target that is released (not disposed) is parked by size
/// (<see cref="TexturePool{T}"/>, two at most) and taken back by the next target of that size,
/// so loading a level of a board size seen before creates no target. A coming clip's target is
/// made two frames ahead (<see cref="PrepareTarget"/>), its video texture made and its first
/// frame uploaded one frame ahead (<see cref="PrepareVideo"/>), one step a frame. The
/// software renderer compiles its pixel programs on their first use, which cost the first board
/// frame tens of milliseconds on a loaded machine: the first frame that draws nothing new (the
/// idle menu) draws a small clip frame into a small target and that target into the window once
/// (<see cref="WarmUp"/>), so they are compiled before any level is tapped.
///
/// Coordinates: the canvas (origin at its centre, y up) is fitted into the window by the
/// <see cref="Viewport"/>; the bars around it are painted <see cref="LetterboxColor"/>, and only
/// quads that are not clipped to the canvas (those of a <see cref="WideLayer"/>) draw into them. Texture v counts from the bottom of the picture.
///
/// Steady frames allocate nothing: the vertex and index arrays only grow.
/// </summary>
public sealed unsafe class SdlGraphicsDevice : IGraphicsDevice, IVideoTextureAhead, IDisposable
{
    /// <summary>Colour of the bars outside the canvas.</summary>
    public static readonly Rgba LetterboxColor = new(0.03f, 0.03f, 0.04f, 1);

    sealed class NativeTexture
    {
        public SDL_Texture* ptr;
        public int width, height, version = int.MinValue;
        public SDL_BlendMode blend = SDL_BlendMode.SDL_BLENDMODE_BLEND;
        public bool yuv;
        public SdlGraphicsDevice? owner;
        // a video texture's upload: the frame (and version) and the part of it that went up
        public YuvFrame? frame;
        public int frameVersion;
        public SDL_Rect band;
    }

    /// <summary>This device's copy of a texture; one left by an earlier (disposed) device counts as none.</summary>
    NativeTexture? Mine(object? native) => native is NativeTexture nt && nt.owner == this && nt.ptr != null ? nt : null;

    readonly SDL_Renderer* renderer;
    readonly List<NativeTexture> created = new();
    SDL_Vertex[] verts = new SDL_Vertex[4 * 256];
    int[] indices = Array.Empty<int>();
    // the quads of one DrawList call, in list order, with the batch each joins (see DrawList)
    SDL_Vertex[] quadVerts = new SDL_Vertex[4 * 256];
    QuadBox[] quadBox = new QuadBox[256];
    int[] quadBatch = new int[256], quadNextInBatch = new int[256], order = new int[256];
    int quadCount;
    // the batches: one SDL_RenderGeometry call each
    Batch[] batchList = new Batch[64];
    int batchCount;

    struct QuadBox { public float x0, y0, x1, y1; }
    struct Batch
    {
        public SDL_Texture* tex;
        public SDL_BlendMode blend;
        public SDL_Rect clip;
        public QuadBox box;
        public int first, last, count, start;
    }
    // what the last presented frame showed, for read-back
    DrawList? lastList;
    Viewport lastViewport;
    Rgba lastClear;
    bool disposed;

    internal SdlGraphicsDevice(SDL_Renderer* renderer)
    {
        this.renderer = renderer;
        GrowIndices(256);
    }

    /// <summary>Number of SDL_RenderGeometry calls in the last window frame (for benchmarks).</summary>
    public int LastBatchCount { get; private set; }
    int batches;

    void GrowIndices(int quads)
    {
        if (indices.Length >= quads * 6) return;
        int n = Math.Max(quads, indices.Length / 6 * 2);
        indices = new int[n * 6];
        for (int q = 0; q < n; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
            indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
        }
    }

    // ---------- frames ----------

    public void RenderFrame(DrawList list, Viewport viewport, Rgba clear)
    {
        if (disposed) return;
        if (SkipUnchangedFrames && unchanged.SameAsLast(list, viewport, clear))
        {
            // Nothing new to show: the window keeps the picture it has (and the frame has time for the warm-up).
            LastFramePresented = false;
            LastPresentMilliseconds = 0;
            if (!warmedUp) WarmUp();
            return;
        }
        LastFramePresented = true;
        DrawScene(list, viewport, clear);
        long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SDL_RenderPresent(renderer);
        LastPresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(p0).TotalMilliseconds;
        lastList = list; lastViewport = viewport; lastClear = clear;
    }

    /// <summary>
    /// Frames that would show exactly what the window shows already are not drawn or presented
    /// (<see cref="UnchangedFrames"/>): an idle menu then costs almost nothing. On by default;
    /// VJ_REDRAW=always draws every frame (for measuring).
    /// </summary>
    public bool SkipUnchangedFrames { get; set; } = !EngineSettings.Current.RedrawAlways;
    readonly UnchangedFrames unchanged = new();
    /// <summary>False when the last frame was left out as unchanged.</summary>
    public bool LastFramePresented { get; private set; }
    /// <summary>The window lost its picture (exposed, resized) or a render texture changed: the next frame is drawn.</summary>
    public void Invalidate() => unchanged.Invalidate();

    /// <summary>Milliseconds the last frame's present took (SDL runs the queued drawing there, and waits for the display with vertical sync).</summary>
    public double LastPresentMilliseconds { get; private set; }

    /// <summary>
    /// Render textures are kept at the resolution they are seen at, not at their size in canvas
    /// units: a board 1036 units wide shown in a window 540 pixels wide needs no 1036-pixel
    /// texture behind it. The factor follows the window (in steps of 1/8, never above 1) and a
    /// target is made anew when it changes; whoever fills it redraws on the new ContentVersion.
    /// </summary>
    float targetScale = -1f;
    // the video texture in use, and one made ahead for a coming clip of another size
    NativeTexture? yuvTexture, yuvAhead;
    readonly TexturePool<NativeTexture> spareTargets = new(2);
    bool warmedUp;
    /// <summary>Device textures alive now and held (pictures, targets, the video textures): for leak checks. Parked targets (at most two) are counted in <see cref="SpareTargets"/>.</summary>
    public int LiveTextures => created.Count - spareTargets.Count;
    /// <summary>Released render targets kept for reuse by size.</summary>
    public int SpareTargets => spareTargets.Count;
    /// <summary>Device textures made since the device was created (a reused one is not counted again).</summary>
    public int TexturesCreated { get; private set; }

    static float TargetScaleFor(float viewportScale) => Math.Clamp(MathF.Ceiling(viewportScale * 8f) / 8f, 0.125f, 1f);

    void DrawScene(DrawList list, Viewport vp, Rgba clear)
    {
        targetScale = TargetScaleFor(vp.scale);
        SDL_SetRenderTarget(renderer, null);
        SDL_SetRenderClipRect(renderer, null);
        var canvas = new SDL_Rect
        {
            x = (int)MathF.Round(vp.x), y = (int)MathF.Round(vp.y),
            w = (int)MathF.Round(vp.width), h = (int)MathF.Round(vp.height),
        };
        // The whole window is cleared to the canvas colour (a clear is far cheaper than a
        // filled rectangle on a software renderer) and only the bars beside or above and below
        // the canvas are filled with the letterbox colour.
        SetDrawColor(clear);
        SDL_RenderClear(renderer);
        SetDrawColor(LetterboxColor);
        SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
        int ww = vp.windowWidth, wh = vp.windowHeight;
        // A wide layer that paints the whole window needs no bars under it.
        if (!list.CoversWindow)
        {
            if (canvas.x > 0) FillBar(0, 0, canvas.x, wh);
            if (canvas.x + canvas.w < ww) FillBar(canvas.x + canvas.w, 0, ww - canvas.x - canvas.w, wh);
            if (canvas.y > 0) FillBar(0, 0, ww, canvas.y);
            if (canvas.y + canvas.h < wh) FillBar(0, canvas.y + canvas.h, ww, wh - canvas.y - canvas.h);
        }
        // Canvas (centre origin, y up) to window pixels (top-left origin, y down).
        float ax = vp.x + Viewport.CanvasWidth * 0.5f * vp.scale, ay = vp.y + Viewport.CanvasHeight * 0.5f * vp.scale;
        batches = 0;
        // The canvas's own quads come clipped to the canvas; a wide layer's may cover the window.
        DrawList(list, ax, vp.scale, ay, -vp.scale, new SDL_Rect { x = 0, y = 0, w = ww, h = wh });
        LastBatchCount = batches;
    }

    void FillBar(int x, int y, int w, int h)
    {
        var r = new SDL_FRect { x = x, y = y, w = w, h = h };
        SDL_RenderFillRect(renderer, &r);
    }

    public void DrawToTarget(RenderTexture target, DrawList list, Rgba clear)
    {
        if (disposed) return;
        var nt = EnsureTarget(target);
        if (nt == null) return;
        unchanged.Invalidate();
        SDL_SetRenderTarget(renderer, nt.ptr);
        SDL_SetRenderClipRect(renderer, null);
        SetDrawColor(clear);
        SDL_RenderClear(renderer);
        // Target pixels, origin bottom-left, y up, scaled to the texture's backing resolution.
        float kx = nt.width / (float)target.width, ky = nt.height / (float)target.height;
        DrawList(list, 0, kx, nt.height, -ky, new SDL_Rect { x = 0, y = 0, w = nt.width, h = nt.height });
        SDL_SetRenderTarget(renderer, null);
    }

    public void DrawYuvToTarget(RenderTexture target, YuvFrame frame, RectF src)
    {
        if (disposed || frame.width <= 0 || frame.height <= 0 || frame.data.Length < frame.TotalSize) return;
        var nt = EnsureTarget(target);
        if (nt == null) return;
        // One streaming YUV texture serves every frame: only one frame is on its way into a
        // target at a time, and frames of clips that are gone must not leave textures behind.
        // It is made anew only when the frame size changes (or taken from the one made ahead,
        // see PrepareVideo); a frame is uploaded only when it is not the one (and version)
        // uploaded last, or the part drawn now did not go up with it.
        var yt = VideoTexture(frame.width, frame.height, ahead: false);
        if (yt == null) return;
        // Only the part of the frame that is drawn goes up (the crop cuts a sixth off a
        // full-HD portrait clip on a 2:3 board), with two pixels around it for the filter, on
        // even bounds for the half-size chroma planes.
        int x0 = Math.Max(0, ((int)MathF.Floor(src.x) - 2) & ~1), y0 = Math.Max(0, ((int)MathF.Floor(src.y) - 2) & ~1);
        int x1 = Math.Min(frame.width, ((int)MathF.Ceiling(src.xMax) + 3) & ~1), y1 = Math.Min(frame.height, ((int)MathF.Ceiling(src.yMax) + 3) & ~1);
        var band = new SDL_Rect { x = x0, y = y0, w = Math.Max(1, x1 - x0), h = Math.Max(1, y1 - y0) };
        if (!ReferenceEquals(yt.frame, frame) || yt.frameVersion != frame.version || !Contains(yt.band, band)) Upload(yt, frame, band);
        unchanged.Invalidate();
        SDL_SetRenderTarget(renderer, nt.ptr);
        SDL_SetRenderClipRect(renderer, null);
        var s = new SDL_FRect { x = src.x, y = src.y, w = src.width, h = src.height };
        SDL_RenderTexture(renderer, yt.ptr, &s, null);
        SDL_SetRenderTarget(renderer, null);
    }

    /// <summary>
    /// The video texture for frames of <paramref name="w"/> × <paramref name="h"/>: the one in
    /// use when it fits, else the one made ahead when it fits (the one in use goes), else a new
    /// one. With <paramref name="ahead"/> a new one is made beside the one in use (whose clip may
    /// still be on screen) and replaces an earlier one made ahead. Null when SDL cannot make it.
    /// </summary>
    NativeTexture? VideoTexture(int w, int h, bool ahead)
    {
        static bool Fits(NativeTexture? t, int w, int h) => t != null && t.width == w && t.height == h;
        if (Fits(yuvTexture, w, h)) return yuvTexture;
        if (Fits(yuvAhead, w, h))
        {
            if (ahead) return yuvAhead;
            if (yuvTexture != null) Destroy(yuvTexture);
            yuvTexture = yuvAhead;
            yuvAhead = null;
            return yuvTexture;
        }
        var p = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_IYUV, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, w, h);
        if (p == null) { LogOnce("cannot create a video texture: " + SDL_GetError()); return null; }
        SDL_SetTextureScaleMode(p, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        SDL_SetTextureBlendMode(p, SDL_BlendMode.SDL_BLENDMODE_NONE);
        var yt = new NativeTexture { owner = this, ptr = p, width = w, height = h, yuv = true, blend = SDL_BlendMode.SDL_BLENDMODE_NONE };
        created.Add(yt);
        TexturesCreated++;
        if (ahead)
        {
            if (yuvAhead != null) Destroy(yuvAhead);
            yuvAhead = yt;
        }
        else
        {
            if (yuvTexture != null) Destroy(yuvTexture);
            yuvTexture = yt;
        }
        return yt;
    }

    static void Upload(NativeTexture yt, YuvFrame frame, SDL_Rect band)
    {
        fixed (byte* d = frame.data)
        {
            int cw = frame.ChromaWidth;
            byte* y = d + band.y * frame.width + band.x;
            byte* u = d + frame.YSize + (band.y / 2) * cw + band.x / 2;
            byte* v = d + frame.YSize + frame.ChromaSize + (band.y / 2) * cw + band.x / 2;
            SDL_UpdateYUVTexture(yt.ptr, &band, y, frame.width, u, cw, v, cw);
        }
        yt.frame = frame;
        yt.frameVersion = frame.version;
        yt.band = band;
    }

    static bool Contains(in SDL_Rect outer, in SDL_Rect inner) =>
        inner.x >= outer.x && inner.y >= outer.y && inner.x + inner.w <= outer.x + outer.w && inner.y + inner.h <= outer.y + outer.h;

    /// <summary>
    /// A coming clip's render target, a frame before its first frame goes up: made or taken back
    /// from the parked ones at its present size (about 1 ms for a new full-size board on the
    /// software renderer). When the renderer's pixel programs are not compiled yet (no idle frame
    /// came first) that is done here instead, and the target is left to <see cref="PrepareVideo"/>.
    /// </summary>
    public void PrepareTarget(RenderTexture target)
    {
        if (disposed) return;
        if (!warmedUp) { WarmUp(); return; }
        if (!target.IsDisposed && target.width > 0 && target.height > 0) EnsureTarget(target);
    }

    /// <summary>
    /// A coming clip's first frame, a frame before it is first drawn: its video texture is made
    /// (beside the one in use) and the whole frame uploaded, and its render target made or taken
    /// back from the parked ones at its present size, so the board's first frame only draws.
    /// The pixel programs are compiled here too when no idle frame has done it yet.
    /// </summary>
    public void PrepareVideo(YuvFrame first, RenderTexture? target)
    {
        if (disposed || first.width <= 0 || first.height <= 0 || first.data.Length < first.TotalSize) return;
        if (!warmedUp) WarmUp();
        if (target != null && !target.IsDisposed && target.width > 0 && target.height > 0) EnsureTarget(target);
        var yt = VideoTexture(first.width, first.height, ahead: true);
        if (yt == null) return;
        var whole = new SDL_Rect { x = 0, y = 0, w = first.width, h = first.height };
        if (!ReferenceEquals(yt.frame, first) || yt.frameVersion != first.version || !Contains(yt.band, whole)) Upload(yt, first, whole);
    }

    /// <summary>
    /// Draws once what a board draws, small: a clip frame into a render target, and that target
    /// through a clip rectangle into the window's back buffer (which the next frame clears; nothing
    /// is presented), then has the renderer run it, so that the software renderer compiles those
    /// pixel programs now and not in a level's first frame. The sizes are not powers of two, as
    /// the game's are not (the renderer compiles those apart).
    /// </summary>
    void WarmUp()
    {
        warmedUp = true;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        const int fw = 38, fh = 66, tw = 30, th = 46;
        var frame = new YuvFrame { width = fw, height = fh };
        frame.data = new byte[frame.TotalSize];
        Array.Fill(frame.data, (byte)128);
        var yt = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_IYUV, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, fw, fh);
        var tt = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, tw, th);
        if (yt != null && tt != null)
        {
            SDL_SetTextureScaleMode(yt, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            SDL_SetTextureBlendMode(yt, SDL_BlendMode.SDL_BLENDMODE_NONE);
            SDL_SetTextureScaleMode(tt, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            SDL_SetTextureBlendMode(tt, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            var whole = new SDL_Rect { x = 0, y = 0, w = fw, h = fh };
            fixed (byte* d = frame.data)
                SDL_UpdateYUVTexture(yt, &whole, d, fw, d + frame.YSize, frame.ChromaWidth, d + frame.YSize + frame.ChromaSize, frame.ChromaWidth);
            var prev = SDL_GetRenderTarget(renderer);
            SDL_SetRenderTarget(renderer, tt);
            SDL_SetRenderClipRect(renderer, null);
            SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
            SDL_RenderClear(renderer);
            var s = new SDL_FRect { x = 1, y = 1, w = fw - 2, h = fh - 2 };
            SDL_RenderTexture(renderer, yt, &s, null);
            SDL_SetRenderTarget(renderer, null);
            // the target as a piece draws it: a textured quad, blended, inside a clip rectangle
            var clip = new SDL_Rect { x = 0, y = 0, w = tw, h = th };
            SDL_SetRenderClipRect(renderer, &clip);
            var col = new SDL_FColor { r = 1, g = 1, b = 1, a = 1 };
            var v = stackalloc SDL_Vertex[4];
            Vert(ref v[0], 0, th, col, 0, 1); Vert(ref v[1], tw, th, col, 1, 1);
            Vert(ref v[2], tw, 0, col, 1, 0); Vert(ref v[3], 0, 0, col, 0, 0);
            fixed (int* pi = indices) SDL_RenderGeometry(renderer, tt, v, 4, pi, 6);
            SDL_SetRenderClipRect(renderer, null);
            SDL_FlushRenderer(renderer);
            SDL_SetRenderTarget(renderer, prev);
        }
        else LogOnce("cannot warm the renderer up: " + SDL_GetError());
        if (yt != null) SDL_DestroyTexture(yt);
        if (tt != null) SDL_DestroyTexture(tt);
        Log.Info($"renderer warmed up for clips in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ms");
        // The back buffer holds the warm-up now, which nobody sees: a frame that presents draws it whole first.
    }

    /// <summary>Uploads a picture ahead of its first draw (the host offers loaded pictures in frames that draw nothing).</summary>
    public void Preload(Texture t)
    {
        if (!disposed && t is Texture2D) Ensure(t);
    }

    /// <summary>Frees a texture's device copy; a released (not disposed) render target is parked for reuse by size.</summary>
    public void ReleaseTexture(Texture t)
    {
        unchanged.Invalidate();
        if (Mine(t.native) is NativeTexture nt)
        {
            if (t is RenderTexture && !t.IsDisposed) Park(nt);
            else Destroy(nt);
        }
        t.native = null;
    }

    void Park(NativeTexture nt)
    {
        if (spareTargets.Give(nt.width, nt.height, nt) is NativeTexture gone) Destroy(gone);
    }

    /// <summary>Forgets a video frame: the next draw of it uploads it again (frames share one YUV texture).</summary>
    public void ReleaseFrame(YuvFrame f)
    {
        if (yuvTexture != null && ReferenceEquals(yuvTexture.frame, f)) yuvTexture.frame = null;
        if (yuvAhead != null && ReferenceEquals(yuvAhead.frame, f)) yuvAhead.frame = null;
        f.native = null;
    }

    void Destroy(NativeTexture nt)
    {
        if (nt.ptr != null && !disposed) SDL_DestroyTexture(nt.ptr);
        nt.ptr = null;
        nt.frame = null;
        created.Remove(nt);
    }

    /// <summary>
    /// Draws the last presented frame again into the back buffer (not presented) and reads it
    /// back as RGBA, first row at the top, window pixels.
    /// </summary>
    public Texture2D? ReadScreen()
    {
        if (disposed || lastList == null) return null;
        DrawScene(lastList, lastViewport, lastClear);
        SDL_Surface* s = SDL_RenderReadPixels(renderer, null);
        if (s == null) { LogOnce("cannot read the screen back: " + SDL_GetError()); return null; }
        SDL_Surface* c = SDL_ConvertSurface(s, SDL_PIXELFORMAT_RGBA32);
        SDL_DestroySurface(s);
        if (c == null) { LogOnce("cannot convert the screen read-back: " + SDL_GetError()); return null; }
        var tex = new Texture2D(c->w, c->h) { Name = "screen" };
        byte* src = (byte*)c->pixels;
        for (int row = 0; row < c->h; row++)
            new ReadOnlySpan<byte>(src + row * c->pitch, c->w * 4).CopyTo(tex.pixels.AsSpan(row * c->w * 4, c->w * 4));
        SDL_DestroySurface(c);
        return tex;
    }

    // ---------- quads ----------

    /// <summary>
    /// Draws the quads, mapping a point (x, y) to (ax + bx·x, ay + by·y) and clipping to
    /// <paramref name="bounds"/>.
    ///
    /// Batching: quads with the same texture, blend mode and clip rectangle share one
    /// SDL_RenderGeometry call, and not only when they follow each other. A quad may join an
    /// earlier batch of its kind when it overlaps no quad drawn after that batch, so moving it
    /// forward changes no pixel (quads that only share an edge do not overlap). A board whose
    /// pieces each draw their clip window and then their frame — two textures in turn — is then
    /// two calls instead of two per piece. The search looks back over <see cref="MaxBatchLookBack"/>
    /// batches at most, so a long list costs at most that many box tests per quad.
    /// </summary>
    void DrawList(DrawList list, float ax, float bx, float ay, float by, SDL_Rect bounds)
    {
        quadCount = 0;
        batchCount = 0;
        var items = list.items;
        for (int i = 0; i < list.Count; i++)
        {
            ref var d = ref items[i];
            if (d.color.a <= 0f && d.blend == BlendMode.Alpha) continue;
            SDL_Texture* tex = null;
            if (d.texture != null)
            {
                var nt = Ensure(d.texture);
                if (nt != null) tex = nt.ptr;
            }
            var blend = d.blend == BlendMode.Additive ? SDL_BlendMode.SDL_BLENDMODE_ADD : SDL_BlendMode.SDL_BLENDMODE_BLEND;
            var clip = bounds;
            if (d.clipped)
            {
                float x0 = ax + bx * d.clip.x, x1 = ax + bx * d.clip.xMax;
                float y0 = ay + by * d.clip.y, y1 = ay + by * d.clip.yMax;
                int cx0 = (int)MathF.Floor(MathF.Min(x0, x1)), cx1 = (int)MathF.Ceiling(MathF.Max(x0, x1));
                int cy0 = (int)MathF.Floor(MathF.Min(y0, y1)), cy1 = (int)MathF.Ceiling(MathF.Max(y0, y1));
                cx0 = Math.Max(cx0, bounds.x); cy0 = Math.Max(cy0, bounds.y);
                cx1 = Math.Min(cx1, bounds.x + bounds.w); cy1 = Math.Min(cy1, bounds.y + bounds.h);
                if (cx1 <= cx0 || cy1 <= cy0) continue; // clipped away entirely
                clip = new SDL_Rect { x = cx0, y = cy0, w = cx1 - cx0, h = cy1 - cy0 };
            }
            if (quadCount == quadBatch.Length) GrowQuads();
            int q = quadCount++, v = q * 4;
            var col = new SDL_FColor { r = d.color.r, g = d.color.g, b = d.color.b, a = d.color.a };
            float u0 = d.uvMin.x, u1 = d.uvMax.x;
            // v counts from the bottom of the picture; SDL's texture y from the top.
            float t0 = 1f - d.uvMin.y, t1 = 1f - d.uvMax.y;
            Vert(ref quadVerts[v], ax + bx * d.p0.x, ay + by * d.p0.y, col, u0, t0);
            Vert(ref quadVerts[v + 1], ax + bx * d.p1.x, ay + by * d.p1.y, col, u1, t0);
            Vert(ref quadVerts[v + 2], ax + bx * d.p2.x, ay + by * d.p2.y, col, u1, t1);
            Vert(ref quadVerts[v + 3], ax + bx * d.p3.x, ay + by * d.p3.y, col, u0, t1);
            var box = BoxOf(v);
            quadBox[q] = box;
            int b = FindBatch(tex, blend, clip, box);
            if (b < 0)
            {
                if (batchCount == batchList.Length) Array.Resize(ref batchList, batchList.Length * 2);
                b = batchCount++;
                batchList[b] = new Batch { tex = tex, blend = blend, clip = clip, box = box, first = q, last = q, count = 0 };
            }
            else
            {
                ref var bt = ref batchList[b];
                bt.box = Union(bt.box, box);
                quadNextInBatch[bt.last] = q;
                bt.last = q;
            }
            quadNextInBatch[q] = -1;
            quadBatch[q] = b;
            batchList[b].count++;
        }
        EmitBatches(bounds);
    }

    const int MaxBatchLookBack = 16;
    const float Touching = 1e-3f;

    /// <summary>The latest batch of this kind the quad may join without drawing over anything drawn after it; −1: none, start a new one.</summary>
    int FindBatch(SDL_Texture* tex, SDL_BlendMode blend, in SDL_Rect clip, in QuadBox box)
    {
        int stop = Math.Max(0, batchCount - MaxBatchLookBack);
        for (int b = batchCount - 1; b >= stop; b--)
        {
            ref var bt = ref batchList[b];
            if (bt.tex == tex && bt.blend == blend && SameRect(bt.clip, clip)) return b;
            // The quad would move in front of batch b's quads: only if it overlaps none of them.
            if (!Overlap(bt.box, box)) continue;
            for (int q = bt.first; q >= 0; q = quadNextInBatch[q])
                if (Overlap(quadBox[q], box)) return -1;
        }
        return -1;
    }

    void EmitBatches(SDL_Rect bounds)
    {
        // Quads grouped by batch, list order kept within each batch.
        int start = 0;
        for (int b = 0; b < batchCount; b++) { batchList[b].start = start; start += batchList[b].count; batchList[b].count = 0; }
        for (int q = 0; q < quadCount; q++) { ref var bt = ref batchList[quadBatch[q]]; order[bt.start + bt.count++] = q; }
        if (verts.Length < quadCount * 4) verts = new SDL_Vertex[quadVerts.Length];
        for (int k = 0; k < quadCount; k++) Array.Copy(quadVerts, order[k] * 4, verts, k * 4, 4);
        GrowIndices(quadCount);
        var current = bounds;
        SDL_SetRenderClipRect(renderer, &current);
        for (int b = 0; b < batchCount; b++)
        {
            ref var bt = ref batchList[b];
            if (!SameRect(bt.clip, current)) { current = bt.clip; SDL_SetRenderClipRect(renderer, &current); }
            if (bt.tex != null) SDL_SetTextureBlendMode(bt.tex, bt.blend);
            else SDL_SetRenderDrawBlendMode(renderer, bt.blend);
            fixed (SDL_Vertex* pv = &verts[bt.start * 4])
            fixed (int* pi = indices)
                SDL_RenderGeometry(renderer, bt.tex, pv, bt.count * 4, pi, bt.count * 6);
            batches++;
        }
        SDL_SetRenderClipRect(renderer, null);
        quadCount = 0;
        batchCount = 0;
    }

    void GrowQuads()
    {
        int n = quadBatch.Length * 2;
        Array.Resize(ref quadVerts, n * 4);
        Array.Resize(ref quadBox, n);
        Array.Resize(ref quadBatch, n);
        Array.Resize(ref quadNextInBatch, n);
        Array.Resize(ref order, n);
    }

    QuadBox BoxOf(int v)
    {
        ref var a = ref quadVerts[v]; ref var b = ref quadVerts[v + 1]; ref var c = ref quadVerts[v + 2]; ref var d = ref quadVerts[v + 3];
        return new QuadBox
        {
            x0 = MathF.Min(MathF.Min(a.position.x, b.position.x), MathF.Min(c.position.x, d.position.x)),
            x1 = MathF.Max(MathF.Max(a.position.x, b.position.x), MathF.Max(c.position.x, d.position.x)),
            y0 = MathF.Min(MathF.Min(a.position.y, b.position.y), MathF.Min(c.position.y, d.position.y)),
            y1 = MathF.Max(MathF.Max(a.position.y, b.position.y), MathF.Max(c.position.y, d.position.y)),
        };
    }

    static QuadBox Union(in QuadBox a, in QuadBox b) => new()
    {
        x0 = MathF.Min(a.x0, b.x0), y0 = MathF.Min(a.y0, b.y0), x1 = MathF.Max(a.x1, b.x1), y1 = MathF.Max(a.y1, b.y1),
    };

    /// <summary>True when the boxes share area (boxes that only touch along an edge do not).</summary>
    static bool Overlap(in QuadBox a, in QuadBox b) =>
        a.x0 < b.x1 - Touching && b.x0 < a.x1 - Touching && a.y0 < b.y1 - Touching && b.y0 < a.y1 - Touching;

    static bool SameRect(in SDL_Rect a, in SDL_Rect b) => a.x == b.x && a.y == b.y && a.w == b.w && a.h == b.h;

    static void Vert(ref SDL_Vertex v, float x, float y, SDL_FColor c, float u, float t)
    {
        v.position.x = x; v.position.y = y; v.color = c; v.tex_coord.x = u; v.tex_coord.y = t;
    }

    // ---------- textures ----------

    NativeTexture? Ensure(Texture t)
    {
        if (t is RenderTexture rt) return EnsureTarget(rt);
        if (t is not Texture2D t2) return null;
        var nt = Mine(t2.native);
        if (t2.width <= 0 || t2.height <= 0 || t2.pixels.Length < t2.width * t2.height * 4) return null;
        if (nt == null || nt.width != t2.width || nt.height != t2.height)
        {
            if (nt != null) Destroy(nt);
            var p = SDL_CreateTexture(renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, t2.width, t2.height);
            if (p == null) { LogOnce($"cannot create texture {t2.Name} ({t2.width}×{t2.height}): {SDL_GetError()}"); return null; }
            SDL_SetTextureScaleMode(p, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            SDL_SetTextureBlendMode(p, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            nt = new NativeTexture { owner = this, ptr = p, width = t2.width, height = t2.height };
            created.Add(nt);
            TexturesCreated++;
            t2.native = nt;
        }
        if (nt.version != t2.version)
        {
            fixed (byte* px = t2.pixels) SDL_UpdateTexture(nt.ptr, null, (IntPtr)px, t2.width * 4);
            nt.version = t2.version;
        }
        return nt;
    }

    NativeTexture? EnsureTarget(RenderTexture rt)
    {
        var nt = Mine(rt.native);
        if (targetScale < 0)
        {
            // Before the first frame: the scale the window's present size gives.
            int ow, oh;
            targetScale = SDL_GetCurrentRenderOutputSize(renderer, &ow, &oh) && ow > 0 && oh > 0
                ? TargetScaleFor(new Viewport(ow, oh).scale) : 1f;
        }
        int bw = Math.Max(1, (int)MathF.Ceiling(rt.width * targetScale)), bh = Math.Max(1, (int)MathF.Ceiling(rt.height * targetScale));
        if (nt != null && nt.width == bw && nt.height == bh) return nt;
        if (nt != null) Park(nt); // the window changed the backing size: the old size may come back
        rt.native = null;
        if (rt.width <= 0 || rt.height <= 0 || rt.IsDisposed) return null;
        if (!spareTargets.TryTake(bw, bh, out nt))
        {
            var p = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, bw, bh);
            if (p == null) { LogOnce($"cannot create render texture {rt.Name} ({rt.width}×{rt.height}): {SDL_GetError()}"); return null; }
            SDL_SetTextureScaleMode(p, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            nt = new NativeTexture { owner = this, ptr = p, width = bw, height = bh };
            created.Add(nt);
            TexturesCreated++;
        }
        SDL_SetTextureBlendMode(nt.ptr, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        nt.blend = SDL_BlendMode.SDL_BLENDMODE_BLEND;
        // A new (or reused) target starts black and opaque rather than with undefined (or old) pixels.
        var prev = SDL_GetRenderTarget(renderer);
        SDL_SetRenderTarget(renderer, nt.ptr);
        SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
        SDL_RenderClear(renderer);
        SDL_SetRenderTarget(renderer, prev);
        rt.native = nt;
        rt.ContentVersion++;
        return nt;
    }

    void SetDrawColor(Rgba c) => SDL_SetRenderDrawColorFloat(renderer, c.r, c.g, c.b, c.a);

    readonly HashSet<string> logged = new();
    void LogOnce(string msg) { if (logged.Add(msg)) Log.Error(msg); }

    /// <summary>Destroys every texture the device made, parked ones too (the renderer goes with the window).</summary>
    public void Dispose()
    {
        if (disposed) return;
        spareTargets.Drain();
        foreach (var nt in created) if (nt.ptr != null) { SDL_DestroyTexture(nt.ptr); nt.ptr = null; }
        created.Clear();
        disposed = true;
    }
}
