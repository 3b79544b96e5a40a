namespace Engine.Ui;

/// <summary>
/// A clickable button. A click is a press and a release on the same button by the same pointer
/// (a finger or the mouse) without the press being taken over by a scroll. While pressed the
/// object is drawn slightly smaller and darker.
/// </summary>
public sealed class Button : Component
{
    readonly List<Action> clicks = new();
    public bool interactable = true;
    public bool IsPressed { get; internal set; }
    public void AddListener(Action a) => clicks.Add(a);
    public void RemoveListener(Action a) => clicks.Remove(a);
    public int ListenerCount => clicks.Count;

    /// <summary>Runs the click listeners (as a real click does).</summary>
    public void Click()
    {
        foreach (var a in clicks.ToArray())
        {
            try { a(); }
            // One click, one line with the stack; the button stays (the next click may work). See Faults.
            catch (Exception e) when (!Faults.IsFatal(e)) { Log.Error($"click on '{gameObject.Name}' failed: {e}"); }
        }
    }
}
