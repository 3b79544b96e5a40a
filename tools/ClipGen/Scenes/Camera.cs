using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>
/// The camera of one clip: world coordinates are frame pixels at zoom 1 and camera 0; the view
/// scales about a focus point (the subject) and shifts sideways with the camera, so the subject
/// stays in frame for any camera −1…1 and zoom 0.85…1.25. <see cref="Visible"/> is the world
/// rectangle that reaches the frame: backgrounds fill it, wrapping motion laps across it.
/// </summary>
internal sealed class Camera
{
    public readonly float W, H, U, Zoom, Cam, FocusX, FocusY;
    public readonly SKRect Visible;
    public readonly SKMatrix Matrix;
    public bool Portrait => H > W * 1.2f;
    public bool Landscape => W > H * 1.2f;

    public Camera(int width, int height, SceneVariant v, float focusY = 0.5f, float camSpan = 0.07f)
    {
        W = width; H = height; U = Math.Min(W, H);
        Zoom = (float)Math.Clamp(v.Zoom, 0.7, 1.5);
        Cam = (float)Math.Clamp(v.Camera, -1, 1);
        FocusX = W / 2 + Cam * W * camSpan;
        FocusY = H * focusY;
        Matrix = SKMatrix.CreateTranslation(W / 2, FocusY)
            .PreConcat(SKMatrix.CreateScale(Zoom, Zoom))
            .PreConcat(SKMatrix.CreateTranslation(-FocusX, -FocusY));
        Visible = new SKRect(FocusX - W / 2 / Zoom, FocusY - FocusY / Zoom, FocusX + W / 2 / Zoom, FocusY + (H - FocusY) / Zoom);
    }

    /// <summary>Visible rectangle grown by a margin on every side (fills that must cover the frame).</summary>
    public SKRect Cover => new(Visible.Left - W * 0.05f, Visible.Top - H * 0.05f, Visible.Right + W * 0.05f, Visible.Bottom + H * 0.05f);

    public void Begin(SKCanvas c)
    {
        c.Save();
        c.SetMatrix(Matrix);
    }

    public void End(SKCanvas c) => c.Restore();
}
