using Engine;
using VideoJigsaw.Platform;

namespace VideoJigsaw;

/// <summary>
/// Interstitial adverts between levels, at least 90 s apart. At most one loaded advert is kept
/// ready; a new load is tried 90 s after the ads layer is ready, after every failure, after
/// every offline check and after every showing, so exactly one chain of load attempts exists
/// at any time. The music pauses while an advert covers the screen and comes back when it is
/// closed or fails to show. The only entry point for the rest of the game is
/// <see cref="ShowInterstitial"/>, called as a level's board starts.
///
/// While the game is paused in the background (<see cref="BackgroundPause"/>) game time stands
/// still, so the 90 s wait before the next load attempt stands still with it: it counts only
/// time the player is there, and no advert is loaded or offered while they are away. An advert
/// already showing stays on screen with its music paused; closing it brings the music back as
/// usual (the background pause never resumes music it did not pause itself).
///
/// The ads layer is <see cref="sdk"/>: by default the house adverts served by the clip host
/// (<see cref="HouseAds"/>); tests put a scripted layer there before the game starts.
/// </summary>
public sealed class Ad : Behaviour
{
    /// <summary>An advert is loaded and no showing has been tried since the load.</summary>
    public static bool isAllowAd = false;
    /// <summary>Seconds between a trigger (layer ready, failure, showing) and the next load attempt.</summary>
    public static int timeInterst = 90;
    /// <summary>The most recently loaded advert.</summary>
    public static IInterstitialAd? interstitial;
    /// <summary>The interstitial ad unit (a setting).</summary>
    public static string adInterstitialId = Settings.AdInterstitialId;
    /// <summary>The ads layer in use.</summary>
    public static IAdsSdk sdk = new HouseAds();

    internal static void ResetStatics()
    {
        isAllowAd = false;
        timeInterst = 90;
        interstitial = null;
        adInterstitialId = Settings.AdInterstitialId;
        sdk = new HouseAds();
    }

    /// <summary>Asks the ads layer to raise its events on the main thread (harmless to repeat).</summary>
    public static void SetMainThreadEvents() => sdk.SetRaiseAdEventsOnMainThread(true);

    protected override void Start()
    {
        sdk.SetRaiseAdEventsOnMainThread(true);
        sdk.Initialize(_ => E.SetTimeout!(RequestInterstitial, timeInterst));
    }

    /// <summary>Loads a fresh advert if the device is online; otherwise checks again later.</summary>
    internal static void RequestInterstitial()
    {
        if (App.internetReachability == NetworkReachability.NotReachable)
        {
            E.SetTimeout!(RequestInterstitial, timeInterst);
            return;
        }
        // isAllowAd is always false here, so a destroyed advert is never offered for showing.
        interstitial?.Destroy();
        var request = new AdRequest();
        sdk.LoadInterstitial(adInterstitialId, request, OnInterstitialLoaded);
    }

    static void OnInterstitialLoaded(IInterstitialAd? _ad, AdError? _error)
    {
        if (_ad == null || _error != null)
        {
            E.SetTimeout!(RequestInterstitial, timeInterst);
            return;
        }
        interstitial = _ad;
        isAllowAd = true;
        _ad.OnAdFullScreenContentClosed += Audio.UnPauseMusic;
        _ad.OnAdFullScreenContentFailed += _ => Audio.UnPauseMusic();
    }

    /// <summary>Shows the loaded advert if one may be shown; called as a level's board starts.</summary>
    public static void ShowInterstitial()
    {
        if (!isAllowAd) return;
        E.SetTimeout!(RequestInterstitial, timeInterst);
        isAllowAd = false;
        if (interstitial != null && interstitial.CanShowAd())
        {
            Audio.PauseMusic();
            interstitial.Show();
        }
    }
}
