namespace Snowpack;

/// <summary>Keeps a name tag's forward along the camera's, so the text reads from the camera.</summary>
public sealed class RotationName : Component
{
    protected override void LateUpdate()
    {
        if (!Engine.Rendered)
        {
            // Nothing draws it: off the late list for good (the flag is set once, before play).
            enabled = false;
        }
        else if (CameraFacing.Rig(Engine) is { } rig)
        {
            transform.rotation = rig.Facing(away: false);
        }
    }
}
