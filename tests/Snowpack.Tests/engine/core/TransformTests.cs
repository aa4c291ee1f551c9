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

    [Fact]
    public void World_placements_under_a_parent_that_keeps_turning_land_where_they_were_asked()
    {
        var engine = new Engine();
        var parent = engine.CreateObject("parent");
        parent.transform.localPosition = new Vector3(10f, 2f, 0f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var child = engine.CreateObject("child", parent.transform);
        var other = engine.CreateObject("other");
        var wanted = new Vector3(4f, 1f, -3f);
        var facing = MathEx.Euler(0f, 30f, 0f);

        for (var turn = 0; turn < 6; turn++)
        {
            // Turned with no read in between: every placement below must use the new turn.
            parent.transform.localRotation = MathEx.Euler(0f, 70f * turn, 10f * turn);
            child.transform.position = wanted;
            child.transform.rotation = facing;
            AssertNear(wanted, child.transform.position);
            AssertNear(Vector3.Transform(Vector3.UnitZ, facing), child.transform.forward);
            AssertNear(wanted, parent.transform.TransformPoint(parent.transform.InverseTransformPoint(wanted)));

            // Moved across to a parent that has just turned too, keeping its place in the world.
            other.transform.localRotation = MathEx.Euler(0f, -50f * turn, 0f);
            child.transform.SetParent(turn % 2 == 0 ? other.transform : parent.transform, worldPositionStays: true);
            AssertNear(wanted, child.transform.position);
            AssertNear(Vector3.Transform(Vector3.UnitZ, facing), child.transform.forward);
            child.transform.SetParent(parent.transform, worldPositionStays: true);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Moving_a_transform_leaves_its_world_rotation_to_the_bit(int parents)
    {
        var engine = new Engine();
        Transform? parent = null;
        for (var i = 0; i < parents; i++)
        {
            var p = engine.CreateObject($"p{i}", parent);
            p.transform.localPosition = new Vector3(i, 2f * i, -i);
            p.transform.localRotation = MathEx.Euler(13f * (i + 1), 47f * (i + 1), 5f);
            p.transform.localScale = new Vector3(1.5f, 0.5f + i, 2f);
            parent = p.transform;
        }
        var walker = engine.CreateObject("walker", parent).transform;
        walker.localRotation = MathEx.Euler(3f, 101f, 0f);

        // An agent reads its rotation once, moves, then turns from what it read: the move must
        // not have changed the world rotation it turns from, not by a single bit.
        for (var step = 0; step < 20; step++)
        {
            var before = walker.rotation;
            walker.position += new Vector3(0.37f, 0f, -0.11f * step);
            Assert.Equal(before, walker.rotation);
            walker.rotation = Quaternion.Normalize(before * MathEx.Euler(0f, 7f, 0f));
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
