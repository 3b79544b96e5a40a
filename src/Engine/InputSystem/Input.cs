namespace Engine.InputSystem;

/// <summary>What the game polls: the current frame's touches, mouse and keys.</summary>
public static class Input
{
    internal static InputFrame current = new();
    static readonly InputFrame none = new();

    /// <summary>
    /// Set while a full-screen layer of the platform (a shown advert) holds the input: the game's
    /// polling then sees no touches, no mouse buttons or movement and no keys, while the UI
    /// system still delivers presses to that layer's own buttons.
    /// </summary>
    public static bool captured { get; set; }
    static InputFrame F => captured ? none : current;

    public static int touchCount => F.touches.Count;
    public static Touch GetTouch(int index) => F.touches[index];
    public static bool GetMouseButtonDown(int button) => button == 0 && F.mouseDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && F.mouseUp;
    public static bool GetMouseButton(int button) => button == 0 && F.mouseHeld;
    public static Vec2 mousePosition => current.mousePosition;
    public static float mouseWheel => F.wheel;

    /// <summary>Per-frame movement axes: "Mouse X" and "Mouse Y" (pixels moved this frame).</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Mouse X" => F.mouseDelta.x,
        "Mouse Y" => F.mouseDelta.y,
        _ => 0f,
    };

    public static bool GetKeyDown(Key k) => F.keysDown.Contains(k);

    /// <summary>
    /// A key press seen even while a full-screen layer holds the input: for that layer itself
    /// (a notice that closes on the back key), never for the game under it.
    /// </summary>
    public static bool GetKeyDownUncaptured(Key k) => current.keysDown.Contains(k);

    /// <summary>Files dropped onto the window this frame (also while a layer holds the input).</summary>
    public static IReadOnlyList<string> droppedFiles => current.droppedFiles;
}
