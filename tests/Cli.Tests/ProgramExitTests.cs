/*
 * Starts the built programs through the dotnet host and checks their exit status, standard output
 * and standard error. The tests call Run, or RunIn where the language matters; RunIn sets up the
 * child's environment, waits for it and returns the three results together. The cases cover
 * rejected command lines, messages and help in several languages, and the --stats report. The
 * programs' DLLs must lie beside the test assembly, because their paths are built from
 * AppContext.BaseDirectory.
 */
using System.Diagnostics;

namespace Cli.Tests;

/// <summary>Every program of the repository, run as a real process: a command line it cannot use gives a message and exit status 2, and starts nothing.</summary>
public class ProgramExitTests
{
    static (int code, string stdout, string stderr) Run(string dll, params string[] args) => RunIn("", dll, args);

    /// <summary>Runs a program with the language variables given (NAME=VALUE, space-separated) and no others: English unless they say otherwise.</summary>
    static (int code, string stdout, string stderr) RunIn(string language, string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With these SDL drivers a program that gets as far as opening a window or sound device
        // needs neither a display nor a sound card.
        psi.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        // The child inherits the environment of the test run, so the four variables are removed
        // before the wanted ones are set; otherwise the results would depend on the machine's
        // locale.
        foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" }) psi.Environment.Remove(v);
        foreach (var pair in language.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.Environment[pair.Split('=')[0]] = pair.Split('=', 2)[1];
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // on its write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Kills the child's own children too, so that a hung program leaves nothing running;
            // Assert.Fail then throws, and the return below is not reached.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{dll} {string.Join(' ', args)} did not exit");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>
    /// The values after the message form the command line, so the first Fuzz case runs with no
    /// arguments at all.
    /// </summary>
    [Theory]
    [InlineData("VideoJigsaw.dll", "VideoJigsaw: unknown option '--fast'", "--fast")]
    [InlineData("VideoJigsaw.dll", "VideoJigsaw: only one video FILE can be played, not also 'b.mp4'", "a.mp4", "b.mp4")]
    [InlineData("VideoJigsaw.dll", "VideoJigsaw: --frames needs a positive whole number, not 'ten'", "--frames", "ten")]
    [InlineData("VideoJigsaw.dll", "VideoJigsaw: option --data-dir needs a value", "--data-dir")]
    [InlineData("ClipHost.dll", "ClipHost: unknown option '--verbose'", "--content", "/tmp", "--verbose")]
    [InlineData("ArtGen.dll", "artgen: unknown option '--bogus'", "--out", "/tmp/x", "--bogus")]
    [InlineData("ArtGen.dll", "artgen: --only must be 'art', 'audio' or 'appicon', not 'music'", "--out", "/tmp/x", "--only", "music")]
    [InlineData("ClipGen.dll", "ClipGen: unknown option '--fast'", "--out", "/tmp/x", "--fast")]
    [InlineData("ClipGen.dll", "ClipGen: --jobs needs a number 1..256, not '0'", "--out", "/tmp/x", "--jobs", "0")]
    [InlineData("ClipGen.dll", "ClipGen: unknown command 'draw'", "draw", "--out", "/tmp/x")]
    [InlineData("Bench.dll", "Bench: unknown option '--fast'", "board", "--fast")]
    [InlineData("Bench.dll", "Bench: --frames needs a whole number of at least 100, not '5'", "board", "--frames", "5")]
    [InlineData("VideoBench.dll", "VideoBench: --runs needs a whole number from 1 to 1000, not 'many'", "--runs", "many")]
    [InlineData("AudioBench.dll", "AudioBench: unexpected argument 'loud'", "loud")]
    [InlineData("Floor.dll", "Floor: unknown option '--fast'", "clip.mp4", "--fast")]
    [InlineData("Floor.dll", "Floor: --grid needs a whole number from 1 to 20, not 'five'", "clip.mp4", "--grid", "five")]
    [InlineData("Floor.dll", "Floor: option --frames needs a value", "clip.mp4", "--frames")]
    [InlineData("Floor.dll", "Floor: no clip given", "--frames", "100")]
    [InlineData("Floor.dll", "Floor: no clip file /nonexistent/clip.mp4", "/nonexistent/clip.mp4")]
    [InlineData("Fuzz.dll", "Fuzz: no target given")]
    [InlineData("Fuzz.dll", "Fuzz: unknown target 'json'", "json", "a.txt")]
    public void A_bad_command_line_exits_with_status_2_and_a_message(string dll, string message, params string[] args)
    {
        var (code, stdout, stderr) = Run(dll, args);
        Assert.True(code == 2, $"exit status {code}, stderr: {stderr}");
        // Only the start is compared, because a hint may follow, such as the game's line about
        // --help. The newline closes the message, so extra words on its line fail.
        Assert.StartsWith(message + Environment.NewLine, stderr);
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// The cases also fix which variable wins: LC_ALL=es_ES beats LANG=de_DE, LC_ALL=C gives
    /// English in spite of LANGUAGE=de, and Italian with Polish falls back to English.
    /// </summary>
    [Theory]
    [InlineData("LANGUAGE=de", "VideoJigsaw: unbekannte Option „--fast“\nVideoJigsaw --help zeigt die Optionen.", "--fast")]
    [InlineData("LANG=fr_FR.UTF-8", "VideoJigsaw: --frames demande un nombre entier positif, pas «\u00a0ten\u00a0»\nLancez VideoJigsaw --help pour voir les options.", "--frames", "ten")]
    [InlineData("LC_ALL=es_ES.UTF-8 LANG=de_DE.UTF-8", "VideoJigsaw: la opción --data-dir necesita un valor\nEjecuta VideoJigsaw --help para ver las opciones.", "--data-dir")]
    [InlineData("LANGUAGE=de LC_ALL=C", "VideoJigsaw: unknown option '--fast'\nRun VideoJigsaw --help for the options.", "--fast")]
    [InlineData("LANGUAGE=it LANG=pl_PL.UTF-8", "VideoJigsaw: unknown option '--fast'\nRun VideoJigsaw --help for the options.", "--fast")]
    public void The_games_messages_are_in_the_players_language(string language, string message, params string[] args)
    {
        var (code, _, stderr) = RunIn(language, "VideoJigsaw.dll", args);
        Assert.Equal(2, code);
        // Compares the whole of stderr, hint line included, so nothing may come before or after
        // it.
        Assert.Equal(message.Replace("\n", Environment.NewLine) + Environment.NewLine, stderr);
    }

    [Theory]
    [InlineData("LANGUAGE=de", "Aufruf: videojigsaw [Optionen] [DATEI]", "  --data-dir ORDNER    Ordner für alle Dateien des Spiels")]
    [InlineData("LANGUAGE=fr", "Utilisation\u00a0: videojigsaw [options] [FICHIER]", "  --data-dir DOSSIER   dossier de tous les fichiers du jeu")]
    [InlineData("LANG=es_MX.UTF-8", "Uso: videojigsaw [opciones] [ARCHIVO]", "  --data-dir CARPETA   carpeta para todos los archivos del juego")]
    [InlineData("LANG=en_US.UTF-8", "Usage: videojigsaw [options] [FILE]", "  --data-dir DIR       folder for all of the game's files")]
    public void Help_is_in_the_players_language(string language, string first, string option)
    {
        var (code, stdout, stderr) = RunIn(language, "VideoJigsaw.dll", "--help");
        Assert.Equal(0, code);
        Assert.StartsWith(first + "\n", stdout);
        // The leading newline ties the option to the start of a line, and the spaces in the
        // expected text fix the column of its description.
        Assert.Contains("\n" + option, stdout);
        Assert.Equal("", stderr);
    }

    [Theory]
    [InlineData("VideoJigsaw.dll", "--data-dir")]
    [InlineData("ArtGen.dll", "--only")]
    [InlineData("ClipHost.dll", "--port")]
    public void Help_exits_0_and_names_the_options(string dll, string option)
    {
        var (code, stdout, _) = Run(dll, "--help");
        Assert.Equal(0, code);
        Assert.Contains(option, stdout);
    }

    [Fact]
    public void Stats_exit_0_with_a_clear_line_on_no_data_and_the_results_on_some()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vj-cli-stats-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet and the first run has to create it: File.WriteAllText
            // below fails when the directory is missing.
            var (code, stdout, _) = Run("VideoJigsaw.dll", "--data-dir", dir, "--stats");
            Assert.Equal(0, code);
            Assert.Equal("No level solved yet." + Environment.NewLine, stdout);
            // Levels are stored from 0 and shown from 1, so L0 becomes level 1 and L225 level 226.
            // Times are seconds with the fraction dropped: 301.5 is 5 × 60 + 1.5 and prints as
            // 5:01.
            File.WriteAllText(Path.Combine(dir, "stats.txt"), "# video jigsaw stats v1\nL0 3x3 time 42.0 moves 6 solved 3\nL225 5x5 time 301.5 moves 40 solved 1\nend\n");
            (code, stdout, _) = Run("VideoJigsaw.dll", "--data-dir", dir, "--stats");
            Assert.Equal(0, code);
            // The totals count levels and solves separately: level 1 solved 3 times gives 1 level
            // and 3 solves. A count of one takes the singular.
            Assert.Equal(new[]
            {
                "level 1 3x3: best time 0:42, fewest moves 6, solved 3 times",
                "level 226 5x5: best time 5:01, fewest moves 40, solved 1 time",
                "total 3x3: 1 of 56 levels solved, 3 solves",
                "total 5x5: 1 of 56 levels solved, 1 solve",
            }, stdout.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
