using Engine;

namespace VideoJigsaw;

/// <summary>The home button and the back key. (Skeleton.)</summary>
public sealed class BtnHome : Behaviour
{
    public static AlphaGroup exitCont = null!;
    public static Action GoToMenu = () => { };
    internal static void ResetStatics() { exitCont = null!; GoToMenu = () => { }; }
}
