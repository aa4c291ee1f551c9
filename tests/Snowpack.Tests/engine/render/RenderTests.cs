/*
 * Checks the parts of rendering that can be computed without drawing: world bounds of primitives,
 * the follow camera, the blend between two cameras, and the playing time of particle effects. The
 * tests set up objects in an Engine and, where time matters, advance it through a HeadlessHost
 * with a fixed frame length. Expected values therefore follow from frame count times frame length.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Render;

public sealed class RenderTests
{
    /// <summary>
    /// Compares by distance because rotations and springs leave small float errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A yaw of 90 swaps the cube's half sizes on x and z, 1 and 2. The plane has no height, so its
    /// y extent is 0. The sphere turned by 45 gets 1.414, the root of 2, on x and z: its bounds
    /// wrap the turned box around it, not the ball itself.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveKind.Cube, 0f, 2f, 1f, 4f, 1f, 0.5f, 2f)]
    [InlineData(PrimitiveKind.Cube, 90f, 2f, 1f, 4f, 2f, 0.5f, 1f)]
    [InlineData(PrimitiveKind.Plane, 0f, 10f, 1f, 30f, 5f, 0f, 15f)]
    [InlineData(PrimitiveKind.Sphere, 45f, 2f, 2f, 2f, 1.414f, 1f, 1.414f)]
    public void Bounds_wrap_the_scaled_and_turned_primitive_in_world_space(PrimitiveKind kind, float yaw, float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var engine = new Engine();
        var parent = engine.CreateObject("level");
        parent.transform.localScale = new Vector3(2f);
        parent.transform.position = new Vector3(0f, 1f, 0f);
        var obj = engine.CreateObject("plane", parent.transform);
        obj.transform.localPosition = new Vector3(1.5f, 0f, 1f);
        // The parent's scale of 2 doubles this again, so the world size equals the row's numbers.
        obj.transform.localScale = new Vector3(sx, sy, sz) / 2f;
        obj.transform.localRotation = MathEx.Euler(0f, yaw, 0f);
        var renderer = obj.AddComponent(new MeshRenderer { mesh = kind });

        var bounds = renderer.bounds;

        // Parent position plus twice the local offset: (0, 1, 0) + 2 * (1.5, 0, 1) = (3, 1, 2).
        Near(new Vector3(3f, 1f, 2f), bounds.center);
        Near(new Vector3(ex, ey, ez), bounds.extents);
        Assert.True(bounds.Contains(bounds.center + bounds.extents * 0.999f));
        Assert.False(bounds.Contains(bounds.max + Vector3.One * 0.01f));
    }

    [Fact]
    public void A_virtual_camera_snaps_to_a_new_follow_target_then_springs_after_it()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.02f);
        var racer = engine.CreateObject("racer");
        var cam = engine.CreateObject("cam1").AddComponent(new VirtualCamera { offset = new Vector3(0f, 5f, -6f), damping = 0.3f });
        cam.Follow = racer.transform;
        cam.LookAt = racer.transform;

        host.Frame();
        Near(new Vector3(0f, 5f, -6f), cam.Position);
        Near(Vector3.Normalize(new Vector3(0f, -5f, 6f)), Vector3.Transform(Vector3.UnitZ, cam.Rotation));

        racer.transform.position = new Vector3(0f, 0f, 10f);
        host.Frames(5);
        var z = cam.Position.Z;
        // The camera travels from z -6 to 4, and after 0.1 seconds it must be strictly between: it
        // has started but not arrived.
        Assert.InRange(z, -5.9f, 3.9f);
        host.Frames(200);
        Near(new Vector3(0f, 5f, 4f), cam.Position, 0.01f);

        // A new racer (the next level) is jumped to, not flown to.
        var next = engine.CreateObject("next racer");
        next.transform.position = new Vector3(50f, 0f, 0f);
        cam.Follow = next.transform;
        host.Frame();
        Near(new Vector3(50f, 5f, -6f), cam.Position);
    }

    [Fact]
    public void The_rig_blends_to_cam2_over_a_second_while_enemy_win_is_set_and_back_when_cleared()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.25f);
        var player = engine.CreateObject("player");
        var winner = engine.CreateObject("winner");
        winner.transform.position = new Vector3(20f, 0f, 0f);
        // With no damping both cameras sit still at their offsets, so movement of the rig comes
        // from the blend alone.
        var cam1 = engine.CreateObject("cam1").AddComponent(new VirtualCamera { Follow = player.transform, damping = 0f });
        var cam2 = engine.CreateObject("cam2").AddComponent(new VirtualCamera { Follow = winner.transform, damping = 0f });
        var rigObject = engine.CreateObject("rig");
        var anim = rigObject.AddComponent<Animator>();
        var rig = rigObject.AddComponent(new CameraRig { cam1 = cam1, cam2 = cam2 });

        host.Frame();
        Assert.Same(cam1, rig.ActiveCamera);
        Near(cam1.Position, rig.Position);

        anim.SetBool("enemyWin", true);
        // The active camera changes as soon as the flag is set, before a frame runs; the blend
        // moves with the frames, by 0.25 each.
        Assert.Same(cam2, rig.ActiveCamera);
        host.Frames(2);
        Assert.Equal(0.5f, rig.Blend, 4);
        Near((cam1.Position + cam2.Position) / 2f, rig.Position);
        host.Frames(2);
        Assert.Equal(1f, rig.Blend);
        Near(cam2.Position, rig.Position);

        anim.SetBool("enemyWin", false);
        host.Frames(4);
        Assert.Equal(0f, rig.Blend);
        Near(cam1.Position, rig.Position);
    }

    [Fact]
    public void A_particle_burst_plays_on_activation_for_its_duration_of_game_time()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.25f);
        var obj = engine.CreateObject("vfxWin");
        obj.SetActive(false);
        // Added to an inactive object, so play on awake has to wait for the activation.
        var fx = obj.AddComponent(new ParticleEffect { kind = "confetti", loop = false, duration = 1f, playOnAwake = true });
        Assert.False(fx.isPlaying);

        obj.SetActive(true);
        Assert.True(fx.isPlaying);
        host.Frames(2);
        // Play on an effect that is already playing neither counts nor restarts it: it still ends
        // after four frames of 0.25 from activation, where a restart would have kept it going.
        fx.Play();
        Assert.Equal(1, fx.PlayCount);
        host.Frames(1);
        Assert.True(fx.isPlaying);
        host.Frame();
        Assert.False(fx.isPlaying);

        fx.Play();
        // Deactivation ends the effect well before its duration is up, and the count keeps the
        // second start.
        obj.SetActive(false);
        Assert.False(fx.isPlaying);
        Assert.Equal(2, fx.PlayCount);
    }
}
