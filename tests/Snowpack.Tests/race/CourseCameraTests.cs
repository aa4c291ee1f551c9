using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Race;

/// <summary>
/// What the race camera shows, checked as a player would see it: points of the racer, its ball
/// and its road projected through the rig's view into the portrait picture, clear of the level
/// label and progress bar at the top and the banner at the bottom.
/// </summary>
public sealed class CourseCameraTests
{
    /// <summary>The picture's band a point must land in (normalised: -1 bottom/left, 1 top/right).</summary>
    private const float Side = 0.95f;
    private const float Top = 0.55f;
    private const float Bottom = -0.8f;

    /// <summary>The window's portrait picture, width over height.</summary>
    private const float Aspect = 9f / 16f;

    private static LevelData Course(string kind, float farHeight = 0f) => new()
    {
        name = "camera " + kind,
        planes = [new PlaneData { width = 16f, length = 24f }, new PlaneData { width = 16f, length = 20f, height = farHeight }],
        gaps = [new GapData { kind = kind, length = kind == "road" ? 6f : 8f }],
        spawn = new SpawnData { z = 4f },
        finish = new FinishData { z = 14f, runOut = 3f },
        opponents = [new OpponentData { id = 1, type = "easy" }, new OpponentData { id = 2, type = "easy" }, new OpponentData { id = 3, type = "easy" }],
    };

    /// <summary>The shipped game with <paramref name="data"/> as its only level, at the start of a race with the rivals held where they stand.</summary>
    private static TestGame Race(LevelData data)
    {
        var shipped = GameContent.Load(ContentPaths.Find());
        var content = shipped.WithMaps([new Map(data.name, LevelBuilder.Build(new LevelFile("camera.json", "camera.json", data)))]);
        var game = TestGame.AtHome(content: content);
        foreach (var rival in LevelManager.instance!.enemys)
        {
            rival.isWin = true;
        }
        game.Controller.PlayGame();
        game.Frame();
        return game;
    }

    private static CameraRig Rig(TestGame game) => game.Engine.FindObjectOfType<CameraRig>()!;

    /// <summary>Where <paramref name="p"/> lands in the rig's picture, or null behind the camera.</summary>
    private static Vector2? Project(CameraRig rig, Vector3 p)
    {
        var v = Vector3.Transform(p - rig.Position, Quaternion.Inverse(rig.Rotation));
        if (v.Z <= 0.1f)
        {
            return null;
        }
        var tanY = MathF.Tan(rig.FieldOfView * MathEx.Deg2Rad / 2f);
        return new Vector2(v.X / (v.Z * tanY * Aspect), v.Y / (v.Z * tanY));
    }

    private static void AssertInView(CameraRig rig, Vector3 p, string what)
    {
        var s = Project(rig, p);
        Assert.True(s is { } q && MathF.Abs(q.X) <= Side && q.Y <= Top && q.Y >= Bottom, $"{what} at {p} lands at {s} in the picture");
    }

