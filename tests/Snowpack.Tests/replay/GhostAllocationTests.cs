/*
 * Measures 300 frames of a race in which the ghost runs and the recorder writes, and expects no
 * allocation on the calling thread. A first game races once to produce a best replay, and its
 * bytes are put into a second game's folder before that one starts. The second game waits for its
 * ghost, starts the race, runs for three seconds and is then measured. The checks after the
 * measurement prove that the ghost and the recorder were at work in it.
 */
using System.Diagnostics;
using Snowpack.Platform;
using Snowpack.Tests.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Replay;

/// <summary>A race with its ghost beside it allocates nothing per frame on the game's thread, the recording included.</summary>
[Collection(AllocationCollection.Name)]
public sealed class GhostAllocationTests
{
    [Fact]
    public void A_race_with_the_ghost_and_the_recording_allocates_nothing_per_frame()
    {
        using var first = new ScratchDir();
        byte[] best;
        // The block closes the first game before the second starts, as both are reached through
        // the same static instances.
        using (var game = HeadlessGame.Start(first.Path, seed: 11, adsMode: "nofill"))
        {
            RaceSeries.Attach(game.Engine, races: 1, output: null);
            var control = game.Engine.Services.Get<HostControl>()!;
            Assert.True(game.RunUntil(() => control.ExitRequested, 60 * 300), "the first race did not end");
            best = File.ReadAllBytes(Path.Combine(RaceRecorder.Folder(first.Path), RaceRecorder.BestFileName(0)));
        }
        using var dir = new ScratchDir();
        Directory.CreateDirectory(RaceRecorder.Folder(dir.Path));
        File.WriteAllBytes(Path.Combine(RaceRecorder.Folder(dir.Path), RaceRecorder.BestFileName(0)), best);
        using var race = HeadlessGame.Start(dir.Path, seed: 4, adsMode: "nofill");
        Assert.True(race.RunUntil(() => GameController.ins is { levelManager: not null }, 60 * 30), "the level was not built");
        var runner = race.Engine.Services.Get<GhostRunner>()!;
        var clock = Stopwatch.StartNew();
        // The ghost is prepared off this thread, so ticks of zero time let the engine pick it up
        // without moving the game on. The wait is capped at 20 s of real time.
        while ((runner.Preparing || runner.Ghost is null) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(2);
            race.Engine.Tick(0f);
        }
        // Attached only now, so the race can't start before the ghost is ready.
        RaceSeries.Attach(race.Engine, races: 1, output: null);
        Assert.True(race.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the race did not start");
        // What the first three seconds of racing allocate stays out of the count.
        race.RunFor(3f);
        var ghost = runner.Ghost!;
        var from = ghost.transform.position;
        var recorder = race.Engine.Services.Get<RaceRecorder>()!;
        var recorded = recorder.FrameCount;

        // Only this thread is counted; work on other threads doesn't show here.
        var allocated = Allocations.OnThisThread(() => race.Frames(300));

        // A race that had ended, or a ghost standing still, could also give zero, so these checks
        // come before the count.
        Assert.True(GameController.ins!.inGame, "the race ended inside the measured frames");
        Assert.True(ghost.activeInHierarchy, "the ghost was not in the race");
        Assert.True(System.Numerics.Vector3.Distance(from, ghost.transform.position) > 3f, "the ghost stood still in the measured frames");
        // One recorded frame for each frame run, so the recorder was writing all the while.
        Assert.Equal(recorded + 300, recorder.FrameCount);
        Assert.Equal(0, allocated);
    }
}
