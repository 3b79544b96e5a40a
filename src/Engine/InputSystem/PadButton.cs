namespace Engine.InputSystem;

/// <summary>Gamepad buttons, by position (A is the bottom face button, B the right one).</summary>
public enum PadButton { A, B, X, Y, Back, Start, DPadUp, DPadDown, DPadLeft, DPadRight, LeftShoulder, RightShoulder }
