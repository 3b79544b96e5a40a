using System.Diagnostics;
using Engine;
using VideoJigsaw;

namespace E2E.Tests;

/// <summary>
/// The real game played without a pointer: keys (then a gamepad) through SDL's event queue pick
/// a level and solve its 3×3 board; the window going away pauses music and clip; the player's
/// own video plays as a board.
/// </summary>
public class KeyboardPlayTests
{
    static Puzzle Board(RealGame g) => g.Host.Scene.Find("board")!.GetRequired<Puzzle>();


    /// <summary>
    /// Plays input-script commands, two frames apart from the next frame on, through the
    /// script player (so the script format's key, pad and stick commands are what drives the
    /// game), and runs the frames they take.
    /// </summary>
    static void Script(RealGame g, params string[] commands)
    {
        var text = new System.Text.StringBuilder();
        text.Append(g.Host.FrameCount + 1).Append(' ').Append(commands[0]).Append('\n');
        for (int i = 1; i < commands.Length; i++) text.Append("+2 ").Append(commands[i]).Append('\n');
        InputScript.Parse(text.ToString()).Attach(g.Host);
        g.Step(2 * commands.Length + 1);
    }

    /// <summary>One way of playing: the script commands of a cursor step and of a press.</summary>
    sealed record Controls(Func<int, int, string[]> step, string press);

    static readonly Controls ByKeys = new((dx, dy) =>
        new[] { "key " + (dx > 0 ? "right" : dx < 0 ? "left" : dy > 0 ? "up" : "down") }, "key enter");

    // The d-pad for rows and the left stick for columns, let go after each push.
    static readonly Controls ByPad = new((dx, dy) =>
        dx != 0 ? new[] { $"stick {dx} 0", "stick 0 0" } : new[] { dy > 0 ? "pad up" : "pad down" }, "pad a");

    static void CursorTo(RealGame g, Puzzle board, Controls c, int cell)
    {
        int col = cell % board.segmentsCountByAxes.x, row = cell / board.segmentsCountByAxes.x;
        for (int i = 0; i < 20 && board.keyCursor.x != col; i++) Script(g, c.step(Math.Sign(col - board.keyCursor.x), 0));
        for (int i = 0; i < 20 && board.keyCursor.y != row; i++) Script(g, c.step(0, Math.Sign(row - board.keyCursor.y)));
        Assert.Equal(new Vec2i(col, row), board.keyCursor);
    }

    /// <summary>Brings the piece of each wrong cell home in turn, with the cursor alone; returns the moves made.</summary>
    static int Solve(RealGame g, Puzzle board, Controls c, Func<bool> solved, bool shots = false)
    {
        int moves = 0;
        while (!solved() && moves < 40)
        {
            int cell = 0;
            while (cell < board.segmentsLength && board.segmentsTruePosIds[cell]!.curId == cell) cell++;
            if (cell == board.segmentsLength) { g.Step(); continue; }
            CursorTo(g, board, c, board.segmentsTruePosIds[cell]!.curId);
            if (moves == 0 && shots) g.Shot("21-board-cursor");
            Script(g, c.press);
            Assert.True(board.KeyHolding, "the press picked nothing up");
            CursorTo(g, board, c, cell);
            if (moves == 0 && shots) g.Shot("22-board-cursor-holding");
            Script(g, c.press);
            moves++;
            Assert.True(g.StepUntil(() => !board.isMoveSegments), "the slide never ended");
        }
        return moves;
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void A_level_is_picked_and_its_3x3_board_solved_without_a_pointer(string how)
    {
        var c = how == "keys" ? ByKeys : ByPad;
        using var g = new RealGame(seed: 21);
        g.StepSeconds(3);
        Assert.True(Menu.go.ActiveInHierarchy);
        Assert.Equal(0, State.curDiffId); // 3x3 on a first run
        var focus = g.Host.Ui.Focus;

        // Show the focus, walk to level 2, and start it.
        Script(g, c.step(0, -1));
        Assert.True(focus.Visible);
        Assert.Equal(Puzzle.levels[0], focus.Focused!.gameObject);
        Script(g, c.step(1, 0));
        Assert.Equal(Puzzle.levels[1], focus.Focused!.gameObject);
        if (how == "keys") g.Shot("20-menu-focus-ring");
        Script(g, c.press);
        Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying), "the board never appeared");
        Assert.Equal(1, Puzzle.curLevelId);
        var board = Board(g);
        g.StepSeconds(0.5);
        var cursor = g.Host.Scene.Find("boardCursor");
        Assert.NotNull(cursor); // the keys are still in use: the cursor shows on the new board
        Assert.Equal(new Vec2i(0, 2), board.keyCursor);

