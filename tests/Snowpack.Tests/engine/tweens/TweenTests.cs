/*
 * Pins how tweens start, advance, end and are cancelled when frames drive them. Make pairs an
 * engine with a headless host whose frames have a fixed length; a test creates objects, starts
 * tweens through their transforms or engine.Tweens, runs frames, and then reads the object, the
 * tween handle or ActiveCount. Three rules recur: a start value is read at the first update,
 * tweens on one property write in the order they were started, and a finished tween's record is
 * reused, so old handles must stay inert. TweenWaiter and FillBar are the components some tests
 * need as targets.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Tweens;

/// <summary>Tweens driven by the real frame loop. Frames of 0.25 s keep the arithmetic exact.</summary>
public sealed class TweenTests
{
    /// <summary>
    /// A tween of 1 s ends in its fourth frame and one of 0.5 s in its second; the frame counts in
    /// the tests follow from this.
    /// </summary>
    private const float Frame = 0.25f;

    private static (Engine engine, HeadlessHost host) Make()
    {
        var engine = new Engine();
        return (engine, new HeadlessHost(engine, Frame));
    }

    /// <summary>
    /// The tolerance is a distance over all three axes together. Passing 0 demands an exact hit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Start_value_is_read_at_the_first_update_not_at_creation()
    {
        var (engine, host) = Make();
        var box = engine.CreateObject("box");
        box.transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // Moved after the tween was made but before it first ran: the tween starts from here.
        box.transform.position = new Vector3(6f, 0f, 0f);

        // A quarter of the way from 6 to 10 is 7. A start read at creation, when the box stood at
        // 0, would give 2.5.
        host.Frame();

        Near(new Vector3(7f, 0f, 0f), box.transform.position);
    }

    [Fact]
    public void Without_an_ease_a_tween_follows_out_quad()
    {
        var (engine, host) = Make();
        var road = engine.CreateObject("road");
        road.transform.TweenLocalMoveZ(8f, 1f);

        host.Frames(2);

        // Halfway in time, out-quad has covered three quarters of the way.
        Assert.Equal(6f, road.transform.localPosition.Z, 4);
    }

    [Fact]
    public void Completion_runs_once_after_the_final_value_is_applied()
    {
        var (engine, host) = Make();
        var ball = engine.CreateObject("ball");
        var seen = new List<Vector3>();
        // 0.6 s is no multiple of the frame: two frames reach 0.5 s and the third overshoots to
        // 0.75 s. The callback records the scale it finds, so exactly 2 proves that the value was
        // clamped and written before the call.
        var tween = ball.transform.TweenScale(2f, 0.6f).OnComplete(() => seen.Add(ball.transform.localScale));

        host.Frames(2);
        Assert.Empty(seen);
        Assert.True(tween.IsActive);

        host.Frames(10);
        // One entry after ten more frames: the callback did not run again.
        Assert.Equal(new[] { new Vector3(2f) }, seen);
        Assert.False(tween.IsActive);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// Selects the tween to build in the test below. Its switch sends whatever is not named to the
    /// fill tween, so a new member needs its own arm there.
    /// </summary>
    public enum TargetKind
    {
        Position,
        Jump,
        Float,
        Fill,
    }

    /// <summary>
    /// The order and the last letter of these names are used: the scale members must come after the
    /// moves, and each name must end in its axis.
    /// </summary>
    public enum AxisTween
    {
        MoveX,
        MoveY,
        MoveZ,
        LocalMoveX,
        LocalMoveY,
        LocalMoveZ,
        LocalScaleX,
        LocalScaleY,
        LocalScaleZ,
    }

    [Theory]
    [InlineData(TargetKind.Position)]
    [InlineData(TargetKind.Jump)]
    [InlineData(TargetKind.Float)]
    [InlineData(TargetKind.Fill)]
    public void A_tween_whose_target_is_destroyed_ends_silently(TargetKind kind)
    {
        var (engine, host) = Make();
        var target = engine.CreateObject("target");
        // Added whichever kind is tested, so that the fill can be compared at the end in all
        // cases.
        var fill = target.AddComponent<FillBar>();
        var writesAfterDestroy = 0;
        var completions = 0;
        Tween tween = kind switch
        {
            TargetKind.Position => target.transform.TweenPosition(new Vector3(5f, 0f, 0f), 1f),
            TargetKind.Jump => target.transform.TweenJump(new Vector3(5f, 0f, 0f), 2f, 1, 1f),
            TargetKind.Float => engine.Tweens.Float(target, 0f, 1f, 1f, _ => writesAfterDestroy += target.IsDestroyed ? 1 : 0),
            _ => fill.TweenFill(0f, 1f),
        };
        tween.OnComplete(() => completions++);
        host.Frame();
        Assert.True(tween.IsActive);

        engine.Destroy(target);
        host.Frame();
        // Sampled one frame after Destroy, and compared after eight more, twice the tween's
        // length, so a tween still running would have moved the values.
        var positionAtDestroy = target.transform.position;
        var fillAtDestroy = fill.fillAmount;
        host.Frames(8);

        Assert.False(tween.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(0, writesAfterDestroy);
        Assert.Equal(positionAtDestroy, target.transform.position);
        Assert.Equal(fillAtDestroy, fill.fillAmount);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_started_on_a_destroyed_object_never_runs()
    {
        var (engine, host) = Make();
        var gone = engine.CreateObject("gone");
        engine.Destroy(gone);
        // A frame passes after Destroy, so the tween is requested on an object that is already
        // gone.
        host.Frame();
        var completions = 0;

        var tween = gone.transform.TweenMoveX(3f, 0.25f).OnComplete(() => completions++);
        host.Frames(3);

        // The request itself does not throw: it returns a handle that is not active, and
        // OnComplete can still be chained on it.
        Assert.False(tween.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(0f, gone.transform.position.X);
    }

    [Fact]
    public void Two_tweens_on_one_property_both_run_and_the_later_one_wins()
    {
        var (engine, host) = Make();
        var box = engine.CreateObject("box");
        var done = new List<string>();
        box.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("long"));
        box.transform.TweenMoveX(-10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done.Add("short"));

        host.Frame();
        // The first wrote 2.5; the second started from there and wrote over it.
        Assert.Equal(2.5f + (-10f - 2.5f) * 0.5f, box.transform.position.X, 4);
        host.Frame();
        // The short tween ends here at −10. It is the later one, so it still covers the 5 that the
        // long one wrote in this frame.
        Assert.Equal(-10f, box.transform.position.X, 4);
        Assert.Equal(new[] { "short" }, done);

        // With the later one gone, the earlier one writes again: it never stopped running.
        host.Frame();
        // The long tween kept its own start of 0: three of four frames give 10 × 0.75 = 7.5, with
        // no trace of the −10 left behind.
        Assert.Equal(7.5f, box.transform.position.X, 4);
        host.Frame();
        Assert.Equal(new[] { "short", "long" }, done);
        Assert.Equal(10f, box.transform.position.X, 4);
    }

    [Fact]
    public void A_tween_reusing_an_old_record_still_runs_after_the_tweens_started_before_it()
    {
        var (engine, host) = Make();
        var box = engine.CreateObject("box");
        // Lasts a single frame, so that its record is free when the third tween is made.
        box.transform.TweenMoveY(1f, 0.25f);
        box.transform.TweenMoveX(10f, 2f).SetEase(Ease.Linear);
        host.Frame();

        // The first record is free again and this tween takes it, yet it was started last.
        box.transform.TweenMoveX(-10f, 1f).SetEase(Ease.Linear);
        // Were the tweens run by record position, the new one would go first and the long one
        // would leave 2.5 here.
        host.Frame();

        // The long tween writes 2.5 first; the new one then starts from there and wins:
        // 2.5 + (−10 − 2.5) × 0.25.
        Assert.Equal(-0.625f, box.transform.position.X, 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        var (engine, host) = Make();
        var scaled = engine.CreateObject("scaled");
        var unscaled = engine.CreateObject("unscaled");
        // Set before the first frame, so the scaled tween gets no time at all while the unscaled
        // one runs by frame time.
        engine.Time.timeScale = 0f;
        scaled.transform.TweenMoveX(4f, 1f).SetEase(Ease.Linear);
        var realTime = unscaled.transform.TweenMoveX(4f, 1f).SetEase(Ease.Linear).SetUnscaled();

        host.Frames(2);
        Assert.Equal(0f, scaled.transform.position.X);
        // Two frames are half of its second: 4 × 0.5 = 2.
        Assert.Equal(2f, unscaled.transform.position.X, 4);

        // Frozen means not started either: a move made during the pause is where it starts.
        scaled.transform.position = new Vector3(2f, 0f, 0f);
        host.Frames(2);
        Assert.False(realTime.IsActive);
        Assert.Equal(4f, unscaled.transform.position.X, 4);
        Assert.Equal(2f, scaled.transform.position.X);

        engine.Time.timeScale = 1f;
        host.Frame();
        // A quarter of the way from 2 to 4 is 2.5. A start of 0, read before or during the freeze,
        // would give 1.
        Assert.Equal(2.5f, scaled.transform.position.X, 4);
    }

    [Fact]
    public void A_completion_may_start_tweens_which_run_from_the_next_frame()
    {
        var (engine, host) = Make();
        var box = engine.CreateObject("box");
        box.transform.TweenMoveX(1f, 0.25f).SetEase(Ease.Linear)
            .OnComplete(() => box.transform.TweenMoveX(2f, 0.25f).SetEase(Ease.Linear));

        host.Frame();
        Assert.Equal(1f, box.transform.position.X, 4);
        // The tween made in the callback is counted at once but has not moved the box yet: it gets
        // its first update in the next frame.
        Assert.Equal(1, engine.Tweens.ActiveCount);
        host.Frame();
        Assert.Equal(2f, box.transform.position.X, 4);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_that_starts_more_tweens_than_the_pool_holds_grows_it_safely()
    {
        var (engine, host) = Make();
        var capacity = engine.Tweens.Capacity;
        // Three times the capacity, so the pool has to grow while it is in the middle of running
        // the trigger's completion.
        var crowd = Enumerable.Range(0, capacity * 3).Select(i => engine.CreateObject($"coin{i}")).ToList();
        var arrived = 0;
        var trigger = engine.CreateObject("trigger");
        trigger.transform.TweenMoveY(1f, 0.25f).OnComplete(() =>
        {
            for (var i = 0; i < crowd.Count; i++)
            {
                crowd[i].transform.TweenPosition(new Vector3(i, 1f, 0f), 0.5f).OnComplete(() => arrived++);
            }
        });

        // One frame for the trigger and two for the 0.5 s moves; the fourth is spare.
        host.Frames(4);

        Assert.Equal(crowd.Count, arrived);
        Assert.True(engine.Tweens.Capacity > capacity);
        // Every object has its own target, so a record lost or mixed up while the pool grew would
        // show as a wrong position.
        for (var i = 0; i < crowd.Count; i++)
        {
            Near(new Vector3(i, 1f, 0f), crowd[i].transform.position);
        }
    }

    [Fact]
    public void A_stale_handle_is_harmless()
    {
        var (engine, host) = Make();
        var box = engine.CreateObject("box");
        var first = box.transform.TweenMoveX(1f, 0.25f);
        host.Frame();
        var second = box.transform.TweenMoveX(5f, 1f).SetEase(Ease.Linear);
        var staleFired = false;

        // The finished tween's record now serves the second tween; the old handle must not reach it.
        first.Kill();
        first.SetEase(Ease.InBack).SetDelay(5f).OnComplete(() => staleFired = true);
        // A default handle belongs to no tween. Had it reached the live one, complete: true would
        // have ended it and the check on second would fail.
        default(Tween).Kill(complete: true);

        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);
        // Four frames are just enough for the second tween. A delay of 5 s leaking in through the
        // old handle would leave the box at 1.
        host.Frames(4);
        Assert.Equal(5f, box.transform.position.X, 4);
        Assert.False(staleFired);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_a_tween_and_only_kill_with_complete_jumps_to_the_end_and_completes(bool complete)
    {
        var (engine, host) = Make();
        var road = engine.CreateObject("road");
        var completions = 0;
        var tween = road.transform.TweenLocalScaleZ(8f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.Frame();
        Assert.Equal(1f + 7f * 0.25f, road.transform.localScale.Z, 4);

        tween.Kill(complete);
        // The second call must do nothing; otherwise the completion would be counted twice in the
        // complete case.
        tween.Kill(complete);
        var after = road.transform.localScale.Z;
        host.Frames(4);

        Assert.False(tween.IsActive);
        // Completing jumps to 8; a plain kill leaves the scale where the first frame put it, at 1
        // + 7 × 0.25 = 2.75.
        Assert.Equal(complete ? 8f : 2.75f, after, 4);
        Assert.Equal(after, road.transform.localScale.Z);
        Assert.Equal(complete ? 1 : 0, completions);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_its_start_value_is_read_when_it_ends()
    {
        var (engine, host) = Make();
        var box = engine.CreateObject("box");
        var tween = box.transform.TweenMoveX(4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.Frame();
        Assert.Equal(0f, box.transform.position.X);
        Assert.False(tween.IsStarted);
        box.transform.position = new Vector3(2f, 0f, 0f);

        // The delay ends exactly with this frame, so the tween starts with no time left to move:
        // it reads 2 and stays there. The next frame adds a quarter of the way to 4, giving 2.5.
        host.Frame();
        Assert.True(tween.IsStarted);
        Assert.Equal(2f, box.transform.position.X, 4);
        host.Frame();
        Assert.Equal(2.5f, box.transform.position.X, 4);
    }

    /// <summary>
    /// Each cycle takes four frames. Two yoyo cycles are halfway back after six frames, at 2, and
    /// end at 0 after eight. Three restart cycles are one frame into the second after five, at 1,
    /// and end at 4 after twelve.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, 6, 2f, 8, 0f)]
    [InlineData(3, LoopType.Restart, 5, 1f, 12, 4f)]
    public void Loops_play_their_cycles_and_complete_after_the_last(int loops, LoopType type, int midFrames, float midX, int endFrames, float endX)
    {
        var (engine, host) = Make();
        var box = engine.CreateObject("box");
        var completions = 0;
        var tween = box.transform.TweenMoveX(4f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        host.Frames(midFrames);
        Assert.Equal(midX, box.transform.position.X, 4);
        // Stops one frame short of the end, so the next two checks pin the very frame in which the
        // tween completes.
        host.Frames(endFrames - midFrames - 1);
        Assert.True(tween.IsActive);
        host.Frame();
        Assert.False(tween.IsActive);
        Assert.Equal(endX, box.transform.position.X, 4);
        Assert.Equal(1, completions);
    }

    [Theory]
    // Literal angles: −630 on z is nearly two turns backwards, passing 45 halfway.
    [InlineData(RotateMode.FastBeyond360, -630f, 45f, 90f)]
    // The shortest way to 270 is a quarter turn backwards.
    [InlineData(RotateMode.Fast, 270f, 315f, 270f)]
    public void Local_rotation_turns_the_literal_or_the_short_way(RotateMode mode, float targetZ, float halfZ, float endZ)
    {
        var (engine, host) = Make();
        var wheel = engine.CreateObject("wheel");
        wheel.transform.TweenLocalRotation(new Vector3(0f, 0f, targetZ), 1f, mode).SetEase(Ease.Linear);

        host.Frames(2);
        // Angles are read back within one turn: halfway to −630 is −315, which reads as 45, and
        // −630 itself reads as 90. On the short way, −45 reads as 315.
        Assert.Equal(halfZ, wheel.transform.localEulerAngles.Z, 1);
        host.Frames(2);
        Assert.Equal(endZ, wheel.transform.localEulerAngles.Z, 1);
    }

    [Fact]
    public void World_rotation_tweens_reach_the_world_angles_under_a_turned_parent()
    {
        var (engine, host) = Make();
        var parent = engine.CreateObject("parent");
        parent.transform.localRotation = MathEx.Euler(0f, 90f, 0f);
        var child = engine.CreateObject("child", parent.transform);
        child.transform.TweenRotation(new Vector3(0f, 180f, 0f), 0.5f);

        host.Frames(2);

        // The parent already gives 90 of the 180 degrees, so the child's own angle must end at 90.
        Assert.Equal(180f, child.transform.eulerAngles.Y, 2);
        Assert.Equal(90f, child.transform.localEulerAngles.Y, 2);
    }

    /// <summary>
    /// One hop is at its peak halfway along. With two hops, a quarter of the time is the first
    /// peak, and half of it is the landing between them, at height 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2f, 2f)]
    [InlineData(2, 1, 1f, 2f)]
    [InlineData(2, 2, 2f, 0f)]
    public void A_jump_rises_by_its_power_in_each_hop_and_lands_on_the_target(int jumps, int frames, float x, float y)
    {
        var (engine, host) = Make();
        var racer = engine.CreateObject("racer");
        racer.transform.TweenJump(new Vector3(4f, 0f, 0f), 2f, jumps, 1f).SetEase(Ease.Linear);

        host.Frames(frames);
        Near(new Vector3(x, y, 0f), racer.transform.position);
        host.Frames(4);
        // Zero tolerance: the landing must be the target itself, with no remainder from the arc.
        Near(new Vector3(4f, 0f, 0f), racer.transform.position, 0f);
    }

    /// <summary>
    /// The parent stands at 10, so a world height of 12 is a local 2, while a local 12 is stored as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(AxisTween.MoveY, 12f, 2f)]
    [InlineData(AxisTween.LocalMoveY, 12f, 12f)]
    public void World_axis_moves_convert_through_the_parent_and_local_ones_do_not(AxisTween kind, float to, float expectedLocalY)
    {
        var (engine, host) = Make();
        var platform = engine.CreateObject("platform");
        platform.transform.position = new Vector3(0f, 10f, 0f);
        var rider = engine.CreateObject("rider", platform.transform);
        _ = kind == AxisTween.MoveY ? rider.transform.TweenMoveY(to, 0.5f) : rider.transform.TweenLocalMoveY(to, 0.5f);

        host.Frames(2);

        Assert.Equal(expectedLocalY, rider.transform.localPosition.Y, 4);
    }

    [Theory]
    [InlineData(AxisTween.MoveX)]
    [InlineData(AxisTween.MoveY)]
    [InlineData(AxisTween.MoveZ)]
    [InlineData(AxisTween.LocalMoveX)]
    [InlineData(AxisTween.LocalMoveY)]
    [InlineData(AxisTween.LocalMoveZ)]
    [InlineData(AxisTween.LocalScaleX)]
    [InlineData(AxisTween.LocalScaleY)]
    [InlineData(AxisTween.LocalScaleZ)]
    public void One_axis_tweens_leave_the_other_axes_to_other_code(AxisTween kind)
    {
        var (engine, host) = Make();
        var obj = engine.CreateObject("obj");
        var t = obj.transform;
        var scale = kind >= AxisTween.LocalScaleX;
        // The last letter minus 'X' gives 0, 1 or 2, the index compared with in the final loop.
        var axis = kind.ToString()[^1] - 'X';
        // The object has no parent, so its local position equals its world position and serves for
        // both kinds of move.
        Vector3 Read() => scale ? t.localScale : t.localPosition;
        void Write(Vector3 v)
        {
            if (scale)
            {
                t.localScale = v;
            }
            else
            {
                t.localPosition = v;
            }
        }
        _ = kind switch
        {
            AxisTween.MoveX => t.TweenMoveX(5f, 1f),
            AxisTween.MoveY => t.TweenMoveY(5f, 1f),
            AxisTween.MoveZ => t.TweenMoveZ(5f, 1f),
            AxisTween.LocalMoveX => t.TweenLocalMoveX(5f, 1f),
            AxisTween.LocalMoveY => t.TweenLocalMoveY(5f, 1f),
            AxisTween.LocalMoveZ => t.TweenLocalMoveZ(5f, 1f),
            AxisTween.LocalScaleX => t.TweenLocalScaleX(5f, 1f),
            AxisTween.LocalScaleY => t.TweenLocalScaleY(5f, 1f),
            _ => t.TweenLocalScaleZ(5f, 1f),
        };

        for (var frame = 1; frame <= 4; frame++)
        {
            // Other code moves the whole vector every frame; the tween ends in the fourth.
            Write(Read() + new Vector3(frame));
            // The tween runs after the write and replaces its own axis, while the other two keep
            // what was added.
            host.Frame();
        }

        var v = Read();
        // Positions begin at 0 and scales at 1. The four writes add 1 + 2 + 3 + 4 = 10 to every
        // axis, so untouched axes end at 10 or 11 and the tweened one at 5.
        var baseValue = scale ? 1f : 0f;
        for (var a = 0; a < 3; a++)
        {
            var value = a == 0 ? v.X : a == 1 ? v.Y : v.Z;
            Assert.Equal(a == axis ? 5f : baseValue + 10f, value, 4);
        }
    }

    [Fact]
    public void Float_tweens_hand_each_value_to_the_setter_and_can_read_their_start_late()
    {
        var (engine, host) = Make();
        var counter = engine.CreateObject("counter");
        var shown = new List<float>();
        var balance = 100f;
        engine.Tweens.Float(counter, 0f, 100f, 1f, shown.Add).SetEase(Ease.Linear);
        engine.Tweens.Float(counter, () => balance, 300f, 0.5f, v => balance = v).SetEase(Ease.Linear);
        // Changed before the first update: the getter then yields 200, and halfway to 300 is 250.
        // An early read of 100 would give 200.
        balance = 200f;

        host.Frame();
        Assert.Equal(250f, balance);
        host.Frames(4);

        // Five frames have run but four values were handed over: the start value 0 is not sent,
        // and nothing follows the final 100.
        Assert.Equal(new[] { 25f, 50f, 75f, 100f }, shown);
        Assert.Equal(300f, balance);
    }

    [Fact]
    public void Fill_tweens_start_from_the_fill_at_their_first_update()
    {
        var (engine, host) = Make();
        var bar = engine.CreateObject("bar").AddComponent<FillBar>();
        var loaded = false;
        bar.TweenFill(1f, 1f).SetEase(Ease.Linear).OnComplete(() => loaded = true);
        // The bar is created full, so a start read too early would leave nothing to tween. From
        // 0.2, half of the remaining 0.8 gives 0.6.
        bar.fillAmount = 0.2f;

        host.Frames(2);
        Assert.Equal(0.6f, bar.fillAmount, 4);
        host.Frames(2);
        Assert.Equal(1f, bar.fillAmount);
        Assert.True(loaded);
    }

    [Fact]
    public void Kill_tweens_on_an_object_stops_only_that_objects_tweens()
    {
        var (engine, host) = Make();
        var a = engine.CreateObject("a");
        var b = engine.CreateObject("b");
        var ta1 = a.transform.TweenMoveX(1f, 1f);
        var ta2 = a.transform.TweenScale(2f, 1f);
        var tb = b.transform.TweenMoveX(1f, 1f);

        // The returned count covers both tweens, though one moves and the other scales.
        Assert.Equal(2, a.transform.KillTweens());
        host.Frame();

        Assert.False(ta1.IsActive);
        Assert.False(ta2.IsActive);
        Assert.True(tb.IsActive);
        // Killed before their first update, the tweens have written nothing.
        Assert.Equal(0f, a.transform.position.X);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var (engine, host) = Make();
        var mover = engine.CreateObject("mover").AddComponent<TweenWaiter>();
        mover.StartRoutine(mover.Run());

        host.Frames(6);

        // First tween: frames 1-2, seen ended in frame 3. Second: frames 3-4, seen in frame 5.
        Assert.Equal(3, mover.FirstResumedFrame);
        Assert.Equal(4f, mover.XAtFirstResume, 4);
        Assert.Equal(5, mover.SecondResumedFrame);
        Assert.Equal(0f, mover.transform.position.X, 4);
    }

    private sealed class TweenWaiter : Component
    {
        public int FirstResumedFrame { get; private set; }

        public float XAtFirstResume { get; private set; }

        public int SecondResumedFrame { get; private set; }

        /// <summary>
        /// Waits for the first tween through WaitForCompletion and for the second by polling
        /// IsActive, so the two ways can be compared: both notice the end one frame after it.
        /// </summary>
        public IEnumerator<Wait> Run()
        {
            var there = transform.TweenMoveX(4f, 0.5f);
            yield return there.WaitForCompletion();
            FirstResumedFrame = Time.frameCount;
            XAtFirstResume = transform.position.X;

            // Started as the routine resumes in frame 3, and updated in that same frame, which is
            // why it is finished by frame 4.
            var back = transform.TweenMoveX(0f, 0.5f);
            while (back.IsActive)
            {
                yield return Wait.NextFrame;
            }
            SecondResumedFrame = Time.frameCount;
        }
    }
}

/// <summary>A progress bar as game code would write one: a component with a fill amount.</summary>
internal sealed class FillBar : Component, IFillTarget
{
    /// <summary>
    /// Starts at full, so a tween down to 0 has a visible way to go.
    /// </summary>
    public float fillAmount { get; set; } = 1f;
}
