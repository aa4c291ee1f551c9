namespace Snowpack;

/// <summary>The scene's camera rig, which name tags and bubbles turn to.</summary>
internal static class CameraFacing
{
    [ThreadStatic]
    private static CameraRig? _rig;

    public static CameraRig? Rig(Engine engine)
    {
        if (_rig is not { IsDestroyed: false } rig || rig.Engine != engine)
        {
            rig = _rig = engine.FindObjectOfType<CameraRig>();
        }
        return rig;
    }
}
