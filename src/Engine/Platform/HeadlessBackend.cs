/*
 * Keeps a whole backend's state in memory. Injected events wait in a queue until PumpEvents drains
 * it in arrival order, and Apply turns each one into a call on the InputCollector or, for a
 * resize, into a new Width and Height. Graphics and Audio expose the same objects as NullGraphics
 * and Recorder, so a test can inspect there what the host asked for.
 */
namespace Engine.Platform;

/// <summary>
/// The test backend: no window, no sound card. The caller steps frames (with a manual clock),
/// input comes from <see cref="Inject"/> (scripts or test code), drawing is only counted, and
/// audio goes to a recording device.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    readonly Queue<InputEvent> pending = new();
    public int Width = 1080, Height = 1920;
    /// <summary>
    /// Set from outside. PumpEvents still delivers the queued events before it returns false, so
    /// input injected ahead of closing is not lost.
    /// </summary>
    public bool Closed;
    public (int width, int height) WindowPixels => (Width, Height);
    public NullGraphicsDevice NullGraphics { get; } = new();
    public IGraphicsDevice Graphics => NullGraphics;
    public RecordingAudioDevice Recorder { get; } = new();
    public IAudioDevice Audio => Recorder;
    public bool IsFullScreen { get; private set; }
    public void SetFullScreen(bool on) => IsFullScreen = on;
    public void Inject(in InputEvent e) => pending.Enqueue(e);

    public bool PumpEvents(InputCollector input)
    {
        while (pending.Count > 0) Apply(pending.Dequeue(), input);
        return !Closed;
    }

    void Apply(InputEvent e, InputCollector input)
    {
        switch (e.kind)
        {
            case InputEventKind.FingerDown: input.FingerDown(e.finger, e.position); break;
            case InputEventKind.FingerMove: input.FingerMove(e.finger, e.position); break;
            case InputEventKind.FingerUp: input.FingerUp(e.finger, e.position); break;
            // A cancel ends the touch through the same call as a lift; only the canceled flag
            // tells them apart.
            case InputEventKind.FingerCancel: input.FingerUp(e.finger, e.position, canceled: true); break;
            case InputEventKind.MouseDown: input.MouseButton(true, e.position); break;
            case InputEventKind.MouseUp: input.MouseButton(false, e.position); break;
            case InputEventKind.MouseMove: input.MouseMove(e.position); break;
            case InputEventKind.Wheel: input.Wheel(e.amount); break;
            case InputEventKind.Key: input.KeyDown(e.key); break;
            // Bypasses the collector: the next read of WindowPixels returns the new size.
            case InputEventKind.Resize: Width = e.width; Height = e.height; break;
            case InputEventKind.PadButton: input.PadButtonDown(e.pad); break;
            case InputEventKind.PadAxis: input.PadAxisMoved(e.axis, e.amount); break;
            case InputEventKind.DropFile: input.FileDropped(e.text ?? ""); break;
            // The amount serves as a flag here: 0 means focus lost, any other value means gained.
            case InputEventKind.WindowFocus: input.WindowFocus(e.amount != 0); break;
            case InputEventKind.WindowShown: input.WindowShown(e.amount != 0); break;
        }
    }

    public void WaitForNextFrame(double frameStart, int targetFps) { }
    /// <summary>Error dialogs the host asked for (title, text): tests read them.</summary>
    public List<(string title, string text)> ErrorDialogs { get; } = new();
    public bool ShowErrorDialog(string title, string text) { ErrorDialogs.Add((title, text)); return true; }
    public bool Disposed { get; private set; }
    /// <summary>
    /// Only sets the flag, so the counters and recordings stay readable after shutdown.
    /// </summary>
    public void Dispose() => Disposed = true;
}
