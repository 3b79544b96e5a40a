using Engine;

namespace VideoJigsaw;

/// <summary>
/// A button that acts while it is held: <see cref="down"/> when the pointer goes down on it,
/// <see cref="up"/> when it is let go (or the press is taken away). Activated by a key or the
/// gamepad, which have no hold, it acts for <see cref="KEY_HOLD"/> seconds of real time.
/// </summary>
public sealed class PressHold : Behaviour, IPointerDownHandler
{
    /// <summary>How long a key's activation holds, in seconds.</summary>
    public const double KEY_HOLD = 1.5;
    public Action? down, up;
    bool held;
    double keyUntil = -1;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (held) return;
        held = true;
        // The focus activates with pointer id −2 and no press to follow.
        keyUntil = eventData.pointerId == -2 ? System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency + KEY_HOLD : -1;
        down?.Invoke();
    }

    protected override void Update()
    {
        if (!held) return;
        var b = gameObject.GetComponent<Button>();
        bool still = keyUntil >= 0
            ? System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency < keyUntil
            : b != null && b.IsPressed;
        if (!still) Release();
    }

    /// <summary>Lets go of a hold in progress (its button went away).</summary>
    public void Cancel() { if (held) Release(); }

    void Release()
    {
        held = false;
        keyUntil = -1;
        up?.Invoke();
    }
}
