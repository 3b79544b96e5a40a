using System.Globalization;
using System.Text.Json;

namespace Engine.Video;

/// <summary>What the player needs to know about a clip before it decodes it.</summary>
public sealed class ClipInfo
{
    /// <summary>Picture size in pixels as decoded frames come out (a rotated clip's sides are swapped).</summary>
    public int width, height;
    /// <summary>Frame rate as ffmpeg's rational text ("25/1", "30000/1001"); the decoder is told to emit exactly this rate.</summary>
    public string frameRateText = "30/1";
    public double frameRate = 30;
    /// <summary>Length in seconds as the container states it; 0 when unknown.</summary>
    public double duration;
    /// <summary>Frames the container says the stream holds; 0 when it does not say.</summary>
    public long frameCount;
    public double FrameInterval => 1.0 / frameRate;
    /// <summary>
    /// Frames in one pass over the clip as the decoder emits them at the constant rate: the
    /// length times the rate, else the stated frame count; 0 when neither is known. Used to tell
    /// where the loop points fall, since raw frames carry no timestamps of their own.
    /// </summary>
    public int FramesPerPass => duration > 0 ? Math.Max(1, (int)Math.Round(duration * frameRate)) : (int)Math.Min(frameCount, int.MaxValue);
}
