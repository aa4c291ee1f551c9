/*
 * Checks that a frame can be driven from data instead of the host. A frame hook replaces the frame
 * time and is called again in the input phase, the random state and the clock can be saved and put
 * back, and recorded input takes the place of live input. Hook and PhaseProbe note the engine's
 * phase at each call, which shows where in the frame they run.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Core;

/// <summary>What a race replay rests on in the engine: the frame hook, the phases, and state that can be put back.</summary>
public sealed class FrameHookTests
{
    private sealed class Hook(float delta) : IFrameHook
    {
        public List<FramePhase> Seen { get; } = new();

        /// <summary>
        /// Ignores the time the host gave and returns its own; the engine is still in the Between
        /// phase here.
        /// </summary>
        public float BeforeFrame(Engine engine, float given)
        {
            Seen.Add(engine.FramePhase);
            return delta;
        }

        public void InputPhase(Engine engine) => Seen.Add(engine.FramePhase);
    }

    /// <summary>
    /// Update and LateUpdate both see AfterPhysics, so one frame with two physics steps leaves five
    /// entries: one start, two physics and two after.
    /// </summary>
    private sealed class PhaseProbe : Component
    {
        public List<FramePhase> Seen { get; } = new();

        protected internal override void Start() => Seen.Add(Engine.FramePhase);

        protected internal override void FixedUpdate() => Seen.Add(Engine.FramePhase);

        protected internal override void Update() => Seen.Add(Engine.FramePhase);

        protected internal override void LateUpdate() => Seen.Add(Engine.FramePhase);
    }

    [Fact]
    public void The_hook_chooses_the_frame_time_and_sees_the_frame_before_and_at_its_input()
    {
        var engine = new Engine();
        var hook = new Hook(0.05f);
        engine.FrameHook = hook;
        var probe = engine.CreateObject("Probe").AddComponent<PhaseProbe>();

        // The 1/60 s given here must not show up anywhere: the hook turns it into 0.05 s.
        engine.Tick(1f / 60f);

        Assert.Equal(0.05f, engine.Time.unscaledDeltaTime);
        Assert.Equal([FramePhase.Between, FramePhase.Input], hook.Seen);
        // Two physics steps of 0.02 s fit in the 0.05 s the hook gave; 0.01 s waits for the next.
        Assert.Equal([FramePhase.Starts, FramePhase.Physics, FramePhase.Physics, FramePhase.AfterPhysics, FramePhase.AfterPhysics], probe.Seen);
        Assert.Equal(0.01, engine.PhysicsAccumulator, 6);
        Assert.Equal(FramePhase.Between, engine.FramePhase);
    }

    [Fact]
    public void A_random_state_and_a_clock_put_back_give_the_same_draws_and_times()
    {
        var engine = new Engine(seed: 9);
        engine.Tick(0.1f);
        // Both are saved before the draws and the second tick, which then move the generator and
        // the clock on. Saving later would compare against the wrong starting point.
        var state = engine.Random.State;
        var clock = engine.Time.Clock;
        var draws = Enumerable.Range(0, 5).Select(_ => engine.Random.NextUInt()).ToArray();
        engine.Tick(0.3f);

        engine.Random.State = state;
        engine.Time.Clock = clock;

        Assert.Equal(draws, Enumerable.Range(0, 5).Select(_ => engine.Random.NextUInt()).ToArray());
        Assert.Equal(clock, engine.Time.Clock);
        // The clock is back at the 0.1 s of the first tick, with nothing left of the second.
        Assert.Equal(0.1, engine.Time.timeAsDouble, 6);
    }

    [Fact]
    public void A_recorded_frame_replaces_what_the_host_gathered()
    {
        var engine = new Engine();
        engine.Input.SetKey(Key.W, true);
        engine.Input.SetPointer(new Vector2(500f, 900f), true);
        engine.Input.SetPadButton(PadButton.B, true);

        // The two masks count differently: a key numbered n is bit n - 1 of a 64-bit value, a pad
        // button numbered n is bit n.
        engine.Input.SetRecorded(1UL << ((int)Key.Escape - 1), 1 << (int)PadButton.A);
        engine.Tick(1f / 60f);

        // Escape was not held before this frame, so the recorded hold also counts as a fresh
        // press.
        Assert.True(engine.Input.GetKeyDown(Key.Escape));
        Assert.False(engine.Input.GetKey(Key.W));
        Assert.False(engine.Input.PointerHeld);
        Assert.True(engine.Input.GetPadButton(PadButton.A));
        Assert.False(engine.Input.GetPadButton(PadButton.B));
        Assert.Equal(1UL << ((int)Key.Escape - 1), engine.Input.HeldKeys);
        Assert.Equal(1 << (int)PadButton.A, engine.Input.HeldPadButtons);
    }
}
