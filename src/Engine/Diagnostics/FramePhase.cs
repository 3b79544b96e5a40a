using System.Diagnostics;

namespace Engine.Diagnostics;

/// <summary>The steps of a frame that <see cref="FrameStats"/> times separately when asked to.</summary>
public enum FramePhase
{
    /// <summary>device events and this frame's input</summary>
    Input,
    /// <summary>UI input, start hooks, frame hooks, timed routines</summary>
    Update,
    /// <summary>callbacks posted from other threads</summary>
    Posted,
    /// <summary>engine components: video players (upload and draw into their targets), particles, audio sources</summary>
    Engine,
    /// <summary>the audio mixer</summary>
    Mixer,
    /// <summary>GUI hooks and removing destroyed objects</summary>
    Gui,
    /// <summary>the UI walk building the draw list</summary>
    Build,
    /// <summary>the backend drawing the list (up to the present)</summary>
    Draw,
    /// <summary>the backend's present (with vertical sync this waits for the display)</summary>
    Present,
}
