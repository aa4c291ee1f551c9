/*
 * Slides the content by its anchored X, from 0 at the left end to minus the overflow at the right.
 * UiSystem calls Drag while the pointer holds the view; after release LateUpdate coasts on the
 * velocity Drag left. Both go through Move, which stops at the ends.
 */
namespace Snowpack.Platform;

/// <summary>A horizontal scroll area: drag to move the content, with inertia after release.</summary>
public sealed class ScrollView : Component
{
    public RectTransform? content { get; set; }

    /// <summary>Width of the content beyond the view, in reference units.</summary>
    public float contentWidth { get; set; }

    public float velocity { get; set; }

    /// <summary>
    /// Share of the velocity left after one second: 1000 falls to 135.
    /// </summary>
    public float decelerationRate { get; set; } = 0.135f;

    public bool IsDragging { get; internal set; }

    public float ViewWidth => GetComponent<RectTransform>()?.GetRect().Width ?? 0f;

    /// <summary>0 at the left end, 1 at the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            // contentWidth counts the whole content here: 1500 in a 1080 view leaves 420 to
            // scroll.
            var range = MathF.Max(0f, contentWidth - ViewWidth);
            return content is null || range <= 0f ? 0f : MathEx.Clamp01(-content.anchoredPosition.X / range);
        }
        set
        {
            if (content is null)
            {
                return;
            }
            var range = MathF.Max(0f, contentWidth - ViewWidth);
            content.anchoredPosition = new Vector2(-MathEx.Clamp01(value) * range, content.anchoredPosition.Y);
        }
    }

    internal void Drag(float dx, float dt)
    {
        if (content is null)
        {
            return;
        }
        Move(dx);
        if (dt > 0f)
        {
            // Goes halfway to this frame's speed: from rest, 10 units in 0.02 s give 250, not 500.
            velocity = MathEx.Lerp(velocity, dx / dt, 0.5f);
        }
    }

    private void Move(float dx)
    {
        var range = MathF.Max(0f, contentWidth - ViewWidth);
        var x = Math.Clamp(content!.anchoredPosition.X + dx, -range, 0f);
        content.anchoredPosition = new Vector2(x, content.anchoredPosition.Y);
    }

    protected internal override void LateUpdate()
    {
        if (IsDragging || content is null || MathF.Abs(velocity) < 1f)
        {
            return;
        }
        var dt = Time.unscaledDeltaTime;
        Move(velocity * dt);
        // Raising to dt keeps the decay per second the same at any frame rate.
        velocity *= MathF.Pow(decelerationRate, dt);
    }
}
