namespace VideoJigsaw.Platform;

/// <summary>What initialising the ads layer reports. The game ignores it.</summary>
public sealed record InitializationStatus(bool Ready, string Description);

/// <summary>
/// Why an advert could not be loaded or shown. Codes follow the usual ad-network numbering:
/// 0 internal error, 1 invalid request, 2 network error, 3 no fill.
/// </summary>
public sealed record AdError(int Code, string Message)
{
    public const int INTERNAL_ERROR = 0, INVALID_REQUEST = 1, NETWORK_ERROR = 2, NO_FILL = 3;
    public override string ToString() => $"ad error {Code}: {Message}";
}

/// <summary>An ad request with no options (no keywords, no targeting, no extras).</summary>
public sealed class AdRequest
{
}

/// <summary>
/// A loaded full-screen interstitial advert. It is shown at most once; <see cref="Destroy"/>
/// releases it. Its events run on the main thread when the layer was told so.
/// </summary>
public interface IInterstitialAd
{
    /// <summary>The player dismissed the advert.</summary>
    event Action? OnAdFullScreenContentClosed;
    /// <summary>A showing failed; the error says why.</summary>
    event Action<AdError>? OnAdFullScreenContentFailed;
    /// <summary>True if the advert can be shown now.</summary>
    bool CanShowAd();
    /// <summary>Covers the screen with the advert until the player closes it.</summary>
    void Show();
    /// <summary>Releases the advert; it can no longer be shown.</summary>
    void Destroy();
}

/// <summary>
/// The ads layer the game talks to: exactly the operations the adverts need.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Whether the layer raises its callbacks and advert events on the main thread.</summary>
    void SetRaiseAdEventsOnMainThread(bool value);
    /// <summary>Gets the layer ready; <paramref name="onComplete"/> runs once, later, when it is.</summary>
    void Initialize(Action<InitializationStatus> onComplete);
    /// <summary>
    /// Loads an interstitial for the ad unit. <paramref name="onLoaded"/> runs once, later, with
    /// either an advert and no error, or no advert and an error.
    /// </summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);
}
