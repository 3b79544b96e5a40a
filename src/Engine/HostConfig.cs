using System.Diagnostics;

namespace Engine;

public sealed class HostConfig
{
    public required IBackend Backend { get; init; }
    public IClock Clock { get; init; } = new StopwatchClock();
    public string DataPath { get; init; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "videojigsaw");
    public string ContentRoot { get; init; } = "content";
    public int? Seed { get; init; }
    /// <summary>Null: a preferences file in the data folder; tests may pass an in-memory store.</summary>
    public Prefs? Prefs { get; init; }
    /// <summary>
    /// Whether a preferences key is one the game itself writes (see <see cref="Prefs"/>: such keys
    /// are kept without limit, others only up to a limit). Settable so the game can fill it in
    /// at boot, before the host opens the file; null: every key counts as foreign.
    /// </summary>
    public PrefsKeyFilter? IsOwnPrefsKey { get; set; }
    public IReachability Reachability { get; init; } = new FixedReachability();
    public IUrlOpener? UrlOpener { get; init; }
    public Func<DateTime>? LocalNow { get; init; }
    public Rgba ClearColor { get; init; } = new(0.02f, 0.02f, 0.05f, 1);
}
