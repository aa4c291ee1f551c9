namespace Snowpack.Platform;

/// <summary>Anything with a fill amount a tween can drive (the UI image, progress bars).</summary>
public interface IFillTarget
{
    float fillAmount { get; set; }

    /// <summary>Its object: when that is destroyed, the tween stops silently.</summary>
    SceneObject gameObject { get; }
}
