using Engine;

namespace VideoJigsaw;

/// <summary>
/// The logo screen shown at launch: its rays turn slowly, and after two seconds the
/// full-screen transition covers the screen, the logo is removed for good while it is covered,
/// and the transition fades out onto the level menu behind it.
/// </summary>
public sealed class GameLogo : Behaviour
{
    /// <summary>The rays image, the scene object "rays".</summary>
    public SceneObject rays = null!;

    /// <summary>The logo while it is on screen (null once removed).</summary>
    static GameLogo? shown;

    internal static void ResetStatics() => shown = null;

    protected override void Start()
    {
        shown = this;
        rays = GameHost.Current!.Scene.Find("rays")!;
        E.SetTimeout!(Next, 2);
    }

    /// <summary>Turns the rays clockwise on screen by a fixed 0.2 degrees per frame.</summary>
    protected override void Update() => rays.LocalRotation -= 0.2f;

    void Next()
    {
        Transition.ShowAndAct(() =>
        {
            RemoveIfShown();
            Transition.Hide();
        });
    }

    /// <summary>
    /// Removes the logo screen if it is still there: taken out of its parent at once (it becomes
    /// a loose root until the end of the frame), then destroyed, so its hooks stop now and it
    /// leaves the scene. Besides the logo's own exit, the return to the menu calls it: a back
    /// press while the overlay fades in over the logo replaces the transition's pending action
    /// (the logo's removal) by the return to the menu, which would otherwise leave the logo
    /// covering the menu for good.
    /// </summary>
    public static void RemoveIfShown()
    {
        var logo = shown;
        shown = null;
        if (logo == null || logo.gameObject.IsDestroyed) return;
        logo.gameObject.SetParent(null);
        GameHost.Current!.Scene.Destroy(logo.gameObject);
    }
}
