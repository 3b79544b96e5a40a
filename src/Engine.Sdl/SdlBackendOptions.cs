namespace Engine.Sdl;

/// <summary>How the SDL window is opened.</summary>
public sealed class SdlBackendOptions
{
    public string Title { get; init; } = "Video Jigsaw";
    /// <summary>Window size in logical units; null: portrait 9:16 at 90 % of the display's usable height (540 × 960 when the display cannot be asked).</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>Ask for vertical sync (used where the renderer offers it; the frame pacing works without it).</summary>
    public bool VSync { get; init; } = true;
    /// <summary>Open no sound device at all (the game runs silently without the log line).</summary>
    public bool NoAudio { get; init; }
    /// <summary>SDL video driver to use ("offscreen" for tests); null: SDL's choice (or $SDL_VIDEO_DRIVER).</summary>
    public string? VideoDriver { get; init; }
    /// <summary>SDL audio driver to use ("dummy" for tests); null: SDL's choice (or $SDL_AUDIO_DRIVER).</summary>
    public string? AudioDriver { get; init; }
    /// <summary>
    /// Application id (reverse DNS, e.g. io.example.Game) given to SDL before it starts: it becomes
    /// the window's class on X11 and its app id on Wayland, so the desktop matches the window to
    /// the .desktop entry of that name (and its StartupWMClass). Null: SDL's default (the program's name).
    /// </summary>
    public string? AppId { get; init; }
    /// <summary>Version given to SDL's app metadata.</summary>
    public string AppVersion { get; init; } = "1.0";
    /// <summary>Window icon (RGBA pixels, top row first); null: the desktop's default icon.</summary>
    public Texture2D? Icon { get; init; }
}
