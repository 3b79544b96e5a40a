/*
 * Builds the Debian packages and the tarball once with the packaging script, then checks what a
 * player would get from them. InstalledPackage does the slow work in its constructor and is shared
 * by the tests through the "package" collection, so they must leave its unpacked tree unchanged.
 * Some tests inspect files and control fields; others start the installed program through Play
 * with a home folder of their own and judge it by its exit code, output, log and screenshots. The
 * machine needs bash, tar and dpkg-deb, and for some tests the validators or X tools.
 */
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
    /// <summary>
    /// Written out here rather than taken from AppInfo, so that the desktop entry test can compare
    /// the two.
    /// </summary>
    const string Id = "io.github.videojigsaw.VideoJigsaw";

    [Fact]
    public void The_packages_follow_the_debian_games_layout_and_depend_on_what_the_game_runs()
    {
        Assert.Equal("amd64", pkg.Field(pkg.GameDeb, "Architecture"));
        Assert.Equal("all", pkg.Field(pkg.DataDeb, "Architecture"));
        Assert.Equal("games", pkg.Field(pkg.GameDeb, "Section"));
        var version = pkg.Field(pkg.GameDeb, "Version");
        // The package version is the program's version followed by the Debian revision, here 1.
        Assert.Equal(AppInfo.Version + "-1", version);
        var depends = pkg.Field(pkg.GameDeb, "Depends").Split(',', StringSplitOptions.TrimEntries);
        // The exact version on the data package stops a game from being installed with the content
        // of another release.
        foreach (var need in new[] { $"videojigsaw-data (= {version})", "ffmpeg", "fonts-dejavu-core", "fontconfig" })
            Assert.Contains(need, depends);

        // The command on the PATH of a games package, pointing at the program in /usr/lib.
        var link = new FileInfo(pkg.Command);
        // LinkTarget gives the link's text as stored. Being relative, it leads from usr/games to
        // usr/lib inside the scratch root as well as on a real system.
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
        // The unpacked root mixes both packages and cannot show which one a file came from, so the
        // game package's own listing is read.
        var gameFiles = Support.Run("dpkg-deb", new[] { "-c", pkg.GameDeb }).Out;
        Assert.DoesNotContain("usr/share/videojigsaw/", gameFiles);
        Assert.DoesNotContain("/content/", gameFiles);
        // Desktop entry, AppStream data and the icon at every size.
        Assert.True(File.Exists(Path.Combine(pkg.Root, $"usr/share/applications/{Id}.desktop")));
        Assert.True(File.Exists(Path.Combine(pkg.Root, $"usr/share/metainfo/{Id}.metainfo.xml")));
        foreach (var s in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            // The icon is decoded to compare its real size with the folder it lies in.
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
        // The usage must come first and the way to play on the very next line, so an extra line
        // between them fails the test.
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
        // A plain number is a frame and one with a plus counts on from the line before, which
        // gives frames 200, 210, 212, 452 and 453. The press at (180, 1390) has to leave the menu
        // for a board, and 240 frames pass before the board's picture is taken. The run's limit of
        // 700 frames lies well beyond the quit.
        File.WriteAllText(script, $"""
            200 screenshot {shots}/menu.png
            210 mousedown 180 1390
            +2 mouseup 180 1390
            +240 screenshot {shots}/board.png
            +1 quit
            """);
        var r = pkg.Play(home, new[] { "--seed", "3", "--no-ads", "--input-script", script, "--frames", "700" });
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");

        // The log belongs in the state folder, so the older one must have been moved here and
        // continued.
        var log = File.ReadAllText(Path.Combine(home, ".local/state/video-jigsaw/game.log"));
        Assert.StartsWith("2026-11-30 12:00:00.000 an earlier session\n", log); // moved, nothing lost
        Assert.False(File.Exists(Path.Combine(data, "game.log")));
        Assert.Contains($"content {Path.Combine(pkg.Root, "usr/share/videojigsaw")}", log);
        Assert.Matches(@"clips http://127\.0\.0\.1:\d+/", log); // the embedded clip host
        Assert.Matches(@"startup: \d+ ms", log);
        Assert.True(File.Exists(Path.Combine(data, "prefs.txt")) || Directory.EnumerateFiles(data).Any(), "no preferences in the data folder");

        var menu = Texture2D.LoadPng(Path.Combine(shots, "menu.png"));
        var board = Texture2D.LoadPng(Path.Combine(shots, "board.png"));
        // A playing clip brings many shades to the board. The second check makes sure the press
        // really led away from the menu.
        Assert.True(Colours(board) > 200, $"only {Colours(board)} colours on the board: no clip playing");
        Assert.True(Difference(menu, board) > 0.2, "the board looks like the menu");
        Directory.Delete(home, true);
    }

    [Fact]
    public void The_tarball_unpacked_into_a_prefix_finds_its_content_under_share()
    {
        var prefix = Support.TempDir("prefix");
        var tarball = Path.Combine(pkg.Dist, $"videojigsaw-{AppInfo.Version}-linux-x64.tar.gz");
        // Dropping the archive's top folder puts bin and share directly into the prefix.
        var x = Support.Run("tar", new[] { "-xzf", tarball, "--strip-components=1", "-C", prefix });
        Assert.True(x.Exit == 0, x.Err);
        // Not created beforehand, so the game has to make its own folders in a home that does not
        // exist yet.
        var home = Path.Combine(prefix, "home");
        var r = pkg.Play(home, new[] { "--frames", "5" }, file: Path.Combine(prefix, "bin", "videojigsaw"));
        Assert.True(r.Exit == 0, r.Err);
        var log = File.ReadAllText(Path.Combine(home, ".local/state/video-jigsaw/game.log"));
        // The path must be the prefix's own share folder, which shows that the content is found
        // relative to the program.
        Assert.Contains($"content {Path.Combine(prefix, "share/videojigsaw")}", log);
        foreach (var f in new[] { $"share/applications/{Id}.desktop", $"share/metainfo/{Id}.metainfo.xml", $"share/icons/hicolor/512x512/apps/{Id}.png" })
            Assert.True(File.Exists(Path.Combine(prefix, f)), f);
        Directory.Delete(prefix, true);
    }

    /// <summary>
    /// Counts coarse colours in a sample of every 97th pixel, at four bytes a pixel with the fourth
    /// ignored. Each channel keeps its top five bits, so close shades fall together, and the three
    /// are packed into one number: (255, 128, 8) becomes 31 + 16 * 32 + 1 * 1024 = 1567.
    /// </summary>
    static int Colours(Texture2D t)
    {
        var set = new HashSet<int>();
        for (int i = 0; i + 2 < t.pixels.Length; i += 4 * 97) set.Add(t.pixels[i] >> 3 | (t.pixels[i + 1] >> 3) << 5 | (t.pixels[i + 2] >> 3) << 10);
        return set.Count;
    }

    /// <summary>Share of sampled pixels that differ clearly between two pictures of one size.</summary>
    static double Difference(Texture2D a, Texture2D b)
    {
        // The same index must mean the same pixel in both pictures, which holds only when the
        // sizes agree.
        Assert.Equal((a.width, a.height), (b.width, b.height));
        int differ = 0, n = 0;
        // Every 31st pixel is compared by the sum of its three channel differences. Differences of
        // 20, 20 and 20 make 60 and do not count, while 21, 20 and 20 do.
        for (int i = 0; i + 2 < a.pixels.Length; i += 4 * 31, n++)
            if (Math.Abs(a.pixels[i] - b.pixels[i]) + Math.Abs(a.pixels[i + 1] - b.pixels[i + 1]) + Math.Abs(a.pixels[i + 2] - b.pixels[i + 2]) > 60) differ++;
        return differ / (double)n;
    }

    [Fact]
    public void The_desktop_entry_and_appstream_data_pass_their_validators()
    {
        // A missing tool fails the test instead of skipping it, so the checks cannot drop out
        // unnoticed.
        foreach (var tool in new[] { "desktop-file-validate", "appstreamcli" })
            if (!Support.OnPath(tool)) Assert.Fail($"{tool} missing: scripts/setup.sh installs desktop-file-utils and appstream");
        var desktop = Path.Combine(pkg.Root, $"usr/share/applications/{Id}.desktop");
        var d = Support.Run("desktop-file-validate", new[] { desktop });
        // The validator can print warnings and still exit with 0, so its output must be empty too.
        Assert.True(d.Exit == 0 && d.Out.Trim().Length == 0, d.Out + d.Err);
        var meta = Path.Combine(pkg.Root, $"usr/share/metainfo/{Id}.metainfo.xml");
        // Without the network, the result does not depend on whether the linked pages can be
        // reached.
        var a = Support.Run("appstreamcli", new[] { "validate", "--no-net", meta });
        Assert.True(a.Exit == 0, a.Out + a.Err);

        // The names agree: the entry's icon and window class are the app id SDL is given, the
        // metadata launches that entry, and its newest release is the program's version.
        var entry = File.ReadAllLines(desktop);
        // The entry is an array of lines, so each of these checks needs a whole line to be equal,
        // not just a part of one.
        Assert.Contains($"Icon={Id}", entry);
        Assert.Contains($"StartupWMClass={AppInfo.Id}", entry);
        Assert.Contains("Exec=videojigsaw", entry);
        Assert.Equal(Id, AppInfo.Id);
        Assert.False(Id.EndsWith(".desktop", StringComparison.Ordinal));
        var xml = File.ReadAllText(meta);
        Assert.Contains($"<launchable type=\"desktop-id\">{Id}.desktop</launchable>", xml);
        // Match returns the first release element, so the metadata must list the newest release
        // first. With no match the group is empty and the comparison fails.
        Assert.Equal(AppInfo.Version, Regex.Match(xml, "<release version=\"([^\"]+)\"").Groups[1].Value);
        Assert.Contains("<content_rating type=\"oars-1.1\">", xml);
    }

    [Fact]
    public void In_a_real_x_window_the_window_class_is_the_app_id_and_the_window_has_its_icon()
    {
        foreach (var tool in new[] { "xvfb-run", "xprop", "xwininfo" })
            if (!Support.OnPath(tool)) Assert.Fail($"{tool} missing: scripts/setup.sh installs xvfb and x11-utils");
        var home = Support.TempDir("home");
        // The game runs in the background of a shell inside Xvfb; the shell finds its window and asks the X server about it.
        var probe = Path.Combine(home, "probe.sh");
        // With two dollar signs only double braces are filled in, which leaves the shell's own
        // dollars and single braces as they are. The loop waits up to 300 * 0.1 = 30 seconds for
        // the startup line, and the 360 frames keep the window open while xprop asks about it.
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
        // Here xvfb-run takes the place of the game's command, and -a lets it pick a free display
        // number. The x11 driver replaces the offscreen one, since only a real window has
        // properties to read.
        var r = pkg.Play(home, new[] { "-a", "bash", probe }, new Dictionary<string, string?> { ["SDL_VIDEO_DRIVER"] = "x11" }, file: "xvfb-run", seconds: 90);
        Assert.True(r.Exit == 0, r.Out + r.Err);
        // WM_CLASS holds an instance name and then a class. The first may be anything, the second
        // must be the app id, escaped because its dots would otherwise match any character.
        Assert.Matches($"WM_CLASS\\(STRING\\) = \"[^\"]*\", \"{Regex.Escape(Id)}\"", r.Out);
        // _NET_WM_ICON starts with the icon's width and height: the 256 px application icon.
        Assert.Contains("_NET_WM_ICON = 256 x 256", r.Out);
        Directory.Delete(home, true);
    }
}
