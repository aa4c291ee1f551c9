namespace Snowpack.Desktop.Rendering;

/// <summary>Where the camera wants to be this frame, in game space.</summary>
public readonly record struct CameraShot(Vector3 Position, Vector3 LookAt, float FieldOfView = 60f, float SmoothTime = 0.12f);

/// <summary>
/// Follows the wanted shot with a critically damped spring (SmoothDamp), so the motion is the
/// same at 30 or 144 frames per second, where a per-frame lerp would not be. A cut (first frame,
/// a different camera taking over far away) snaps instead.
/// </summary>
public sealed class CameraDirector
{
    private Vector3 _position;
    private Vector3 _lookAt;
    private Vector3 _positionVelocity;
    private Vector3 _lookVelocity;
    private float _fov = 60f;
    private bool _placed;

    public Vector3 Position => _position;

    public Vector3 LookAt => _lookAt;

    public float FieldOfView => _fov;

    /// <summary>Jump straight to the next shot.</summary>
    public void Cut() => _placed = false;

    public void Update(CameraShot shot, float deltaSeconds)
    {
        if (!_placed || Vector3.DistanceSquared(shot.Position, _position) > 60f * 60f)
        {
            _position = shot.Position;
            _lookAt = shot.LookAt;
            _fov = shot.FieldOfView;
            _positionVelocity = _lookVelocity = Vector3.Zero;
            _placed = true;
            return;
        }
        if (shot.SmoothTime <= 0f)
        {
            _position = shot.Position;
            _lookAt = shot.LookAt;
        }
        else
        {
            _position = MathEx.SmoothDamp(_position, shot.Position, ref _positionVelocity, shot.SmoothTime, deltaSeconds);
            _lookAt = MathEx.SmoothDamp(_lookAt, shot.LookAt, ref _lookVelocity, shot.SmoothTime, deltaSeconds);
        }
        _fov = MathEx.Lerp(_fov, shot.FieldOfView, 1f - MathF.Exp(-8f * deltaSeconds));
    }
}