    /// <summary>Puts the racer at <paramref name="at"/> with a ball of <paramref name="size"/> and lets the camera settle.</summary>
    private static void Stand(TestGame game, PlayerControler player, Vector3 at, float size)
    {
        player.transform.position = at;
        player.mybody!.MovePosition(at);
        var ball = player.Ball!;
        ball.transform.localScale = new Vector3(size);
        ball.Size = size;
        game.RunFor(4f);
        Assert.Equal(size, ball.transform.localScale.X, 2);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void The_racer_its_ball_and_the_road_ahead_are_in_the_picture_at_every_ball_size(float size)
    {
        using var game = Race(Course("road"));
        var player = game.Controller.playerControler!;
        var road = LevelManager.instance!.gameObject.GetComponentsInChildren<RoadControler>(includeInactive: true).Single(r => r.transform.parent!.gameObject.name == "Player lane");
        var lane = road.transform.position.X;
        var edge = road.transform.position.Z;
        // A few steps before the road, in the lane, as a racer arrives at it.
        Stand(game, player, new Vector3(lane, 0f, edge - 7f), size);
        var rig = Rig(game);

        var feet = player.transform.position;
        AssertInView(rig, feet, "the racer's feet");
        AssertInView(rig, feet + new Vector3(0f, 1.6f, 0f), "the racer's head");
        var ball = player.Ball!.transform;
        var centre = ball.position + new Vector3(0f, size / 2f, size / 2f);
        AssertInView(rig, centre + new Vector3(0f, size / 2f, 0f), "the top of the ball");
        AssertInView(rig, centre + new Vector3(0f, 0f, size / 2f), "the front of the ball");
        var roadStart = new Vector3(lane, 0f, edge);
        var roadEnd = new Vector3(lane, 0f, edge + 6f);
        AssertInView(rig, roadStart, "the road's start");
        AssertInView(rig, roadEnd, "the road's far end");
        AssertInView(rig, roadEnd + new Vector3(0f, 0f, 4f), "the plane beyond the road");

        // Seen, not hidden: the sight line to the road's start and end passes over the ball.
        foreach (var p in (ReadOnlySpan<Vector3>)[roadStart, roadEnd])
        {
            Assert.True(SightClears(rig.Position, p, centre, size / 2f), $"the ball of {size} hides {p} from the camera at {rig.Position}");
        }
    }

    /// <summary>Whether the segment from <paramref name="eye"/> to <paramref name="p"/> keeps out of the sphere.</summary>
    private static bool SightClears(Vector3 eye, Vector3 p, Vector3 centre, float radius)
    {
        var d = p - eye;
        var t = Math.Clamp(Vector3.Dot(centre - eye, d) / d.LengthSquared(), 0f, 1f);
        return Vector3.Distance(eye + d * t, centre) > radius;
    }

    [Fact]
    public void The_camera_rises_and_pulls_back_as_the_ball_grows()
    {
        using var game = Race(Course("road"));
        var player = game.Controller.playerControler!;
        var at = new Vector3(LevelManager.instance!.GetComponent<CourseGuide>()!.LaneWorldX, 0f, 6f);
        var heights = new List<float>();
        var distances = new List<float>();
        foreach (var size in (ReadOnlySpan<float>)[0.5f, 1f, 2f, 3f])
        {
            Stand(game, player, at, size);
            var eye = Rig(game).Position - player.transform.position;
            heights.Add(eye.Y);
            distances.Add(new Vector2(eye.X, eye.Z).Length());
        }
        for (var i = 1; i < heights.Count; i++)
        {
            Assert.True(heights[i] > heights[i - 1] + 0.5f, $"heights {string.Join(", ", heights)}");
            Assert.True(distances[i] > distances[i - 1] + 0.3f, $"distances {string.Join(", ", distances)}");
        }
    }

    [Fact]
    public void Running_circles_to_gather_snow_does_not_swing_the_view()
    {
        using var game = Race(Course("road"));
        var player = game.Controller.playerControler!;
        var stick = game.Screens.joystick;
        var rig = Rig(game);
        // Clear of the rivals standing at the start, whose balls would knock ours over.
        Stand(game, player, new Vector3(LevelManager.instance!.GetComponent<CourseGuide>()!.LaneWorldX, 0f, 13f), 0.5f);
        var racerTurn = 0f;
        var lastRacer = Yaw(Vector3.Transform(Vector3.UnitZ, player.transform.rotation));
        var lastView = Yaw(rig.Forward);
        var viewYaws = new List<float>();
        var fastestView = 0f;
        // Eight seconds of circles, a full turn every two seconds.
        for (var frame = 0; frame < 8 * 60; frame++)
        {
            var angle = frame / 120f * 2f * MathF.PI;
            stick.Override = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            game.Frame();
            var racer = Yaw(Vector3.Transform(Vector3.UnitZ, player.transform.rotation));
            racerTurn += MathF.Abs(MathEx.WrapSigned(racer - lastRacer));
            lastRacer = racer;
            var view = Yaw(rig.Forward);
            fastestView = MathF.Max(fastestView, MathF.Abs(MathEx.WrapSigned(view - lastView)) * 60f);
            lastView = view;
            viewYaws.Add(view);
        }
        Assert.True(racerTurn > 3f * 360f, $"the racer turned only {racerTurn} degrees");
        Assert.True(player.Ball!.transform.localScale.X > 0.6f, "the ball did not grow, so the racer did not run");
        // The view keeps looking down the course, and never turns faster than a slow pan.
        Assert.All(viewYaws, y => Assert.InRange(MathEx.WrapSigned(y), -20f, 20f));
        Assert.True(fastestView <= 30f, $"the view turned at {fastestView} degrees a second");
    }

    /// <summary>Degrees from +z toward +x of a direction on the ground.</summary>
    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;

    [Theory]
    [InlineData("road", 0f)]
    [InlineData("sling", 2f)]
    [InlineData("railway", 0f)]
    [InlineData("bridge", 0f)]
    public void Before_a_gap_the_players_own_lane_is_the_one_in_the_middle_of_the_picture(string kind, float farHeight)
    {
        using var game = Race(Course(kind, farHeight));
        var player = game.Controller.playerControler!;
        var level = LevelManager.instance!;
        var guide = level.GetComponent<CourseGuide>()!;
        var edge = level.Plane[0].position.Z + level.Plane[0].lossyScale.Z / 2f;
        var lanes = LevelBuilder.LanePositions(Course(kind, farHeight));
        // Off to one side of its lane, some way back: the way still shows, and it is this lane's.
        Stand(game, player, new Vector3(guide.LaneWorldX + 2.5f, 0f, edge - 9f), 1f);
        var rig = Rig(game);

        var mine = Project(rig, new Vector3(guide.LaneWorldX, 0f, edge));
        AssertInView(rig, new Vector3(guide.LaneWorldX, 0f, edge), "the player's lane at the edge");
        AssertInView(rig, new Vector3(guide.LaneWorldX, farHeight, edge + 8f), "the player's lane on the far side");
        foreach (var x in lanes.Skip(1))
        {
            var theirs = Project(rig, new Vector3(level.transform.position.X + x, 0f, edge));
            Assert.True(theirs is null || MathF.Abs(theirs.Value.X) > MathF.Abs(mine!.Value.X), $"a rival's lane at x {x} is nearer the middle ({theirs}) than the player's ({mine})");
        }
    }
}
