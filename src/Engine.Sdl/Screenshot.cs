using StbImageWriteSharp;

namespace Engine.Sdl;

/// <summary>Writes pictures as PNG files.</summary>
public static class Screenshot
{
    /// <summary>Writes an RGBA texture (first row at the top) as a PNG, creating the folder; the file is replaced whole.</summary>
    public static void SavePng(Texture2D tex, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        using (var fs = File.Create(tmp))
            new ImageWriter().WritePng(tex.pixels, tex.width, tex.height, ColorComponents.RedGreenBlueAlpha, fs);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Reads the screen back and writes it; false (with a log line) when the device cannot read back.</summary>
    public static bool Capture(IGraphicsDevice device, string path)
    {
        try
        {
            var t = device.ReadScreen();
            if (t == null) { Log.Error($"screenshot {path}: this device cannot read the screen back"); return false; }
            SavePng(t, path);
            Log.Info($"screenshot written: {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write screenshot {path}: {e.Message}");
            return false;
        }
    }
}
