/*
 * Races level 1 twice from the same seed, store and best replay, once with the ghost and once
 * without, and expects the same result line and the same store file. RaceWithBestInPlace does one
 * such run and sums up what it saw of the ghost in a Run. The run with the ghost goes first,
 * because the number of frames it waited is handed to the other. A separate test clicks the ghost
 * switch in the settings menu and follows its stored value.
 */
using System.Diagnostics;
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Replay;

/// <summary>The ghost of the best run races beside the player and changes nothing of the race.</summary>
public sealed class GhostTests
{
    /// <summary>A best replay of level 1, as an earlier session left it.</summary>
    private static readonly Lazy<byte[]> BestOfLevel1 = new(() =>
    {
        // Runs on first use only, and both runs then share the bytes. Lazy keeps an exception too,
        // so a failure here fails each later use in the same way.
        using var dir = new ScratchDir();
        using var game = HeadlessGame.Start(dir.Path, seed: 11, adsMode: "nofill");
        RaceSeries.Attach(game.Engine, races: 1, output: null);
        var control = game.Engine.Services.Get<HostControl>()!;
        Assert.True(game.RunUntil(() => control.ExitRequested, 60 * 300), "the first race did not end");
        return File.ReadAllBytes(Path.Combine(RaceRecorder.Folder(dir.Path), RaceRecorder.BestFileName(0)));
    });

    /// <summary>
    /// GhostTravel is the length of the path, not the distance from start to end. The two counts
    /// are -1 when the ghost was never seen.
    /// </summary>
    private sealed record Run(string Line, string Store, float GhostTravel, bool GhostShown, int GhostColliders, int GhostBodies);

    /// <summary>One race on level 1 with the best replay in place and ghosts on or off; the wait for the ghost's track is the same in both.</summary>
    private static Run RaceWithBestInPlace(bool ghosts, int waitFrames, out int waited)
    {
        using var dir = new ScratchDir();
        Directory.CreateDirectory(RaceRecorder.Folder(dir.Path));
        File.WriteAllBytes(Path.Combine(RaceRecorder.Folder(dir.Path), RaceRecorder.BestFileName(0)), BestOfLevel1.Value);
        // StoreFile flushes when disposed, so the block has to close before the game opens the
        // same file.
        using (var before = new StoreFile(dir.File(KeyValueStore.FileName)))
        {
            before.Store.SetInt(GhostRunner.SwitchKey, ghosts ? 1 : 0);
            // Both runs begin with the same best time, so what the race makes of it can be
            // compared in the store files.
            before.Store.SetFloat(RaceOutcome.Key(0), 999f);
        }
        using var game = HeadlessGame.Start(dir.Path, seed: 4, adsMode: "nofill");
        Assert.True(game.RunUntil(() => GameController.ins is { levelManager: not null } && MangaControler.ins is { PaneHome.activeInHierarchy: true }, 60 * 30), "the home screen did not open");
        var runner = game.Engine.Services.Get<GhostRunner>()!;
        // The ghost's track is worked out on a worker: frames of no time pass while it is (the
        // same number in the run without the ghost, so both races start from the same frame).
        waited = 0;
        var clock = Stopwatch.StartNew();
        // With ghosts the loop ends when the ghost is there or after 20 s; without, it ends on a
        // count. If the first run took 40 ticks, waited comes back as 40 and the second run ticks
        // 40 times too.
        while (ghosts ? (runner.Preparing || runner.Ghost is null) && clock.Elapsed < TimeSpan.FromSeconds(20) : waited < waitFrames)
        {
            // The pause gives the worker time. Without a ghost there is nothing to wait for, only
            // frames to count.
            Thread.Sleep(ghosts ? 2 : 0);
            game.Engine.Tick(0f);
            waited++;
        }
        var series = RaceSeries.Attach(game.Engine, races: 1, output: null);
        var control = game.Engine.Services.Get<HostControl>()!;
        var shown = false;
        var travel = 0f;
        // Starting at -1 keeps "never seen" apart from "seen with none", so a ghost that never
        // showed can't pass the checks for zero.
        var colliders = -1;
        var bodies = -1;
        Vector3? last = null;
        for (var i = 0; i < 60 * 300 && !control.ExitRequested; i++)
        {
            game.Frame();
            if (runner.Ghost is { activeInHierarchy: true } ghost)
            {
                shown = true;
                // Inactive parts count as well, and the highest count of the race is kept, so a
                // collider present for a single frame is still caught.
                colliders = Math.Max(colliders, ghost.GetComponentsInChildren<Collider>(includeInactive: true).Count);
                bodies = Math.Max(bodies, ghost.GetComponentsInChildren<Body>(includeInactive: true).Count);
                var at = ghost.transform.position;
                // The first sighting has no earlier place to measure from and adds nothing.
                travel += last is { } l ? Vector3.Distance(l, at) : 0f;
                last = at;
            }
        }
        Assert.True(control.ExitRequested, "the race did not end");
        // The game is closed before its store file is read; the using declaration disposes it once
        // more when the method returns.
        game.Dispose();
        // The switch is the one entry set differently on purpose, so it is written as 0 in both
        // texts before they are compared. The match relies on the file's spacing after the colon.
        var store = File.ReadAllText(dir.File(KeyValueStore.FileName)).Replace($"\"{GhostRunner.SwitchKey}\": 1", $"\"{GhostRunner.SwitchKey}\": 0", StringComparison.Ordinal);
        return new Run(Assert.Single(series.Lines), store, travel, shown, colliders, bodies);
    }

