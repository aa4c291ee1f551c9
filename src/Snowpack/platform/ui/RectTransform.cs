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

    public UiRect GetRect()
    {
        var parentRect = ParentRect();
        UiRect rect;
        if (stretch is { } m)
        {
            rect = new UiRect(parentRect.X + m.X, parentRect.Y + m.Y, parentRect.Width - m.X - m.Z, parentRect.Height - m.Y - m.W);
        }
        else
        {
            var anchorPoint = parentRect.Min + anchor * parentRect.Size;
            var pivotPoint = anchorPoint + anchoredPosition;
            rect = new UiRect(pivotPoint.X - pivot.X * sizeDelta.X, pivotPoint.Y - pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);
        }
        var s = transform.localScale;
        if (s.X != 1f || s.Y != 1f)
        {
            var px = rect.X + pivot.X * rect.Width;
            var py = rect.Y + pivot.Y * rect.Height;
            rect = new UiRect(px - pivot.X * rect.Width * s.X, py - pivot.Y * rect.Height * s.Y, rect.Width * s.X, rect.Height * s.Y);
        }
        return rect;
    }

    private UiRect ParentRect()
    {
        for (var p = transform.parent; p is not null; p = p.parent)
        {
            var rt = p.gameObject.GetComponent<RectTransform>();
            if (rt is not null)
            {
                return rt.GetRect();
            }
            if (p.gameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return new UiRect(0f, 0f, Canvas.ReferenceResolution.X, Canvas.ReferenceResolution.Y);
    }
}
