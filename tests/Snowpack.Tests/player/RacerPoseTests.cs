/*
 * Checks that RacerPose moves the legs from frame to frame while rolling, and sets the arms to
 * their held angle even after other code has turned them.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Player;

public sealed class RacerPoseTests
{
    [Fact]
    public void A_rolling_racer_swings_its_legs_holds_its_arms_and_takes_back_a_joint_turned_by_anything_else()
    {
        var s = RacerScene.Build(RacerScene.OnePlane(40f));
        var pose = s.Player.GetComponent<RacerPose>()!;
        // Compared exactly, component by component, so it is normalized here to match the stored
        // joint rotation.
        var armsForward = Quaternion.Normalize(MathEx.Euler(-55f, 0f, 0f));
        s.Steer(0f, 1f);
        s.Host.Frames(10);
        Assert.Equal(RacerPoseKind.Roll, pose.Current);
        Assert.Equal(armsForward, pose.armL!.localRotation);

        var legBefore = pose.legL!.localRotation;
        s.Host.Frame();
        Assert.NotEqual(legBefore, pose.legL.localRotation);
        Assert.Equal(armsForward, pose.armL.localRotation);

        // Something other than the pose turns a joint whose pose holds still: the pose puts it back.
        pose.armL.localRotation = Quaternion.Identity;
        // One frame must be enough to restore the arm, though its target angle has not changed.
        s.Host.Frame();
        Assert.Equal(armsForward, pose.armL.localRotation);
    }
}
