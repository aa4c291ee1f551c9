/*
 * Runs a pig in a one-plane scene and checks how it picks targets and what its touch does to
 * balls. Build lays out the level and returns the scene with its pig; each test then sets
 * positions by hand, advances frames and reads the result. The walking and target tests spawn the
 * player at z 30, well away from the pen at z 10. CountingBall stands in for an opponent's ball
 * and only counts falls, so other effects must come from the code under test.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Player;

namespace Snowpack.Tests.Contraptions;

/// <summary>A pig walks its area on its grid agent, re-targets when close along x and knocks over any ball it touches.</summary>
public sealed class PigControllerTests
{
    private static readonly PropData Pen = new() { kind = "pig", plane = 0, x = 0f, z = 10f, width = 14f, length = 8f, speed = 3f };

    private static (RacerScene Scene, PigController Pig) Build(float spawnZ = 18f)
    {
        var level = RacerScene.OnePlane(40f) with { spawn = new SpawnData { x = 0f, z = spawnZ }, props = [Pen] };
        var scene = RacerScene.Build(level);
        return (scene, scene.Find<PigController>());
    }

    [Fact]
    public void The_pig_walks_about_its_area_and_never_leaves_it()
    {
        var (scene, pig) = Build(spawnZ: 30f);
        var area = pig.targetMove.bounds;
        var agent = pig.GetComponent<GridAgent>()!;
        var walked = 0f;
        var last = pig.transform.position;
        // The extremes start inverted, so the first frame's x sets both of them.
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        // 1200 frames, twenty seconds at 60 a second, give the pig time to reach and replace
        // several targets.
        for (var i = 0; i < 60 * 20; i++)
        {
            scene.Host.Frame();
            var p = pig.transform.position;
            // The 1.5 margin comes off each edge of the target's bounds, so the check is stricter
            // than merely staying inside the area.
            Assert.InRange(p.X, area.min.X + 1.5f, area.max.X - 1.5f);
            Assert.InRange(p.Z, area.min.Z + 1.5f, area.max.Z - 1.5f);
            // Adds up the path frame by frame, so walking back to the start still counts as
            // distance.
            walked += Vector3.Distance(p, last);
            last = p;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }
        // It turns back whenever it is within 3 of its target along x, so it paces rather than crosses.
        Assert.True(walked > 10f, $"the pig walked only {walked}");
        // The distance alone could come from jitter or from walking along z, so the spread in x is
        // checked separately.
        Assert.True(maxX - minX > 2f, $"the pig kept to x {minX}..{maxX}");
        Assert.True(agent.PathSearches > 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2.9f, 0f)]
    // Far away in z but close in x: given up all the same.
    [InlineData(0.5f, 3.5f)]
    public void A_target_within_3_along_x_is_replaced_at_the_next_physics_step(float dx, float dz)
    {
        var (scene, pig) = Build(spawnZ: 30f);
        var target = pig.destination.target!;
        var p = pig.transform.position;
        // In the last case the target is about 3.54 away in a straight line (0.5 and 3.5) but only
        // 0.5 along x. A test of plain distance would keep it; the x rule must replace it. The 2.9
        // case sits just under the limit of 3.
        target.position = new Vector3(p.X + dx, p.Y, p.Z + dz);
        var before = target.position;
        scene.Host.Frame();
        Assert.NotEqual(before, target.position);
        // It keeps drawing until the point is more than 3 away along x.
        scene.Run(0.2f);
        Assert.True(MathF.Abs(target.position.X - pig.transform.position.X) > PigController.ArriveX);
    }

    [Fact]
    public void A_target_far_along_x_is_kept()
    {
        var (scene, pig) = Build(spawnZ: 30f);
        var target = pig.destination.target!;
        var p = pig.transform.position;
        // 4.5 leaves 1.5 to spare over the limit of 3, so the pig's own step in one frame cannot
        // bring the target within reach.
        target.position = new Vector3(p.X + 4.5f, p.Y, p.Z);
        var before = target.position;
        scene.Host.Frame();
        Assert.Equal(before, target.position);
    }

    [Fact]
    public void Touching_the_player_knocks_its_ball_over_with_the_hit_sound()
    {
        var (scene, pig) = Build();
        var player = scene.Player;
        pig.transform.position = player.transform.position + new Vector3(0f, 0f, 0.2f);
        scene.Host.Frames(2);
        Assert.True(player.isPlayerFall);
        Assert.False(player.Ball!.modelTransform.gameObject.activeSelf);
        Assert.True(scene.PlaysOf(scene.Sound.hitSound) >= 1);
        // Nothing here picks the player up: the fall has to end by itself within 1.1 s.
        scene.Run(1.1f);
        Assert.False(player.isPlayerFall);
    }

    [Fact]
    public void Touching_an_opponents_ball_knocks_it_over_and_angers_its_racer()
    {
        var (scene, pig) = Build(spawnZ: 30f);
        var holder = FakeHolder.Place(scene.Engine, new Vector3(20f, 0f, 0f));
        var ballObj = scene.Engine.CreateObject("Opponent ball");
        ballObj.tag = PreConsts.TAG_ENEMY;
        // The ball starts far from the pig, so the first frame passes without contact and the fall
        // counted below comes from the later move.
        ballObj.transform.position = new Vector3(-20f, 0.5f, 5f);
        var body = ballObj.AddComponent<Body>();
        // Kinematic, so physics leaves the ball where the test puts it.
        body.isKinematic = true;
        ballObj.AddComponent<BoxCollider>().isTrigger = true;
        var ball = ballObj.AddComponent<CountingBall>();
        ball.holder = holder;
        scene.Host.Frame();
        ballObj.transform.position = pig.transform.position;
        scene.Host.Frames(2);
        // Exactly one fall after two frames: the contact lasting into the second frame must not
        // count again.
        Assert.Equal(1, ball.Falls);
        Assert.True(holder.isEnemyFall);
        Assert.Equal([false], holder.RacerState.Emojis);
    }

    /// <summary>An opponent's ball as the pig sees it: tagged "enemy", carrying the ball interface, counting its falls.</summary>
    private sealed class CountingBall : Component, IOpponentBall
    {
        public FakeHolder? holder;

        public int Falls { get; private set; }

        public float Size => 1f;

        public bool checkFall => false;

        public IOpponentHolder? Holder => holder;

        /// <summary>
        /// Does not tell the holder, so the isEnemyFall checked above has to be set by the code
        /// that knocks the ball over.
        /// </summary>
        public void Fall() => Falls++;
    }
}
