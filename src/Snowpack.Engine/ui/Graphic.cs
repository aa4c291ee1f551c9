namespace Snowpack.Platform;

/// <summary>Something drawn by the UI pass. <c>raycastTarget</c> widgets take the pointer.</summary>
public abstract class Graphic : Component
{
    /// <summary>RGBA, 0..1.</summary>
    public Vector4 color { get; set; } = Vector4.One;

    public bool raycastTarget { get; set; }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{gameObject.name}' has a {GetType().Name} but no RectTransform.");
}
