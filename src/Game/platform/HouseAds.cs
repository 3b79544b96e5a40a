using System.Text.Json;
using Engine;

namespace VideoJigsaw.Platform;

/// <summary>
/// The desktop's ads layer: house adverts (pictures of our own) served by the clip host.
///
/// Loading an interstitial for unit <c>U</c> asks <c>GET {clip base}ads/U</c> (each part of the
/// unit id escaped, its slashes kept). The host answers 200 with
/// <c>{"creative":"/ads/creative/ad2.png","unit":"U"}</c> (the creative's address, resolved
/// against the clip base, so an absolute path means the same host), 204 when it has no advert
/// for the unit (no fill), or an error status. The creative is then fetched and decoded as a
/// PNG off the main thread. Any failure on the way ends the load with an error: network
/// trouble (code 2), no fill (3), a creative that cannot be fetched or decoded, or an answer
/// that is not the expected JSON (0).
///
/// Players who want no adverts set <c>VJ_ADS=off</c> in the environment or pass
/// <c>--no-ads</c> (both end in <see cref="Settings.AdsOff"/>): every load then answers no fill at once, without touching the network.
///
/// Threads: every callback and advert event is delivered on the main thread, in a later frame's
/// main-thread step (never inside the call that asked for it): the transfers and the decode hand
/// their results back through <see cref="MainThread"/>, the engine's one way back. The main-thread option is
/// recorded (<see cref="RaisesOnMainThread"/>); house adverts honour it either way, since their
/// only work off the main thread is the transfer and the decode.
/// </summary>
public sealed class HouseAds : IAdsSdk
{
    readonly string? clipBase;

    /// <param name="clipBase">Base address of the clip host; null: <see cref="Settings.ClipBase"/> at each load.</param>
    public HouseAds(string? clipBase = null) { this.clipBase = clipBase; }

    /// <summary>When set, every load answers no fill without a network request (default: <see cref="Settings.AdsOff"/>, from <c>VJ_ADS=off</c> or <c>--no-ads</c>).</summary>
    public bool AdsOff { get; set; } = Settings.AdsOff;
    public bool RaisesOnMainThread { get; private set; }
    /// <summary>Loads started (for tests and diagnostics).</summary>
    public int LoadsStarted { get; private set; }

    public void SetRaiseAdEventsOnMainThread(bool value) => RaisesOnMainThread = value;

    public void Initialize(Action<InitializationStatus> onComplete) =>
        MainThread.Post(() => onComplete(new InitializationStatus(true, "house adverts ready")));

    /// <summary>The address asked for the ad unit's advert.</summary>
    public string AdAddress(string adUnitId)
    {
        var b = BaseUri();
        var parts = adUnitId.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.EscapeDataString);
        return new Uri(b, "ads/" + string.Join('/', parts)).AbsoluteUri;
    }

    Uri BaseUri()
    {
        var s = clipBase ?? Settings.ClipBase;
        if (!s.EndsWith('/')) s += "/";
        return new Uri(s, UriKind.Absolute);
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        LoadsStarted++;
        void Fail(int code, string why) => onLoaded(null, new AdError(code, why));
        if (AdsOff) { MainThread.Post(() => Fail(AdError.NO_FILL, "adverts are switched off (VJ_ADS=off or --no-ads)")); return; }
        string address;
        try { address = AdAddress(adUnitId); }
        catch (Exception e) when (!Faults.IsFatal(e)) { MainThread.Post(() => Fail(AdError.INVALID_REQUEST, "bad ad address: " + e.Message)); return; }

        var req = WebRequest.Get(address).Send();
        MainThread.When(req.Completion, _ =>
        {
            if (req.result == WebRequest.Result.ConnectionError) { Fail(AdError.NETWORK_ERROR, req.error ?? "no connection"); return; }
            if (req.result != WebRequest.Result.Success) { Fail(AdError.INTERNAL_ERROR, req.error ?? "ad server error"); return; }
            if (req.responseCode == 204 || req.data == null || req.data.Length == 0) { Fail(AdError.NO_FILL, "no advert for this unit"); return; }
            Uri creative;
            try
            {
                using var doc = JsonDocument.Parse(req.data);
                var path = doc.RootElement.GetProperty("creative").GetString();
                if (string.IsNullOrWhiteSpace(path)) throw new InvalidDataException("empty creative address");
                creative = new Uri(BaseUri(), path);
                if (creative.Scheme != "http" && creative.Scheme != "https") throw new InvalidDataException("creative is not an http(s) address");
            }
            catch (Exception e) when (!Faults.IsFatal(e)) { Fail(AdError.INTERNAL_ERROR, "bad ad answer: " + e.Message); return; }

            var creq = WebRequest.Get(creative.AbsoluteUri).Send();
            MainThread.When(creq.Completion, _ =>
            {
                if (creq.result != WebRequest.Result.Success || creq.data == null)
                {
                    Fail(creq.result == WebRequest.Result.ConnectionError ? AdError.NETWORK_ERROR : AdError.INTERNAL_ERROR,
                        "creative failed to load: " + (creq.error ?? "empty"));
                    return;
                }
                var bytes = creq.data;
                var decode = Task.Run(() => Texture2D.FromPngBytes(bytes, "ad:" + creative.AbsolutePath));
                MainThread.When(decode, _ =>
                {
                    if (!decode.IsCompletedSuccessfully)
                    {
                        Fail(AdError.INTERNAL_ERROR, "creative failed to load: " + (decode.Exception?.InnerException?.Message ?? "decode failed"));
                        return;
                    }
                    onLoaded(new HouseInterstitial(adUnitId, creative.AbsoluteUri, decode.Result), null);
                });
            });
        });
    }
}

