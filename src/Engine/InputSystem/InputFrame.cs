namespace Engine.InputSystem;

/// <summary>Input of one frame: what the game polls.</summary>
public sealed class InputFrame
{
    public readonly List<Touch> touches = new();
    public bool mouseDown, mouseUp, mouseHeld;
    public Vec2 mousePosition;
    public Vec2 mouseDelta;
    public float wheel;
    public readonly HashSet<Key> keysDown = new();
    /// <summary>Gamepad buttons pressed this frame (they also appear in <see cref="keysDown"/> as the keys they stand for).</summary>
    public readonly HashSet<PadButton> padDown = new();
    /// <summary>Files dropped onto the window this frame (full paths), in the order they came.</summary>
    public readonly List<string> droppedFiles = new();
    /// <summary>Whether the window has the keyboard focus, and whether it is shown (not minimised or hidden).</summary>
    public bool focused = true, visible = true;

    internal void CopyFrom(InputFrame o)
    {
        touches.Clear(); touches.AddRange(o.touches);
        mouseDown = o.mouseDown; mouseUp = o.mouseUp; mouseHeld = o.mouseHeld;
        mousePosition = o.mousePosition; mouseDelta = o.mouseDelta; wheel = o.wheel;
        keysDown.Clear(); keysDown.UnionWith(o.keysDown);
        padDown.Clear(); padDown.UnionWith(o.padDown);
        droppedFiles.Clear(); droppedFiles.AddRange(o.droppedFiles);
        focused = o.focused; visible = o.visible;
    }
}
