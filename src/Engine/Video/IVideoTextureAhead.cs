namespace Engine.Video;

/// <summary>
/// A graphics device that can take a clip's first frame ahead of its first draw: it makes the
/// device texture for the frame's size (or takes one it keeps) and uploads the frame, so the
/// frame that first shows the clip only draws it. The video player offers the first decoded
/// frame a frame before it reports the clip prepared (the screen is still covered then), with
/// its render texture, whose device target is made (or taken back) at the size it has then, a
/// frame earlier still (<see cref="PrepareTarget"/>): a game that sizes it anew once the clip is
/// prepared finds it made when the size stays.
/// </summary>
public interface IVideoTextureAhead
{
    /// <summary>
    /// Makes the device target of <paramref name="target"/> at its present size when it has
    /// none (or takes back a parked one), a frame before <see cref="PrepareVideo"/>, so that the
    /// target and the video texture are not both made in one frame. A device that still has
    /// its one-off renderer warm-up to do does that instead and leaves the target to
    /// <see cref="PrepareVideo"/>.
    /// </summary>
    void PrepareTarget(RenderTexture target);

    /// <summary>
    /// Makes the texture for <paramref name="first"/>'s size and uploads it now (the next draw
    /// of that frame, same version, uploads nothing), and the device target of
    /// <paramref name="target"/> when it has none.
    /// </summary>
    void PrepareVideo(YuvFrame first, RenderTexture? target);
}
