namespace Engine.Ui;

/// <summary>What a navigation key asks for: a direction, the next or previous in order, or activation.</summary>
public enum NavAction { Up, Down, Left, Right, Next, Previous, Submit }
