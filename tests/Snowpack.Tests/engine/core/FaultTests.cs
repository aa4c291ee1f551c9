using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Platform.Physics;

namespace Snowpack.Tests.Platform.Core;

/// <summary>
/// Game code that throws inside a routine, a delayed call, a tween completion or a trigger
/// callback: the thrower stops, everything else goes on, the error is logged once, and the
/// frame loop keeps running.
/// </summary>
public sealed class FaultTests
{
    public enum FaultSite
    {
        Routine,
        DelayedCall,
        TweenCompletion,
        TriggerEnter,
    }

    /// <summary>Counts frames from a routine of its own: the bystander that must keep going.</summary>
    private sealed class Heartbeat : Component
    {
        public int Beats { get; private set; }

        protected internal override void Start() => StartRoutine(Beat());

        private IEnumerator<Wait> Beat()
        {
            while (true)
            {
                Beats++;
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>A routine that throws on its third step; nothing after the throw may run.</summary>
    private sealed class ThrowingRoutine : Component
    {
        public int Steps { get; private set; }

        public bool RanPastTheThrow { get; private set; }

        protected internal override void Start() => StartRoutine(Run());

        private IEnumerator<Wait> Run()
        {
            while (true)
            {
                Steps++;
                if (Steps == 3)
                {
                    throw new InvalidOperationException("boom");
                }
                yield return Wait.NextFrame;
                if (Steps > 3)
                {
                    RanPastTheThrow = true;
                }
            }
        }
    }

    private static InvalidOperationException Boom() => new("boom");

    public static TheoryData<FaultSite, string> Sites() => new()
    {
        { FaultSite.Routine, "a routine of ThrowingRoutine on 'thrower'" },
        { FaultSite.DelayedCall, "a delayed call of Heartbeat on 'thrower'" },
        { FaultSite.TweenCompletion, "the completion of a tween on 'thrower'" },
        { FaultSite.TriggerEnter, "OnTriggerEnter of TriggerLog on 'thrower'" },
    };

    [Theory]
    [MemberData(nameof(Sites))]
    public void The_thrower_stops_the_rest_goes_on_and_the_error_is_logged_once(FaultSite site, string where)
    {
        var scene = new PhysicsScene(frameSeconds: 1f / 60f);
        var engine = scene.Engine;
        var bystander = engine.CreateObject("bystander").AddComponent<Heartbeat>();
        var bystanderCompleted = false;
        ThrowingRoutine? routine = null;
        switch (site)
        {
            case FaultSite.Routine:
                routine = engine.CreateObject("thrower").AddComponent<ThrowingRoutine>();
                break;
            case FaultSite.DelayedCall:
                engine.CreateObject("thrower").AddComponent<Heartbeat>().Invoke(() => throw Boom(), 0.05f);
                break;
            case FaultSite.TweenCompletion:
                var owner = engine.CreateObject("thrower");
                engine.Tweens.Float(owner, 0f, 1f, 0.05f, _ => { }).OnComplete(() => throw Boom());
                // Started after the thrower and ending in the same frame: its completion must still run.
                engine.Tweens.Float(bystander.gameObject, 0f, 1f, 0.05f, _ => { }).OnComplete(() => bystanderCompleted = true);
                break;
            case FaultSite.TriggerEnter:
                var zone = scene.Box("thrower", Vector3.Zero, Vector3.One, trigger: true);
                zone.GetComponent<TriggerLog>()!.OnEnter = _ => throw Boom();
                scene.Racer("racer", new Vector3(0f, -0.5f, 0f), kinematic: true);
                break;
        }

        for (var i = 0; i < 30; i++)
        {
            engine.Tick(1f / 60f);
        }

        var errors = engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        var error = Assert.Single(errors);
        Assert.StartsWith($"{where} threw InvalidOperationException: boom", error, StringComparison.Ordinal);
        Assert.Equal(30, bystander.Beats);
        switch (site)
        {
            case FaultSite.Routine:
                Assert.Equal(3, routine!.Steps);
                Assert.False(routine.RanPastTheThrow);
                break;
            case FaultSite.TweenCompletion:
                Assert.True(bystanderCompleted, "a completion after the throwing one did not run");
                break;
            case FaultSite.TriggerEnter:
                // The thrower's own line came before its throw; the other side of the pair still heard the enter, and both stay.
                Assert.Contains(scene.Events, e => e.EndsWith(":racer:Enter:thrower", StringComparison.Ordinal));
                Assert.Contains(scene.Events, e => e.EndsWith(":thrower:Stay:racer", StringComparison.Ordinal));
                break;
        }
    }
}
