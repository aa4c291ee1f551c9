namespace Snowpack.Platform;

/// <summary>
/// Starting tweens on transforms and fill targets. Every tween reads its start value at its
/// first update (in the frame's tween step), eases with <see cref="Easing.Default"/> unless told
/// otherwise, counts game time unless marked unscaled, and stops silently when its target's
/// object is destroyed. A tween on an object that is already destroyed never starts.
/// </summary>
public static class TweenExtensions
{
    /// <summary>World position.</summary>
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.Position, to, duration);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.LocalPosition, to, duration);

    /// <summary>World x only; the other axes stay free for other code.</summary>
    public static Tween TweenMoveX(this Transform t, float to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.MoveX, new Vector3(to, 0f, 0f), duration);

    /// <summary>World y only (a platform rising to a height).</summary>
    public static Tween TweenMoveY(this Transform t, float to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.MoveY, new Vector3(0f, to, 0f), duration);

    public static Tween TweenMoveZ(this Transform t, float to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.MoveZ, new Vector3(0f, 0f, to), duration);

    public static Tween TweenLocalMoveX(this Transform t, float to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.LocalMoveX, new Vector3(to, 0f, 0f), duration);

    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.LocalMoveY, new Vector3(0f, to, 0f), duration);

    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.LocalMoveZ, new Vector3(0f, 0f, to), duration);

    /// <summary>Local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.Scale, to, duration);

    /// <summary>Local scale to (s, s, s).</summary>
    public static Tween TweenScale(this Transform t, float to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.Scale, new Vector3(to), duration);

    public static Tween TweenLocalScaleX(this Transform t, float to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.LocalScaleX, new Vector3(to, 0f, 0f), duration);

    public static Tween TweenLocalScaleY(this Transform t, float to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.LocalScaleY, new Vector3(0f, to, 0f), duration);

    /// <summary>Local scale on z only (a road growing along its length).</summary>
    public static Tween TweenLocalScaleZ(this Transform t, float to, float duration) =>
        Runner(t).StartTransform(t, TweenKind.LocalScaleZ, new Vector3(0f, 0f, to), duration);

    /// <summary>
    /// Local rotation to Euler angles (degrees). <see cref="RotateMode.Fast"/> takes the
    /// shortest way; <see cref="RotateMode.FastBeyond360"/> runs the angles from the current
    /// local Euler angles (each in [0, 360)) to the target taken literally.
    /// </summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Runner(t).StartRotation(t, world: false, euler, duration, mode);

    /// <summary>World rotation to Euler angles (degrees); see <see cref="TweenLocalRotation"/>.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Runner(t).StartRotation(t, world: true, euler, duration, mode);

    /// <summary>
    /// World position to <paramref name="to"/> along <paramref name="jumps"/> hops, each rising
    /// <paramref name="power"/> above the straight line. The ease shapes the whole flight.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float power, int jumps, float duration) =>
        Runner(t).StartJump(t, to, power, jumps, duration);

    /// <summary>Fill amount (the UI image, progress bars), from the value it has at the first update.</summary>
    public static Tween TweenFill(this IFillTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.gameObject.Engine.Tweens.StartFill(target, to, duration);
    }

    /// <summary>Kills every tween on this transform's object.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Runner(t).KillAll(t.gameObject, complete);

    /// <summary>
    /// For a routine: <c>yield return tween.WaitForCompletion();</c> resumes in the frame after
    /// the tween ends (completed or killed). It allocates one small delegate per wait; on a hot
    /// path loop on <c>while (tween.IsActive) yield return Wait.NextFrame;</c> instead.
    /// </summary>
    public static Wait WaitForCompletion(this Tween tween) => Wait.Until(() => !tween.IsActive);

    private static TweenRunner Runner(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.gameObject.Engine.Tweens;
    }
}
