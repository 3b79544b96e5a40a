using Engine;

namespace VideoJigsaw;

/// <summary>
/// The full-screen fade between screens. <see cref="ShowAndAct"/> fades the overlay in, runs the
/// action once the screen is covered and holds it covered; <see cref="Hide"/> fades it out and
/// switches the overlay off at the end. Steps are a fixed 0.08 of opacity per frame; with the
/// player's reduced motion (<see cref="PlayerSettings.reducedMotion"/>) they are
/// <see cref="REDUCED_SPEED"/>, so a fade takes four frames instead of thirteen.
/// </summary>
public sealed class Transition : Behaviour
{
    public static SceneObject go = null!;
    public static Image alphaImg = null!;
    public static Rgba color;
    public const float speed = 0.08f;
    /// <summary>The step per frame of every fade (the overlay's and the panels') while the player asks for reduced motion.</summary>
    public const float REDUCED_SPEED = 0.25f;
    /// <summary>The opacity step of this frame: <see cref="speed"/>, or <see cref="REDUCED_SPEED"/> with reduced motion.</summary>
    public static float Step => PlayerSettings.reducedMotion ? REDUCED_SPEED : speed;
    static Action? updateTransition;
    public static Action? Act;

    internal static void ResetStatics() { go = null!; alphaImg = null!; color = default; updateTransition = null; Act = null; }

    /// <summary>The step that runs each frame: none, fade-in or fade-out (for tests).</summary>
    internal static string StepName => updateTransition == null ? "none" : updateTransition.Method.Name;

    protected override void Start()
    {
        alphaImg = gameObject.GetRequired<Image>();
        color = alphaImg.color;
        color.a = 0;
        alphaImg.color = color;
        go = gameObject;
        updateTransition = Decrease;
    }

    protected override void Update() => updateTransition?.Invoke();

    public static void ShowAndAct(Action _Act)
    {
        go.SetActive(true);
        Act = _Act;
        updateTransition = IncreaseAndAct;
    }

    public static void Hide() => updateTransition = Decrease;

    static void IncreaseAndAct()
    {
        color.a += Step;
        if (color.a >= 1)
        {
            color.a = 1;
            updateTransition = null;
            Act?.Invoke();
        }
        alphaImg.color = new Rgba(color.r, color.g, color.b, color.a);
    }

    static void Decrease()
    {
        color.a -= Step;
        if (color.a <= 0)
        {
            color.a = 0;
            updateTransition = null;
            go.SetActive(false);
        }
        alphaImg.color = new Rgba(color.r, color.g, color.b, color.a);
    }
}

/// <summary>Fades one panel (an object and its subtree) in and out through a group alpha, stepping in the hub's per-frame callbacks.</summary>
public sealed class AlphaGroup
{
    public SceneObject go;
    public CanvasGroup cg;
    public const float speed = 0.08f;
    public float alphaBorder;
    public Rgba color;
    public bool inProcess;
    public bool isActive;

    public AlphaGroup(string name)
    {
        alphaBorder = 1;
        color = new Rgba(1, 1, 1, 1);
        go = GameHost.Current!.Scene.Find(name) ?? throw new InvalidOperationException($"no scene object '{name}'");
        cg = go.AddComponent<CanvasGroup>();
    }

    public void SetActive(bool _isActive)
    {
        isActive = _isActive;
        go.SetActive(_isActive);
        color.a = _isActive ? alphaBorder : 0;
        cg.alpha = color.a;
    }

    public void StartShow()
    {
        go.SetActive(true);
        color.a = cg.alpha;
        if (inProcess) { E.RemoveUpdate(UpAlpha); E.RemoveUpdate(DownAlpha); }
        E.AddUpdate(UpAlpha);
        isActive = true;
        inProcess = true;
    }

    public void StartHide()
    {
        color.a = cg.alpha;
        if (inProcess) { E.RemoveUpdate(UpAlpha); E.RemoveUpdate(DownAlpha); }
        E.AddUpdate(DownAlpha);
        inProcess = true;
    }

    public void UpAlpha()
    {
        color.a += Transition.Step;
        if (color.a >= alphaBorder)
        {
            E.RemoveUpdate(UpAlpha);
            inProcess = false;
            color.a = alphaBorder;
        }
        cg.alpha = color.a;
    }

    public void DownAlpha()
    {
        color.a -= Transition.Step;
        if (color.a <= 0)
        {
            E.RemoveUpdate(DownAlpha);
            color.a = 0;
            go.SetActive(false);
            isActive = false;
            inProcess = false;
        }
        cg.alpha = color.a;
    }
}
