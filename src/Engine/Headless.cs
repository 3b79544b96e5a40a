namespace Engine;

/// <summary>
/// The test backend: no window, no sound card. The caller steps frames (with a manual clock),
/// input comes from <see cref="Inject"/> (scripts or test code), drawing is only counted, and
/// audio goes to a recording device.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    readonly Queue<InputEvent> pending = new();
    public int Width = 1080, Height = 1920;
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
            case InputEventKind.FingerCancel: input.FingerUp(e.finger, e.position, canceled: true); break;
            case InputEventKind.MouseDown: input.MouseButton(true, e.position); break;
            case InputEventKind.MouseUp: input.MouseButton(false, e.position); break;
            case InputEventKind.MouseMove: input.MouseMove(e.position); break;
            case InputEventKind.Wheel: input.Wheel(e.amount); break;
            case InputEventKind.Key: input.KeyDown(e.key); break;
            case InputEventKind.Resize: Width = e.width; Height = e.height; break;
            case InputEventKind.PadButton: input.PadButtonDown(e.pad); break;
            case InputEventKind.PadAxis: input.PadAxisMoved(e.axis, e.amount); break;
            case InputEventKind.DropFile: input.FileDropped(e.text ?? ""); break;
            case InputEventKind.WindowFocus: input.WindowFocus(e.amount != 0); break;
            case InputEventKind.WindowShown: input.WindowShown(e.amount != 0); break;
        }
    }

    public void WaitForNextFrame(double frameStart, int targetFps) { }
    /// <summary>Error dialogs the host asked for (title, text): tests read them.</summary>
    public List<(string title, string text)> ErrorDialogs { get; } = new();
    public bool ShowErrorDialog(string title, string text) { ErrorDialogs.Add((title, text)); return true; }
    public bool Disposed { get; private set; }
    public void Dispose() => Disposed = true;
}

/// <summary>
/// Counts what would have been drawn, and keeps a device copy (a token) of every texture drawn,
/// the way a real device makes one on first use, so tests can count the device textures alive
/// (<see cref="LiveTextures"/>) and see that a disposed texture frees its own. A released (not
/// disposed) render texture's copy is parked by size and taken back by the next render texture
/// of that size, as the window's device does (<see cref="TexturePool{T}"/>).
/// </summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    /// <summary>The device copy of every picture this device holds (one shared marker: making one allocates nothing).</summary>
    readonly object token = new();
    /// <summary>A render texture's device copy: its size, so a parked one can be matched.</summary>
    sealed class TargetToken { public int w, h; }
    readonly TexturePool<TargetToken> spareTargets = new(2);
    /// <summary>Tokens made in advance and given back when their target goes: making a target allocates nothing.</summary>
    readonly Stack<TargetToken> freeTokens = new(Enumerable.Range(0, 8).Select(_ => new TargetToken()));
    /// <summary>Released render textures' copies kept for reuse.</summary>
    public int SpareTargets => spareTargets.Count;

    public int FramesRendered, LastQuadCount, TargetDraws, YuvDraws;
    /// <summary>Device textures made and not yet released (parked render targets are counted in <see cref="SpareTargets"/>, at most two).</summary>
    public int LiveTextures { get; private set; }
    /// <summary>Device textures made since this device was created.</summary>
    public int TexturesCreated { get; private set; }
    /// <summary>Of <see cref="TexturesCreated"/>, the render targets (a parked one taken back is not made again).</summary>
    public int TargetsCreated { get; private set; }

    public void RenderFrame(DrawList list, Viewport viewport, Rgba clear)
    {
        FramesRendered++; LastQuadCount = list.Count;
        for (int i = 0; i < list.Count; i++) if (list.items[i].texture is Texture t) Ensure(t);
    }
    public void DrawToTarget(RenderTexture target, DrawList list, Rgba clear)
    {
        TargetDraws++; Ensure(target);
        for (int i = 0; i < list.Count; i++) if (list.items[i].texture is Texture t) Ensure(t);
    }
    public void DrawYuvToTarget(RenderTexture target, YuvFrame frame, RectF src) { YuvDraws++; Ensure(target); }

    void Ensure(Texture t)
    {
        if (t.IsDisposed || ReferenceEquals(t.native, token)) return;
        if (t is RenderTexture rt)
        {
            if (rt.native is TargetToken have && have.w == rt.width && have.h == rt.height) return;
            if (rt.native is TargetToken) ReleaseTexture(rt);
            rt.ContentVersion++; // a new (or reused) target's pixels are undefined until drawn
            if (spareTargets.TryTake(rt.width, rt.height, out var spare)) { rt.native = spare; LiveTextures++; return; }
            var made = freeTokens.Count > 0 ? freeTokens.Pop() : new TargetToken();
            made.w = rt.width; made.h = rt.height;
            rt.native = made;
            TargetsCreated++;
        }
        else t.native = token;
        LiveTextures++; TexturesCreated++;
    }

    public void ReleaseTexture(Texture t)
    {
        if (ReferenceEquals(t.native, token)) LiveTextures--;
        else if (t.native is TargetToken tt)
        {
            LiveTextures--;
            // parked (the oldest parked one goes when full), or gone
            var gone = t.IsDisposed ? tt : spareTargets.Give(tt.w, tt.h, tt);
            if (gone != null) freeTokens.Push(gone);
        }
        t.native = null;
    }
    public Texture2D? ReadScreen() => null;
}

/// <summary>A software sound device (see <see cref="SoftwareAudioDevice"/>) that counts what it plays and keeps its peak level.</summary>
public sealed class RecordingAudioDevice : SoftwareAudioDevice
{
    public override int SampleRate => 48000;
    public long FramesSubmitted;
    public float PeakLevel;
    protected override void Played(ReadOnlySpan<float> s)
    {
        FramesSubmitted += s.Length / 2;
        foreach (var v in s) { float a = MathF.Abs(v); if (a > PeakLevel) PeakLevel = a; }
    }
}
