using Engine;
using VideoJigsaw;

namespace Game.Tests;

/// <summary>
/// Behaviours that no other test pinned down: each test below fails when the behaviour is
/// taken out of the code (checked by removing it).
/// </summary>
public class GuardTests
{
    static void AlmostSolved(BoardKit k)
    {
        k.ArrangeSolved();
        k.Put(0, k.N - 1);
    }

    static void HiddenRatePrompt()
    {
        ContRateApp.btn ??= new AlphaGroup("contRateApp");
        ContRateApp.btn.SetActive(false);
    }

    [Fact]
    public void A_slide_cut_short_by_going_back_leaves_nothing_behind_for_the_next_board()
    {
        using var k = new BoardKit(diff: 0, seed: 4);
        HiddenRatePrompt();
        // A drop starts a slide; the player goes back before it ends (the hub's lists are emptied).
        AlmostSolved(k);
        k.Drag(k.True(0).Pos, k.Centre(0) + new Vec2(30, 30));
        Assert.True(k.P.isMoveSegments || k.P.movableSegments.Count > 0, "no slide under way");
        E.ClearLists();
        // The next level: a new board is laid out and takes touches again.
        Puzzle.curLevelId = 9;
        k.Show();
        Assert.Empty(k.P.movableSegments);
        Assert.False(k.P.isMoveSegments);
        AlmostSolved(k);
        k.Drag(k.True(0).Pos, k.Centre(0));
        k.Settle();
        k.G.Step(2);
        Assert.True(State.IsLevelCompleted(9), "the new board never completed");
    }

    [Fact]
    public void The_completion_check_looks_at_the_last_cell_too()
    {
        using var k = new BoardKit(diff: 1, seed: 2);
        HiddenRatePrompt();
        Puzzle.curLevelId = 60;
        k.ArrangeSolved();
        // Every piece home, but the one in the last cell is still held by a finger.
        k.At(k.N - 1).phase = k.P.PHASE_TOUCHMOVE;
        k.P.CheckForCompletion();
        Assert.False(State.IsLevelCompleted(60), "completed while the last cell's piece was still held");
        k.At(k.N - 1).phase = k.P.PHASE_REST;
        k.P.CheckForCompletion();
        Assert.True(State.IsLevelCompleted(60));
    }

    [Fact]
    public void A_completion_shows_the_preview_on_the_levels_menu_button_plays_applause_and_next_clicks()
    {
        using var k = new BoardKit(diff: 0, seed: 6);
        HiddenRatePrompt();
        Puzzle.curLevelId = 21;
        var button = Puzzle.levels[21]!.GetRequired<Image>();
        var preview = Resources.Load<Sprite>("videoPreviews/p" + Puzzle.urls[21, 0]);
        Assert.NotSame(preview, button.sprite);
        int from = k.G.Host.Mixer.Started.Count;
        AlmostSolved(k);
        k.Drag(k.True(0).Pos, k.Centre(0));
        k.Settle();
        k.G.Step(2);
        Assert.True(State.IsLevelCompleted(21));
        Assert.Same(preview, button.sprite);
        Assert.Contains(k.G.Host.Mixer.Started.Skip(from), s => s.clip.Contains("applause"));
        // The next button sounds its click when pressed.
        k.G.StepSeconds(2);
        int beforeNext = k.G.Host.Mixer.Started.Count;
        k.P.ActBtnNext();
        Assert.Contains(k.G.Host.Mixer.Started.Skip(beforeNext), s => s.clip.Contains("button"));
    }

    [Fact]
    public void Starting_the_next_level_stops_the_old_clip_at_once()
    {
        using var g = new TestGame(seed: 3);
        g.StepSeconds(2.6);
        var clip = Path.Combine(g.DataDir, "old.mp4");
        File.WriteAllBytes(clip, ClipRoadTests.MakeClip(96, 160));
        // A board playing its clip (the menu is off while a board shows).
        Menu.go.SetActive(false);
        Puzzle.videoPlayer.url = clip;
        Puzzle.videoPlayer.Play();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!Puzzle.videoPlayer.isPlaying && sw.Elapsed.TotalSeconds < 20) { g.Step(); Thread.Sleep(2); }
        Assert.True(Puzzle.videoPlayer.isPlaying);
        Puzzle.curLevelId = 3;
        Puzzle.SetPuzzle();
        Assert.False(Puzzle.videoPlayer.isPlaying, "the old clip still plays behind the new load");
    }

    [Fact]
    public void Boards_take_their_background_from_all_eight_pictures()
    {
        using var k = new BoardKit(diff: 0, seed: 8, layout: false);
        var seen = new HashSet<Sprite>();
        var board = k.G.Find("board").GetRequired<Puzzle>();
        var show = typeof(Puzzle).GetMethod("CalcShowPuzzleAfterPrepareCompleted", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        for (int i = 0; i < 200 && seen.Count < 8; i++)
        {
            Menu.go.SetActive(false);
            show.Invoke(board, new object[] { Puzzle.videoPlayer });
            seen.Add(Menu.bg.sprite!);
        }
        Assert.Equal(8, seen.Count);
        Assert.All(seen, s => Assert.Contains(s, Menu.bgs));
    }

    [Fact]
    public void First_run_sets_windowed_mode_and_sixty_frames_a_second_whatever_the_host_started_with()
    {
        using var g = new TestGame(seed: 1, build: false);
        g.Backend.SetFullScreen(true);
        g.Host.TargetFrameRate = 30;
        SceneBuilder.Build(g.Host);
        g.Step();
        Assert.False(g.Backend.IsFullScreen);
        Assert.Equal(60, g.Host.TargetFrameRate);
    }
}
