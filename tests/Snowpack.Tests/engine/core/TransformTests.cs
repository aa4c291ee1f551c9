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

    // Each row: how often world values are read between the changes (every change, every
    // third, only at the checks), so moves land on chains that are clean, half clean or stale.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1000)]
    public void World_values_after_any_mix_of_moves_turns_and_rescales_are_those_worked_out_afresh(int readEvery)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, GameTime.FixedStep);
        var mixed = Chain(engine, "mixed");
        var fresh = Chain(engine, "fresh");
        host.Frame();

        for (var k = 0; k < 240; k++)
        {
            Change(mixed, k);
            // The fresh chain's world values are all made stale before each change and each
            // read: every one of them is worked out again from scratch, as after a turn.
            Restale(fresh);
            Change(fresh, k);
            if (k % readEvery == 0)
            {
                _ = mixed[k % mixed.Length].position;
            }
            if (k % 8 == 7)
            {
                host.Frame();
                Restale(fresh);
                for (var n = 0; n < mixed.Length; n++)
                {
                    var at = $"change {k}, node {n}";
                    AssertBits(fresh[n].position, mixed[n].position, at);
                    AssertBits(fresh[n].rotation, mixed[n].rotation, at);
                    AssertBits(fresh[n].lossyScale, mixed[n].lossyScale, at);
                    AssertBits(fresh[n].InverseTransformPoint(new Vector3(3f, -1f, 7f)), mixed[n].InverseTransformPoint(new Vector3(3f, -1f, 7f)), at);
                }
            }
        }
    }

    // root > a > b > c, and d, moved back and forth between a and c.
    private static Transform[] Chain(Engine engine, string name)
    {
        var root = engine.CreateObject(name + ".root").transform;
        var a = engine.CreateObject(name + ".a", root).transform;
        var b = engine.CreateObject(name + ".b", a).transform;
        var c = engine.CreateObject(name + ".c", b).transform;
        var d = engine.CreateObject(name + ".d", a).transform;
        a.localPosition = new Vector3(1f, 2f, 3f);
        b.localScale = new Vector3(2f, 1.5f, 0.5f);
        c.localRotation = MathEx.Euler(10f, 20f, 30f);
        return [root, a, b, c, d];
    }

    private static void Change(Transform[] chain, int k)
    {
        var t = chain[(k * 7 + k / 5) % chain.Length];
        var f = 0.1f * (k % 13) - 0.6f;
        switch (k % 6)
        {
            case 0:
            case 3:
                t.localPosition += new Vector3(f, 0.3f, -f * 0.7f);
                break;
            case 1:
                t.position = new Vector3(f * 5f, 1f + f, 2f);
                break;
            case 2:
                t.localRotation = t.localRotation * MathEx.Euler(7f * f, 11f, -3f * f);
                break;
            case 4:
                t.rotation = MathEx.Euler(0f, 40f * f, 5f);
                break;
            default:
                if (k % 4 == 1)
                {
                    t.localScale = new Vector3(1f + f * 0.5f, 1f, 1.25f);
                }
                else
                {
                    chain[4].SetParent(chain[4].parent == chain[1] ? chain[3] : chain[1], worldPositionStays: true);
                }
                break;
        }
    }

    // Parented under a placeholder and back, keeping its local values: every world value below
    // is stale, as after a turn, without a single local value touched.
    private static void Restale(Transform[] chain)
    {
        var root = chain[0];
        var holder = root.gameObject.Engine.Find("holder")?.transform ?? root.gameObject.Engine.CreateObject("holder").transform;
        root.SetParent(holder, worldPositionStays: false);
        root.SetParent(null, worldPositionStays: false);
    }

    private static void AssertBits(Vector3 expected, Vector3 actual, string at) =>
        Assert.True(Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z), $"{at}: {actual}, worked out afresh {expected}");

    private static void AssertBits(Quaternion expected, Quaternion actual, string at) =>
        Assert.True(Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z) && Bits(expected.W) == Bits(actual.W), $"{at}: {actual}, worked out afresh {expected}");

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
