using Engine;

namespace VideoJigsaw;

/// <summary>The level menu. (Skeleton: filled in by the menu work.)</summary>
public sealed class Menu : Behaviour
{
    public static SceneObject go = null!;
    public static SceneObject load = null!;
    public static SceneObject noInternet = null!;
    public static int levelsInBlock;
    public static Sprite[] bgs = new Sprite[8];
    public static Image bg = null!;
    public static Action StartLoad = () => { };
    public static Action StopLoad = () => { };

    internal static void ResetStatics()
    {
        go = null!; load = null!; noInternet = null!; levelsInBlock = 0; bgs = new Sprite[8]; bg = null!;
        StartLoad = () => { }; StopLoad = () => { };
    }

    public static void SetLevelState(int _id) { }
}
