using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Tweens;

/// <summary>
/// The hot paths must not allocate once warm: the ball starts a scale tween every physics step,
/// and routines yield every frame. Counted on this thread only, around whole frames.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class AllocationTests
{
    [Fact]
    public void Starting_and_running_tweens_every_physics_step_allocates_nothing_once_warm()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, GameTime.FixedStep);
        var ball = engine.CreateObject("ball").AddComponent<GrowingBall>();
        host.Frames(200);

        var completedBefore = ball.Completions;
        var allocated = Allocations.OnThisThread(() => host.Frames(1000));

        Assert.Equal(0, allocated);
        // Three tweens a step, all of them run to their end.
        Assert.Equal(3000, ball.Completions - completedBefore);
        Assert.True(ball.LastCounter > 0f);
    }

    [Fact]
    public void Routine_yields_of_seconds_and_next_frame_allocate_nothing()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, GameTime.FixedStep);
        var walker = engine.CreateObject("walker").AddComponent<Walker>();
        for (var i = 0; i < 20; i++)
        {
            walker.StartRoutine(walker.Walk());
        }
        host.Frames(200);

        var stepsBefore = walker.Steps;
        var allocated = Allocations.OnThisThread(() => host.Frames(1000));

        Assert.Equal(0, allocated);
        // Each routine finishes one seconds-wait and one frame-wait every two frames.
        Assert.Equal(20 * 500, walker.Steps - stepsBefore);
    }

    private sealed class GrowingBall : Component
    {
        private readonly Action _onGrown;
        private readonly Action<float> _showCounter;
        private float _size = 0.5f;

        public GrowingBall()
        {
            _onGrown = () => Completions++;
            _showCounter = v => LastCounter = v;
        }

        public int Completions { get; private set; }

        public float LastCounter { get; private set; }

        protected internal override void FixedUpdate()
        {
            _size += 0.004f;
            transform.TweenScale(_size, 0.1f).OnComplete(_onGrown);
            transform.TweenLocalMoveZ(_size, 0.05f).SetEase(Ease.Linear).OnComplete(_onGrown);
            Engine.Tweens.Float(gameObject, 0f, _size, 0.06f, _showCounter).SetUnscaled().OnComplete(_onGrown);
        }
    }

    private sealed class Walker : Component
    {
        public int Steps { get; private set; }

        public IEnumerator<Wait> Walk()
        {
            while (true)
            {
                yield return Wait.Seconds(0.01f);
                yield return Wait.NextFrame;
                Steps++;
            }
        }
    }
}
