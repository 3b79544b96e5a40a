namespace Engine.InputSystem;

/// <summary>
/// Keys the game reads. Back is Escape (or the AC Back key); Enter is Return or the keypad's
/// Enter; BackTab is Tab with Shift held. Hint is H; Preview is P going down and PreviewUp P
/// coming up again (the preview shows while it is held).
/// </summary>
public enum Key { Back, F11, Other, Up, Down, Left, Right, Enter, Space, Tab, BackTab, Hint, Preview, PreviewUp }
