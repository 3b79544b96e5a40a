using Engine;

namespace VideoJigsaw;

// From a chosen level to its board on screen: network test, download, prepare, show.
public sealed partial class Puzzle
{
    WebRequest? webRequest;
    Routine? downloadRoutine;

    void _SetPuzzle() { }
    void CheckNetworkThenPuzzle() { }
    void CalcShowPuzzleAfterPrepareCompleted(VideoPlayer vPlayer) { }
    void _StopVideo() { }
}
