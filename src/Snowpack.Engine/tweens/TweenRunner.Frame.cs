/*
 * Moves the live tweens forward by one frame and writes their values to transforms, fill targets
 * or setters. Advance walks the active list and calls Step, which counts down the delay, reads the
 * start value through Begin, turns elapsed time into eased progress and hands that to Apply; a
 * tween at its end goes to Finish. Kill takes the same Begin, Apply and Finish path to complete a
 * tween early. A getter or setter may end its own tween, so liveness is checked again after Begin
 * and Apply.
 */
namespace Snowpack.Platform;

public sealed partial class TweenRunner
{
    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>Step 6 of the frame: every tween moves by its own clock, completions run.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        // Tweens started from here on (completions, setters) wait for the next frame.
        var count = _activeCount;
        // A getter or setter that throws breaks off the loop, but the slots that ended by then are
        // still reclaimed.
        try
        {
            for (var k = 0; k < count; k++)
            {
                // Read through the field each time, because a tween started meanwhile may replace
                // the array. Entries below count keep their places until Compact.
                var slot = _active[k];
                if (_records[slot].Alive)
                {
                    Step(slot, _records[slot].Unscaled ? unscaledDelta : scaledDelta);
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    /// <summary>
    /// The target is checked before the delta, so a frozen or delayed tween is still released,
    /// without its completion, once its object is destroyed.
    /// </summary>
    private void Step(int slot, float delta)
    {
        if (TargetGone(slot))
        {
            Release(slot);
            return;
        }
        // Written as a negation so that NaN stops here along with zero and negative deltas.
        if (!(delta > 0f))
        {
            // Frozen (time scale 0 for a scaled tween): not even the start value is read yet.
            return;
        }
        var version = _records[slot].Version;
        if (_records[slot].Delay > 0f)
        {
            _records[slot].Delay -= delta;
            if (_records[slot].Delay > 0f)
            {
                return;
            }
            // Time left over from the delay goes into the tween: with 0.1 s to wait and a delta of
            // 0.25, Delay falls to -0.15 and the tween starts 0.15 s in.
            delta = -_records[slot].Delay;
            _records[slot].Delay = 0f;
        }
        if (!_records[slot].Started)
        {
            Begin(slot);
            // The getter called by Begin may have killed this tween.
            if (!IsAlive(slot, version))
            {
                return;
            }
        }

        // Taken only after Begin, whose getter may have grown the array and left an earlier ref
        // pointing into the old one.
        ref var r = ref _records[slot];
        r.Elapsed += delta;
        bool finished;
        float progress;
        if (r.Duration <= 0f)
        {
            // Without a length there is nothing to divide by, so the tween ends on its first step,
            // whatever its loop count.
            finished = true;
            progress = FinalProgress(slot);
        }
        else
        {
            if (r.Elapsed >= r.Duration)
            {
                // One long frame may cover several cycles: at Duration 0.5 and Elapsed 1.2, two
                // cycles are counted and 0.2 s carries into the third.
                var cycles = (int)MathF.Floor(r.Elapsed / r.Duration);
                r.Elapsed -= cycles * r.Duration;
                r.LoopsDone += cycles;
            }
            // Loops of -1 fails the first test, so an endless tween with a positive duration stops
            // only when killed or when its target goes.
            finished = r.Loops >= 0 && r.LoopsDone >= Math.Max(1, r.Loops);
            progress = finished ? FinalProgress(slot) : CycleProgress(ref r, r.Elapsed / r.Duration);
        }

        Apply(slot, progress);
        // The setter called by Apply may have ended this tween already, which leaves nothing to
        // finish.
        if (finished && IsAlive(slot, version))
        {
            Finish(slot);
        }
    }

    /// <summary>Eased 0..1 (or beyond, for the Back curves) within the current cycle.</summary>
    private static float CycleProgress(ref Record r, float t)
    {
        // LoopsDone is also the zero-based index of the current cycle, so odd ones run backwards:
        // a quarter into the second cycle, the curve is read at 0.75.
        var backwards = r.LoopType == LoopType.Yoyo && (r.LoopsDone & 1) == 1;
        return Easing.EvaluateQuick(r.Ease, backwards ? 1f - t : t);
    }

    /// <summary>
    /// The progress a tween is left at when it finishes or is completed early. It skips the ease,
    /// as the curves are pinned to 0 and 1 at their ends. A yoyo of 2 loops has last cycle 1 and
    /// gives 0; one of 3 has last cycle 2 and gives 1. An endless yoyo ends where its current cycle
    /// was heading.
    /// </summary>
    private float FinalProgress(int slot)
    {
        ref var r = ref _records[slot];
        if (r.LoopType != LoopType.Yoyo)
        {
            return 1f;
        }
        // A yoyo ends where its last cycle ends: back at the start after an even count.
        var lastCycle = r.Loops < 0 ? r.LoopsDone : Math.Max(1, r.Loops) - 1;
        return (lastCycle & 1) == 1 ? 0f : 1f;
    }

    private void Finish(int slot)
    {
        // Copied out first, because Release clears both fields.
        var complete = _records[slot].Complete;
        var owner = _records[slot].Owner;
        // Dead before the completion runs: it may start a new tween on the same property or
        // call Kill on this handle, and neither must see this tween still running.
        Release(slot);
        if (complete is null)
        {
            return;
        }
        // A fault in a completion is reported and not passed on, so the caller's loop carries on
        // with the other tweens.
        try
        {
            complete();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _engine.ReportFault($"the completion of a tween on '{owner?.name ?? "no object"}'", e);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool TargetGone(int slot)
    {
        // A null owner, which Float allows, counts as present.
        ref var r = ref _records[slot];
        return r.Owner is { IsDestroyed: true };
    }

    /// <summary>Reads the start value: at the first update, not at creation, so queued moves compose.</summary>
    private void Begin(int slot)
    {
        ref var r = ref _records[slot];
        // Set before the getter runs, so a completing Kill from inside it does not call Begin a
        // second time.
        r.Started = true;
        var t = r.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
                r.From = t!.position;
                break;
            case TweenKind.LocalPosition:
                r.From = t!.localPosition;
                break;
            case TweenKind.MoveX:
            case TweenKind.MoveY:
            case TweenKind.MoveZ:
                // One-axis kinds keep their start in From.X whichever axis they move, unlike the
                // target in To.
                r.From = new Vector3(Axis(t!.position, r.Kind), 0f, 0f);
                break;
            case TweenKind.LocalMoveX:
            case TweenKind.LocalMoveY:
            case TweenKind.LocalMoveZ:
                r.From = new Vector3(Axis(t!.localPosition, r.Kind), 0f, 0f);
                break;
            case TweenKind.Scale:
                r.From = t!.localScale;
                break;
            case TweenKind.LocalScaleX:
            case TweenKind.LocalScaleY:
            case TweenKind.LocalScaleZ:
                r.From = new Vector3(Axis(t!.localScale, r.Kind), 0f, 0f);
                break;
            case TweenKind.LocalRotation:
                // Both forms are stored because RotationAt slerps the quaternion in Fast mode and
                // lerps the angles in FastBeyond360.
                r.FromRotation = t!.localRotation;
                r.From = t.localEulerAngles;
                break;
            case TweenKind.Rotation:
                r.FromRotation = t!.rotation;
                r.From = t.eulerAngles;
                break;
            case TweenKind.Fill:
                r.From = new Vector3(r.Fill!.fillAmount, 0f, 0f);
                break;
            case TweenKind.Float:
                if (!r.HasFrom)
                {
                    var getter = r.Getter!;
                    var version = r.Version;
                    // Game code: may start tweens and move the record array.
                    var value = getter();
                    if (IsAlive(slot, version))
                    {
                        _records[slot].From = new Vector3(value, 0f, 0f);
                    }
                }
                break;
            default:
                break;
        }
    }

    private void Apply(int slot, float e)
    {
        ref var r = ref _records[slot];
        // The kinds a race runs every frame (a growing ball's scale, a value) are kept apart
        // from the rest: the rest's many inlined helpers made every call clear a large frame.
        switch (r.Kind)
        {
            case TweenKind.Scale:
                r.Transform!.localScale = Vector3.Lerp(r.From, r.To, e);
                break;
            case TweenKind.Float:
                // Game code runs here, so the ref must not be used after this call.
                r.Setter!(MathEx.Lerp(r.From.X, r.To.X, e));
                break;
            default:
                ApplyOther(ref r, e);
                break;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ApplyOther(ref Record r, float e)
    {
        var t = r.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position:
                t!.position = Vector3.Lerp(r.From, r.To, e);
                break;
            case TweenKind.LocalPosition:
                t!.localPosition = Vector3.Lerp(r.From, r.To, e);
                break;
            case TweenKind.MoveX:
            case TweenKind.MoveY:
            case TweenKind.MoveZ:
                // The position is read afresh on each update, so what other code wrote to the
                // other two axes is kept.
                t!.position = WithAxis(t.position, r.Kind, MathEx.Lerp(r.From.X, AxisTarget(ref r), e));
                break;
            case TweenKind.LocalMoveX:
            case TweenKind.LocalMoveY:
            case TweenKind.LocalMoveZ:
                t!.localPosition = WithAxis(t.localPosition, r.Kind, MathEx.Lerp(r.From.X, AxisTarget(ref r), e));
                break;
            case TweenKind.LocalScaleX:
            case TweenKind.LocalScaleY:
            case TweenKind.LocalScaleZ:
                t!.localScale = WithAxis(t.localScale, r.Kind, MathEx.Lerp(r.From.X, AxisTarget(ref r), e));
                break;
            case TweenKind.LocalRotation:
                t!.localRotation = RotationAt(ref r, e);
                break;
            case TweenKind.Rotation:
                t!.rotation = RotationAt(ref r, e);
                break;
            case TweenKind.Jump:
                t!.position = JumpAt(ref r, e);
                break;
            case TweenKind.Fill:
                r.Fill!.fillAmount = MathEx.Lerp(r.From.X, r.To.X, e);
                break;
            default:
                break;
        }
    }

    private static Quaternion RotationAt(ref Record r, float e)
    {
        // Returns the stored target itself, so a Fast rotation ends on it without slerp rounding.
        // A Back ease that passes 1 also holds here.
        if (e >= 1f && r.Mode == RotateMode.Fast)
        {
            return r.ToRotation;
        }
        return r.Mode == RotateMode.FastBeyond360
            ? MathEx.Euler(Vector3.Lerp(r.From, r.To, e))
            : Quaternion.Slerp(r.FromRotation, r.ToRotation, e);
    }

    private static Vector3 JumpAt(ref Record r, float e)
    {
        var p = Vector3.Lerp(r.From, r.To, e);
        // One parabola per jump, peaking at the jump power halfway through each.
        var u = e * r.Jumps;
        // The fraction of the current hop. With 2 jumps, e = 0.25 gives f = 0.5 and the full jump
        // power; e = 0.5 gives f = 0, a landing on the line.
        var f = u - MathF.Floor(u);
        // Back curves can leave 0..1, where the fraction would begin another hop; outside the
        // range the path stays on the straight line.
        if (e >= 1f || e <= 0f)
        {
            f = 0f;
        }
        p.Y += r.JumpPower * 4f * f * (1f - f);
        return p;
    }

    // One-axis tweens keep their target in the matching component of To.
    private static float AxisTarget(ref Record r) => Axis(r.To, r.Kind);

    /// <summary>
    /// Meaningful only for the one-axis kinds: whatever is not an X or Y kind falls through to Z.
    /// </summary>
    private static float Axis(Vector3 v, TweenKind kind) => kind switch
    {
        TweenKind.MoveX or TweenKind.LocalMoveX or TweenKind.LocalScaleX => v.X,
        TweenKind.MoveY or TweenKind.LocalMoveY or TweenKind.LocalScaleY => v.Y,
        _ => v.Z,
    };

    /// <summary>
    /// Changes its own copy of the vector, so the caller has to assign the result back.
    /// </summary>
    private static Vector3 WithAxis(Vector3 v, TweenKind kind, float value)
    {
        switch (kind)
        {
            case TweenKind.MoveX:
            case TweenKind.LocalMoveX:
            case TweenKind.LocalScaleX:
                v.X = value;
                break;
            case TweenKind.MoveY:
            case TweenKind.LocalMoveY:
            case TweenKind.LocalScaleY:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
        return v;
    }
}
