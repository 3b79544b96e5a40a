namespace Engine.Rendering;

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
