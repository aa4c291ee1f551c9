namespace Snowpack;

/// <summary>Turns and bobs a pickup so it reads as something to run into; it stands still while the game is paused.</summary>
public sealed class PickupSpin : Component
{
    public float degreesPerSecond = 90f;
    public float bobHeight = 0.15f;
    public float bobRate = 1.2f;

    private float _angle;
    private float _baseY = float.NaN;

    protected override void LateUpdate()
    {
        if (!Engine.Rendered)
        {
            // The crate only shows (the box's trigger sits on its parent): off the late list for
            // good (the flag is set once, before play).
            enabled = false;
            return;
        }
        var dt = Time.deltaTime;
        if (dt <= 0f)
        {
            return;
        }
        if (float.IsNaN(_baseY))
        {
            _baseY = transform.localPosition.Y;
        }
        _angle = (_angle + degreesPerSecond * dt) % 360f;
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(lp.X, _baseY + MathF.Sin(_angle / 360f * MathF.Tau * bobRate * 4f) * bobHeight, lp.Z);
        transform.localRotation = MathEx.Euler(0f, _angle, 0f);
    }
}
