namespace VideoJigsaw.ClipHost;

/// <summary>How the house advert endpoint answers.</summary>
public enum AdMode
{
    /// <summary>Answer with one of the advert pictures (round robin).</summary>
    Fill,

    /// <summary>Answer 204 No Content: no advert available.</summary>
    NoFill,

    /// <summary>Answer 500: the advert server is broken.</summary>
    Error,
}

/// <summary>Settings for <see cref="ClipHostServer.StartAsync"/>.</summary>
public sealed class ClipHostOptions
{
    /// <summary>
    /// Folder holding <c>clips/*.mp4</c> and <c>ads/ad*.png</c>. It must exist;
    /// either subfolder may be missing (then nothing is served from it).
    /// </summary>
    public string ContentDir { get; set; } = "";

    /// <summary>Address to bind: an IP address, or "localhost" for the loopback address.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>TCP port; 0 picks a free one (read it back from <see cref="ClipHostServer.BaseAddress"/>).</summary>
    public int Port { get; set; }

    /// <summary>Initial advert mode; can be changed later through <see cref="ClipHostServer.AdMode"/>.</summary>
    public AdMode Ads { get; set; } = AdMode.Fill;

    /// <summary>
    /// Called once per finished request with a short line ("GET /clips/001.mp4 206 0.4 ms").
    /// Null (the default) logs nothing.
    /// </summary>
    public Action<string>? RequestLog { get; set; }

    /// <summary>
    /// Where the host's callbacks (<see cref="RequestLog"/>) run. Null: on the server's own
    /// threads, as each request finishes. A game that embeds the host passes its main-thread
    /// context, so the callbacks reach it the way all other work from other threads does.
    /// </summary>
    public SynchronizationContext? CallbackContext { get; set; }
}
