/*
 * Checks both outcomes of the bigger-ball offer on the home screen: without a video a notice
 * appears for a while and the player stays at home, and with one the run starts and no notice is
 * shown.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class BigBallNoticeTests
{
    [Fact]
    public void The_bigger_ball_offer_without_a_video_says_so_on_the_home_screen_and_the_line_fades()
    {
        using var game = TestGame.AtHome();
        var notice = game.Screens.homeNotice!;
        Assert.False(notice.IsShowing);

        game.Tap(game.Engine.Find("btn_10Size")!);
        game.Frame();

        Assert.True(notice.IsShowing);
        Assert.True(notice.label.gameObject.activeInHierarchy);
        Assert.Equal(MangaControler.NoVideoText, notice.label.text);
        Assert.True(game.Screens.PaneHome.activeInHierarchy);
        // Runs 0.2 s past the display time, so the check does not sit on the very frame where the
        // notice ends.
        game.RunFor(Notice.ShowSeconds + 0.2f);
        Assert.False(notice.IsShowing);
    }

    [Fact]
    public void A_watched_video_starts_the_run_without_the_notice()
    {
        using var game = TestGame.AtHome();

        // Passes true directly to play the part of a watched video, since the tap in the test
        // above ends without one.
        game.Screens.btn_10Size(true);
        game.Frame();

        Assert.True(GameManager.ins!.activeGame);
        Assert.False(game.Screens.homeNotice!.IsShowing);
    }
}
