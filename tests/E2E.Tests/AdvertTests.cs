/*
 * Plays one advert from loading to closing in the real game, with its own clip host supplying the
 * picture. The steps depend on each other: an advert must be loaded before the level is clicked,
 * and the panel must be open before the blocked drag is tried. Music state and board input are
 * checked before and after closing.
 */
using Engine;
using VideoJigsaw;
using VideoJigsaw.ClipHost;

namespace E2E.Tests;

public class AdvertTests
{
    [Fact]
    public void A_house_advert_covers_the_board_at_a_level_start_and_its_close_control_brings_the_game_and_music_back()
    {
        using var g = new RealGame();
        g.ClipHost.AdMode = AdMode.Fill;
        Ad.timeInterst = 1; // the first load 1 s after start-up instead of 90 s, to keep the test short
        g.StepSeconds(3);
        Assert.True(g.StepUntil(() => Ad.isAllowAd), "no advert was loaded from the clip host");
        Assert.Equal(1, State.musicStatus);

        g.Click(Puzzle.levels[1]!);
        Assert.True(g.StepUntil(() => g.Host.Scene.Find("houseAd") != null), "the advert never showed");
        var panel = g.Host.Scene.Find("houseAd")!;
        Assert.True(Puzzle.contPuzzle.ActiveSelf, "the board is there, under the advert");
        Assert.Same(panel, g.Host.Scene.Find("Canvas")!.Children[^1]);
        // Here 2 goes with music silenced by the advert and 1 with music allowed to play.
        Assert.Equal(2, State.musicStatus);
        Assert.False(Audio.audioSource.isPlaying);
        g.StepSeconds(0.5);
        g.Shot("10-advert");

        // A finger on the board under the advert moves nothing.
        var board = g.Host.Scene.Find("board")!.GetRequired<Puzzle>();
        var p = board.segmentsCurPosIds[0]!;
        var before = p.Pos;
        // Starts on the segment itself, at curPos plus the board offset; a drag beginning
        // elsewhere would prove nothing.
        g.Drag(p.curPos + new Vec2(board.offset.x, board.offset.y), new Vec2(540, 300));
        Assert.Equal(before, p.Pos);

        g.Click(panel.FindChild("adClose")!);
        g.Step(2);
        Assert.Null(g.Host.Scene.Find("houseAd"));
        Assert.Equal(1, State.musicStatus);
        Assert.True(Audio.audioSource.isPlaying, "the music resumes");
        // The same starting point as the blocked drag, released 40 units further along y. The wait
        // lets any segment movement finish before the screenshot.
        g.Drag(p.curPos + new Vec2(board.offset.x, board.offset.y), p.curPos + new Vec2(board.offset.x, board.offset.y + 40));
        Assert.True(g.StepUntil(() => !board.isMoveSegments));
        g.Shot("11-after-advert");
    }
}
