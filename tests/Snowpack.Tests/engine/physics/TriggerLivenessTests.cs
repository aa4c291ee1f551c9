using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>An object on its way out, or moved under one, by a callback hears nothing more in that step, nor do its partners.</summary>
public sealed class TriggerLivenessTests
{
    public enum Doom
    {
        CarrierDestroyed,
        BallMovedUnderAnObjectQueuedEarlier,
        BallMovedUnderALiveObject,
    }

    [Theory]
    [InlineData(Doom.CarrierDestroyed)]
    [InlineData(Doom.BallMovedUnderAnObjectQueuedEarlier)]
    [InlineData(Doom.BallMovedUnderALiveObject)]
    public void A_ball_whose_parents_a_callback_dooms_gets_and_sends_nothing_more_that_step(Doom doom)
    {
        var scene = new PhysicsScene();
        var carrier = scene.Engine.CreateObject("carrier");
        carrier.AddComponent<Body>().isKinematic = true;
        var ball = scene.Engine.CreateObject("ball", carrier.transform);
        ball.AddComponent<SphereCollider>().isTrigger = true;
        var log = ball.AddComponent(new TriggerLog { Scene = scene });
        // The ball overlaps both zones from the first step: two events of the ball in one step.
        scene.Box("zoneA", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        scene.Box("zoneB", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var elsewhere = scene.Engine.CreateObject("elsewhere");
        // Queued before the step, in the physics phase: only the move under it can doom the ball.
        elsewhere.AddComponent(new DestroyOnFirstFixedUpdate { Queue = doom == Doom.BallMovedUnderAnObjectQueuedEarlier });
        log.OnEnter = _ =>
        {
            if (doom == Doom.CarrierDestroyed)
            {
                scene.Engine.Destroy(carrier);
            }
            else
            {
                ball.transform.SetParent(elsewhere.transform);
            }
        };

        scene.Host.Frame();

        var ballEvents = scene.Events.Where(e => e.Contains("ball", StringComparison.Ordinal)).ToList();
        if (doom == Doom.BallMovedUnderALiveObject)
        {
            // Still alive, now off the body: both enters are heard on both sides.
            Assert.Equal(4, ballEvents.Count);
            return;
        }
        // The ball heard its first enter and did the deed: its zone's half and the other zone's enter are dropped.
        var only = Assert.Single(ballEvents);
        Assert.Matches("^1:ball:Enter:zone[AB]$", only);
    }

    private sealed class DestroyOnFirstFixedUpdate : Component
    {
        public bool Queue { get; set; }

        protected internal override void FixedUpdate()
        {
            if (Queue)
            {
                Destroy(gameObject);
                Queue = false;
            }
        }
    }
}
