namespace Engine.Diagnostics;

/// <summary>Thrown by code that knows the game cannot go on: always ends the game (see <see cref="Faults"/>).</summary>
public sealed class FatalGameException : Exception
{
    public FatalGameException(string message, Exception? inner = null) : base(message, inner) { }
}
