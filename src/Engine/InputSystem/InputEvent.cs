using System.Globalization;

namespace Engine.InputSystem;

/// <summary>A device-level input event; positions in window pixels (origin top-left, y down).</summary>
public struct InputEvent
{
    public InputEventKind kind;
    public long finger;
    public Vec2 position;
    public float amount;
    public Key key;
    public string? text;
    public int width, height;
    public PadButton pad;
    public PadAxis axis;
}
