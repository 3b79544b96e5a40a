namespace Engine.InputSystem;

/// <summary>Gamepad axes the game reads: the left stick (−1..1, x right, y down as the device reports it).</summary>
public enum PadAxis { LeftX, LeftY }
