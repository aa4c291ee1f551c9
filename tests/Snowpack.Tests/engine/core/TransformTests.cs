using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Core;

/// <summary>
/// World placement down a chain of parents, and the collider bounds the physics step caches
/// from it, follow every move up the chain, however the moves and the reads interleave.
/// </summary>
public sealed class TransformTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void A_grandchild_and_its_collider_follow_moves_up_the_chain(int movesBetweenSteps, bool readMiddleBetweenMoves)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, GameTime.FixedStep);
        var root = engine.CreateObject("root");
        var middle = engine.CreateObject("middle", root.transform);
        middle.transform.localPosition = new Vector3(1f, 0f, 0f);
        var leaf = engine.CreateObject("leaf", middle.transform);
        leaf.transform.localPosition = new Vector3(0f, 0f, 2f);
        var box = leaf.AddComponent<BoxCollider>();
        box.isTrigger = true;
        host.Frame();

        var rootAt = Vector3.Zero;
        var middleTurn = Quaternion.Identity;
        for (var round = 0; round < 5; round++)
        {
            for (var m = 0; m < movesBetweenSteps; m++)
            {
                if ((round + m) % 2 == 0)
                {
                    rootAt += new Vector3(0f, 0f, 1.5f);
                    root.transform.localPosition = rootAt;
                }
                else
                {
                    middleTurn = Quaternion.Normalize(middleTurn * MathEx.Euler(0f, 90f, 0f));
                    middle.transform.localRotation = middleTurn;
                }
                if (readMiddleBetweenMoves)
                {
                    _ = middle.transform.position;
                }
            }
            // One physics step: the collider's cached box is brought up to date here.
            host.Frame();

            var expected = rootAt + new Vector3(1f, 0f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 2f), middleTurn);
            Assert.True(Vector3.Distance(expected, box.bounds.center) < 1e-4f, $"round {round}: collider at {box.bounds.center}, expected {expected}");
            Assert.True(Vector3.Distance(expected, leaf.transform.position) < 1e-4f, $"round {round}: leaf at {leaf.transform.position}, expected {expected}");
        }
    }
}
