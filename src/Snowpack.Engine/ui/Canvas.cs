namespace Snowpack.Platform;

public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
}

/// <summary>
/// Root of a screen UI. Layout works in reference units (1080 × 1920, origin top-left, y down);
/// the host scales that to the window, so game code never sees window pixels.
/// </summary>
public sealed class Canvas : Component, IActivationListener
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int sortingOrder { get; set; }

    void IActivationListener.OnActivated() => Engine.Ui.Register(this);

    void IActivationListener.OnDeactivated() => Engine.Ui.Unregister(this);
}