    [Fact]
    public void The_ghost_races_beside_the_player_touching_nothing_and_the_race_is_the_same_without_it()
    {
        // Has to run first, as its waited count sets the length of the other run's wait.
        var with = RaceWithBestInPlace(ghosts: true, waitFrames: 0, out var waited);
        var without = RaceWithBestInPlace(ghosts: false, waitFrames: waited, out _);

        Assert.True(with.GhostShown, "the ghost never showed in the race");
        Assert.True(with.GhostTravel > 20f, $"the ghost went {with.GhostTravel} units: it did not race");
        Assert.False(without.GhostShown, "a ghost showed with ghosts off");
        // No collider or body anywhere under it: no trigger, no contact, no push.
        Assert.Equal(0, with.GhostColliders);
        // Zero also proves that the ghost was seen, since the count would otherwise be -1.
        Assert.Equal(0, with.GhostBodies);
        // Equal text means the same result and time as far as the line prints them; the store is
        // compared next.
        Assert.Equal(without.Line, with.Line);
        Assert.Equal(without.Store, with.Store);
    }

    [Fact]
    public void The_settings_switch_turns_ghosts_off_and_on_and_stores_it()
    {
        using var game = TestGame.AtHome();
        var menu = game.Screens.PaneHome.GetComponentInChildren<SettingsMenu>()!;
        menu.mainButton.Click();
        game.Frame();
        Assert.True(menu.btnGhostOn!.activeInHierarchy, "the ghost switch did not fold out");
        Assert.True(GhostRunner.Enabled(game.Engine), "ghosts are not on by default");

        // One button switches both ways: the first click stores 0 and shows the off mark, the
        // second stores 1 and hides it.
        menu.btnGhostOn.GetComponent<Button>()!.Click();
        game.Frame();
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, game.Prefs.Store.GetInt(GhostRunner.SwitchKey, -1));
        Assert.True(menu.btnGhost!.activeSelf, "the off mark does not show");

        menu.btnGhostOn.GetComponent<Button>()!.Click();
        game.Frame();
        Assert.Equal(1, game.Prefs.Store.GetInt(GhostRunner.SwitchKey, -1));
        Assert.False(menu.btnGhost.activeSelf, "the off mark still shows");
    }
}
