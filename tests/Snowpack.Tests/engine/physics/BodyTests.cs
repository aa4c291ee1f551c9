/*
 * Walks and drops racers through small scenes of planes and boxes and checks where they come to
 * rest, whether they are grounded and what GroundY reports. A StepMover asks for a fixed move at
 * every physics step, and a default PhysicsScene runs one step per frame, so a frame count times
 * the move gives the distance a free racer covers. The expected positions are worked out from that
 * and from the 0.25 a racer's centre keeps from a wall. The last test breaks the pairing with
 * shorter frames, and moves its racer from Update through FrameWalker.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

public sealed class BodyTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void A_racer_walking_into_a_wall_stops_against_its_face(float dirX, float dirZ)
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", Vector3.Zero, new Vector2(20f, 20f));
        var dir = new Vector3(dirX, 0f, dirZ);
        // A wall 1 thick and 2 tall whose near face is 3 units out.
        var wallSize = dirX != 0f ? new Vector3(1f, 2f, 6f) : new Vector3(6f, 2f, 1f);
        scene.Box("wall", dir * 3.5f + new Vector3(0f, 1f, 0f), wallSize);
        var racer = scene.Racer("racer", Vector3.Zero);
        racer.gameObject.AddComponent(new StepMover { PerStep = dir * 0.1f });

        scene.Host.Frames(60);

        var p = racer.transform.position;
        // Sixty steps of 0.1 would carry the racer 6 units, out past the far face at 4, so resting
        // at 2.75 shows that the wall held it.
        var expected = dir * (3f - 0.25f);
        Assert.Equal(expected.X, p.X, 4);
        Assert.Equal(expected.Z, p.Z, 4);
        Assert.Equal(0f, p.Y);
        Assert.True(racer.IsGrounded);
    }

    /// <summary>
    /// The wall's face is at x = 1, so the racer is pressed against it at 0.75 after five steps and
    /// slides from there. The boxes join at z = 5, and 90 steps of 0.1 reach z = 9 only if neither
    /// the pressing nor the seam costs any forward movement.
    /// </summary>
    [Fact]
    public void A_racer_sliding_along_a_wall_of_two_boxes_does_not_catch_on_the_seam()
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", new Vector3(0f, 0f, 10f), new Vector2(20f, 30f));
        scene.Box("wall a", new Vector3(1.5f, 1f, 2.5f), new Vector3(1f, 2f, 5f));
        scene.Box("wall b", new Vector3(1.5f, 1f, 7.5f), new Vector3(1f, 2f, 5f));
        var racer = scene.Racer("racer", new Vector3(0.5f, 0f, 0f));
        // Pressing into the wall while walking along it.
        racer.gameObject.AddComponent(new StepMover { PerStep = new Vector3(0.05f, 0f, 0.1f) });

        scene.Host.Frames(90);

        var p = racer.transform.position;
        Assert.Equal(0.75f, p.X, 4);
        Assert.Equal(9f, p.Z, 3);
    }

    /// <summary>
    /// The step limit is inclusive: 0.4 is climbed and 0.41 blocks. An expectedFeet of 0 also
    /// stands for being blocked, which is how the last case, low but not walkable, is told from the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0.41f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(0.2f, 0f, false)]
    public void A_box_up_to_a_step_high_is_climbed_and_a_taller_one_blocks(float height, float expectedFeet, bool walkable = true)
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", Vector3.Zero, new Vector2(20f, 20f));
        // Not walkable: a low kerb that blocks however low it is.
        scene.Box("block", new Vector3(4f, height / 2f, 0f), new Vector3(4f, height, 4f)).GetComponent<BoxCollider>()!.walkable = walkable;
        var racer = scene.Racer("racer", Vector3.Zero);
        racer.gameObject.AddComponent(new StepMover { PerStep = new Vector3(0.1f, 0f, 0f) });

        scene.Host.Frames(40);

        var p = racer.transform.position;
        Assert.Equal(expectedFeet, p.Y, 4);
        // The block spans x = 2 to 6. Forty steps of 0.1 bring a climbing racer to its middle at
        // 4, while a blocked one stays 0.25 short of the face at 2.
        if (expectedFeet > 0f)
        {
            Assert.Equal(4f, p.X, 3);
        }
        else
        {
            Assert.Equal(2f - 0.25f, p.X, 4);
        }
        Assert.True(racer.IsGrounded);
        Assert.Equal(expectedFeet, racer.GroundY, 4);
    }

    /// <summary>
    /// In the second case x = 4 is clear of the platform, which spans -1 to 1, so the racer lands
    /// on the ground. In the third it starts inside the platform, 0.3 below the top, and must come
    /// up onto it rather than drop to the ground.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 1.5f)]
    [InlineData(4f, 5f, 0f)]
    [InlineData(0f, 1.2f, 1.5f)]
    public void A_racer_stands_on_the_highest_surface_under_it(float x, float startY, float expectedY)
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", Vector3.Zero, new Vector2(20f, 20f));
        // A platform on the ground, 1.5 tall, 2 wide around x = 0.
        scene.Box("platform", new Vector3(0f, 0.75f, 0f), new Vector3(2f, 1.5f, 2f));
        var racer = scene.Racer("racer", new Vector3(x, startY, 0f));

        scene.Host.Frames(120);

        Assert.Equal(expectedY, racer.transform.position.Y, 4);
        Assert.True(racer.IsGrounded);
        // Exactly zero: a landing clears the fall speed, and standing does not build it up again.
        Assert.Equal(0f, racer.velocity.Y);
    }

    [Fact]
    public void A_racer_walking_off_an_edge_falls_and_lands_on_the_surface_below()
    {
        var scene = new PhysicsScene();
        scene.Plane("upper", Vector3.Zero, new Vector2(10f, 10f));
        // Spans x = 6 to 24, which leaves a gap from 5 to 6 with nothing under it.
        scene.Plane("lower", new Vector3(15f, 0f, 0f), new Vector2(18f, 10f), top: -3f);
        var racer = scene.Racer("racer", new Vector3(4f, 0f, 0f));
        racer.gameObject.AddComponent(new StepMover { PerStep = new Vector3(0.1f, 0f, 0f) });

        scene.Host.Frames(10);
        Assert.Equal(0f, racer.transform.position.Y);
        Assert.True(racer.IsGrounded);

        // The centre passes the edge at x = 5 on step 11; a few steps later it is falling over the gap.
        scene.Host.Frames(6);
        Assert.False(racer.IsGrounded);
        Assert.True(racer.velocity.Y < 0f);
        Assert.True(racer.transform.position.Y < 0f);
        // At about x = 5.6 the racer is over the gap, and negative infinity stands for no surface
        // below.
        Assert.Equal(float.NegativeInfinity, racer.GroundY);

        scene.Host.Frames(5);
        Assert.False(racer.IsGrounded);
        // At about x = 6.1 the lower plane is underneath. GroundY reports its height while the
        // racer is still in the air, so it must not be read as a sign of standing.
        Assert.Equal(-3f, racer.GroundY);

        scene.Host.Frames(60);
        Assert.Equal(-3f, racer.transform.position.Y);
        Assert.True(racer.IsGrounded);
        Assert.Equal(0f, racer.velocity.Y);
    }

    /// <summary>
    /// The scene has no surface at all, so only gravity could move the racer, and the height is
    /// compared exactly.
    /// </summary>
    [Fact]
    public void Without_gravity_a_racer_over_a_gap_hovers()
    {
        var scene = new PhysicsScene();
        var racer = scene.Racer("racer", new Vector3(0f, 2f, 0f));
        racer.useGravity = false;
        scene.Host.Frames(30);
        Assert.Equal(2f, racer.transform.position.Y);
        Assert.False(racer.IsGrounded);
        Assert.Equal(float.NegativeInfinity, racer.GroundY);
    }

    /// <summary>
    /// The wall spans x = 1.5 to 2.5, so twenty steps of 0.1 end at its centre. There is no ground
    /// either, and the unchanged height shows that a kinematic body does not fall.
    /// </summary>
    [Fact]
    public void A_kinematic_racer_goes_exactly_where_it_is_moved_through_walls_and_over_gaps()
    {
        var scene = new PhysicsScene();
        scene.Box("wall", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 4f));
        var racer = scene.Racer("racer", new Vector3(0f, 1f, 0f), kinematic: true);
        racer.gameObject.AddComponent(new StepMover { PerStep = new Vector3(0.1f, 0f, 0f) });

        scene.Host.Frames(20);

        Assert.Equal(2f, racer.transform.position.X, 4);
        Assert.Equal(1f, racer.transform.position.Y);
        Assert.False(racer.IsGrounded);
    }

    /// <summary>
    /// Nothing is below the walker, so it is both falling and walking when time stops, and a single
    /// stray step would change its position.
    /// </summary>
    [Fact]
    public void Time_scale_zero_runs_no_physics_steps()
    {
        var scene = new PhysicsScene();
        var walker = scene.Racer("walker", new Vector3(0f, 3f, 0f));
        var mover = walker.gameObject.AddComponent(new StepMover { PerStep = new Vector3(0.1f, 0f, 0f) });
        scene.Host.Frames(5);
        var steps = scene.Engine.Physics.StepCount;
        var updates = mover.FixedUpdates;
        var at = walker.transform.position;

        scene.Engine.Time.timeScale = 0f;
        scene.Host.Frames(30);

        Assert.Equal(steps, scene.Engine.Physics.StepCount);
        Assert.Equal(updates, mover.FixedUpdates);
        Assert.Equal(at, walker.transform.position);

        scene.Engine.Time.timeScale = 1f;
        scene.Host.Frame();
        // Exactly one step: the thirty stopped frames leave no backlog to catch up on.
        Assert.Equal(updates + 1, mover.FixedUpdates);
        Assert.True(walker.transform.position.Y < at.Y);
        Assert.True(walker.transform.position.X > at.X);
    }

    [Fact]
    public void Moves_built_from_the_body_position_in_every_frame_all_count_when_frames_outrun_steps()
    {
        // 60 frames a second against 50 physics steps: some frames see no step before the next.
        var scene = new PhysicsScene(frameSeconds: 1f / 60f);
        scene.Plane("ground", Vector3.Zero, new Vector2(40f, 40f));
        var racer = scene.Racer("racer", Vector3.Zero);
        racer.gameObject.AddComponent<FrameWalker>();

        scene.Host.Frames(61);

        // Only the last frame's move can still be pending after the final step.
        Assert.InRange(racer.transform.position.Z, 2f * 59f / 60f - 1e-3f, 2f + 1e-3f);
    }

    /// <summary>
    /// Walks 2 units a second from Update. Each target is built on body.position, so that must
    /// already include a move still waiting for its step; otherwise the second of two frames
    /// between steps would replace the first one's move instead of adding to it.
    /// </summary>
    private sealed class FrameWalker : Component
    {
        protected internal override void Update()
        {
            var body = GetComponent<Body>()!;
            body.MovePosition(body.position + new Vector3(0f, 0f, 2f * Time.deltaTime));
        }
    }
}
