using System.Globalization;

namespace Engine.InputSystem;

public enum InputEventKind
{
    FingerDown, FingerMove, FingerUp, FingerCancel, MouseDown, MouseUp, MouseMove, Wheel, Key, Quit, Screenshot, Resize,
    /// <summary>A gamepad button press (<see cref="InputEvent.pad"/>).</summary>
    PadButton,
    /// <summary>The left stick on one axis (<see cref="InputEvent.axis"/>, value in <see cref="InputEvent.amount"/>, −1..1, y down).</summary>
    PadAxis,
    /// <summary>A file dropped onto the window (<see cref="InputEvent.text"/> is its path).</summary>
    DropFile,
    /// <summary>The window gained (<see cref="InputEvent.amount"/> 1) or lost (0) the keyboard focus.</summary>
    WindowFocus,
    /// <summary>The window was restored or shown (<see cref="InputEvent.amount"/> 1), or minimised or hidden (0).</summary>
    WindowShown,
}
