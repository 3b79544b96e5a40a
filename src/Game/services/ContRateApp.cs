using Engine;

namespace VideoJigsaw;

/// <summary>
/// The panel that asks the player to rate the game. It sits on the panel's rate button; the
/// panel as a whole ("contRateApp") fades in and out through <see cref="btn"/>, which the
/// completion (at the seventh counted completion, unless answered before) and the menu's rate
/// button use. Either answer — rating or closing — stores "isRated" = 1 for good, so the
/// automatic invitation comes at most once; the menu's button can still open the panel.
/// Rating opens the store page <see cref="A.appUrl"/> in the system's browser.
/// </summary>
public sealed class ContRateApp : Behaviour
{
    /// <summary>Fade helper over the panel "contRateApp".</summary>
    public static AlphaGroup btn = null!;

    internal static void ResetStatics() { btn = null!; }

    protected override void Start()
    {
        btn = new AlphaGroup("contRateApp");
        gameObject.GetRequired<Button>().AddListener(RateApp);
        GameHost.Current!.Scene.Find("closeRate")!.GetRequired<Button>().AddListener(CloseRate);
        btn.SetActive(false);
    }

    static void RateApp()
    {
        Audio.PlaySound(Audio.SOUND_BUTTON);
        App.OpenURL(A.appUrl);
        State.isRated = 1;
        btn.StartHide();
    }

    static void CloseRate()
    {
        Audio.PlaySound(Audio.SOUND_BUTTON);
        State.isRated = 1;
        btn.StartHide();
    }
}
