/*
 * Forwards events, graphics and window state to an inner headless backend, and replaces only the
 * sound output and the frame wait.
 */
namespace Engine.Audio;

/// <summary>A backend without window or sound card that sends its sound to a <see cref="CapturingAudioDevice"/>.</summary>
public sealed class CapturingBackend : IBackend
{
    readonly HeadlessBackend inner = new();
    public CapturingAudioDevice Capture { get; }
    public CapturingBackend(CapturingAudioDevice device) { Capture = device; }
    public bool PumpEvents(InputCollector input) => inner.PumpEvents(input);
    public (int width, int height) WindowPixels => inner.WindowPixels;
    public IGraphicsDevice Graphics => inner.Graphics;
    public IAudioDevice Audio => Capture;
    public void SetFullScreen(bool on) => inner.SetFullScreen(on);
    public bool IsFullScreen => inner.IsFullScreen;
    public void Inject(in InputEvent e) => inner.Inject(e);
    /// <summary>
    /// Returns at once, so frames follow each other without real-time pacing whatever targetFps
    /// asks.
    /// </summary>
    public void WaitForNextFrame(double frameStart, int targetFps) { }
    /// <summary>
    /// Capture is not touched here, so its kept samples stay readable afterwards.
    /// </summary>
    public void Dispose() => inner.Dispose();
}
