/*
 * Drives the pointer path of the engine's UI with one button on a bare canvas, without building
 * the game. Each test queues a press and a release through TestGame, runs a frame after each event
 * so that it is handled, and reads the click count.
 */
using Engine;

namespace Game.Tests;

public class UiInputTests
{
    /// <summary>
    /// The button's origin is at canvas point (540, 660): the centre (540, 960) moved down by 300.
    /// Point (540, 900) is 240 above it, more than the button's height of 200, so it misses. The
    /// count comes back as a function because a plain int would be a copy fixed at 0.
    /// </summary>
    static (TestGame g, SceneObject button, Func<int> clicks) Game()
    {
        var g = new TestGame(build: false);
        var canvas = g.Scene.CreateRoot("Canvas");
        canvas.Size = new Vec2(1080, 1920);
        var b = g.Scene.Create("button", canvas);
        b.LocalPosition = new Vec3(0, -300, 0);
        b.Size = new Vec2(300, 200);
        b.AddComponent<Image>();
        int n = 0;
        b.AddComponent<Button>().AddListener(() => n++);
        g.Step();
        return (g, b, () => n);
    }

    [Fact]
    public void A_window_resized_during_a_press_drops_the_press_and_clicks_work_at_the_new_size()
    {
        var (g, b, clicks) = Game();
        using var _ = g;
        g.Inject(InputEventKind.MouseDown, 540, 660); g.Step();
        Assert.True(b.GetRequired<Button>().IsPressed);
        // Sent straight to the backend because Inject has no width or height to pass.
        g.Backend.Inject(new InputEvent { kind = InputEventKind.Resize, width = 1600, height = 900 });
        g.Step();
        Assert.False(b.GetRequired<Button>().IsPressed);
        // Inject maps the point with the new window size, so this release lands on the button
        // again and still must not click.
        g.Inject(InputEventKind.MouseUp, 540, 660); g.Step();
        Assert.Equal(0, clicks());

        // At the new size (pillarboxed) the same canvas point still hits the button.
        g.Click(b);
        Assert.Equal(1, clicks());
        Assert.Equal(900, Screen.height);
    }

    [Theory]
    [InlineData(540, 660, 540, 660, 1)]   // press and release on the button
    [InlineData(540, 660, 540, 900, 0)]   // released off the button
    [InlineData(540, 900, 540, 660, 0)]   // pressed elsewhere, released on it
    public void A_click_is_a_press_and_a_release_on_the_same_button(float x0, float y0, float x1, float y1, int expected)
    {
        var (g, _, clicks) = Game();
        using var __ = g;
        g.Inject(InputEventKind.MouseDown, x0, y0); g.Step();
        g.Inject(InputEventKind.MouseMove, x1, y1); g.Step();
        g.Inject(InputEventKind.MouseUp, x1, y1); g.Step();
        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void A_finger_presses_buttons_too()
    {
        var (g, _, clicks) = Game();
        using var __ = g;
        g.Inject(InputEventKind.FingerDown, 540, 660, finger: 7); g.Step();
        g.Inject(InputEventKind.FingerUp, 540, 660, finger: 7); g.Step();
        Assert.Equal(1, clicks());
    }
}
