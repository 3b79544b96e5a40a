using Engine;

namespace VideoJigsaw;

/// <summary>The board behaviour. (Skeleton: filled in by the board work.)</summary>
public sealed partial class Puzzle : Behaviour
{
    public static RenderTexture t_video = null!;
    public static VideoPlayer videoPlayer = null!;
    public static SceneObject btnNext = null!;
    public static SceneObject contPuzzle = null!;
    public static Action SetPuzzle = null!;
    public static Action StopVideo = null!;
    Text levelTxText = null!;

    internal static void ResetStatics()
    {
        t_video = null!; videoPlayer = null!; btnNext = null!; contPuzzle = null!;
        SetPuzzle = null!; StopVideo = null!;
        ResetCatalogue();
    }

    /// <summary>Lays the board out for a clip of vw × vh pixels, cuts it and scatters it.</summary>
    internal void Layout(uint vw, uint vh) { }
    public void AddEvents() { }
    public void RemoveEvents() { }
    public void SetBtnNextPos() { }
}
