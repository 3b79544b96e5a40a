using System.Diagnostics;

namespace Cli.Tests;

/// <summary>
/// The game run as a process with <c>--input-script</c> naming what a player, a shell or a
/// hostile file may hand it: a script that cannot be used is a bad command line (status 2, a
/// message naming the path, nothing started in the data folder), however large, endless or
/// silent it is; a script up to the limit, from a file or from a shell's pipe, is played.
/// </summary>
public sealed class InputScriptPathTests
{
    const int Limit = 1 << 20;

    /// <summary>Kind of path, the exit status, and the message ("" for a script that is played); {0} stands for the path.</summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "file at the limit", 0, "" },
        { "pipe from the shell", 0, "" },
        { "file over the limit", 2, "input script {0} is larger than 1 MiB" },
        { "/dev/zero", 2, "input script {0} is larger than 1 MiB" },
        { "folder", 2, "input script {0} is a folder" },
        { "relative frame overflow", 2, "{0}: input script line 2: '+9223372036854775807 key up': " },
        { "named pipe with no writer", 2, "input script {0} did not end within 5 s" },
        { "missing file", 2, "cannot read input script {0}: " },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_input_script_path_is_played_or_refused_with_status_2_and_its_name(string kind, int status, string message)
    {
        string dir = Directory.CreateTempSubdirectory("vj-script-").FullName;
        try
        {
            string data = Path.Combine(dir, "data");
            // The path as the program sees it, and the shell word that names it.
            string path = Path.Combine(dir, "script.txt");
            string word = "\"$2\"";
            switch (kind)
            {
                case "file at the limit":
                    // Comment lines up to exactly the limit, the last one a command.
                    var end = "2 quit\n";
                    var filler = new string('#', 99) + "\n";
                    var text = new System.Text.StringBuilder();
                    while (text.Length + filler.Length + end.Length <= Limit) text.Append(filler);
                    text.Append('#', Limit - text.Length - end.Length - 1).Append('\n').Append(end);
                    Assert.Equal(Limit, text.Length);
                    File.WriteAllText(path, text.ToString());
                    break;
                case "pipe from the shell":
                    word = "<(printf '2 quit\\n')";
                    path = "/dev/fd/";
                    break;
                case "file over the limit":
                    File.WriteAllBytes(path, Enumerable.Repeat((byte)'#', Limit).Append((byte)'\n').ToArray());
                    break;
                case "/dev/zero":
                    path = "/dev/zero";
                    break;
                case "folder":
                    path = Path.Combine(dir, "scripts");
                    Directory.CreateDirectory(path);
                    break;
                case "relative frame overflow":
                    File.WriteAllText(path, "1 key down\n+9223372036854775807 key up\n");
                    break;
                case "named pipe with no writer":
                    Assert.True(Process.Start("mkfifo", [path]).WaitForExit(10_000), "mkfifo did not end");
                    break;
                case "missing file":
                    break;
                default:
                    throw new ArgumentException(kind);
            }

            var (code, stderr) = Run(data, word, path);
            Assert.True(code == status, $"{kind}: exit status {code}, stderr: {stderr}");
            if (status == 0)
            {
                // Played: the script's quit ended the game at its frame.
                Assert.Contains("quit after 2 frames", File.ReadAllText(Path.Combine(data, "game.log")));
                Assert.DoesNotContain("input script", stderr);
            }
            else
            {
                Assert.StartsWith("VideoJigsaw: " + string.Format(message, path), stderr);
                // Refused before the lock, the log or any other file.
                Assert.Empty(Directory.EnumerateFileSystemEntries(data));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>Runs the game through bash (so a process substitution is a real shell's pipe) with the script named by <paramref name="word"/>.</summary>
    static (int code, string stderr) Run(string data, string word, string path)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"exec dotnet \"$0\" --data-dir \"$1\" --content \"$3\" --no-ads --frames 600 --input-script {word}");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "VideoJigsaw.dll"));
        psi.ArgumentList.Add(data);
        psi.ArgumentList.Add(path);
        psi.ArgumentList.Add(ContentFolder.Default());
        psi.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" }) psi.Environment.Remove(v);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not end"); }
        return (p.ExitCode, err.GetAwaiter().GetResult());
    }
}
