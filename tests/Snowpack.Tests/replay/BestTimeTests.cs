/*
 * Runs one race per row against a best time stored beforehand, then compares the stored time, the
 * replay files and the win panel's text with what the row expects. The race first runs until a
 * result panel shows, where the text is read, and then until the series counts it as finished,
 * after which the files are checked.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Replay;

/// <summary>A level's best time moves only for a faster win, and the win panel says so.</summary>
public sealed class BestTimeTests
{
    /// <summary>
    /// The rows are: no best yet, a best of 999 s that a win beats, one of 1 s that it doesn't, an
    /// idle race that is lost, and a best of -5 s, which counts as none: it is replaced, but no
    /// gain is announced.
    /// </summary>
    [Theory]
    [InlineData(null, false, true, false)]
    [InlineData(999f, false, true, true)]
    [InlineData(1f, false, false, false)]
    [InlineData(999f, true, false, false)]
    [InlineData(-5f, false, true, false)]
    public void The_best_time_updates_only_on_a_faster_win(float? storedBest, bool idle, bool updates, bool saysNewBest)
    {
        using var game = TestGame.Start(stored: s =>
        {
            // With null the key stays absent, which is not the same as a stored zero.
            if (storedBest is { } best)
            {
                s.SetFloat(RaceOutcome.Key(0), best);
            }
        });
        var series = RaceSeries.Attach(game.Engine, races: 1, output: null, idle: idle);

        Assert.True(game.Game.RunUntil(() => MangaControler.ins is { } m && (m.Win.activeInHierarchy || m.Lose.activeInHierarchy), 60 * 300), "the race did not end");
        var panelSays = game.Screens.Win.GetComponent<WinLevel>()!.txtNewBest!.text;
        var outcome = game.Engine.Services.Get<RaceOutcome>()!;
        Assert.True(game.Game.RunUntil(() => series.Finished == 1, 60 * 120), "the series did not finish its race");

        Assert.Equal(!idle, outcome.Won);
        var stored = game.Prefs.Store.GetFloat(RaceOutcome.Key(0), float.NaN);
        // NaN stands for a missing key, and Assert.Equal takes two NaNs as equal. With no update
        // the old value must still be there, such as 999 after the idle race.
        Assert.Equal(updates ? (float)outcome.Seconds : storedBest ?? float.NaN, stored);
        Assert.Equal(updates, File.Exists(Path.Combine(RaceRecorder.Folder(game.DataDir), RaceRecorder.BestFileName(0))));
        // The last replay is written for a lost race too, unlike the best one.
        Assert.True(File.Exists(Path.Combine(RaceRecorder.Folder(game.DataDir), RaceRecorder.LastFileName)), "the race's replay was not written");
        if (saysNewBest)
        {
            Assert.Equal($"New best! {storedBest - outcome.Seconds:F1} s faster", panelSays);
        }
        else
        {
            Assert.Equal("", panelSays);
        }
    }
}
