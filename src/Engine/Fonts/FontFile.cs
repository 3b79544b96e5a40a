using System.Diagnostics;

namespace Engine.Fonts;

/// <summary>
/// Finds the TrueType font the UI is drawn with. Order:
/// 1. <c>$VJ_FONT</c> (taken as given, so a wrong path gets a clear error);
/// 2. a font shipped with the content: the first <c>*.ttf</c> in <c>&lt;content&gt;/fonts</c> (by name);
/// 3. fontconfig: <c>fc-match -f '%{file}' 'DejaVu Sans:bold'</c>, when it names a TrueType or
///    OpenType file that exists (fontconfig always answers with some font, so any bold sans it
///    picks is used rather than none);
/// 4. without fontconfig, the places Linux distributions install DejaVu Sans Bold.
/// Null when nothing is found; the caller says how to install a font.
/// </summary>
public static class FontFile
{
    /// <summary>The family and style asked of fontconfig.</summary>
    public const string Pattern = "DejaVu Sans:bold";

    /// <summary>Where distributions put DejaVu Sans Bold, for systems without fc-match.</summary>
    public static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", // Debian, Ubuntu
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf", // Fedora
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", // Arch
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf", // openSUSE, Alpine
    };

    /// <summary>The font for this process (environment, fontconfig, the file system).</summary>
    public static string? Find(string? contentDir) =>
        Find(contentDir, name => name == EngineSettings.FontVar.Name ? EngineSettings.Current.Font : Environment.GetEnvironmentVariable(name),
            FcMatch, File.Exists);

    /// <summary>The lookup with its inputs given (for tests).</summary>
    /// <param name="fcMatch">Runs fontconfig for a pattern; null when fontconfig is not there or fails.</param>
    public static string? Find(string? contentDir, Func<string, string?> env, Func<string, string?> fcMatch, Func<string, bool> exists)
    {
        var given = env("VJ_FONT");
        if (!string.IsNullOrEmpty(given)) return given;
        if (contentDir != null)
        {
            var fonts = Path.Combine(contentDir, "fonts");
            if (Directory.Exists(fonts))
            {
                var bundled = Directory.EnumerateFiles(fonts, "*.ttf").Order(StringComparer.Ordinal).FirstOrDefault();
                if (bundled != null) return bundled;
            }
        }
        var fc = fcMatch(Pattern)?.Trim();
        if (!string.IsNullOrEmpty(fc) && IsOutlineFont(fc) && exists(fc)) return fc;
        return KnownPaths.FirstOrDefault(exists);
    }

    static bool IsOutlineFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>Asks fontconfig for the file of <paramref name="pattern"/>; null without fc-match or on any failure (bounded to 5 s).</summary>
    public static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && output.Wait(1000) ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
