using VideoJigsaw;
using VideoJigsaw.Platform;

namespace Game.Tests;

/// <summary>
/// An ads layer driven by the test: it records every call, and the test decides when the
/// layer is ready and how each load ends.
/// </summary>
public sealed class ScriptedAds : IAdsSdk
{
    public int MainThreadOptionCalls;
    public bool MainThreadOption;
    public Action<InitializationStatus>? InitCallback;
    public int InitCalls;

    public sealed class LoadCall
    {
        public string UnitId = "";
        public AdRequest? Request;
        public Action<IInterstitialAd?, AdError?> Callback = null!;
        public double Time;
        public bool Answered;
    }

    public readonly List<LoadCall> Loads = new();
    public readonly List<ScriptedAd> Adverts = new();
    public LoadCall? Pending => Loads.LastOrDefault(l => !l.Answered);
    public int InFlight => Loads.Count(l => !l.Answered);

    public void SetRaiseAdEventsOnMainThread(bool value) { MainThreadOptionCalls++; MainThreadOption = value; }

    public void Initialize(Action<InitializationStatus> onComplete) { InitCalls++; InitCallback = onComplete; }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Loads.Add(new LoadCall { UnitId = adUnitId, Request = request, Callback = onLoaded, Time = Engine.Time.time });

    public void CompleteInit() => InitCallback!(new InitializationStatus(true, "scripted"));

    /// <summary>Ends the pending load with a fresh advert.</summary>
    public ScriptedAd Fill()
    {
        var l = Pending ?? throw new InvalidOperationException("no load pending");
        l.Answered = true;
        var ad = new ScriptedAd();
        Adverts.Add(ad);
        l.Callback(ad, null);
        return ad;
    }

    /// <summary>Ends the pending load with an error, or with neither an advert nor an error.</summary>
    public void Fail(bool withError = true)
    {
        var l = Pending ?? throw new InvalidOperationException("no load pending");
        l.Answered = true;
        l.Callback(null, withError ? new AdError(AdError.NO_FILL, "scripted no fill") : null);
    }
}

public sealed class ScriptedAd : IInterstitialAd
{
    public bool CanShow = true;
    public int ShowCalls, DestroyCalls;
    public bool OnScreen;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public int ClosedHandlers => OnAdFullScreenContentClosed?.GetInvocationList().Length ?? 0;
    public int FailedHandlers => OnAdFullScreenContentFailed?.GetInvocationList().Length ?? 0;

    public bool CanShowAd() => CanShow && DestroyCalls == 0 && ShowCalls == 0;
    public void Show() { ShowCalls++; OnScreen = true; }
    public void Destroy() => DestroyCalls++;
    public void Close() { OnScreen = false; OnAdFullScreenContentClosed?.Invoke(); }
    public void FailShowing() { OnScreen = false; OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.INTERNAL_ERROR, "scripted failure")); }
}

/// <summary>
/// Counts the delayed calls of <c>Ad.RequestInterstitial</c> that are waiting: wraps the hub's
/// SetTimeout (after the hub's creation hook has bound it) and forwards every call.
/// </summary>
public sealed class RequestTimeouts
{
    public int Pending;
    public int Scheduled;
    public RequestTimeouts()
    {
        var inner = E.SetTimeout ?? throw new InvalidOperationException("the hub has not bound SetTimeout yet");
        E.SetTimeout = (act, s) =>
        {
            if (act.Method.Name == "RequestInterstitial")
            {
                Pending++; Scheduled++;
                inner(() => { Pending--; act(); }, s);
            }
            else inner(act, s);
        };
    }
}
