/*
 * Checks that bounds carried over between steps match freshly computed ones bit for bit. The first
 * theory hangs a trigger with an off-centre shape on a turned racer, runs frames so that its
 * bounds are cached, makes one change, runs another frame and compares the cached centre with what
 * the ball's transform gives; box queries then confirm that the world agrees. The second needs no
 * scene: it moves a bare Bounds and compares it with one rebuilt from the shifted centre and the
 * same extents.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Physics;

/// <summary>
/// A collider keeps its centre's turned offset while its object's world turn and scale stay the
/// same, and a moved box keeps its extents as they are: whatever changes, the bounds the step
/// works with must be the ones the transform gives, to the bit.
/// </summary>
public sealed class PlacementTests
{
    /// <summary>
    /// Centre, Scale and Turn each alter the turned offset, so it must be worked out anew; Move
    /// shifts only the origin the offset is added to; TurnBack ends where it began.
    /// </summary>
    public enum Change
    {
        Centre,
        Scale,
        Turn,
        TurnBack,
        Move,
    }

    [Theory]
    [InlineData(false, Change.Centre)]
    [InlineData(false, Change.Scale)]
    [InlineData(false, Change.Turn)]
    [InlineData(false, Change.TurnBack)]
    [InlineData(false, Change.Move)]
    [InlineData(true, Change.Centre)]
    [InlineData(true, Change.Scale)]
    [InlineData(true, Change.Turn)]
    [InlineData(true, Change.TurnBack)]
    [InlineData(true, Change.Move)]
    public void A_carried_shape_is_where_its_transform_puts_it_after_each_change(bool sphere, Change change)
    {
        var scene = new PhysicsScene();
        scene.Plane("ground", Vector3.Zero, new Vector2(40f, 40f));
        var racer = scene.Racer("racer", new Vector3(1f, 0f, 2f));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        racer.transform.rotation = turn;
        var ball = new SceneObject(scene.Engine, "ball", racer.transform);
        ball.transform.localPosition = new Vector3(0f, 0.5f, 1.2f);
        Collider shape;
        if (sphere)
        {
            var s = ball.AddComponent<SphereCollider>();
            s.center = new Vector3(0f, 0.5f, 0.5f);
            s.isTrigger = true;
            shape = s;
        }
        else
        {
            var b = ball.AddComponent<BoxCollider>();
            b.center = new Vector3(0.25f, 0.5f, 0.5f);
            b.size = new Vector3(0.8f, 0.6f, 0.4f);
            b.isTrigger = true;
            shape = b;
        }
        scene.Host.Frame();
        scene.Host.Frame();
        var before = shape.CachedBounds;

        var centre = new Vector3(0.3f, 0.5f, -0.75f);
        switch (change)
        {
            case Change.Centre:
                if (shape is SphereCollider s)
                {
                    s.center = centre;
                }
                else
                {
                    ((BoxCollider)shape).center = centre;
                }
                break;
            case Change.Scale:
                ball.transform.localScale = new Vector3(1.5f);
                break;
            case Change.Turn:
                racer.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.1f);
                break;
            case Change.TurnBack:
                racer.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.1f);
                // The frame in between lets the bounds settle at the other turn, so going back has
                // to renew the offset a second time.
                scene.Host.Frame();
                racer.transform.rotation = turn;
                break;
            case Change.Move:
                racer.MovePosition(racer.position + new Vector3(0.5f, 0f, 0.25f));
                break;
        }
        scene.Host.Frame();

        var local = shape is SphereCollider sc ? sc.center : ((BoxCollider)shape).center;
        // Read after the frame, so wherever the step left the racer is already part of the
        // expected centre.
        var expected = ball.transform.TransformPoint(local);
        var found = shape.CachedBounds.center;
        Assert.Equal(Bits(expected), Bits(found));
        Assert.Equal(Bits(expected), Bits(shape.bounds.center));
        if (change != Change.TurnBack)
        {
            Assert.NotEqual(Bits(before.center), Bits(found));
        }
        // The world sees it there too: a query at the new centre finds it, one at the old does not.
        var hits = new List<Collider>();
        scene.Engine.Physics.OverlapBox(found, new Vector3(0.05f), hits);
        Assert.Contains(shape, hits);
        // A shape that went less far may still cover its old centre: Move shifts it by about 0.56,
        // while Turn swings it by more than 2. The check inside relies on the query emptying the
        // reused list.
        if (Vector3.Distance(before.center, found) > 1f)
        {
            scene.Engine.Physics.OverlapBox(before.center, new Vector3(0.05f), hits);
            Assert.DoesNotContain(shape, hits);
        }
    }

    /// <summary>
    /// The sizes go to the edges of float: subnormals, the largest values, infinities, NaN and
    /// negatives. 1e-45 becomes the smallest subnormal, and half of that rounds to 0, so extents
    /// taken through the size again could come out different.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 7f)]
    [InlineData(0f, -0f, 1e-45f)]
    [InlineData(3e-45f, 1.1754942e-38f, 2.3509886e-38f)]
    [InlineData(float.MaxValue, -float.MaxValue, 1.7014117e38f)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 1f)]
    [InlineData(float.NaN, 2f, -float.NaN)]
    public void A_moved_box_keeps_the_extents_its_size_gave_it_to_the_bit(float x, float y, float z)
    {
        var box = new Bounds(new Vector3(1f, -2f, 0.5f), new Vector3(x, y, z));
        // A shift of 1e30 swallows the centre's 0.5, and would swallow the extents too if they
        // were worked out again from moved corners.
        var delta = new Vector3(0.1f, -0f, 1e30f);

        var moved = box.Translate(delta);
        var rebuilt = Bounds.FromCenterExtents(box.center + delta, box.extents);

        Assert.Equal(Bits(rebuilt.extents), Bits(moved.extents));
        Assert.Equal(Bits(box.extents), Bits(moved.extents));
        Assert.Equal(Bits(rebuilt.center), Bits(moved.center));
    }

    /// <summary>
    /// Compares raw bits, because float equality takes 0 and -0 as equal and would hide a
    /// difference in sign.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
