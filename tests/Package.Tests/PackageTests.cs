using System.Text.RegularExpressions;
using Engine;
using VideoJigsaw.Desktop;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Package.Tests;

/// <summary>
/// The CI-sized package (scripts/package.sh --ci: the program and a sample of the content),
/// built once and unpacked with dpkg-deb -x into a scratch root, as a player's system would
/// hold it after installing.
/// </summary>
public sealed class InstalledPackage : IDisposable
{
    public readonly string Dir = Support.TempDir("package");
    public string Dist => Path.Combine(Dir, "dist");
    public string Root => Path.Combine(Dir, "root");
    public string Command => Path.Combine(Root, "usr", "games", "videojigsaw");
    public readonly string BuildLog;
    public readonly string GameDeb, DataDeb;

    /// <summary>
    /// The order matters: the script fills Dist, the two packages are found there, and both are
    /// unpacked into Root. A failure throws, with the script's whole log when the build is at
    /// fault, and then none of the tests in the collection can run.
    /// </summary>
    public InstalledPackage()
    {
        // An empty VJ_CONTENT counts as unset and gives way to the default folder.
        var content = Environment.GetEnvironmentVariable("VJ_CONTENT") is { Length: > 0 } c ? c : ContentFolder.Default();
        var r = Support.Run("bash", new[] { Path.Combine(Support.Repo, "scripts", "package.sh"), "--ci", "--content", content, "--out", Dist }, seconds: 600);
        BuildLog = r.Out + r.Err;
        if (r.Exit != 0) throw new InvalidOperationException("scripts/package.sh --ci failed:\n" + BuildLog);
        // The underscore after the name keeps the data package out of this match. Single throws
        // when there is no such package or more than one.
        GameDeb = Directory.GetFiles(Dist, "videojigsaw_*_amd64.deb").Single();
        DataDeb = Directory.GetFiles(Dist, "videojigsaw-data_*_all.deb").Single();
        Directory.CreateDirectory(Root);
        // Both packages go into one root, so the program finds its data beside it as on an
        // installed system. The -x option only extracts files: it runs no install scripts and
        // resolves no dependencies.
        foreach (var deb in new[] { GameDeb, DataDeb })
        {
            var x = Support.Run("dpkg-deb", new[] { "-x", deb, Root });
            if (x.Exit != 0) throw new InvalidOperationException($"dpkg-deb -x {deb}: {x.Err}");
        }
    }

    public string Field(string deb, string field) => Support.Run("dpkg-deb", new[] { "-f", deb, field }).Out.Trim();

    /// <summary>
    /// Runs the installed command from /tmp as a player with a fresh home: no VJ_CONTENT, no
    /// checkout, XDG_DATA_DIRS naming nothing installed on this machine, so the content can only
    /// come from the package's own tree.
    /// </summary>
    public Support.Result Play(string home, IEnumerable<string> args, IDictionary<string, string?>? extra = null, string? file = null, int seconds = 120)
    {
        // A null value means the variable must be absent for the child. With the XDG variables
        // gone, data and logs go to the usual places under HOME, which is where the tests look for
        // them. The two SDL drivers let the game run without a display or a sound device.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null, ["XDG_CONFIG_HOME"] = null,
            ["XDG_DATA_DIRS"] = Path.Combine(home, "no-such-share"), ["VJ_CONTENT"] = null, ["VJ_FONT"] = null, ["VJ_CLIP_BASE"] = null,
            ["SDL_VIDEO_DRIVER"] = "offscreen", ["SDL_AUDIO_DRIVER"] = "dummy", ["DOTNET_ROOT"] = null,
        };
        // Applied last, so a caller can replace an entry above, as the X window test does with
        // SDL_VIDEO_DRIVER.
        if (extra != null) foreach (var (k, v) in extra) env[k] = v;
        return Support.Run(file ?? Command, args, env, cwd: "/tmp", seconds: seconds);
    }

    public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
}

/// <summary>
/// xUnit creates the fixture once for the collection and disposes it after the last test. The name
/// must equal the one in the Collection attribute of the test class.
/// </summary>
[CollectionDefinition("package")]
public sealed class PackageCollection : ICollectionFixture<InstalledPackage> { }

