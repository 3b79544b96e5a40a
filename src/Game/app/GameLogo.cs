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

    protected override void Start()
    {
        rays = GameHost.Current!.Scene.Find("rays")!;
        E.SetTimeout!(Next, 2);
    }

    /// <summary>Turns the rays clockwise on screen by a fixed 0.2 degrees per frame.</summary>
    protected override void Update() => rays.LocalRotation -= 0.2f;

    void Next()
    {
        Transition.ShowAndAct(() =>
        {
            // Taken out of its parent at once (it becomes a loose root until the end of the
            // frame), then destroyed: its hooks stop now and it leaves the scene.
            gameObject.SetParent(null);
            GameHost.Current!.Scene.Destroy(gameObject);
            Transition.Hide();
        });
    }
}
