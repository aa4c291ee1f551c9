using Snowpack.Tests.Player;

namespace Snowpack.Tests.Contraptions;

/// <summary>Two-plane levels whose gap is a ride, for the player alone; the racer starts a few steps before the ride's zone.</summary>
internal static class RideLevels
{
    public static LevelData Gap(string kind, float length = 6f, float farHeight = 0f, PathPointData[]? path = null, PropData[]? props = null, float spawnZ = 15f) => new()
    {
        name = kind,
        planes = [new PlaneData { width = 16f, length = 20f }, new PlaneData { width = 16f, length = 20f, height = farHeight }],
        gaps = [new GapData { kind = kind, length = length, path = path ?? [] }],
        spawn = new SpawnData { z = spawnZ },
        finish = new FinishData { z = 14f, runOut = 3f },
        props = props ?? [],
    };

    /// <summary>Walks the racer forward until <paramref name="taken"/> holds, then lets go of the joystick as a finger would when it vanishes.</summary>
    public static void WalkInto(RacerScene scene, Func<bool> taken, float maxSeconds = 4f)
    {
        scene.Steer(0f, 1f);
        Assert.True(scene.RunUntil(taken, maxSeconds), "the racer never reached the ride");
        scene.Steer(0f, 0f);
    }
}
