namespace Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Decides whether the network the game needs can be reached.</summary>
public interface IReachability
{
    NetworkReachability Current { get; }
}

public sealed class FixedReachability : IReachability
{
    public NetworkReachability Current { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}

/// <summary>Opens an address in the system's browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Application services: quit, frame-rate target, full screen, local time, the shared random generator, the data folder.</summary>
public static class App
{
    static GameHost H => GameHost.Current ?? throw new InvalidOperationException("no game host is running");

    public static void Quit() => H.RequestQuit();
    public static int targetFrameRate { get => H.TargetFrameRate; set => H.TargetFrameRate = value; }
    public static bool fullScreen { get => H.Backend.IsFullScreen; set => H.Backend.SetFullScreen(value); }
    public static GameRandom Random => H.Random;
    public static string DataPath => H.DataPath;
    public static NetworkReachability internetReachability => H.Reachability.Current;
    public static void OpenURL(string url) => H.UrlOpener.Open(url);
    /// <summary>Local date and time (injectable for tests).</summary>
    public static DateTime Now => H.LocalNow();
}

/// <summary>Size of the game's screen in pixels: the canvas's area in the window.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1080;
    public static int height { get; internal set; } = 1920;
}
