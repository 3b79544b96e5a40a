namespace Engine.InputSystem;

/// <summary>One touch as seen in the current frame. Position in screen pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vec2 position;
    public TouchPhase phase;
}
