using SkiaSharp;

namespace VideoJigsaw.ClipGen.Scenes;

/// <summary>Words for titles on the contact sheet.</summary>
internal static class Words
{
    public static string Time(TimeOfDay t) => t switch
    {
        TimeOfDay.Dawn => "at dawn",
        TimeOfDay.Noon => "at noon",
        TimeOfDay.Sunset => "at sunset",
        _ => "at night",
    };
}
