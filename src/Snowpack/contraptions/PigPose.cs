namespace Snowpack;

/// <summary>
/// The pig's trot: its legs swing in diagonal pairs and its body bobs, in step with the ground it
/// actually covers, so a pig that stands (or a paused game) stands still.
/// </summary>
public sealed class PigPose : Component
{
    /// <summary>Leg pivots: front left, front right, back left, back right.</summary>
    public Transform[] legs = [];

    public Transform? body;

    /// <summary>Stride cycles per world unit walked.</summary>
    public float strideRate = 1.2f;

    public float swingDegrees = 32f;

    private Vector3 _last;
    private bool _started;
    private float _phase;
    private float _bodyY;

    protected override void Start()
    {
        _last = transform.position;
        _started = true;
        _bodyY = body?.localPosition.Y ?? 0f;
    }

    protected override void LateUpdate()
    {
        if (!Engine.Rendered)
        {
            // Legs and bob only show, and no collider rides on them: off the late list for good
            // (the flag is set once, before play).
            enabled = false;
            return;
        }
        if (!_started)
        {
            return;
        }
        var p = transform.position;
        var moved = new Vector2(p.X - _last.X, p.Z - _last.Z).Length();
        _last = p;
        if (moved <= 1e-5f)
        {
            return;
        }
        _phase = (_phase + moved * strideRate) % 1f;
        var swing = MathF.Sin(_phase * MathF.Tau) * swingDegrees;
        // A turn about x only, worked out once for both pairs (the other pair swings the other way).
        var (s, c) = MathF.SinCos(swing * MathEx.Deg2Rad * 0.5f);
        var forward = new Quaternion(s, 0f, 0f, c);
        var back = new Quaternion(-s, 0f, 0f, c);
        for (var i = 0; i < legs.Length; i++)
        {
            // Front left with back right, front right with back left.
            legs[i].localRotation = i is 0 or 3 ? forward : back;
        }
        if (body is not null)
        {
            var lp = body.localPosition;
            body.localPosition = new Vector3(lp.X, _bodyY + MathF.Abs(MathF.Sin(_phase * MathF.Tau)) * 0.05f, lp.Z);
        }
    }
}
