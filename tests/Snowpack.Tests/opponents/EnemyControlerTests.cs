/*
 * Checks how one opponent walks, turns, picks its next target, drives its animator and shows
 * emojis. Most tests use Solo, which parks opponent 2 out of the way, then set the racer's state,
 * target and turn rate by hand and step frames. Arrival within one unit is what triggers
 * retargeting, and enemyState decides the new target and turn rate. Tests run a frame after
 * placing the racer and before setting those fields, so that the scene has settled first.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Opponents;

public sealed class EnemyControlerTests
{
    private static OpponentScene Solo()
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2));
        s.Park(2, new Vector3(-6f, 0f, 30f));
        s.Holder(1).check = false;
        return s;
    }

    /// <summary>
    /// The 123 in the last row is the rate the test itself sets, so MoveSlide is the case that
    /// leaves it untouched.
    /// </summary>
    [Theory]
    [InlineData(EnemyState.MoveRandom, 400f)]
    [InlineData(EnemyState.Find_StartBridge, 1000f)]
    [InlineData(EnemyState.EndBridge, 1000f)]
    [InlineData(EnemyState.MoveWin, 0f)]
    [InlineData(EnemyState.MoveSlide, 123f)]
    public void Arriving_within_one_unit_retargets_by_state_in_the_same_frame(EnemyState state, float turnRate)
    {
        var s = Solo();
        var e = s.Enemy(1);
        var at = new Vector3(0f, 0f, 8f);
        s.Place(1, at);
        s.Frame();
        // Half a unit away counts as arrived, so the next frame must retarget.
        var near = at + new Vector3(0.5f, 0f, 0f);
        e.target = near;
        e.rotationSpeed = 123f;
        e.enemyState = state;
        // Both road targets are filled in for every row, so a state that read the wrong one would
        // give a different position.
        e.StarTarget = s.Level.pointStartInRoad[0].Point[0];
        e.newTarget = e.PointEnd[0];

        s.Frame();

        // MoveRandom has no position known in advance, so it is compared with the desiredPos the
        // racer chose in that frame and then checked against the plane's bounds.
        var expected = state switch
        {
            EnemyState.Find_StartBridge => e.StarTarget.position,
            EnemyState.EndBridge => e.newTarget.position,
            EnemyState.MoveWin => e.WinTarget!.position,
            EnemyState.MoveSlide => near,
            _ => e.desiredPos,
        };
        Assert.Equal(expected, e.target);
        Assert.Equal(turnRate, e.rotationSpeed);
        if (state == EnemyState.MoveRandom)
        {
            // A fresh point on the plane, 3 units clear of its edges.
            Assert.NotEqual(near, e.target);
            var plane = s.Level.Plane[0].GetComponent<MeshRenderer>()!.bounds;
            Assert.InRange(e.target.X, plane.min.X + 3f, plane.max.X - 3f);
            Assert.InRange(e.target.Z, plane.min.Z + 3f, plane.max.Z - 3f);
            Assert.InRange(e.target.Y, plane.min.Y, plane.max.Y);
        }
    }

    [Fact]
    public void A_racer_walks_its_speed_along_its_facing_and_turns_no_faster_than_its_rate()
    {
        var s = Solo();
        var e = s.Enemy(1);
        s.Place(1, new Vector3(0f, 0f, 6f));
        s.Frame();
        // MoveSlide keeps the target and the turn rate as set, even if the racer comes close to
        // the target.
        e.enemyState = EnemyState.MoveSlide;
        e.rotationSpeed = 400f;
        e.target = new Vector3(6f, 0f, 6f);
        var before = e.transform.rotation;

        s.Frame();

        // 400 degrees a second is 6.67 in a 1/60 s frame; the racer faced +z, the target lies at +x.
        Assert.Equal(400f / 60f, MathEx.Angle(before, e.transform.rotation), 1);
        s.Run(1f);
        var walked = Vector3.Distance(new Vector3(0f, 0f, 6f), e.transform.position);
        // The distance is measured straight, while the path bends through 90 degrees at first, so
        // it falls short of speed times time. The upper limit leaves room for the 61st frame.
        Assert.InRange(walked, e.speed * 0.5f, e.speed * 1.05f);
    }

    [Fact]
    public void After_arriving_in_MoveWin_it_walks_straight_on_without_turning()
    {
        var s = Solo();
        var e = s.Enemy(1);
        s.Place(1, new Vector3(0f, 0f, 6f));
        e.transform.rotation = MathEx.Euler(0f, 90f, 0f);
        s.Frame();
        e.enemyState = EnemyState.MoveWin;
        // The target is 0.3 units away, so the next frame counts as an arrival and swaps in the
        // win target with a turn rate of 0.
        e.target = e.transform.position + new Vector3(0.3f, 0f, 0f);

        s.Frame();
        // Facing and position are read after the arrival frame, because that is when turning
        // stops.
        var facing = e.transform.rotation;
        var from = e.transform.position;
        s.Run(0.8f);

        Assert.Equal(0f, e.rotationSpeed);
        Assert.Equal(0f, MathEx.Angle(facing, e.transform.rotation), 3);
        // Straight along its facing (about +x), though its target now lies far ahead along z.
        var moved = e.transform.position - from;
        Assert.True(moved.Length() > 1.5f);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), e.transform.forward) > 0.999f);
        Assert.True(e.transform.forward.X > 0.9f);
    }

    [Fact]
    public void In_MoveSlide_arrival_changes_nothing_and_it_circles_its_target()
    {
        var s = Solo();
        var e = s.Enemy(1);
        s.Place(1, new Vector3(0f, 0f, 6f));
        s.Frame();
        e.enemyState = EnemyState.MoveSlide;
        e.rotationSpeed = 400f;
        var mark = new Vector3(0f, 0f, 7.5f);
        e.target = mark;

        var farthest = 0f;
        // 180 frames are 3 seconds, in which 400 degrees a second allows 1200 degrees, a little
        // over three full circles.
        for (var i = 0; i < 180; i++)
        {
            s.Frame();
            farthest = MathF.Max(farthest, Vector3.Distance(e.transform.position, mark));
        }

        Assert.Equal(mark, e.target);
        Assert.Equal(400f, e.rotationSpeed);
        // Round and round: it never strays far from the point it keeps missing.
        Assert.InRange(farthest, 0.5f, 3f);
    }

    /// <summary>
    /// Each name is one condition that stops a racer by itself; the test closes one and leaves the
    /// others open.
    /// </summary>
    public static TheoryData<string> Gates() => new() { "activeGame", "isCanMove", "isWin" };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_closed_gate_freezes_walking_and_the_animator_flags(string gate)
    {
        var s = Solo();
        var e = s.Enemy(1);
        s.Place(1, new Vector3(0f, 0f, 6f));
        s.Run(0.5f);
        // The flags are copied, so later changes in the animator cannot alter what they are
        // compared with.
        var flags = new Dictionary<string, bool>(e.anim.Bools);
        switch (gate)
        {
            case "activeGame":
                s.Game.activeGame = false;
                break;
            case "isCanMove":
                e.isCanMove = false;
                break;
            default:
                e.isWin = true;
                break;
        }
        // One frame passes with the gate closed before the position is taken as the resting place.
        s.Frame();
        var at = e.transform.position;
        // These inputs would change the animator flags of a running racer, so unchanged flags show
        // that the update was skipped.
        e.rollSnow = !e.rollSnow;
        e.checkMoveIce = true;

        s.Run(1f);

        Assert.Equal(at, e.transform.position);
        Assert.Equal(flags, e.anim.Bools);
    }

    /// <summary>
    /// Ice comes first and gives skating even with a 0.9 ball. Off the ice, a 0.5 ball is rolled
    /// and a 0.9 ball pushed, but a racer that has won pushes even at 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.5f, false, true, false)]
    [InlineData(false, false, 0.9f, true, false, false)]
    [InlineData(false, true, 0.5f, true, false, false)]
    [InlineData(true, false, 0.9f, false, false, true)]
    public void The_animator_flags_follow_ice_win_and_ball_size(bool ice, bool won, float ballSize, bool push, bool roll, bool skating)
    {
        var s = Solo();
        var e = s.Enemy(1);
        s.Place(1, new Vector3(0f, 0f, 6f));
        s.GrowBall(1, ballSize);
        e.checkMoveIce = ice;
        e.win = won;

        s.Run(0.2f);

        Assert.Equal(push, e.anim.GetBool(PreConsts.ANIM_ISPUSH));
        Assert.Equal(roll, e.anim.GetBool(PreConsts.ANIM_ROLL));
        Assert.Equal(skating, e.anim.GetBool(PreConsts.ANIM_SKATING));
    }

    [Theory]
    [InlineData("isPush")]
    [InlineData("Roll")]
    [InlineData("Skating")]
    public void A_flag_something_else_turned_is_set_back_the_next_frame(string flag)
    {
        var s = Solo();
        var e = s.Enemy(1);
        s.Place(1, new Vector3(0f, 0f, 6f));
        s.Run(0.5f);
        var flags = new Dictionary<string, bool>(e.anim.Bools);
        // The flag must already have been written by the racer, or there would be no earlier value
        // to flip and restore.
        Assert.True(flags.ContainsKey(flag));

        // Nothing of the racer's own state changed: only the animator did.
        e.anim.SetBool(flag, !flags[flag]);
        s.Frame();

        Assert.Equal(flags, e.anim.Bools);
    }

    [Fact]
    public void The_X_key_plays_push_on_every_racer_even_outside_a_run()
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2), active: false);
        // The key is tapped before the frame because input is read while the frame runs.
        s.Engine.Input.TapKey(Key.X);
        s.Frame();
        Assert.All(s.Enemies, e => Assert.Equal(PreConsts.ANIM_ISPUSH, e.anim.CurrentState));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowEmoji_pops_the_bubble_with_one_face_and_redraws_the_face_each_time(bool happy)
    {
        var s = Solo();
        var e = s.Enemy(1);
        // The opposite face is shown first, so the second call has to hide one face as well as
        // show the other.
        e.ShowEmoji(!happy);
        e.ShowEmoji(happy);

        Assert.True(e.emojiBG!.activeSelf);
        Assert.Equal(new Vector3(80f, 100f, 0f), e.emojiBG.transform.localPosition);
        Assert.Equal(happy, e.emojiHappy!.activeSelf);
        Assert.Equal(!happy, e.emojiAngry!.activeSelf);
        var shown = (happy ? e.emojiHappy : e.emojiAngry).GetComponent<EmojiFeeling>()!;
        // Two calls have been made by now, and still just one drawing inside the shown face is
        // active.
        Assert.Equal(1, shown.emoji.Count(f => f.activeSelf));
    }
}