        int level = Puzzle.curLevelId;
        int moves = Solve(g, board, c, () => State.IsLevelCompleted(level), shots: how == "keys");
        Assert.True(State.IsLevelCompleted(level), $"not solved after {moves} moves");
        Assert.Contains(g.Host.Mixer.Started, s => s.clip.EndsWith("applause"));
        g.StepSeconds(2.2);
        if (how == "keys") g.Shot("23-solved-next-focused");
        // The next button has the focus; pressing it starts the next level.
        Assert.Equal("btnNext", focus.Focused?.gameObject.Name);
        Script(g, c.press);
        Assert.True(g.StepUntil(() => Puzzle.curLevelId == level + 1 && Puzzle.videoPlayer.isPlaying && Puzzle.contPuzzle.ActiveSelf), "the next level never started");

        // Back (Escape or B) returns to the menu, with the focus where it was.
        Script(g, how == "keys" ? "key back" : "pad b");
        Assert.True(g.StepUntil(() => Menu.go.ActiveSelf && !Transition.go.ActiveSelf));
        g.Step(2);
        Assert.Equal(Puzzle.levels[1], focus.Focused?.gameObject);
    }

    [Fact]
    public void An_advert_over_the_board_is_closed_with_the_keys_and_its_close_button_has_the_focus()
    {
        using var g = new RealGame(seed: 6);
        g.ClipHost.AdMode = VideoJigsaw.ClipHost.AdMode.Fill;
        Ad.timeInterst = 1; // the first load 1 s after start-up instead of 90 s
        g.StepSeconds(3);
        Assert.True(g.StepUntil(() => Ad.isAllowAd), "no advert was loaded from the clip host");
        Script(g, "key down", "key enter");
        Assert.True(g.StepUntil(() => g.Host.Scene.Find("houseAd") != null), "the advert never showed");
        g.StepSeconds(0.5);
        var focus = g.Host.Ui.Focus;
        Assert.Equal("adClose", focus.Focused?.gameObject.Name);
        // The board under the advert does not take the keys.
        var board = Board(g);
        var cells = board.segmentsCurPosIds.Select(p => p!.trueId).ToArray();
        Script(g, "key left", "key up"); // nothing but the advert's own buttons to go to
        Assert.Equal("adClose", focus.Focused?.gameObject.Name);
        Script(g, "key enter");
        Assert.Null(g.Host.Scene.Find("houseAd"));
        Assert.Equal(cells, board.segmentsCurPosIds.Select(p => p!.trueId).ToArray());
        Assert.False(board.KeyHolding);
        Assert.True(Audio.audioSource.isPlaying, "the music resumes");
        // Now the keys play the board.
        Script(g, "key enter");
        Assert.True(board.KeyHolding);
    }

    [Fact]
    public void A_focus_loss_script_pauses_music_and_clip_and_the_return_resumes_them()
    {
        using var g = new RealGame(seed: 3);
        g.StepSeconds(3);
        g.Click(Puzzle.levels[0]!);
        Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying), "the board never appeared");
        g.StepSeconds(1);
        Assert.True(Audio.audioSource.isPlaying);

        long f0 = g.Host.FrameCount;
        // The script's frames count from the frame it is attached in.
        InputScript.Parse($"""
            {f0 + 10} focus lost
            {f0 + 130} focus gained
            {f0 + 200} minimise
            {f0 + 260} restore
            """).Attach(g.Host);
        g.Step(12);
        var pause = g.Host.Scene.Find("background")!.GetRequired<BackgroundPause>();
        Assert.True(pause.IsPaused);
        Assert.True(Audio.audioSource.isPaused);
        double clip = Puzzle.videoPlayer.time, music = Audio.audioSource.time;
        double pts = Puzzle.videoPlayer.LastShownPts;
        var a = g.Shot("28-paused");
        g.Step(100);
        Assert.Equal(clip, Puzzle.videoPlayer.time);
        Assert.Equal(music, Audio.audioSource.time);
        Assert.Equal(pts, Puzzle.videoPlayer.LastShownPts);
        var b = g.Screen();
        Assert.Equal(a.pixels, b.pixels); // the picture holds still

        g.Step(60); // focus gained at +130
        Assert.False(pause.IsPaused);
        Assert.True(Audio.audioSource.isPlaying);
        Assert.True(Puzzle.videoPlayer.time > clip + 0.3, "the clip plays on");
        Assert.True(Audio.audioSource.time > music + 0.3, "the music plays on");

        g.Step(50); // minimised at +200
        Assert.True(pause.IsPaused);
        Assert.False(g.Host.WindowVisible);
        clip = Puzzle.videoPlayer.time;
        g.Step(30);
        Assert.Equal(clip, Puzzle.videoPlayer.time);
        g.Step(30); // restored
        Assert.False(pause.IsPaused);
        Assert.True(Puzzle.videoPlayer.time > clip);
        Assert.Equal(2, pause.Pauses);
    }

    [Fact]
    public void The_players_own_video_becomes_a_board_is_celebrated_when_solved_and_nothing_is_stored()
    {
        var dir = Scratch.NewPath("own");
        Directory.CreateDirectory(dir);
        var mine = Path.Combine(dir, "my holiday.mp4");
        File.Copy(Path.Combine(RealGame.Content, "clips", "007.mp4"), mine);
        var bytes = File.ReadAllBytes(mine);
        using var g = new RealGame(seed: 8);
        g.StepSeconds(3);
        State.curDiffId = 0;
        int completed = State.amountCompleted;
        // Dropped onto the window, through SDL's drop event.
        g.Backend.Inject(new InputEvent { kind = InputEventKind.DropFile, text = mine });
        Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying && !Transition.go.ActiveSelf), "the own video never became a board");
        var board = Board(g);
        Assert.True(board.IsOwnVideoBoard);
        Assert.Equal(9, board.segmentsLength);
        Assert.Equal("my holiday", g.Host.Scene.Find("levelTx")!.GetRequired<Text>().text);
        g.StepSeconds(1);
        g.Shot("24-own-video-board");

        Script(g, "key down"); // keys again, to solve it quickly
        Solve(g, board, ByKeys, () => !board.IsPlayable); // completion ends the board's moves
        Assert.All(board.segmentsCurPosIds, s => Assert.Equal(s!.trueId, s.curId));
        Assert.Contains(g.Host.Mixer.Started, s => s.clip.EndsWith("applause"));
        g.StepSeconds(1.5);
        g.Shot("25-own-video-solved");
        Assert.Equal(completed, State.amountCompleted);
        for (int id = 0; id < Puzzle.levels.Length; id++) Assert.False(State.IsLevelCompleted(id), $"level {id} was stored");
        // The next button leads to the menu.
        g.StepSeconds(1);
        Script(g, "key enter");
        Assert.True(g.StepUntil(() => Menu.go.ActiveSelf && !Transition.go.ActiveSelf), "not back in the menu");
        g.StepSeconds(0.5);
        Assert.True(File.Exists(mine), "the player's file must stay");
        Assert.Equal(bytes, File.ReadAllBytes(mine));
        try { Directory.Delete(dir, true); } catch { }
    }

    [Fact]
    public void Offline_a_dropped_video_replaces_the_level_waiting_for_the_network_and_stays()
    {
        var dir = Scratch.NewPath("offline");
        Directory.CreateDirectory(dir);
        var mine = Path.Combine(dir, "offline.mp4");
        File.Copy(Path.Combine(RealGame.Content, "clips", "003.mp4"), mine);
        using var g = new RealGame(seed: 4);
        g.StepSeconds(3);
        ((FixedReachability)g.Host.Reachability).Current = NetworkReachability.NotReachable;
        g.Click(Puzzle.levels[2]!);
        Assert.True(g.StepUntil(() => Menu.noInternet.ActiveSelf), "the no-internet notice never showed");
        g.Backend.Inject(new InputEvent { kind = InputEventKind.DropFile, text = mine });
        Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying && !Transition.go.ActiveSelf), "the own video never became a board");
        Assert.False(Menu.noInternet.ActiveSelf);
        // The level's retry every 3 s must not take the board away, even once the network is back.
        ((FixedReachability)g.Host.Reachability).Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        g.StepSeconds(7);
        Assert.Equal(mine, Puzzle.videoPlayer.url);
        Assert.True(Board(g).IsOwnVideoBoard && Board(g).IsPlayable && Puzzle.videoPlayer.isPlaying);
        // A level afterwards is a level again.
        Script(g, "key back");
        Assert.True(g.StepUntil(() => Menu.go.ActiveSelf && !Transition.go.ActiveSelf));
        g.Click(Puzzle.levels[3]!);
        Assert.True(g.StepUntil(() => Puzzle.contPuzzle.ActiveSelf && Puzzle.videoPlayer.isPlaying && !Transition.go.ActiveSelf), "the level never started");
        Assert.False(Board(g).IsOwnVideoBoard);
        Assert.Equal(3, Puzzle.curLevelId);
        try { Directory.Delete(dir, true); } catch { }
    }

    static string Repo() => ContentFolder.RepositoryRoot() ?? throw new InvalidOperationException("repository not found");

    static (int code, string log, string err) RunGame(string dir, params string[] args)
    {
        var config = AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug";
        var dll = Path.Combine(Repo(), "src", "Desktop", "bin", config, "net10.0", "VideoJigsaw.dll");
        Assert.True(File.Exists(dll), $"build the desktop program first ({dll})");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in new[] { "--data-dir", dir, "--content", RealGame.Content, "--seed", "5", "--no-ads" }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        psi.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not quit after --frames");
        var log = File.Exists(Path.Combine(dir, "game.log")) ? File.ReadAllText(Path.Combine(dir, "game.log")) : "";
        return (p.ExitCode, log, err.Result + outp.Result);
    }

    /// <summary>Three seconds of a clip as a small VP8 WebM.</summary>
    static void MakeWebM(string source, string dest)
    {
        var enc = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-i", source, "-t", "3", "-vf", "scale=270:-2", "-an", "-c:v", "libvpx", "-b:v", "800k", dest })
            enc.ArgumentList.Add(a);
        using var ff = Process.Start(enc)!;
        var ffErr = ff.StandardError.ReadToEndAsync();
        Assert.True(ff.WaitForExit(60_000) && ff.ExitCode == 0, "ffmpeg could not make the WebM: " + ffErr.Result);
    }

    static int Colours(Texture2D t, int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<int>();
        for (int y = y0; y < y1; y += 3)
            for (int x = x0; x < x1; x += 3)
            {
                int i = (y * t.width + x) * 4;
                set.Add(t.pixels[i] >> 3 | (t.pixels[i + 1] >> 3) << 5 | (t.pixels[i + 2] >> 3) << 10);
            }
        return set.Count;
    }

    [Fact]
    public void Play_with_a_good_file_shows_its_board_and_with_a_bad_file_a_notice_and_both_files_stay()
    {
        var dir = Scratch.NewPath("play");
        Directory.CreateDirectory(dir);
        // A WebM of the player's (VP8), made from one of our clips.
        var good = Path.Combine(dir, "good clip.webm");
        MakeWebM(Path.Combine(RealGame.Content, "clips", "011.mp4"), good);
        var bad = Path.Combine(dir, "broken.webm");
        File.WriteAllText(bad, "this is no video at all\n");

        // With --play, and as the desktop entry opens a file (Exec=videojigsaw %f): a plain FILE argument.
        int code = 0;
        string log = "", err = "";
        foreach (var (form, args) in new[] { ("play", new[] { "--play", good }), ("plain", new[] { good }) })
        {
            (code, log, err) = RunGame(Path.Combine(dir, "data-" + form), [.. args, "--frames", "420", "--screenshot", Path.Combine(dir, form + ".png")]);
            Assert.True(code == 0, $"{form}: exit {code}: {err}");
            Assert.Contains($"own video: {good}", log);
            Assert.DoesNotContain("cannot be played", log);
            Assert.True(File.Exists(good));
            var shot = Texture2D.LoadPng(Path.Combine(dir, form + ".png"));
            Assert.True(Colours(shot, shot.width / 8, shot.height / 4, shot.width * 7 / 8, shot.height * 3 / 4) > 150, $"{form}: the board shows the clip");
            var prefs = Path.Combine(dir, "data-" + form, "prefs.txt");
            if (File.Exists(prefs)) Assert.DoesNotMatch(@"(?m)^L\d+", File.ReadAllText(prefs));
        }

        // The bad file, dropped by a script this time; then the screenshot of the notice.
        var script = Path.Combine(dir, "drop.txt");
        File.WriteAllText(script, $"""
            200 drop {bad}
            +150 screenshot {dir}/notice.png
            +5 key back
            +60 screenshot {dir}/after.png
            """);
        (code, log, err) = RunGame(Path.Combine(dir, "data2"), "--input-script", script, "--frames", "430");
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains($"own video {bad} cannot be played", log);
        Assert.True(File.Exists(bad), "the player's file must stay");
        var notice = Texture2D.LoadPng(Path.Combine(dir, "notice.png"));
        var after = Texture2D.LoadPng(Path.Combine(dir, "after.png"));
        Assert.NotEqual(notice.pixels, after.pixels); // the notice went away on the back key
        File.Copy(Path.Combine(dir, "notice.png"), Path.Combine(RealGame.ShotDir, "26-bad-file-notice.png"), true);
        File.Copy(Path.Combine(dir, "play.png"), Path.Combine(RealGame.ShotDir, "27-play-good-file.png"), true);
        File.Copy(Path.Combine(dir, "plain.png"), Path.Combine(RealGame.ShotDir, "27b-open-file-from-desktop.png"), true);
        try { Directory.Delete(dir, true); } catch { }
    }
}
