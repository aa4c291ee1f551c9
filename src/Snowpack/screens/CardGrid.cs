using System.Globalization;

namespace Snowpack;

/// <summary>Lays the cards of a page out in rows of three as they are added.</summary>
public sealed class CardGrid : Component
{
    public int columns = 3;

    public Vector2 cell = new(320f, 410f);

    protected override void LateUpdate()
    {
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.GetComponent<RectTransform>() is { } rt)
            {
                var col = i % columns;
                var row = i / columns;
                rt.anchor = new Vector2(0.5f, 0f);
                rt.anchoredPosition = new Vector2((col - (columns - 1) / 2f) * cell.X, 10f + cell.Y * (row + 0.5f));
            }
        }
    }
}
