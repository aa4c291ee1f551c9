using System.Globalization;

namespace Snowpack;

/// <summary>
/// The bar's authored animation: the indicator sweeps to and fro across the zones on the
/// animator's clock, and each time it crosses into another zone it calls
/// <see cref="SpinUIManager.GetX"/> with that zone's multiplier (the clip's event). The
/// animator's clock only runs while it is enabled, so a disabled animator holds the bar still.
/// </summary>
public sealed class MultiplierBar : Component
{
    public Animator animator = null!;

    public SpinUIManager? events;

    public RectTransform? indicator;

    /// <summary>Multipliers from the bar's left end to its right end.</summary>
    public int[] zones = [2, 3, 4, 5, 4, 3, 2];

    /// <summary>Width of the bar in reference units.</summary>
    public float width = 840f;

    /// <summary>Seconds for one sweep from end to end.</summary>
    public float sweepSeconds = 1.1f;

    private int _zone = -1;

    /// <summary>Where the indicator is: 0 at the left end, 1 at the right.</summary>
    public float Position { get; private set; }

    /// <summary>The multiplier under the indicator.</summary>
    public int Shown => zones.Length == 0 ? 0 : zones[ZoneAt(Position)];

    protected override void OnEnable() => _zone = -1;

    protected override void LateUpdate()
    {
        if (animator is null || zones.Length == 0)
        {
            return;
        }
        var phase = animator.StateTime / MathF.Max(0.05f, sweepSeconds) % 2f;
        Position = phase <= 1f ? phase : 2f - phase;
        if (indicator is not null)
        {
            indicator.anchoredPosition = new Vector2((Position - 0.5f) * width, indicator.anchoredPosition.Y);
        }
        var zone = ZoneAt(Position);
        if (zone != _zone && animator.isActiveAndEnabled)
        {
            _zone = zone;
            events?.GetX(zones[zone]);
        }
    }

    private int ZoneAt(float p) => Math.Clamp((int)(p * zones.Length), 0, zones.Length - 1);
}
