namespace Engine.Rendering;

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
