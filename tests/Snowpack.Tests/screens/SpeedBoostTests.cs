/*
 * Walks a racer into boost boxes on a one-plane level and checks when the speed offer opens, what
 * its two buttons do and when a box may fire again. Content builds the level with a single box,
 * RunIntoBox steers the racer from the spawn into it and hands back the game with the offer open,
 * and Press taps a button by name. LevelManager.instance and SoundManager.instance are static, so
 * the tests read them only after a game has been built. The last test does not use RunIntoBox: it
 * leaves the racer at the spawn and moves a foreign collider onto the box.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;
using Snowpack.Tests.Player;

namespace Snowpack.Tests.Screens;

/// <summary>Boost boxes open the speed offer, which stops the game until one of its two buttons closes it.</summary>
public sealed class SpeedBoostTests
{
    /// <summary>
    /// The spawn is at z = 5, so the default box at z = 9 is 4 units ahead and quickly reached. A
    /// test that must keep the racer off the box passes a larger boxZ: 30 leaves 25 units between
    /// them.
    /// </summary>
    private static GameContent Content(string boxKind, float boxZ = 9f)
    {
        var data = RacerScene.OnePlane(40f) with
        {
            spawn = new SpawnData { z = 5f },
            props = [new PropData { kind = boxKind, plane = 0, x = 0f, z = boxZ, width = 2f, length = 2f }],
        };
        var map = new Map("boost", LevelBuilder.Build(new LevelFile("boost.json", "boost.json", data)));
        var skins = Enumerable.Range(0, 6).Select(i => new Skin { name = $"S{i}", avt = $"avatar{i}", mesh = "racer", material = $"skin{i}" }).ToArray();
        return new GameContent([map], skins, PlayerTemplate.Create(RacerScene.Tuning));
    }

    /// <summary>At home with a box ahead of the spawn; the race started and the racer walking at it.</summary>
    private static TestGame RunIntoBox(string boxKind, string ads = "fill")
    {
        var game = TestGame.AtHome(content: Content(boxKind), ads: ads);
        // With "nofill" no video would ever load and the wait below would fail, so that mode goes
        // straight to the race.
        if (ads == "fill")
        {
            // Past the launch's app-open ad, with a video loaded for a player who takes the offer.
            var network = (SimulatedAdNetwork)game.Engine.Services.Get<IAdNetwork>()!;
            game.RunFor(1f);
            Assert.True(game.Game.RunUntil(() => network.IsRewardedVideoAvailable() && network.CurrentAd is null, 60 * 20), "no rewarded video loaded");
        }
        game.Controller.PlayGame();
        game.Controller.joystick.Override = new Vector2(0f, 1f);
        Assert.True(game.Game.RunUntil(() => game.Screens.popSpeed.activeSelf, 60 * 4), "the box never offered the boost");
        // The stick is released so that the racer stays at the box once the offer closes; a test
        // that wants movement sets the override again.
        game.Controller.joystick.Override = Vector2.Zero;
        return game;
    }

    /// <summary>
    /// Fails the test when the offer has no button of that name, instead of tapping nothing and
    /// letting a later assertion mislead.
    /// </summary>
    private static void Press(TestGame game, string button)
    {
        var found = game.Screens.popSpeed.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name == button);
        Assert.NotNull(found);
        game.Tap(found.gameObject);
    }

    /// <summary>
    /// The stick is pushed forward while the time scale is 0, which proves that the racer is held
    /// by the stopped game and not by a lack of input. It stays pushed after the button, so the
    /// same override makes the racer leave the frozen position once time runs.
    /// </summary>
    [Fact]
    public void The_offer_stops_the_game_and_declining_resumes_it_with_an_interstitial_and_no_boost()
    {
        using var game = RunIntoBox("boostBox");
        var player = game.Controller.playerControler!;
        var sound = SoundManager.instance!;
        Assert.Equal(0f, game.Engine.Time.timeScale);
        Assert.True(sound.audioMusicInGame.mute);
        var frozen = player.transform.position;
        game.Controller.joystick.Override = new Vector2(0f, 1f);
        game.Frames(30);
        Assert.Equal(frozen, player.transform.position);

        // Taken just before the press because earlier ads may have logged the same event; only a
        // higher count afterwards shows that declining led to a new one.
        var interstitials = game.Analytics.Names.Count(n => n == PreConsts.INTER_AD_SHOW);
        Press(game, "btn_Continue");
        Assert.Equal(1f, game.Engine.Time.timeScale);
        Assert.False(sound.audioMusicInGame.mute);
        Assert.False(game.Screens.popSpeed.activeSelf);
        game.RunFor(6f);
        Assert.True(game.Analytics.Names.Count(n => n == PreConsts.INTER_AD_SHOW) > interstitials, "declining showed no interstitial");
        Assert.False(player.speedX2);
        Assert.NotEqual(frozen, player.transform.position);
    }

    /// <summary>
    /// Game and music resume with the press itself, while speedX2 is still false at that moment and
    /// turns true only after a paid video. In the "nofill" row RunUntil uses up its whole limit and
    /// returns false, which is the expected value.
    /// </summary>
    [Theory]
    [InlineData("fill", true)]
    [InlineData("nofill", false)]
    public void Accepting_starts_the_boost_only_after_a_rewarded_video_that_paid(string ads, bool boosted)
    {
        using var game = RunIntoBox("boostBox", ads);
        var player = game.Controller.playerControler!;
        Press(game, "btn_X2Speed");
        Assert.Equal(1f, game.Engine.Time.timeScale);
        Assert.False(SoundManager.instance!.audioMusicInGame.mute);
        Assert.False(player.speedX2);
        var started = game.Game.RunUntil(() => player.speedX2, 60 * 40);
        Assert.Equal(boosted, started);
    }

    [Fact]
    public void A_one_shot_box_fires_once_and_is_gone()
    {
        using var game = RunIntoBox("boostBox");
        // The box has switched its object off by now, so the search must include inactive objects
        // or it would find nothing.
        var box = LevelManager.instance!.gameObject.GetComponentInChildren<BoxShowPopSpeed>(includeInactive: true)!;
        Assert.False(box.gameObject.activeSelf);
        Assert.Same(game.Controller.playerControler, box.player);
        Press(game, "btn_Continue");
        // Back through where it stood: nothing.
        game.Controller.joystick.Override = new Vector2(0f, -1f);
        game.RunFor(2f);
        Assert.False(game.Screens.popSpeed.activeSelf);
    }

    /// <summary>
    /// The box is moved instead of the racer, which makes the time out of contact exact. While
    /// checkColliderNext is true the box is spent, and it turns false once the ball has been away
    /// long enough.
    /// </summary>
    [Fact]
    public void A_reusable_box_fires_again_only_2_s_after_the_ball_left_it()
    {
        using var game = RunIntoBox("boostBoxReward");
        var box = LevelManager.instance!.gameObject.GetComponentInChildren<BoxRewardsSpeed>()!;
        Assert.True(box.checkColliderNext);
        Press(game, "btn_Continue");
        var home = box.transform.position;
        var away = home + new Vector3(6f, 0f, 0f);

        // Out and back within 2 s: still spent.
        box.transform.position = away;
        // Half a second away and half a second back stay below the 2 s limit even when added
        // together.
        game.RunFor(0.5f);
        box.transform.position = home;
        game.RunFor(0.5f);
        Assert.False(game.Screens.popSpeed.activeSelf);

        // Out for longer than 2 s: armed again, and the ball's return opens the offer.
        box.transform.position = away;
        // 2.2 s is just over the limit, so the flag must have cleared while the box was still
        // away, before any new contact.
        game.RunFor(2.2f);
        Assert.False(box.checkColliderNext);
        box.transform.position = home;
        game.Frames(3);
        Assert.True(game.Screens.popSpeed.activeSelf);
    }

    /// <summary>
    /// The racer gets no stick input and the box is 25 units from the spawn, so the visitor is the
    /// only thing brought onto it. The visitor is a separate object, so even a tag such as
    /// "Character" must not open the offer.
    /// </summary>
    [Theory]
    [InlineData("boostBox", "SnowBall")]
    [InlineData("boostBox", "enemy")]
    [InlineData("boostBox", "Character")]
    [InlineData("boostBoxReward", "Character")]
    [InlineData("boostBoxReward", "enemy")]
    public void Only_the_players_own_collider_of_the_right_kind_opens_the_offer(string boxKind, string tag)
    {
        using var game = TestGame.AtHome(content: Content(boxKind, boxZ: 30f), ads: "fill");
        game.Controller.PlayGame();
        var boxObj = boxKind == "boostBox"
            ? (SceneObject)LevelManager.instance!.gameObject.GetComponentInChildren<BoxShowPopSpeed>()!.gameObject
            : LevelManager.instance!.gameObject.GetComponentInChildren<BoxRewardsSpeed>()!.gameObject;
        var visitor = game.Engine.CreateObject("Visitor");
        visitor.tag = tag;
        // Starts 10 units to the side and gets one frame there, so that the later move onto the
        // box is a fresh contact by a collider the engine already knows.
        visitor.transform.position = boxObj.transform.position + new Vector3(10f, 0f, 0f);
        visitor.AddComponent<Body>().isKinematic = true;
        visitor.AddComponent<BoxCollider>().size = new Vector3(0.8f);
        game.Frame();
        visitor.transform.position = boxObj.transform.position + new Vector3(0f, 0.5f, 0f);
        game.Frames(5);
        Assert.False(game.Screens.popSpeed.activeSelf);
        // The box must also remain active: a stranger's touch may not use up a one-shot box.
        Assert.True(boxObj.activeSelf);
    }
}