[Collection("package")]
public sealed class PackageTests(InstalledPackage pkg)
{
    const string Id = "io.github.videojigsaw.VideoJigsaw";

    [Fact]
    public void The_packages_follow_the_debian_games_layout_and_depend_on_what_the_game_runs()
    {
        Assert.Equal("amd64", pkg.Field(pkg.GameDeb, "Architecture"));
        Assert.Equal("all", pkg.Field(pkg.DataDeb, "Architecture"));
        Assert.Equal("games", pkg.Field(pkg.GameDeb, "Section"));
        var version = pkg.Field(pkg.GameDeb, "Version");
        Assert.Equal(AppInfo.Version + "-1", version);
        var depends = pkg.Field(pkg.GameDeb, "Depends").Split(',', StringSplitOptions.TrimEntries);
        foreach (var need in new[] { $"videojigsaw-data (= {version})", "ffmpeg", "fonts-dejavu-core", "fontconfig" })
            Assert.Contains(need, depends);
        // The C library version is what the binaries really need: the newest GLIBC_ symbol version any of them uses.
        var newest = new Version(2, 0);
        foreach (var bin in Directory.EnumerateFiles(Path.Combine(pkg.Root, "usr/lib/videojigsaw")).Where(f => f.EndsWith(".so") || Path.GetFileName(f) is "VideoJigsaw"))
            foreach (Match m in Regex.Matches(Support.Run("objdump", new[] { "-T", bin }).Out, @"\(GLIBC_(\d+\.\d+)(?:\.\d+)?\)"))
                if (Version.Parse(m.Groups[1].Value) > newest) newest = Version.Parse(m.Groups[1].Value);
        var libc = Assert.Single(depends, d => d.StartsWith("libc6 ", StringComparison.Ordinal));
        Assert.Equal($"libc6 (>= {newest})", libc);
        var recommends = pkg.Field(pkg.GameDeb, "Recommends").Split(',', StringSplitOptions.TrimEntries);
        foreach (var loaded in new[] { "libgl1 | libegl1", "libwayland-cursor0", "libwayland-egl1", "libdecor-0-0", "libudev1" })
            Assert.Contains(loaded, recommends);

        // The command on the PATH of a games package, pointing at the program in /usr/lib.
        var link = new FileInfo(pkg.Command);
        Assert.Equal("../lib/videojigsaw/VideoJigsaw", link.LinkTarget);
        Assert.True(File.Exists(Path.Combine(pkg.Root, "usr/lib/videojigsaw/VideoJigsaw")));
        // One system's native libraries only: SDL for Linux x64, nothing for Windows or macOS.
        var lib = Path.Combine(pkg.Root, "usr/lib/videojigsaw");
        Assert.True(File.Exists(Path.Combine(lib, "libSDL3.so")));
        Assert.DoesNotContain(Directory.EnumerateFiles(lib, "*", SearchOption.AllDirectories),
            f => f.EndsWith(".dylib") || Path.GetFileName(f) == "SDL3.dll" || f.Contains("/runtimes/"));
        // The content is in the data package only, generated before packaging.
        Assert.True(Directory.Exists(Path.Combine(pkg.Root, "usr/share/videojigsaw/ui")));
        Assert.Equal(3, Directory.GetFiles(Path.Combine(pkg.Root, "usr/share/videojigsaw/clips"), "*.mp4").Length);
        var gameFiles = Support.Run("dpkg-deb", new[] { "-c", pkg.GameDeb }).Out;
        Assert.DoesNotContain("usr/share/videojigsaw/", gameFiles);
        Assert.DoesNotContain("/content/", gameFiles);
        // Desktop entry, AppStream data and the icon at every size.
        Assert.True(File.Exists(Path.Combine(pkg.Root, $"usr/share/applications/{Id}.desktop")));
        Assert.True(File.Exists(Path.Combine(pkg.Root, $"usr/share/metainfo/{Id}.metainfo.xml")));
        foreach (var s in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = Texture2D.LoadPng(Path.Combine(pkg.Root, $"usr/share/icons/hicolor/{s}x{s}/apps/{Id}.png"));
            Assert.Equal((s, s), (icon.width, icon.height));
        }
        Assert.True(File.Exists(Path.Combine(pkg.Root, "usr/share/man/man6/videojigsaw.6.gz")));
        Assert.True(File.Exists(Path.Combine(pkg.Dist, $"videojigsaw-{AppInfo.Version}-linux-x64.tar.gz")));
        // The trimmed publish was checked for trim warnings (the script fails on any).
        Assert.DoesNotMatch(@"warning IL\d{4}", pkg.BuildLog);
    }

