using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Replay;

/// <summary>
/// A race's replay goes to the disk off the frame's thread: the result panel opens without
/// waiting for it, and whoever needs the files (a wait, a quit, the series) finds them there.
/// </summary>
public sealed class ReplayWriteTests
{
    private sealed class HeldRace : IDisposable
    {
        public required TestGame Game { get; init; }

        public required RaceRecorder Recorder { get; init; }

        /// <summary>The worker writes nothing until this is set.</summary>
        public ManualResetEventSlim Gate { get; } = new(false);

        public string LastFile => Path.Combine(RaceRecorder.Folder(Game.DataDir), RaceRecorder.LastFileName);

        public void Dispose()
        {
            Gate.Set();
            Game.Dispose();
            Gate.Dispose();
        }
    }

    /// <summary>Level 1 raced by the bot up to its result panel, the replay's writing held back.</summary>
    private static HeldRace RaceToThePanel(Action<string>? files = null)
    {
        var game = TestGame.AtHome(files: files);
        var recorder = game.Engine.Services.Get<RaceRecorder>()!;
        var race = new HeldRace { Game = game, Recorder = recorder };
        recorder.startWrite = write => Task.Run(() =>
        {
            race.Gate.Wait();
            write();
        });
        var bot = game.Engine.CreateObject("Bot");
        bot.PersistAcrossScenes = true;
        bot.AddComponent<AutoplayBot>();
        game.Controller.PlayGame();
        Assert.True(game.Game.RunUntil(() => game.Screens.Win.activeInHierarchy || game.Screens.Lose.activeInHierarchy, 60 * 300), "the race did not end");
        Assert.NotNull(recorder.Last);
        return race;
    }

    [Fact]
    public void The_result_panel_opens_without_the_files_and_a_wait_finds_them_as_recorded()
    {
        using var race = RaceToThePanel();
        race.Game.Game.Frames(3);

        Assert.False(File.Exists(race.LastFile), "the frame wrote the replay itself");
        race.Gate.Set();
        race.Recorder.WaitForWrites();

        Assert.Equal(race.Recorder.Last!.ToBytes(), File.ReadAllBytes(race.LastFile));
    }

    [Fact]
    public void A_quit_waits_for_the_files_still_going_down()
    {
        using var race = RaceToThePanel();
        // Let go of the write a while after the quit has begun waiting for it.
        var release = new Thread(() =>
        {
            Thread.Sleep(200);
            race.Gate.Set();
        });
        release.Start();

        race.Game.Game.Quit();

        Assert.True(File.Exists(race.LastFile), "the quit did not wait for the replay");
        release.Join();
    }

    [Fact]
    public void A_replay_the_disk_refuses_is_one_warning_in_the_log()
    {
        // A file where the replays folder should be: the folder cannot be made.
        using var race = RaceToThePanel(files: dir => File.WriteAllText(Path.Combine(dir, RaceRecorder.FolderName), "not a folder"));
        race.Gate.Set();
        race.Recorder.WaitForWrites();
        race.Game.Game.Frame();

        Assert.Single(race.Game.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("The race's replay was not saved in ", StringComparison.Ordinal));
        Assert.False(Directory.Exists(RaceRecorder.Folder(race.Game.DataDir)));
    }
}
