/*
 * Records bot races through ReplayRig, plays each recording in a fresh headless game, and compares
 * the result line and a snapshot of the racers without any tolerance. Most tests add something
 * that could throw a replay off: a pause, a tap on an offer or result panel, or a stopped time
 * scale. They do so with an input callback that ReplayRig.Record calls before each tick, and which
 * keeps its place in variables captured from the test. The last two tests go the other way:
 * changed input must end elsewhere, and changed level content must be refused.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Replay;

/// <summary>A recorded race played back gives the same race: result, time and every racer's place to the bit.</summary>
public sealed class ReplayTests
{
    /// <summary>Shipped levels with every ride and pigs: roads, a sling and a pig, a railway, a bridge and a pig, a pig pen, the mine run; and a level past the last, drawn at random from them all.</summary>
    [Theory]
    [InlineData(13)]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(10)]
    public void A_race_recorded_with_window_frame_times_plays_back_exactly_headless(int levelIndex)
    {
        // Single also checks that the one race gave just one recording.
        var race = Assert.Single(ReplayRig.Record(levelIndex, races: 1));

        var (line, at) = ReplayRig.Play(race.Recording);

        // The recorded line goes on with what came between races, which a replay doesn't have, so
        // only the part up to the time is compared.
        Assert.Equal(ReplayRig.RaceOf(race.Line), line);
        race.At.AssertSame(at);
        Assert.Equal(levelIndex, race.Recording.Level);
        Assert.StartsWith($"race 1: level {levelIndex + 1} ", line, StringComparison.Ordinal);
        // Recorded in the varying loop, not at one frame time.
        Assert.True(race.Recording.Frames.Select(f => f.Delta).Distinct().Count() > 100, "the recording's frame times did not vary");
    }

    [Fact]
    public void Every_race_of_a_session_plays_back_exactly_the_later_ones_built_after_a_race()
    {
        var races = ReplayRig.Record(levelIndex: 1, races: 3);

        // The first level is built at a different point of the frame from the later ones, and the
        // replay has to build at the recorded point. These two checks make sure the loop below
        // covers both cases.
        Assert.Equal(FramePhase.Starts, races[0].Recording.BuildPhase);
        Assert.NotEqual(FramePhase.Starts, races[1].Recording.BuildPhase);
        foreach (var race in races)
        {
            // Each race is played on its own, without the ones before it, so its recording has to
            // hold all that they left behind.
            var (line, at) = ReplayRig.Play(race.Recording);
            Assert.Equal(ReplayRig.RaceOf(race.Line), line);
            race.At.AssertSame(at);
        }
        Assert.Equal([1, 2, 3], races.Select(r => r.Recording.RaceNumber));
    }

    [Fact]
    public void A_race_paused_by_a_key_and_resumed_by_a_tap_plays_back_exactly()
    {
        // The first frame seen in the race; the later steps are counted from it, as the launch
        // takes a number of frames not known here.
        int? started = null;
        var resumeAt = System.Numerics.Vector2.Zero;
        var race = Assert.Single(ReplayRig.Record(levelIndex: 1, races: 1, input: (engine, frame) =>
        {
            if (started is null && GameController.ins is { inGame: true })
            {
                started = frame;
            }
            if (started is not { } s)
            {
                return;
            }
            // With the race first seen at frame 400, Esc comes at 600, the finger goes down at 660
            // and up at 662.
            if (frame == s + 200)
            {
                engine.Input.TapKey(Key.Escape);
            }
            else if (frame == s + 260)
            {
                var resume = engine.Roots.SelectMany(r => r.GetComponentsInChildren<Button>()).Single(b => b.gameObject.name == "btn_Resume");
                // Fails here with a clear reason, instead of later with a tap that hit nothing.
                Assert.True(resume.isActiveAndEnabled, "Esc did not pause the race");
                resumeAt = resume.GetComponent<RectTransform>()!.GetRect().Center;
                engine.Input.SetPointer(resumeAt, true);
            }
            else if (frame == s + 262)
            {
                engine.Input.SetPointer(resumeAt, false);
            }
        }));

        var recording = race.Recording;
        // The origin matters: the click has to be recorded as a pointer's, not as one made from
        // code.
        Assert.Contains(recording.Clicks, c => c.Origin == ClickOrigin.Pointer && c.Path.EndsWith("/btn_Resume", StringComparison.Ordinal));
        // Each key has one bit, at its number less one, so the key numbered 1 is bit 0.
        Assert.Contains(recording.Frames, f => (f.Keys & (1UL << ((int)Key.Escape - 1))) != 0);
        var (line, at) = ReplayRig.Play(recording);

        Assert.Equal(ReplayRig.RaceOf(race.Line), line);
        race.At.AssertSame(at);
    }

    /// <summary>The boost offer stops game time and its buttons start it again, so the frame a finger answers it in must come back whole.</summary>
    [Theory]
    [InlineData(1, "btn_X2Speed")]
    [InlineData(1, "btn_Continue")]
    [InlineData(7, "btn_X2Speed")]
    [InlineData(7, "btn_Continue")]
    public void A_race_whose_boost_offer_a_tap_answered_plays_back_exactly(int levelIndex, string answer)
    {
        // Frame at which the current offer appeared, or null while none is being answered. A race
        // may show several offers, and each gets its own tap.
        int? shownAt = null;
        var taps = 0;
        var tapAt = System.Numerics.Vector2.Zero;
        var race = Assert.Single(ReplayRig.Record(levelIndex, races: 1, input: (engine, frame) =>
        {
            // Null unless the offer is on screen, so the steps below never press a hidden button.
            var offer = MangaControler.ins is { popSpeed.activeInHierarchy: true } screens ? screens.popSpeed : null;
            if (shownAt is null && offer is not null)
            {
                shownAt = frame;
            }
            // An offer first seen at frame 100 is pressed at 103 and released at 105.
            if (shownAt is { } s && frame == s + 3 && offer is not null)
            {
                // A finger on the answer, well before the bot's own look at the offer ends.
                var button = offer.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == answer);
                tapAt = button.GetComponent<RectTransform>()!.GetRect().Center;
                engine.Input.SetPointer(tapAt, true);
            }
            else if (shownAt is { } r && frame == r + 5)
            {
                // The point was kept from the press, so the release needs no look at the offer.
                engine.Input.SetPointer(tapAt, false);
                // Cleared so that the next offer is noticed and answered as well.
                shownAt = null;
                taps++;
            }
        }));

        var recording = race.Recording;
        Assert.True(taps > 0, "the race never showed the boost offer");
        // Each tap must be in the recording exactly once. A lost or doubled one would change when
        // game time starts again.
        Assert.Equal(taps, recording.Clicks.Count(c => c.Origin == ClickOrigin.Pointer && c.Path.EndsWith("/" + answer, StringComparison.Ordinal)));
        // No click from code touched the offer, so the bot didn't answer one in the finger's
        // place.
        Assert.DoesNotContain(recording.Clicks, c => c.Origin == ClickOrigin.Code && c.Path.Contains("Speed", StringComparison.Ordinal));
        var (line, at) = ReplayRig.Play(recording);

        Assert.Equal(ReplayRig.RaceOf(race.Line), line);
        race.At.AssertSame(at);
    }

    /// <summary>
    /// A finger on a result panel's button, before the bot's own press: the lose panel's two build
    /// the level again where the tap came, the win panel's two the next one after the coins.
    /// </summary>
    [Theory]
    [InlineData(true, "BtnRetry", FramePhase.Input)]
    [InlineData(true, "BtnHome", FramePhase.Input)]
    [InlineData(false, "BtnGet100", FramePhase.AfterPhysics)]
    [InlineData(false, "BtnWatchCoin", FramePhase.AfterPhysics)]
    public void A_race_whose_level_a_tap_on_a_result_panel_built_plays_back_exactly(bool lose, string buttonName, FramePhase built)
    {
        // Never cleared, so only the first race's panel is tapped and the second race's is left to
        // the bot.
        int? panelAt = null;
        // Stays null if the check a frame after the release was never reached, and the test then
        // fails just as it does for false.
        bool? answered = null;
        var tapAt = System.Numerics.Vector2.Zero;
        // Two races are needed, as the tap ends the first and builds the level of the second,
        // which is the one played back. An idle bot loses, which brings up the lose panel.
        var races = ReplayRig.Record(levelIndex: 0, races: 2, idle: lose, input: (engine, frame) =>
        {
            // Only the panel this row is about counts, and only while it is showing.
            var panel = MangaControler.ins is { } screens && (lose ? screens.Lose : screens.Win) is { activeInHierarchy: true } shown ? shown : null;
            if (panelAt is null && panel is not null)
            {
                panelAt = frame;
            }
            // A panel first seen at frame 40 is pressed at 45, released at 47 and checked at 48.
            if (panelAt is { } p && frame == p + 5 && panel is not null)
            {
                var button = panel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == buttonName);
                tapAt = button.GetComponent<RectTransform>()!.GetRect().Center;
                engine.Input.SetPointer(tapAt, true);
            }
            else if (panelAt is { } q && frame == q + 7)
            {
                engine.Input.SetPointer(tapAt, false);
            }
            else if (panelAt is { } a && frame == a + 8 && MangaControler.ins is { } after)
            {
                // The release was last frame: the lose panel has gone home, the win panel's coins are
                // taken or its video is asked for.
                answered = lose ? !after.Lose.activeInHierarchy : after.Win.GetComponent<WinLevel>()!.Claimed || ManagerAds.ins?.OnCompleteRewardMethod is not null;
            }
        });

        Assert.True(answered == true, "the tap did not answer the first race's result panel");
        Assert.Contains(lose ? " lost in " : " won in ", races[0].Line, StringComparison.Ordinal);
        var second = races[1];
        // The phase shows where in the frame the tap had the level built. The lose panel builds it
        // while input is handled, the win panel only after physics.
        Assert.Equal(built, second.Recording.BuildPhase);
        var (line, at) = ReplayRig.Play(second.Recording);
        Assert.Equal(ReplayRig.RaceOf(second.Line), line);
        second.At.AssertSame(at);
        // The bot was idle in the second race too, so its replay has to be lost as well.
        if (lose)
        {
            Assert.Contains(" lost in ", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_race_held_by_the_window_going_to_the_background_plays_back_exactly()
    {
        int? started = null;
        // Filled with the time scale found when the hold begins.
        var held = 1f;
        var race = Assert.Single(ReplayRig.Record(levelIndex: 0, races: 1, input: (engine, frame) =>
        {
            if (started is null && GameController.ins is { inGame: true })
            {
                started = frame;
            }
            // What the window's focus pause does: the time scale to 0 for a while, then back.
            if (started is { } s && frame == s + 150)
            {
                // The scale is put back to what it was 60 frames later, not simply to 1, as the
                // game may have set another. With the race seen at frame 100, the hold lasts from
                // 250 to 310.
                held = engine.Time.timeScale;
                engine.Time.timeScale = 0f;
            }
            else if (started is { } t && frame == t + 210)
            {
                engine.Time.timeScale = held;
            }
        }));

        // Makes sure that the stop got into the recording; otherwise the replay would prove
        // nothing about it.
        Assert.Contains(race.Recording.Frames, f => f.TimeScale == 0f);
        var (line, at) = ReplayRig.Play(race.Recording);
        Assert.Equal(ReplayRig.RaceOf(race.Line), line);
        race.At.AssertSame(at);
    }

    [Fact]
    public void A_replay_with_other_input_ends_elsewhere()
    {
        var race = Assert.Single(ReplayRig.Record(levelIndex: 0, races: 1));
        // A copy, so the recording it is compared with keeps its own frames.
        var frames = race.Recording.Frames.ToArray();
        // A second of the race with the stick let go.
        for (var i = race.Recording.StartFrame + 120; i < race.Recording.StartFrame + 180; i++)
        {
            // Only the stick changes. Frame times, keys and the rest stay, so a different end can
            // come from nothing else.
            frames[i] = frames[i] with { Stick = System.Numerics.Vector2.Zero };
        }
        // All but the frames is carried over, and writing it out again gives a file whose checksum
        // fits the changed frames.
        var other = RaceRecording.FromBytes(new RaceRecording
        {
            Level = race.Recording.Level,
            ContentHash = race.Recording.ContentHash,
            RaceNumber = 1,
            BuildPhase = race.Recording.BuildPhase,
            Ads = race.Recording.Ads,
            BuildRandom = race.Recording.BuildRandom,
            FirstFrameRandom = race.Recording.FirstFrameRandom,
            Accumulator = race.Recording.Accumulator,
            Clock = race.Recording.Clock,
            StartFrame = race.Recording.StartFrame,
            Store = race.Recording.Store,
            Frames = frames,
            Clicks = race.Recording.Clicks,
            Checkpoints = race.Recording.Checkpoints,
        }.ToBytes());

        // The result line is left unchecked, since only the player's place matters here.
        var (_, at) = ReplayRig.Play(other);

        // Also shows that the exact comparisons in the other tests can fail, and that the stick
        // really drives the replay.
        Assert.NotEqual(race.At.Player, at.Player);
    }

    [Fact]
    public void A_replay_of_a_level_whose_content_changed_is_refused()
    {
        var race = Assert.Single(ReplayRig.Record(levelIndex: 0, races: 1, varying: false));
        // Flipping the lowest bit is enough to make the hash a different one. Several fields are
        // left at their defaults, as the replay should be refused before the race is played.
        var changed = new RaceRecording
        {
            Level = race.Recording.Level,
            ContentHash = race.Recording.ContentHash ^ 1,
            RaceNumber = 1,
            BuildPhase = race.Recording.BuildPhase,
            Store = race.Recording.Store,
            Frames = race.Recording.Frames,
        };

        // Reading the bytes and playing them are both inside the call, so the message has to tell
        // a refusal for content from one for a damaged file.
        var e = Assert.Throws<ReplayException>(() => ReplayRig.Play(RaceRecording.FromBytes(changed.ToBytes())));
        // The recording holds level index 0, which the message counts as level 1.
        Assert.Contains("level 1's content has changed since the race was recorded", e.Message, StringComparison.Ordinal);
    }
}
