namespace Snowpack.Platform;

public sealed class Text : Graphic
{
    public string text { get; set; } = "";

    public float fontSize { get; set; } = 60f;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Outline colour, or null for none.</summary>
    public Vector4? outline { get; set; }

    /// <summary>Drawn smaller than <see cref="fontSize"/> when a line would be wider than its rect (a name of wide letters, say).</summary>
    public bool shrinkToFit { get; set; }
}

public enum TextAnchor
{
    MiddleCenter,
    MiddleLeft,
    MiddleRight,
    UpperCenter,
    LowerCenter,
}
