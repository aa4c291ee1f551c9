/*
 * Records one bot race with uneven frame times, pauses it with Esc once it is well under way,
 * holds it for 90 frames and resumes it by Esc or by a tap on the panel's button. The loop acts on
 * the input before each tick and looks for a finished recording after it. The recording is then
 * played in a fresh game through ReplayRig, and the racers' places at both ends must be equal.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Replay;

/// <summary>A race paused mid-way, by the keyboard and by the PAUSED panel's buttons, plays back exactly.</summary>
public sealed class PausedReplayTests
{
    [Theory]
    [InlineData("esc")]
    [InlineData("resume")]
    public void A_race_paused_and_resumed_plays_back_exactly(string resumeBy)
    {
        using var dir = new ScratchDir();
        using (var before = new StoreFile(dir.File(KeyValueStore.FileName)))
        {
            before.Store.SetInt(PreConsts.LEVEL_L, 0);
        }
        using var game = HeadlessGame.Start(dir.Path, seed: 3, adsMode: "fill");
        RaceSeries.Attach(game.Engine, races: 1, output: null, raceLimitSeconds: 400f);
        var recorder = game.Engine.Services.Get<RaceRecorder>()!;
        var control = game.Engine.Services.Get<HostControl>()!;
        // A fixed seed gives the same frame times in every run of the test, so a failure can be
        // repeated.
        var frameTimes = new Rng(103);
        var racing = 0;
        var pausedFrames = 0;
        var asked = false;
        var resumeAt = Vector2.Zero;
        RaceRecording? recorded = null;
        RaceSnapshot? at = null;
        // Ends at the first finished recording, at an exit request, or after 72,000 frames so that
        // a stuck race can't hang the test.
        for (var frame = 0; frame < 60 * 60 * 20 && !control.ExitRequested && recorded is null; frame++)
        {
            var pause = MangaControler.ins?.Ingame.GetComponent<PausePanel>();
            if (GameController.ins is { inGame: true })
            {
                racing++;
            }
            // Past the launch's app-open ad (the bot races under it), well into the race.
            if (!asked && racing >= 240 && pause is { CanPause: true })
            {
                // Set once, as the other conditions hold again after the resume and would pause
                // the race a second time.
                asked = true;
                game.Engine.Input.TapKey(Key.Escape);
            }
            if (pause is { IsPaused: true })
            {
                pausedFrames++;
                // Counted in frames seen as paused. The resume is given in the 90th, and the check
                // below allows up to 95 for it to take effect.
                if (pausedFrames == 90)
                {
                    if (resumeBy == "esc")
                    {
                        game.Engine.Input.TapKey(Key.Escape);
                    }
                    else
                    {
                        var resume = pause.panel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "btn_Resume");
                        // Kept for the next frame, because the release has to come at the same
                        // point even if the panel has closed by then.
                        resumeAt = resume.GetComponent<RectTransform>()!.GetRect().Center;
                        game.Engine.Input.SetPointer(resumeAt, true);
                    }
                }
                else if (pausedFrames == 91)
                {
                    // Let go where it was pressed, as a tap does.
                    game.Engine.Input.SetPointer(resumeAt, false);
                }
            }
            game.Engine.Tick(frameTimes.Range(1f / 120f, 1f / 30f));
            if (recorder.Last is { } last)
            {
                // Goes through bytes, so what is played is what a file would hold. The snapshot
                // belongs to the same frame, before another tick can move the racers.
                recorded = RaceRecording.FromBytes(last.ToBytes());
                at = RaceSnapshot.Take(game.Engine);
            }
        }

        Assert.True(recorded is not null, $"no recording: paused {pausedFrames} frames, racing {racing}, paused now {MangaControler.ins?.Ingame.GetComponent<PausePanel>()?.IsPaused}");
        // The race stood still for a while in the middle, then went on to its end.
        Assert.True(pausedFrames is >= 90 and <= 95, $"paused {pausedFrames} frames, racing {racing}");
        // A tap leaves a click on the button in the recording, while a resume by Esc must leave
        // none.
        Assert.Equal(resumeBy == "resume", recorded.Clicks.Any(c => c.Path.EndsWith("btn_Resume", StringComparison.Ordinal)));
        var (line, replayed) = ReplayRig.Play(recorded);
        // A replay can end without a result line or with an error line, and either one fails here
        // with its text.
        Assert.True(line is not null && !line.StartsWith("error", StringComparison.Ordinal), line);
        at!.AssertSame(replayed);
    }
}
