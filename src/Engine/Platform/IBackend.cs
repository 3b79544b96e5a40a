namespace Engine.Platform;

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
