using Engine;

namespace VideoJigsaw;

/// <summary>Interstitial adverts. (Skeleton.)</summary>
public sealed class Ad : Behaviour
{
    internal static void ResetStatics() { }
    /// <summary>Asks the ads layer to raise its events on the main thread.</summary>
    public static void SetMainThreadEvents() { }
    public static void ShowInterstitial() { }
}
