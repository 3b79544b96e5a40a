namespace Engine;

/// <summary>
/// Plays a video file into a render texture. (Skeleton: reports a fixed size; decoding is
/// filled in by the video layer.)
/// </summary>
public sealed class VideoPlayer : Component, ITicking
{
    public string url = "";
    public RenderTexture? targetTexture;
    public bool isLooping = true;
    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    public uint width { get; private set; }
    public uint height { get; private set; }
    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer, string>? errorReceived;

    public void Prepare()
    {
        isPrepared = false;
        var path = url;
        Task.Run(() =>
        {
            bool ok = File.Exists(path);
            MainThread.Post(() =>
            {
                if (path != url) return;
                if (!ok) { errorReceived?.Invoke(this, "file not found"); return; }
                width = 480; height = 854; isPrepared = true;
                prepareCompleted?.Invoke(this);
            });
        });
    }

    public void Play() { if (isPrepared) isPlaying = true; }
    public void Stop() { isPlaying = false; }
    void ITicking.Tick(float dt) { }
}
