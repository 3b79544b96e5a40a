namespace Engine.Application;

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
