namespace Snowpack;

/// <summary>Turns an emoji bubble's forward back towards the camera.</summary>
public sealed class RotationEmoji : Component
{
    protected override void LateUpdate()
    {
        if (CameraFacing.Rig(Engine) is { } rig)
        {
            transform.rotation = rig.Facing(away: true);
        }
    }
}