/// <summary>
/// A loaded house advert. Showing it puts a full-screen panel of its own above everything, as
/// the last child of "Canvas": a dark backdrop that takes the pointer (so nothing under it can
/// be pressed), the creative fitted whole into the 1080 × 1920 canvas, a small "Ad" label at the
/// top left and a close button "×" at the top right. Closing removes the panel and raises the
/// closed event. A showing that cannot happen (the advert destroyed or shown already, its
/// picture gone, no canvas) raises the failed event in a later frame.
/// </summary>
public sealed class HouseInterstitial : IInterstitialAd
{
    Texture2D? picture;
    bool destroyed, shown;
    public string UnitId { get; }
    public string CreativeAddress { get; }
    /// <summary>The panel while the advert is on screen.</summary>
    public SceneObject? Panel { get; private set; }
    /// <summary>The close button while the advert is on screen.</summary>
    public SceneObject? CloseButton { get; private set; }
    public Texture2D? Picture => picture;

    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    internal HouseInterstitial(string unitId, string creative, Texture2D picture)
    {
        UnitId = unitId; CreativeAddress = creative; this.picture = picture;
    }

    public bool CanShowAd() => !destroyed && !shown && picture != null;

    /// <summary>Lets the picture go (the device reclaimed it); the advert can no longer be shown.</summary>
    public void DropPicture() => ReleasePicture();

    /// <summary>
    /// Frees the picture: its device texture (a full-screen creative is about 8 MB) and its
    /// pixels. An advert is shown once, so this happens when it is closed or released.
    /// </summary>
    void ReleasePicture()
    {
        picture?.Dispose();
        picture = null;
    }

    public void Show()
    {
        var scene = GameHost.Current?.Scene;
        var canvas = scene?.Find("Canvas");
        if (destroyed || shown || picture == null || scene == null || canvas == null)
        {
            string why = destroyed ? "advert was destroyed" : shown ? "advert was shown already" : picture == null ? "advert picture is gone" : "no canvas to show it on";
            MainThread.Post(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.INTERNAL_ERROR, why)));
            return;
        }
        shown = true;
        const float W = Viewport.CanvasWidth, H = Viewport.CanvasHeight;

        var panel = scene.Create("houseAd", canvas);
        panel.Size = new Vec2(W, H);
        panel.AddComponent(new Image { color = new Rgba(0, 0, 0, 1), raycastTarget = true });

        float fit = MathF.Min(W / picture.width, H / picture.height);
        var pic = scene.Create("adPicture", panel);
        pic.Size = new Vec2(picture.width * fit, picture.height * fit);
        pic.AddComponent(new Image { sprite = Sprite.Whole(picture), raycastTarget = false });

        var label = scene.Create("adLabel", panel);
        // Wide enough for the longest translation of "Ad" ("Anzeige"); the text shrinks to fit beyond that.
        label.LocalPosition = new Vec3(-W / 2 + 100, H / 2 - 50, 0);
        label.Size = new Vec2(160, 56);
        label.AddComponent(new Image { color = new Rgba(1, 0.8f, 0.1f, 0.9f), raycastTarget = false });
        var labelText = scene.Create("adLabelText", label);
        labelText.Size = label.Size;
        labelText.AddComponent(new Text { text = Tr._p("advert label", "Ad"), fontSize = 34, color = new Rgba(0, 0, 0, 1) });

        var close = scene.Create("adClose", panel);
        close.LocalPosition = new Vec3(W / 2 - 80, H / 2 - 80, 0);
        close.Size = new Vec2(110, 110);
        var sprite = Resources.Load<Sprite>("ui/btn_close");
        close.AddComponent(new Image { sprite = sprite, color = sprite != null ? Rgba.White : new Rgba(0.15f, 0.15f, 0.15f, 0.85f) });
        if (sprite == null)
        {
            var x = scene.Create("adCloseText", close);
            x.Size = close.Size;
            x.AddComponent(new Text { text = "×", fontSize = 80, color = Rgba.White });
        }
        close.AddComponent<Button>().AddListener(Close);

        Panel = panel;
        CloseButton = close;
        // The advert covers the game: the board and the back key must not act beneath it.
        Input.captured = true;
    }

    /// <summary>What the close button does: the panel goes and the closed event is raised.</summary>
    public void Close()
    {
        if (Panel == null) return;
        GameHost.Current?.Scene.Destroy(Panel);
        Panel = null; CloseButton = null;
        Input.captured = false;
        ReleasePicture(); // shown once: it is not needed again
        OnAdFullScreenContentClosed?.Invoke();
    }

    /// <summary>
    /// Releases the advert. One that is on screen stays there until the player closes it (the
    /// game keeps running behind a house advert, so its next load may come while it is shown);
    /// the closed event is raised then as always, so whatever waits for it is not left hanging.
    /// </summary>
    public void Destroy()
    {
        destroyed = true;
        if (Panel == null) ReleasePicture();
    }
}
