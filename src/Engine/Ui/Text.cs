namespace Engine.Ui;

/// <summary>A UI text drawn with the game's font inside its object's rect.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 48;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold = true;
    public Text() { raycastTarget = false; }
}
