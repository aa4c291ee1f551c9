using Snowpack.Platform;
using Snowpack.Tests.Platform;

namespace Snowpack.Tests.Game;

/// <summary>
/// The whole game mid-race (sound manager, ad managers on the simulated network, screens,
/// level, racer and the bot at the joystick) allocates nothing per frame once warm: no garbage,
/// so no collector pauses in a race. Counted on this thread only, around whole frames.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyStateAllocationTests
{
    private const int MeasuredFrames = 600;

    [Theory]
    [InlineData("nofill")]
    [InlineData("fill")]
    public void A_race_under_way_allocates_nothing_per_frame(string ads)
    {
        using var game = TestGame.Start(ads: ads);
        RaceSeries.Attach(game.Engine, races: 1, output: null);
        Assert.True(game.Game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the bot did not start a race");
        // A few seconds of racing first, so every pool, list and the log have grown to size.
        game.RunFor(4f);
        var level = LevelManager.instance!.gameObject;
        var roads = level.GetComponentsInChildren<RoadControler>(includeInactive: true);
        var arrivals = level.GetComponentsInChildren<NextPlane>(includeInactive: true);
        var builtBefore = roads.Sum(r => r.Size_Z);
        var reachedBefore = arrivals.Count(a => !a.gameObject.activeSelf);

        var allocated = Allocations.OnThisThread(() => game.Frames(MeasuredFrames));

        Assert.True(GameController.ins!.inGame, "the race ended inside the measured frames");
        // The frames cover the racing that matters: a road built over a gap and a plane reached.
        Assert.True(roads.Sum(r => r.Size_Z) > builtBefore, "no road was built in the measured frames");
        Assert.True(arrivals.Count(a => !a.gameObject.activeSelf) > reachedBefore, "the racer reached no new plane in the measured frames");
        Assert.Equal(0, allocated);
    }
}
