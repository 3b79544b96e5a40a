using Engine;

namespace VideoJigsaw;

/// <summary>
/// The home button and the device's back key: one press is one step back. From the board, or
/// from anything that is loading or fading, it returns to the level menu through the
/// full-screen transition; from the menu it opens the exit dialog, whose buttons quit the game
/// ("exit_yes") or close the dialog ("exit_no").
///
/// The home button sounds once, when the pointer goes down on it, and acts on the click; the
/// back key acts without a sound. After each accepted press further presses are ignored for
/// 0.5 s, which also lets only the first GUI pass of a key press through. While the keys carry
/// a piece on the board, the back key first puts it back (<see cref="Puzzle.PutBackKeyCarry"/>);
/// the next press is the usual step back.
/// </summary>
public sealed class BtnHome : Behaviour, IPointerDownHandler
{
    /// <summary>The exit dialog: the panel "ExitCont" with the buttons "exit_yes" and "exit_no".</summary>
    public static AlphaGroup exitCont = null!;

    /// <summary>
    /// The return to the menu, run by the transition once the screen is covered: menu on, board
    /// off, loading indicator and no-internet notice hidden, clip stopped, the selected
    /// difficulty's background, then the overlay fades out.
    /// </summary>
    public static Action GoToMenu = _GoToMenu;

    /// <summary>A press is accepted only while this is true; false for 0.5 s after each accepted press.</summary>
    bool allow = true;

    internal static void ResetStatics() { exitCont = null!; GoToMenu = _GoToMenu; }

    protected override void Start()
    {
        gameObject.GetComponent<Button>()!.AddListener(Return);
        exitCont = new AlphaGroup("ExitCont");
        GameHost.Current!.Scene.Find("exit_yes")!.GetComponent<Button>()!.AddListener(ExitGame);
        GameHost.Current!.Scene.Find("exit_no")!.GetComponent<Button>()!.AddListener(ReturnToGame);
        exitCont.SetActive(false);
    }

    protected override void OnGUI()
    {
        if (!Input.GetKeyDown(Key.Back)) return;
        if (allow && Puzzle.Current is Puzzle board && board.PutBackKeyCarry()) return;
        Return();
    }

    /// <summary>Sounds the button as soon as the pointer goes down on it.</summary>
    public void OnPointerDown(PointerEventData eventData) => Audio.PlaySound(Audio.SOUND_BUTTON);

    void Return()
    {
        if (!allow) return;
        allow = false;
        E.ClearLists();
        if (!Menu.go.ActiveInHierarchy || Transition.go.ActiveInHierarchy) Transition.ShowAndAct(GoToMenu);
        else exitCont.StartShow();
        StartRoutine(Wait(0.5f));
    }

    System.Collections.IEnumerator Wait(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        allow = true;
    }

    void ExitGame()
    {
        Audio.PlaySound(Audio.SOUND_BUTTON);
        App.Quit();
    }

    void ReturnToGame()
    {
        Audio.PlaySound(Audio.SOUND_BUTTON);
        exitCont.StartHide();
    }

    static void _GoToMenu()
    {
        Menu.go.SetActive(true);
        Puzzle.contPuzzle.SetActive(false);
        Menu.StopLoad();
        Menu.noInternet.SetActive(false);
        Puzzle.StopVideo();
        Menu.bg.sprite = Menu.bgs[State.curDiffId];
        GameLogo.RemoveIfShown();
        Transition.Hide();
    }
}
