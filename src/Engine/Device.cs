namespace Engine;

public enum BlendMode : byte { Alpha, Additive }

/// <summary>
/// One textured quad in canvas units (origin at the canvas centre, y up).
/// Corners go p0 = bottom-left, p1 = bottom-right, p2 = top-right, p3 = top-left of the source rectangle;
/// texture coordinates span <see cref="uvMin"/>..<see cref="uvMax"/> with v counted from the bottom.
/// A null texture draws a flat colour.
/// </summary>
public struct DrawCmd
{
    public Texture? texture;
    public Vec2 p0, p1, p2, p3;
    public Vec2 uvMin, uvMax;
    public Rgba color;
    public BlendMode blend;
    public bool clipped;
    public RectF clip;
}

/// <summary>A reusable list of quads; grows as needed and never shrinks, so steady frames allocate nothing.</summary>
public sealed class DrawList
{
    public DrawCmd[] items = new DrawCmd[256];
    public int Count;
    /// <summary>The quads paint the whole window (a <see cref="WideLayer"/> says so): no letterbox bars are needed under them.</summary>
    public bool CoversWindow;
    public void Clear() { Count = 0; CoversWindow = false; }
    public ref DrawCmd Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[Count++];
    }
}

/// <summary>A decoded video frame in planar YUV 4:2:0 (I420), uploaded as is so the GPU converts it.</summary>
public sealed class YuvFrame
{
    public int width, height;
    public byte[] data = Array.Empty<byte>();
    public int YSize => width * height;
    public int ChromaWidth => (width + 1) / 2;
    public int ChromaHeight => (height + 1) / 2;
    public int ChromaSize => ChromaWidth * ChromaHeight;
    public int TotalSize => YSize + 2 * ChromaSize;
    /// <summary>Presentation time in seconds from the start of the clip.</summary>
    public double pts;
    internal object? native;
    internal int version;
    public void MarkChanged() => version++;
}

/// <summary>The drawing half of a backend.</summary>
public interface IGraphicsDevice
{
    /// <summary>Draws a frame's quads into the window, fitted by <paramref name="viewport"/>, over a cleared screen.</summary>
    void RenderFrame(DrawList list, Viewport viewport, Rgba clear);
    /// <summary>Draws quads into a render texture; coordinates are the texture's pixels, origin bottom-left.</summary>
    void DrawToTarget(RenderTexture target, DrawList list, Rgba clear);
    /// <summary>Draws the part <paramref name="src"/> (frame pixels, origin top-left) of a YUV frame over the whole render texture.</summary>
    void DrawYuvToTarget(RenderTexture target, YuvFrame frame, RectF src);
    void ReleaseTexture(Texture t);
    /// <summary>Reads back the last presented frame (for screenshots); null when the device cannot.</summary>
    Texture2D? ReadScreen();
    /// <summary>Milliseconds the last <see cref="RenderFrame"/> spent presenting (waiting for the display with vertical sync); 0 when not measured.</summary>
    double LastPresentMilliseconds => 0;
    /// <summary>False when the last <see cref="RenderFrame"/> left the screen as it was (the frame showed nothing new).</summary>
    bool LastFramePresented => true;
    /// <summary>Makes the device's copy of a picture now, ahead of its first draw (a device that makes them lazily anyway may ignore it).</summary>
    void Preload(Texture texture) { }
}

/// <summary>
/// How the 1080 × 1920 canvas sits in the window: scaled uniformly to fit (letterboxed or
/// pillarboxed, never cropped) and centred. Pixels are the window's drawable pixels.
/// </summary>
public readonly struct Viewport
{
    public readonly int windowWidth, windowHeight;
    public readonly float x, y, width, height, scale;
    public const float CanvasWidth = 1080f, CanvasHeight = 1920f;

    public Viewport(int windowWidth, int windowHeight)
    {
        this.windowWidth = Math.Max(1, windowWidth);
        this.windowHeight = Math.Max(1, windowHeight);
        scale = MathF.Min(this.windowWidth / CanvasWidth, this.windowHeight / CanvasHeight);
        width = CanvasWidth * scale; height = CanvasHeight * scale;
        x = (this.windowWidth - width) * 0.5f; y = (this.windowHeight - height) * 0.5f;
    }

    /// <summary>Canvas units (origin centre, y up) to window pixels (origin top-left, y down).</summary>
    public Vec2 CanvasToWindow(Vec2 c) => new(x + (c.x + CanvasWidth * 0.5f) * scale, y + (CanvasHeight * 0.5f - c.y) * scale);

    /// <summary>Window pixels (top-left, y down) to game screen pixels: origin at the canvas's bottom-left, y up.</summary>
    public Vec2 WindowToScreen(Vec2 w) => new(w.x - x, (y + height) - w.y);

    /// <summary>Game screen pixels to canvas units.</summary>
    public Vec2 ScreenToCanvas(Vec2 s) => new(s.x / scale - CanvasWidth * 0.5f, s.y / scale - CanvasHeight * 0.5f);
}

/// <summary>
/// A backend: the devices under the host. The headless one is driven by tests; the SDL3 one
/// opens a window. The host never calls anything platform-specific except through this.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Collects device events into <paramref name="input"/>; returns false once the user closed the window.</summary>
    bool PumpEvents(InputCollector input);
    /// <summary>Size of the drawable area in pixels.</summary>
    (int width, int height) WindowPixels { get; }
    IGraphicsDevice Graphics { get; }
    IAudioDevice Audio { get; }
    void SetFullScreen(bool on);
    bool IsFullScreen { get; }
    /// <summary>Queues a synthetic input event so that the next <see cref="PumpEvents"/> reads it through the device's own event path.</summary>
    void Inject(in InputEvent e);
    /// <summary>Waits until the next frame is due (the window paces to the target rate; headless returns at once).</summary>
    void WaitForNextFrame(double frameStart, int targetFps);
    /// <summary>
    /// Shows the player a message box about an error that ends the game, where there is a display
    /// to show it on; returns false when none was shown (no display, dialogs off).
    /// </summary>
    bool ShowErrorDialog(string title, string text) => false;
}
