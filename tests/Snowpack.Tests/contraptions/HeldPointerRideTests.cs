/*
 * Presses a simulated finger on the joystick, lets the racer ride across a gap, and checks that
 * the same press steers again afterwards. The pointer is never released between the first press
 * and the end, which is the point of the test. The joystick object going inactive and active again
 * marks the start and end of the ride.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Contraptions;

/// <summary>A finger held down across a ride steers again once the ride hands the joystick back, with no new touch.</summary>
public sealed class HeldPointerRideTests
{
    private static GameContent Content(string kind)
    {
        // A sling gets a short gap up to a higher plane and no path; the other kinds get a level
        // gap of 8 whose path dips to -3.
        var data = RideLevels.Gap(kind, length: kind == "sling" ? 5f : 8f, farHeight: kind == "sling" ? 3f : 0f,
            path: kind == "sling" ? null : [new PathPointData { z = 3f, y = -3f }, new PathPointData { z = 5f, y = -3f }], spawnZ: 12f);
        var map = new Map(data.name, LevelBuilder.Build(new LevelFile(kind + ".json", kind + ".json", data)));
        return GameContent.Load(ContentPaths.Find()).WithMaps([map]);
    }

    [Theory]
    [InlineData("sling")]
    [InlineData("railway")]
    [InlineData("bridge")]
    public void Holding_the_pointer_forward_through_a_ride_walks_on_after_it(string kind)
    {
        using var game = TestGame.AtHome(content: Content(kind));
        game.Controller.PlayGame();
        game.Frame();
        var joystick = game.Screens.joystick;
        // Without an override the steering comes from the pointer, which is what is tested.
        joystick.Override = null;
        var player = game.Controller.playerControler!;
        var finger = new Vector2(540f, 1500f);
        game.Engine.Input.SetPointer(finger, true);
        game.Frame();
        // The press needs a frame of its own before the drag, so that the drag has a starting
        // point. A smaller y is further up the screen and steers forward.
        game.Engine.Input.SetPointer(finger - new Vector2(0f, 200f), true);
        Assert.True(game.Game.RunUntil(() => !joystick.gameObject.activeSelf, 60 * 10), "the racer never boarded the " + kind);
        Assert.True(game.Game.RunUntil(() => joystick.gameObject.activeSelf, 60 * 20), "the " + kind + " never handed the joystick back");

        // Taken again where the finger is: a drag from there steers straight ahead.
        game.Frames(2);
        Assert.True(joystick.IsHeld);
        // The finger already stands 200 above its first point, so this is a fresh drag of 200 from
        // where the joystick was taken again.
        game.Engine.Input.SetPointer(finger - new Vector2(0f, 400f), true);
        game.Frames(2);
        Assert.Equal(1f, joystick.Vertical, 2);
        var z = player.transform.position.Z;
        game.RunFor(1f);
        Assert.True(player.transform.position.Z > z + 2f, $"the racer stood still after the {kind} ({z} -> {player.transform.position.Z})");
    }
}
