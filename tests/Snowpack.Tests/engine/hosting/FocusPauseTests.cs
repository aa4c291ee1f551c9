/*
 * Checks that FocusPause stops game time while the window is in the background and gives it back
 * correctly. Make builds an engine, a fixed-step host, a listener component and a list of mute
 * calls; Frames then passes the window state to FocusPause before each engine tick. The tests
 * watch three effects: the time scale, the OnApplicationPause calls and the mutes. Most of the
 * subtlety is in which time scale comes back when the game changes it around or during the pause.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Desktop;

public sealed class FocusPauseTests
{
    private sealed class PauseListener : Component
    {
        public List<bool> Heard { get; } = new();

        /// <summary>Pauses the game itself when told the app went to the background (a pause menu).</summary>
        public bool PausesItself { get; set; }

        protected internal override void OnApplicationPause(bool paused)
        {
            Heard.Add(paused);
            // Acts only on the way out. Setting the scale on return too would hide whether
            // FocusPause restored it properly.
            if (paused && PausesItself)
            {
                Time.timeScale = 0f;
            }
        }
    }

    private sealed class Timer : Component
    {
        public bool Rang { get; private set; }

        /// <summary>
        /// The routine waits in game time, so a time scale of zero must hold it back.
        /// </summary>
        protected internal override void Start() => StartRoutine(Ring());

        private IEnumerator<Wait> Ring()
        {
            yield return Wait.Seconds(1f);
            Rang = true;
        }
    }

    private static (Engine Engine, HeadlessHost Host, PauseListener Listener, List<bool> Mutes, FocusPause Pause) Make()
    {
        var engine = new Engine();
        var listener = engine.CreateObject("listener").AddComponent<PauseListener>();
        var mutes = new List<bool>();
        // Each host frame is 0.05 seconds, so 20 frames make one second at normal scale. The mute
        // callback simply records its argument.
        return (engine, new HeadlessHost(engine, 0.05f), listener, mutes, new FocusPause(engine, mutes.Add));
    }

    /// <summary>One host frame: the window's state first, then the engine's tick, as the desktop loop does.</summary>
    private static void Frames(HeadlessHost host, FocusPause pause, bool foreground, int count)
    {
        for (var i = 0; i < count; i++)
        {
            pause.Update(foreground);
            host.Frame();
        }
    }

    [Fact]
    public void Going_to_the_background_pauses_and_mutes_once_and_coming_back_undoes_both()
    {
        var (engine, host, listener, mutes, pause) = Make();
        Frames(host, pause, true, 2);

        // Five background frames must give one pause call and one mute, so the effects belong to
        // the change of state and not to each update.
        Frames(host, pause, false, 5);
        Assert.Equal(0f, engine.Time.timeScale);
        Assert.Equal([true], listener.Heard);
        Assert.Equal([true], mutes);

        Frames(host, pause, true, 1);
        Assert.Equal(1f, engine.Time.timeScale);
        Assert.Equal([true, false], listener.Heard);
        Assert.Equal([true, false], mutes);
        Assert.False(pause.IsPaused);
    }

    /// <summary>
    /// The 0 row matters most: a game that was already paused must come back paused, which fails if
    /// the return simply sets the scale to 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Coming_back_restores_exactly_the_time_scale_the_game_had(float gameScale)
    {
        var (engine, host, _, _, pause) = Make();
        engine.Time.timeScale = gameScale;
        Frames(host, pause, true, 1);

        Frames(host, pause, false, 3);
        Frames(host, pause, true, 1);

        Assert.Equal(gameScale, engine.Time.timeScale);
    }

    /// <summary>
    /// The listener sets the scale to 0 inside the pause call itself. That counts as the game's own
    /// choice, so the return must not bring back the 1 from before it. The listener still hears
    /// false, because the app did come back.
    /// </summary>
    [Fact]
    public void A_game_that_pauses_itself_on_the_way_out_stays_paused_on_return()
    {
        var (engine, host, listener, _, pause) = Make();
        listener.PausesItself = true;
        Frames(host, pause, true, 1);

        Frames(host, pause, false, 2);
        Frames(host, pause, true, 2);

        Assert.Equal(0f, engine.Time.timeScale);
        Assert.Equal([true, false], listener.Heard);
    }

    [Fact]
    public void A_game_that_resumes_itself_in_the_background_resumes_only_when_the_window_is_back()
    {
        var (engine, host, _, _, pause) = Make();
        engine.Time.timeScale = 0f;
        Frames(host, pause, true, 1);
        Frames(host, pause, false, 2);

        // Something in the game (an ad closing) lifts its own pause while the window is away.
        engine.Time.timeScale = 0.75f;
        // The next update finds 0.75 where it had left 0, takes it as the scale to restore later,
        // and holds time at 0 again. The value appears only when the window returns.
        Frames(host, pause, false, 2);
        Assert.Equal(0f, engine.Time.timeScale);

        Frames(host, pause, true, 1);
        Assert.Equal(0.75f, engine.Time.timeScale);
    }

    [Fact]
    public void Game_time_stands_still_in_the_background()
    {
        var (engine, host, _, _, pause) = Make();
        var timer = engine.CreateObject("timer").AddComponent<Timer>();
        // Half a second passes here (10 frames), then none during the 40 background frames, then
        // 0.6 seconds in the last 12. The total of 1.1 seconds just passes the one-second wait.
        Frames(host, pause, true, 10);

        // Two real seconds away: the one-second routine must not ring.
        Frames(host, pause, false, 40);
        Assert.False(timer.Rang);

        Frames(host, pause, true, 12);
        Assert.True(timer.Rang);
    }

    [Fact]
    public void A_pause_that_tells_no_component_still_holds_and_restores_the_time_scale()
    {
        var (engine, host, listener, _, _) = Make();
        // The FocusPause from Make is dropped and never updated, so only this one touches the
        // engine. The listener is still attached, and its empty list shows that the pause was
        // silent.
        var cover = new FocusPause(engine, tellsComponents: false);
        engine.Time.timeScale = 0.5f;
        Frames(host, cover, true, 1);

        Frames(host, cover, false, 3);
        Assert.Equal(0f, engine.Time.timeScale);
        Frames(host, cover, true, 1);

        Assert.Equal(0.5f, engine.Time.timeScale);
        Assert.Empty(listener.Heard);
    }
}
