namespace Snowpack.Platform;

public sealed class Image : Graphic, IFillTarget
{
    private float _fillAmount = 1f;

    /// <summary>Name of the picture to draw; the host maps names to art (or a plain shape).</summary>
    public string? sprite { get; set; }

    public ImageFill fillMethod { get; set; }

    /// <summary>Corner rounding in reference units, for drawn panels.</summary>
    public float cornerRadius { get; set; }

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathEx.Clamp01(value);
    }
}

public enum ImageFill
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
