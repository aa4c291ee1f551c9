using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Player;

namespace Snowpack.Tests.Contraptions;

/// <summary>The sling lifts the player from the lower plane to the higher one through its timed sequence.</summary>
public sealed class SlingsTests
{
    private static (RacerScene Scene, Slings Sling) Build()
    {
        var scene = RacerScene.Build(RideLevels.Gap("sling", length: 5f, farHeight: 4f));
        return (scene, scene.Find<Slings>());
    }

    [Fact]
    public void The_player_is_pulled_on_board_lifted_to_the_far_plane_and_handed_back()
    {
        var (scene, sling) = Build();
        var player = scene.Player;
        var platform = sling.slings.transform;
        RideLevels.WalkInto(scene, () => !scene.Joystick.gameObject.activeSelf);
        var entered = scene.Engine.Time.time;
        Assert.Same(player, sling.character);
        Assert.Equal(0f, scene.Joystick.Horizontal);

        // The 0.3 s pull onto the start spot, then the ball goes on board.
        scene.Run(0.35f);
        var start = sling.targetStart.position;
        Assert.Equal(start.X, player.transform.position.X, 2);
        Assert.Equal(start.Z, player.transform.position.Z, 2);
        Assert.True(player.anim.GetBool(PreConsts.ANIM_ELEVATOR));
        Assert.False(player.moveIce);
        Assert.Equal(0f, platform.position.Y, 3);
        scene.Run(0.6f);
        var size = player.Ball!.Size;
        Assert.Equal(new Vector3(0f, 1.35f - 0.2f * size, -0.35f).Y, player.modelTransform.localPosition.Y, 1);

        // The rear gate slides across (0.1 a frame) before the platform moves.
        Assert.True(scene.RunUntil(() => player.transform.parent == platform, 1.5f), "the player never boarded the platform");
        Assert.True(sling.doorOpen.transform.localScale.Z > 3f);
        var boarded = scene.Engine.Time.time;
        Assert.InRange(boarded - entered, 0.6f, 1.0f);
        scene.Run(1.5f);
        Assert.InRange(platform.position.Y, 0.5f, 3.5f);
        Assert.False(scene.Joystick.gameObject.activeSelf);

        // Three seconds up, then the front gate slides away (0.2 a frame) and the joystick returns.
        Assert.True(scene.RunUntil(() => scene.Joystick.gameObject.activeSelf, 3f), "the joystick never came back");
        Assert.InRange(scene.Engine.Time.time - boarded, 3f, 3.5f);
        Assert.Equal(4f, platform.position.Y, 3);
        Assert.Null(player.transform.parent);
        Assert.False(player.anim.GetBool(PreConsts.ANIM_ELEVATOR));
        Assert.True(sling.doorClose.transform.localScale.Z <= 0f);
        Assert.False(sling.slings.GetComponent<BoxCollider>()!.enabled);
        Assert.False(scene.Joystick.background?.activeSelf ?? false);

        // Control is the player's again: forward walks onto the higher plane and stays on it.
        scene.Steer(0f, 1f);
        scene.Run(2f);
        Assert.True(player.transform.position.Z > 27f, $"the player stayed at z {player.transform.position.Z}");
        Assert.Equal(4f, player.transform.position.Y, 1);
    }

    [Fact]
    public void A_sling_that_ignores_racers_does_nothing()
    {
        var (scene, sling) = Build();
        sling.checkColli = true;
        scene.Steer(0f, 1f);
        Assert.True(scene.RunUntil(() => sling.character is not null, 3f), "the player never entered the zone");
        scene.Run(1f);
        Assert.True(scene.Joystick.gameObject.activeSelf);
        Assert.False(scene.Player.anim.GetBool(PreConsts.ANIM_ELEVATOR));
        Assert.Equal(0f, sling.slings.transform.position.Y, 3);
    }

    [Fact]
    public void A_racer_after_a_ride_finds_the_gate_open_and_the_platform_up()
    {
        var (scene, sling) = Build();
        var platform = sling.slings.transform;
        platform.position = new Vector3(platform.position.X, 4f, platform.position.Z);
        sling.doorOpen.transform.localScale = new Vector3(0.12f, 1f, 3.1f);
        RideLevels.WalkInto(scene, () => !scene.Joystick.gameObject.activeSelf);
        var entered = scene.Engine.Time.time;
        Assert.True(scene.RunUntil(() => scene.Player.transform.parent == platform, 1f));
        // No door step to wait for: boarding follows the 0.3 s wait at once.
        Assert.InRange(scene.Engine.Time.time - entered, 0.29f, 0.4f);
        scene.Run(1f);
        Assert.Equal(4f, platform.position.Y, 3);
    }
}