    [Fact]
    public void The_installed_command_tells_its_version_and_how_to_play()
    {
        var home = Support.TempDir("home");
        var v = pkg.Play(home, new[] { "--version" });
        Assert.Equal(0, v.Exit);
        Assert.Equal($"Video Jigsaw {AppInfo.Version}", v.Out.Trim());
        var h = pkg.Play(home, new[] { "--help" });
        Assert.Equal(0, h.Exit);
        var lines = h.Out.Split('\n');
        Assert.StartsWith("Usage: videojigsaw", lines[0]);
        Assert.Contains("level", lines[1]);
        Assert.Contains("drag", lines[1]);
        Assert.Contains("--version", h.Out);
        Directory.Delete(home, true);
    }

    [Fact]
    public void The_installed_game_plays_offline_from_any_folder_with_its_files_where_the_desktop_expects_them()
    {
        var home = Support.TempDir("home");
        // A player of an earlier release: the log still lies in the data folder.
        var data = Path.Combine(home, ".local/share/video-jigsaw");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "game.log"), "2026-11-30 12:00:00.000 an earlier session\n");
        var shots = Path.Combine(home, "shots");
        Directory.CreateDirectory(shots);
        var script = Path.Combine(home, "script.txt");
        File.WriteAllText(script, $"""
            200 screenshot {shots}/menu.png
            210 mousedown 180 1390
            +2 mouseup 180 1390
            +240 screenshot {shots}/board.png
            +1 quit
            """);
        var r = pkg.Play(home, new[] { "--seed", "3", "--no-ads", "--input-script", script, "--frames", "700" });
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");

        var log = File.ReadAllText(Path.Combine(home, ".local/state/video-jigsaw/game.log"));
        Assert.StartsWith("2026-11-30 12:00:00.000 an earlier session\n", log); // moved, nothing lost
        Assert.False(File.Exists(Path.Combine(data, "game.log")));
        Assert.Contains($"content {Path.Combine(pkg.Root, "usr/share/videojigsaw")}", log);
        Assert.Matches(@"clips http://127\.0\.0\.1:\d+/", log); // the embedded clip host
        Assert.Matches(@"startup: \d+ ms", log);
        Assert.True(File.Exists(Path.Combine(data, "prefs.txt")) || Directory.EnumerateFiles(data).Any(), "no preferences in the data folder");

        var menu = Texture2D.LoadPng(Path.Combine(shots, "menu.png"));
        var board = Texture2D.LoadPng(Path.Combine(shots, "board.png"));
        Assert.True(Colours(board) > 200, $"only {Colours(board)} colours on the board: no clip playing");
        Assert.True(Difference(menu, board) > 0.2, "the board looks like the menu");
        Directory.Delete(home, true);
    }

    [Fact]
    public void The_tarball_unpacked_into_a_prefix_finds_its_content_under_share()
    {
        var prefix = Support.TempDir("prefix");
        var tarball = Path.Combine(pkg.Dist, $"videojigsaw-{AppInfo.Version}-linux-x64.tar.gz");
        var x = Support.Run("tar", new[] { "-xzf", tarball, "--strip-components=1", "-C", prefix });
        Assert.True(x.Exit == 0, x.Err);
        var home = Path.Combine(prefix, "home");
        var r = pkg.Play(home, new[] { "--frames", "5" }, file: Path.Combine(prefix, "bin", "videojigsaw"));
        Assert.True(r.Exit == 0, r.Err);
        var log = File.ReadAllText(Path.Combine(home, ".local/state/video-jigsaw/game.log"));
        Assert.Contains($"content {Path.Combine(prefix, "share/videojigsaw")}", log);
        foreach (var f in new[] { $"share/applications/{Id}.desktop", $"share/metainfo/{Id}.metainfo.xml", $"share/icons/hicolor/512x512/apps/{Id}.png" })
            Assert.True(File.Exists(Path.Combine(prefix, f)), f);
        Directory.Delete(prefix, true);
    }

    [Fact]
    public void The_readme_tarball_steps_install_on_a_new_account_and_its_uninstall_steps_remove_every_file()
    {
        var readme = File.ReadAllText(Path.Combine(Support.Repo, "README.md"));
        var blocks = Regex.Matches(readme, "```sh\n(.*?)```", RegexOptions.Singleline).Select(m => m.Groups[1].Value).ToList();
        var install = blocks.Single(b => b.Contains("mkdir -p ~/.local") && b.Contains("tar -xzf"));
        var uninstall = blocks.Single(b => b.Contains("tar -tzf"));
        // A new account: a home with nothing in it, and dist/ holding the packages just built.
        var dir = Support.TempDir("account");
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        Directory.CreateSymbolicLink(Path.Combine(dir, "dist"), pkg.Dist);
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null, ["VJ_CONTENT"] = null,
            ["SDL_VIDEO_DRIVER"] = "offscreen", ["SDL_AUDIO_DRIVER"] = "dummy"
        };
        // The last line starts the game: it plays a few frames here.
        var r = Support.Run("bash", new[] { "-euc", install.TrimEnd() + " --frames 5 --no-ads" }, env, cwd: dir);
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Out}{r.Err}");
        Assert.Contains("startup:", File.ReadAllText(Path.Combine(home, ".local/state/video-jigsaw/game.log")));
        r = Support.Run("bash", new[] { "-euc", uninstall }, env, cwd: dir);
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Out}{r.Err}");
        // Only the player's own files are left (they are removed by hand, as the README says).
        var left = Directory.EnumerateFileSystemEntries(Path.Combine(home, ".local"), "*", SearchOption.AllDirectories)
            .Where(f => !Directory.Exists(f) || new DirectoryInfo(f).LinkTarget != null)
            .Select(f => Path.GetRelativePath(home, f))
            .Where(f => !f.StartsWith(".local/share/video-jigsaw/", StringComparison.Ordinal) && !f.StartsWith(".local/state/video-jigsaw/", StringComparison.Ordinal))
            .ToList();
        Assert.True(left.Count == 0, "left after the uninstall: " + string.Join(", ", left));
        Directory.Delete(dir, true);
    }

    static int Colours(Texture2D t)
    {
        var set = new HashSet<int>();
        for (int i = 0; i + 2 < t.pixels.Length; i += 4 * 97) set.Add(t.pixels[i] >> 3 | (t.pixels[i + 1] >> 3) << 5 | (t.pixels[i + 2] >> 3) << 10);
        return set.Count;
    }

    /// <summary>Share of sampled pixels that differ clearly between two pictures of one size.</summary>
    static double Difference(Texture2D a, Texture2D b)
    {
        Assert.Equal((a.width, a.height), (b.width, b.height));
        int differ = 0, n = 0;
        for (int i = 0; i + 2 < a.pixels.Length; i += 4 * 31, n++)
            if (Math.Abs(a.pixels[i] - b.pixels[i]) + Math.Abs(a.pixels[i + 1] - b.pixels[i + 1]) + Math.Abs(a.pixels[i + 2] - b.pixels[i + 2]) > 60) differ++;
        return differ / (double)n;
    }

    [Fact]
    public void The_desktop_entry_and_appstream_data_pass_their_validators()
    {
        foreach (var tool in new[] { "desktop-file-validate", "appstreamcli" })
            if (!Support.OnPath(tool)) Assert.Fail($"{tool} missing: scripts/setup.sh installs desktop-file-utils and appstream");
        var desktop = Path.Combine(pkg.Root, $"usr/share/applications/{Id}.desktop");
        var d = Support.Run("desktop-file-validate", new[] { desktop });
        Assert.True(d.Exit == 0 && d.Out.Trim().Length == 0, d.Out + d.Err);
        var meta = Path.Combine(pkg.Root, $"usr/share/metainfo/{Id}.metainfo.xml");
        var a = Support.Run("appstreamcli", new[] { "validate", "--no-net", meta });
        Assert.True(a.Exit == 0, a.Out + a.Err);

        // The names agree: the entry's icon and window class are the app id SDL is given, the
        // metadata launches that entry, and its newest release is the program's version.
        var entry = File.ReadAllLines(desktop);
        Assert.Contains($"Icon={Id}", entry);
        Assert.Contains($"StartupWMClass={AppInfo.Id}", entry);
        // It opens the video files the game plays (a file given this way plays as with --play).
        Assert.Contains("Exec=videojigsaw %f", entry);
        var types = entry.Single(l => l.StartsWith("MimeType=", StringComparison.Ordinal))["MimeType=".Length..].Split(';', StringSplitOptions.RemoveEmptyEntries);
        foreach (var t in new[] { "video/mp4", "video/webm", "video/x-matroska" }) Assert.Contains(t, types);
        Assert.Equal(Id, AppInfo.Id);
        Assert.False(Id.EndsWith(".desktop", StringComparison.Ordinal));
        var xml = File.ReadAllText(meta);
        Assert.Contains($"<launchable type=\"desktop-id\">{Id}.desktop</launchable>", xml);
        Assert.Equal(AppInfo.Version, Regex.Match(xml, "<release version=\"([^\"]+)\"").Groups[1].Value);
        Assert.Contains("<content_rating type=\"oars-1.1\">", xml);
    }

    [Fact]
    public void Lintian_finds_no_error_and_no_warning_in_either_package()
    {
        if (!Support.OnPath("lintian")) Assert.Fail("lintian missing: scripts/setup.sh installs it");
        // lintian leaves scratch files of its own in the temporary folder: it gets one that goes after it.
        var scratch = Support.TempDir("lintian");
        var r = Support.Run("lintian", new[] { "--fail-on", "error,warning", "--tag-display-limit", "0", pkg.GameDeb, pkg.DataDeb },
            new Dictionary<string, string?> { ["TMPDIR"] = scratch }, seconds: 300);
        Directory.Delete(scratch, true);
        var tags = r.Out.Split('\n').Where(l => Regex.IsMatch(l, "^[EW]: ")).ToList();
        Assert.True(r.Exit == 0 && tags.Count == 0, $"lintian exit {r.Exit}:\n{r.Out}{r.Err}");
        // Each override says why: a comment line right above it.
        foreach (var o in Directory.EnumerateFiles(Path.Combine(pkg.Root, "usr/share/lintian/overrides")))
        {
            var lines = File.ReadAllLines(o);
            for (int i = 0; i < lines.Length; i++)
                if (lines[i].Length > 0 && !lines[i].StartsWith('#'))
                    Assert.True(i > 0 && lines[i - 1].StartsWith('#'), $"{o}: the override '{lines[i]}' gives no reason");
        }
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_runtime_ships_without_debugger_and_tracing_files_and_the_data_without_hidden_files()
    {
        var lib = Path.Combine(pkg.Root, "usr/lib/videojigsaw");
        foreach (var f in new[] { "libmscordaccore.so", "libmscordbi.so", "createdump", "libclrgc.so", "libclrgcexp.so", "libcoreclrtraceptprovider.so" })
            Assert.False(File.Exists(Path.Combine(lib, f)), f);
        foreach (var so in Directory.EnumerateFiles(lib, "*.so"))
            Assert.Equal((UnixFileMode)0b110_100_100, File.GetUnixFileMode(so));
        var hidden = Directory.EnumerateFileSystemEntries(Path.Combine(pkg.Root, "usr/share/videojigsaw"), ".*", SearchOption.AllDirectories).ToList();
        Assert.True(hidden.Count == 0, "hidden build files in the data package: " + string.Join(", ", hidden.Take(5)));
    }

    [Fact]
    public void Without_the_debugger_files_an_out_of_memory_crash_still_ends_in_the_games_crash_log()
    {
        var home = Support.TempDir("home");
        try
        {
            // A 48 MB heap: the pictures the first screens show do not fit, and the game stops on OutOfMemoryException.
            var r = pkg.Play(home, new[] { "--frames", "300", "--no-ads" }, new Dictionary<string, string?> { ["DOTNET_GCHeapHardLimit"] = "0x3000000" });
            Assert.Equal(3, r.Exit);
            var log = File.ReadAllText(Path.Combine(home, ".local/state/video-jigsaw/game.log"));
            // Through the fatal stop (start-up and frames), or the last hook for a thread of nobody's.
            Assert.Matches(@"ERROR (fatal: |the game stopped on an unexpected error: ).*OutOfMemoryException", log);
            Assert.DoesNotContain("createdump", r.Err);
        }
        finally { Directory.Delete(home, true); }
    }

    [Fact]
    public void The_copyright_file_is_machine_readable_and_names_the_holder_and_licence_of_every_bundled_file()
    {
        var text = File.ReadAllText(Path.Combine(pkg.Root, "usr/share/doc/videojigsaw/copyright"));
        Assert.StartsWith("Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/\n", text);
        var paragraphs = text.Split("\n\n");
        // Files paragraphs: their patterns (first line and continuation lines), with a Copyright and a License each.
        var files = new List<(Regex pattern, string licence)>();
        foreach (var p in paragraphs.Where(p => p.StartsWith("Files:", StringComparison.Ordinal)))
        {
            Assert.Matches(@"(?m)^Copyright: \S", p);
            var licence = Regex.Match(p, @"(?m)^License: (.+)$").Groups[1].Value;
            Assert.NotEqual("", licence);
            var lines = p.Split('\n');
            var globs = new List<string> { lines[0]["Files:".Length..].Trim() };
            globs.AddRange(lines.Skip(1).TakeWhile(l => l.StartsWith(' ')).Select(l => l.Trim()));
            foreach (var g in globs)
                files.Add((new Regex("^" + Regex.Escape(g).Replace(@"\*", ".*").Replace(@"\?", ".") + "$"), licence));
        }
        // Every licence named has its text in a stand-alone License paragraph (or is the game's own).
        var texts = paragraphs.Where(p => p.StartsWith("License:", StringComparison.Ordinal)).Select(p => p.Split('\n')[0]["License:".Length..].Trim()).ToHashSet();
        foreach (var name in files.SelectMany(f => Regex.Split(f.licence, " (?:and|or) ")).Distinct())
            Assert.True(name == "proprietary" || texts.Contains(name), $"no text for the licence {name}");
        // Each file of the program is the game's own or named by a paragraph of its component.
        var own = new HashSet<string> { "VideoJigsaw.dll", "VideoJigsaw.Cli.dll", "Engine.dll", "Engine.Sdl.dll", "Game.dll", "ClipHost.dll" };
        var lib = Path.Combine(pkg.Root, "usr/lib/videojigsaw");
        foreach (var f in Directory.EnumerateFiles(lib).Select(Path.GetFileName).Where(f => !own.Contains(f!) && !f!.EndsWith(".json")))
            Assert.True(files.Any(x => x.pattern.ToString() != "^.*$" && x.pattern.IsMatch("usr/lib/videojigsaw/" + f)), $"{f}: no copyright paragraph names it");
        foreach (var component in new[] { "SDL", "SDL3-CS", "NVorbis", "StbImageSharp", "zlib", "ASP.NET Core", ".NET runtime" })
            Assert.Contains(component, text);
        Assert.True(File.Exists(Path.Combine(pkg.Root, "usr/share/doc/videojigsaw/THIRD-PARTY-NOTICES.dotnet.txt")));
        Assert.True(File.Exists(Path.Combine(pkg.Root, "usr/share/doc/videojigsaw/THIRD-PARTY-NOTICES.aspnetcore.txt")));
    }

    [Fact]
    public void The_man_page_passes_its_checks_and_documents_every_option_the_keys_the_files_and_the_exit_statuses()
    {
        var page = Path.Combine(pkg.Root, "usr/share/man/man6/videojigsaw.6.gz");
        // groff's own warnings, all of them, as man --warnings shows them.
        var check = Support.Run("man", new[] { "--warnings=w", "-E", "UTF-8", "-l", page }, new Dictionary<string, string?> { ["MANWIDTH"] = "80", ["MAN_KEEP_FORMATTING"] = null, ["LC_ALL"] = "C.UTF-8" });
        Assert.True(check.Exit == 0 && check.Err.Trim().Length == 0, check.Err);
        var lexgrog = Support.Run("lexgrog", new[] { page });
        Assert.True(lexgrog.Exit == 0, lexgrog.Out + lexgrog.Err);
        Assert.Contains("videojigsaw - ", lexgrog.Out);
        // The page as a reader sees it (no bold or underline): every option of --help is there.
        var text = Regex.Replace(check.Out, ".\b", "");
        var flat = Regex.Replace(text, @"\s+", " ");
        foreach (Match m in Regex.Matches(CommandLine.Help, @"(?m)^\s+(--[a-z-]+)"))
            Assert.Contains(m.Groups[1].Value, flat);
        foreach (var section in new[] { "SYNOPSIS", "OPTIONS", "KEYS", "FILES", "ENVIRONMENT", "EXIT STATUS" })
            Assert.Matches($"(?m)^{section}$", text);
        foreach (var key in new[] { "Escape", "F11", "Enter", "Space", "Tab" }) Assert.Contains(key, flat);
        var exit = text[text.IndexOf("\nEXIT STATUS", StringComparison.Ordinal)..];
        for (int code = 0; code <= 5; code++) Assert.Matches($"(?m)^ +{code}$|^ +{code} ", exit);
        // Paths are never broken by hyphenation at the end of a line.
        Assert.Contains("~/.local/share/video-jigsaw", text);
        Assert.Contains("~/.local/state/video-jigsaw/game.log", text);
        Assert.Contains("$XDG_RUNTIME_DIR/videojigsaw-clips", text);
        Assert.DoesNotMatch(@"[a-z.]\u2010\n", text);
    }

    [Fact]
    public void In_a_real_x_window_the_window_class_is_the_app_id_and_the_window_has_its_icon()
    {
        foreach (var tool in new[] { "xvfb-run", "xprop", "xwininfo" })
            if (!Support.OnPath(tool)) Assert.Fail($"{tool} missing: scripts/setup.sh installs xvfb and x11-utils");
        var home = Support.TempDir("home");
        // The game runs in the background of a shell inside Xvfb; the shell finds its window and asks the X server about it.
        var probe = Path.Combine(home, "probe.sh");
        File.WriteAllText(probe, $$"""
            set -u
            "{{pkg.Command}}" --frames 360 --no-ads > "{{home}}/game.out" 2>&1 &
            game=$!
            # Wait for the game's first frame (its log line), then ask about the window it shows.
            for i in $(seq 1 300); do
              grep -q 'startup:' "{{home}}/game.out" && break
              sleep 0.1
            done
            w=$(xwininfo -root -tree | awk '/"Video Jigsaw"/ { print $1; exit }')
            [ -n "$w" ] || { echo "no window"; cat "{{home}}/game.out"; wait $game; exit 1; }
            xprop -id "$w" WM_CLASS
            xprop -id "$w" -notype -f _NET_WM_ICON 32c ' = $0 x $1' _NET_WM_ICON
            wait $game
            exit 0
            """);
        var r = pkg.Play(home, new[] { "-a", "bash", probe }, new Dictionary<string, string?> { ["SDL_VIDEO_DRIVER"] = "x11" }, file: "xvfb-run", seconds: 90);
        Assert.True(r.Exit == 0, r.Out + r.Err);
        Assert.Matches($"WM_CLASS\\(STRING\\) = \"[^\"]*\", \"{Regex.Escape(Id)}\"", r.Out);
        // _NET_WM_ICON starts with the icon's width and height: the 256 px application icon.
        Assert.Contains("_NET_WM_ICON = 256 x 256", r.Out);
        Directory.Delete(home, true);
    }
}
