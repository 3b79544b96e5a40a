using System.Diagnostics;
using System.Text;

namespace Engine.Video;

/// <summary>A failure of the video layer with a message meant for the log and the error event.</summary>
public sealed class VideoException : Exception
{
    public VideoException(string message) : base(message) { }
}
