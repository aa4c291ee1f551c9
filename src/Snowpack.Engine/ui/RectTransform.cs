namespace Snowpack.Platform;

/// <summary>A rectangle in reference units, top-left origin, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Placement of a widget inside its parent's rectangle: a point anchor (or a stretch with
/// margins), a pivot, an offset and a size, then the transform's local scale about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Anchor point in the parent rectangle, (0,0) top-left to (1,1) bottom-right.</summary>
    public Vector2 anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchoredPosition { get; set; }

    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>When set, the rectangle fills the parent minus these margins (left, top, right, bottom).</summary>
    public Vector4? stretch { get; set; }

    public static RectTransform? Of(SceneObject obj) => obj.GetComponent<RectTransform>();

    public UiRect GetRect() => Resolve().Rect;

    /// <summary>
    /// The rectangle on the canvas and the scale it is drawn at: an ancestor's local scale sizes
    /// everything under it, so a panel that pops in by scale takes its contents along.
    /// </summary>
    private (UiRect Rect, Vector2 Scale) Resolve()
    {
        var (parentRect, inherited) = ParentRect();
        UiRect rect;
        if (stretch is { } m)
        {
            rect = new UiRect(
                parentRect.X + m.X * inherited.X,
                parentRect.Y + m.Y * inherited.Y,
                parentRect.Width - (m.X + m.Z) * inherited.X,
                parentRect.Height - (m.Y + m.W) * inherited.Y);
        }
        else
        {
            var anchorPoint = parentRect.Min + anchor * parentRect.Size;
            var pivotPoint = anchorPoint + anchoredPosition * inherited;
            var size = sizeDelta * inherited;
            rect = new UiRect(pivotPoint.X - pivot.X * size.X, pivotPoint.Y - pivot.Y * size.Y, size.X, size.Y);
        }
        var s = transform.localScale;
        if (s.X != 1f || s.Y != 1f)
        {
            var px = rect.X + pivot.X * rect.Width;
            var py = rect.Y + pivot.Y * rect.Height;
            rect = new UiRect(px - pivot.X * rect.Width * s.X, py - pivot.Y * rect.Height * s.Y, rect.Width * s.X, rect.Height * s.Y);
        }
        return (rect, inherited * new Vector2(s.X, s.Y));
    }

    private (UiRect Rect, Vector2 Scale) ParentRect()
    {
        var scale = Vector2.One;
        for (var p = transform.parent; p is not null; p = p.parent)
        {
            var rt = p.gameObject.GetComponent<RectTransform>();
            if (rt is not null)
            {
                var (rect, parentScale) = rt.Resolve();
                return (rect, parentScale * scale);
            }
            if (p.gameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
            // A plain object between widgets still scales what is under it.
            scale *= new Vector2(p.localScale.X, p.localScale.Y);
        }
        return (new UiRect(0f, 0f, Canvas.ReferenceResolution.X, Canvas.ReferenceResolution.Y), scale);
    }
}
