using Engine;

namespace VideoJigsaw;

/// <summary>
/// The board's preview button: held with the mouse, the whole clip shows until the button is
/// let go; a tap on a touchscreen, or Enter on the focused button, shows it until the next
/// tap (a finger on the button would hide what it shows).
/// </summary>
public sealed class PreviewButton : Behaviour, IPointerDownHandler
{
    const int MOUSE = -1;
    Button button = null!;
    bool mouseHeld;

    protected override void Awake() => button = gameObject.GetRequired<Button>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.pointerId == MOUSE) { mouseHeld = true; BoardProgress.PreviewDown(); }
        else BoardProgress.PreviewToggle();
    }

    protected override void Update()
    {
        if (mouseHeld && !button.IsPressed) { mouseHeld = false; BoardProgress.PreviewUp(); }
    }
}
