namespace Snowpack.Platform;

/// <summary>
/// A short shake of the view on an impact, sitting beside the camera rig: <see cref="Kick"/> it
/// and for <see cref="seconds"/> it offers an <see cref="Offset"/> that rings and dies away.
/// The renderer adds the offset to the rig's eye and aim alike, so the shake moves the picture
/// without turning it, and the framing the rig works out is never touched. It counts game time
/// and draws no random numbers, so a race plays the same with or without it.
/// </summary>
public sealed class CameraShake : Component
{
    private float _amplitude;
    private float _left;
    private float _phase;

    /// <summary>How long a kick rings, in seconds.</summary>
    public float seconds { get; set; } = 0.35f;

    /// <summary>How fast the view trembles, in radians per second.</summary>
    public float frequency { get; set; } = 55f;

    /// <summary>The largest kick, in world units: a pile of kicks never throws the view further.</summary>
    public float maxAmplitude { get; set; } = 0.3f;

    /// <summary>Where the view stands off the rig's own place this frame.</summary>
    public Vector3 Offset { get; private set; }

    public bool IsShaking => _left > 0f;

    /// <summary>Starts a shake of <paramref name="amplitude"/> world units; one already ringing keeps the stronger of the two.</summary>
    public void Kick(float amplitude)
    {
        var ringing = _left > 0f ? _amplitude * Fade() : 0f;
        _amplitude = Math.Clamp(MathF.Max(ringing, amplitude), 0f, maxAmplitude);
        _left = seconds;
    }

    private float Fade()
    {
        var f = seconds <= 0f ? 0f : Math.Clamp(_left / seconds, 0f, 1f);
        return f * f;
    }

    protected internal override void LateUpdate()
    {
        if (!Engine.Rendered)
        {
            // Nothing draws the view: off the late list for good (the flag is set once, before play).
            enabled = false;
            return;
        }
        if (_left <= 0f)
        {
            Offset = Vector3.Zero;
            return;
        }
        var dt = Time.deltaTime;
        _left -= dt;
        _phase += dt * frequency;
        var a = _amplitude * Fade();
        // Two frequencies that never line up, so the tremble does not read as a back-and-forth.
        Offset = new Vector3(MathF.Sin(_phase) * a, MathF.Sin(_phase * 1.37f + 1.1f) * a * 0.8f, 0f);
    }
}
