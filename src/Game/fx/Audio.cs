using Engine;

namespace VideoJigsaw;

/// <summary>Music and sound effects. (Skeleton.)</summary>
public sealed class Audio : Behaviour
{
    public const int SOUND_START = 0, SOUND_BUTTON = 1, SOUND_STARS = 2, SOUND_APPLAUSE = 3, SOUND_END = 4;
    internal static void ResetStatics() { }
    public static void Init() { }
    public static void PlaySound(int _soundId) { }
    public static void PauseMusic() { }
    public static void UnPauseMusic() { }
}
