namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The scene's camera: the active <see cref="CameraRig"/> (which blends its two virtual cameras
/// and springs them frame-rate independently in game time), else the highest-priority active
/// <see cref="VirtualCamera"/>. The rig already smooths, so the renderer follows it exactly,
/// moved only by the rig's <see cref="CameraShake"/> while an impact rings.
/// </summary>
internal sealed class CameraRigSource : ICameraSource
{
    private const int RetryFrames = 30;
    private CameraRig? _rig;
    private CameraShake? _shake;
    private VirtualCamera? _camera;
    private int _nextSearch;

    public bool TryGetShot(Engine engine, out CameraShot shot)
    {
        if (_rig is { isActiveAndEnabled: true } rig && (rig.cam1 ?? rig.cam2) is not null)
        {
            // An impact's shake moves eye and aim together, on top of the rig's own framing.
            var eye = rig.Position + (_shake is { isActiveAndEnabled: true } shake ? shake.Offset : Vector3.Zero);
            shot = new CameraShot(eye, eye + rig.Forward * 10f, rig.FieldOfView, SmoothTime: 0f);
            return true;
        }
        if (_camera is { isActiveAndEnabled: true } cam)
        {
            shot = new CameraShot(cam.Position, cam.Position + Vector3.Transform(Vector3.UnitZ, cam.Rotation) * 10f, cam.fieldOfView, SmoothTime: 0f);
            return true;
        }
        // Looking the camera up walks the scene: do it again only now and then while there is none.
        if (engine.Time.frameCount >= _nextSearch)
        {
            _nextSearch = engine.Time.frameCount + RetryFrames;
            _rig = engine.FindObjectOfType<CameraRig>();
            _shake = _rig?.GetComponent<CameraShake>();
            _camera = null;
            if (_rig is null)
            {
                foreach (var c in engine.FindObjectsOfType<VirtualCamera>())
                {
                    if (c.isActiveAndEnabled && (_camera is null || c.priority > _camera.priority))
                    {
                        _camera = c;
                    }
                }
            }
            if (_rig is not null || _camera is not null)
            {
                return TryGetShot(engine, out shot);
            }
        }
        shot = default;
        return false;
    }
}
