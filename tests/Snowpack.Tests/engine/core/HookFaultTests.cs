/*
 * Checks that an exception from game code stays where it was thrown. Thrower fails in one chosen
 * hook while Counters on both sides of it keep counting. The quit and frame-end tests put a
 * throwing handler ahead of a working one, and the last passes an error straight to LastChance.
 * Two tests read the log file while the log is still in use, to see that the text has reached the
 * disk.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Platform.Core;

/// <summary>
/// A component hook that throws is handled as a throwing routine is: that component stops, every
/// other one goes on, and one log line names the component and the hook. The quit handlers all
/// run whatever an earlier one did, and the last-chance handler logs and saves.
/// </summary>
public sealed class HookFaultTests
{
    /// <summary>
    /// The names go straight into the expected log line, so each must be spelled like the hook
    /// method it stands for.
    /// </summary>
    public enum Hook
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
    }

    /// <summary>Throws from the one hook it is told to, and counts the updates it still gets.</summary>
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Static, so it can be set before AddComponent creates the component. The value outlives a
        /// test case, so each case has to set it first.
        /// </summary>
        public static Hook Throwing { get; set; }

        public int Updates { get; private set; }

        private void ThrowIf(Hook hook)
        {
            if (Throwing == hook)
            {
                throw new InvalidOperationException("boom");
            }
        }

        protected internal override void Awake() => ThrowIf(Hook.Awake);

        protected internal override void OnEnable() => ThrowIf(Hook.OnEnable);

        protected internal override void Start() => ThrowIf(Hook.Start);

        protected internal override void FixedUpdate() => ThrowIf(Hook.FixedUpdate);

        protected internal override void Update()
        {
            // Counted before the throw, so an Update that throws still counts as one.
            Updates++;
            ThrowIf(Hook.Update);
        }

        protected internal override void LateUpdate() => ThrowIf(Hook.LateUpdate);
    }

    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        public int LateUpdates { get; private set; }

        public int FixedUpdates { get; private set; }

        protected internal override void Update() => Updates++;

        protected internal override void LateUpdate() => LateUpdates++;

        protected internal override void FixedUpdate() => FixedUpdates++;
    }

    /// <summary>
    /// Listed by hand: a value added to the enum is not tested until it is added here too.
    /// </summary>
    public static TheoryData<Hook> Hooks => new() { Hook.Awake, Hook.OnEnable, Hook.Start, Hook.Update, Hook.FixedUpdate, Hook.LateUpdate };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void A_throwing_hook_stops_its_component_only_and_is_logged_once_by_name(Hook hook)
    {
        Thrower.Throwing = hook;
        var engine = new Engine(1, new Log());
        // One counter is created before the thrower and one after it, so a fault that cut short
        // the rest of a pass over the components would show in the second.
        var before = engine.CreateObject("before").AddComponent<Counter>();
        var thrower = engine.CreateObject("thrower").AddComponent<Thrower>();
        var after = engine.CreateObject("after").AddComponent<Counter>();

        for (var i = 0; i < 30; i++)
        {
            engine.Tick(1f / 60f);
        }

        // Thirty frames ran, so a component that was called again after its throw would leave more
        // than one error.
        var error = Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"{hook} of Thrower on 'thrower' threw InvalidOperationException: boom", error.Text, StringComparison.Ordinal);
        foreach (var bystander in new[] { before, after })
        {
            Assert.Equal(30, bystander.Updates);
            Assert.Equal(30, bystander.LateUpdates);
            // Thirty frames of 1/60 s make 0.5 s, or 25 physics steps of 0.02 s. One step either
            // way is allowed because 1/60 is not exact in a float.
            Assert.InRange(bystander.FixedUpdates, 24, 26);
        }
        // The thrower gets no further frame hooks: at most the one update that threw.
        Assert.InRange(thrower.Updates, 0, hook == Hook.Update ? 1 : hook is Hook.FixedUpdate or Hook.LateUpdate ? 1 : 0);
    }

    private sealed class QuitThrower : Component
    {
        /// <summary>
        /// Shares its first words with the handler that throws in the quit test, so that one search
        /// of the log counts both errors.
        /// </summary>
        protected internal override void OnApplicationQuit() => throw new IOException("No space left on device : 'analytics.jsonl'");
    }

    private sealed class QuitListener : Component
    {
        public bool Heard { get; private set; }

        protected internal override void OnApplicationQuit() => Heard = true;
    }

    [Fact]
    public void Every_quit_handler_runs_whatever_an_earlier_one_threw_and_the_log_is_flushed()
    {
        using var dir = new ScratchDir();
        var log = new Log(dir.File("snowpack.log"));
        var engine = new Engine(1, log);
        engine.CreateObject("first").AddComponent<QuitThrower>();
        var listener = engine.CreateObject("second").AddComponent<QuitListener>();
        var ran = new List<string>();
        engine.Quitting += () => throw new IOException("No space left on device");
        engine.Quitting += () => ran.Add("store flush");
        engine.FrameEnded += () => ran.Add("frame end");
        engine.Tick(1f / 60f);
        // The tick has already raised FrameEnded once. Clearing leaves only what Quit itself
        // causes.
        ran.Clear();

        engine.Quit();

        Assert.True(listener.Heard);
        // Quit runs the Quitting handlers, the second one despite the first one's throw, and then
        // raises FrameEnded once more.
        Assert.Equal(["store flush", "frame end"], ran);
        // One error comes from the component hook and one from the Quitting handler.
        Assert.Equal(2, engine.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("No space left on device", StringComparison.Ordinal)));
        // The log has not been disposed, so the file is opened with sharing for a writer, and the
        // text found must already have been written out by Quit.
        using var stream = new FileStream(dir.File("snowpack.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Contains("OnApplicationQuit of QuitThrower on 'first' threw IOException", new StreamReader(stream).ReadToEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_throwing_frame_end_handler_does_not_stop_the_ones_after_it()
    {
        var engine = new Engine(1, new Log());
        var later = 0;
        // A plain call of an event stops at the first handler that throws, so the one below is
        // reached only if each handler is guarded by itself.
        engine.FrameEnded += () => throw new InvalidOperationException("boom");
        engine.FrameEnded += () => later++;

        for (var i = 0; i < 3; i++)
        {
            engine.Tick(1f / 60f);
        }

        Assert.Equal(3, later);
        // Unlike a component, a throwing handler stays subscribed: it throws and is logged in each
        // of the three frames.
        Assert.Equal(3, engine.Log.Lines.Count(l => l.Text.StartsWith("a frame-end handler", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_last_chance_handler_logs_to_the_file_and_saves_the_store()
    {
        using var dir = new ScratchDir();
        var log = new Log(dir.File("snowpack.log"));
        var engine = new Engine(1, log);
        var store = new KeyValueStore(dir.File(KeyValueStore.FileName), log, new StoreSchema().Float("spin", 0f, 100f), new SteppedTime());
        // LastChance is given only the engine, so the store has to be found through its services.
        engine.Services.Set(store);
        store.SetFloat("spin", 42f);
        // The write is not due yet, so the store stays dirty. That is what makes the clean state
        // after Handle prove a save.
        store.FlushIfDue();
        Assert.True(store.IsDirty);

        LastChance.Handle(engine, new InvalidOperationException("nobody caught this"));

        Assert.False(store.IsDirty);
        // A second store opened on the same path reads the value from disk, not from the memory of
        // the first.
        Assert.Equal(42f, new KeyValueStore(dir.File(KeyValueStore.FileName), new Log()).GetFloat("spin"));
        using var stream = new FileStream(dir.File("snowpack.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Contains("error: The game stopped on an error nothing handled: InvalidOperationException: nobody caught this", new StreamReader(stream).ReadToEnd(), StringComparison.Ordinal);
    }
}
