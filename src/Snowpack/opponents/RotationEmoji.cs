namespace Snowpack;

/// <summary>Turns an emoji bubble's forward back towards the camera.</summary>
public sealed class RotationEmoji : Component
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
            transform.rotation = rig.Facing(away: true);
        }
    }
}
