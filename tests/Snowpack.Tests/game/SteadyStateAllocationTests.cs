using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Platform;

namespace Snowpack.Tests.Game;

/// <summary>
/// The whole game mid-race (sound manager, ad managers on the simulated network, screens,
/// level, racer, its two or three opponents and the bot at the joystick) allocates nothing per
/// frame once warm: no garbage, so no collector pauses in a race. Counted on this thread only, around whole frames.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyStateAllocationTests
{
    private const int MeasuredFrames = 600;

    [Theory]
    [InlineData("nofill", 0)]
    [InlineData("fill", 0)]
    [InlineData("nofill", 1)]
    public void A_race_under_way_allocates_nothing_per_frame(string ads, int levelIndex)
    {
        // A race cannot run its measured frames twice, so a window that allocated is raced
        // again in a fresh game: the runtime's one-off work (a type first loaded when a method is
        // recompiled behind the test's back, under a busy machine) does not repeat there, garbage
        // the race makes per frame does.
        var least = long.MaxValue;
        for (var attempt = 0; attempt < 2 && least > 0; attempt++)
        {
            least = Math.Min(least, RaceWindowAllocations(ads, levelIndex));
        }
        Assert.Equal(0, least);
    }

    private static long RaceWindowAllocations(string ads, int levelIndex)
    {
        using var game = TestGame.Start(stored: s => s.SetInt(PreConsts.LEVEL_L, levelIndex), ads: ads);
        RaceSeries.Attach(game.Engine, races: 1, output: null);
        Assert.True(game.Game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the bot did not start a race");
        // A few seconds of racing first, so every pool, list and the log have grown to size.
        game.RunFor(4f);
        var level = LevelManager.instance!.gameObject;
        var roads = level.GetComponentsInChildren<RoadControler>(includeInactive: true);
        var arrivals = level.GetComponentsInChildren<NextPlane>(includeInactive: true);
        var builtBefore = roads.Sum(r => r.Size_Z);
        var reachedBefore = arrivals.Count(a => !a.gameObject.activeSelf);
        var rivals = LevelManager.instance.enemys;
        var rivalsFrom = rivals.Select(r => r.transform.position).ToArray();
        var rivalRoads = level.GetComponentsInChildren<RoadEnemy>(includeInactive: true);
        var rivalBuiltBefore = rivalRoads.Sum(r => r.Size_Z);

        var recorder = game.Engine.Services.Get<RaceRecorder>()!;
        var recordedBefore = recorder.FrameCount;

        var allocated = Allocations.OnThisThread(() => game.Frames(MeasuredFrames));

        // The race's recording ran through the measured frames.
        Assert.True(recorder.IsRecording, "the race was not being recorded");
        Assert.Equal(recordedBefore + MeasuredFrames, recorder.FrameCount);

        Assert.True(GameController.ins!.inGame, "the race ended inside the measured frames");
        // The frames cover the racing that matters: a road built over a gap and a plane reached.
        Assert.True(roads.Sum(r => r.Size_Z) > builtBefore, "no road was built in the measured frames");
        Assert.True(arrivals.Count(a => !a.gameObject.activeSelf) > reachedBefore, "the racer reached no new plane in the measured frames");
        // The opponents raced too: every one walked, and their roads grew.
        Assert.True(rivals.Count >= 2, "the level has no opponents to race");
        Assert.All(rivals.Select((r, i) => Vector3.Distance(r.transform.position, rivalsFrom[i])), d => Assert.True(d > 3f, "an opponent stood still in the measured frames"));
        Assert.True(rivalRoads.Sum(r => r.Size_Z) > rivalBuiltBefore, "no opponent built any road in the measured frames");
        return allocated;
    }

    [Fact]
    public void A_paused_race_allocates_nothing_per_frame()
    {
        using var game = TestGame.Start(ads: "nofill");
        RaceSeries.Attach(game.Engine, races: 1, output: null);
        Assert.True(game.Game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the bot did not start a race");
        game.RunFor(2f);
        game.PressKey(Key.Escape);
        var pause = game.Screens.Ingame.GetComponent<PausePanel>()!;
        Assert.True(pause.IsPaused);
        game.Frames(30);

        var allocated = Allocations.OnThisThread(() => game.Frames(MeasuredFrames), tries: 2);

        Assert.True(pause.IsPaused && pause.panel.activeInHierarchy, "the pause ended inside the measured frames");
        Assert.Equal(0, allocated);
    }
}
