namespace Snowpack.Platform;

/// <summary>
/// A screen or panel that keyboard and gamepad focus keeps to while it is the topmost one open:
/// focus moves only between its buttons, starts on <see cref="defaultButton"/>, and "back" (Esc,
/// a gamepad's B) runs <see cref="onBack"/> or presses <see cref="backButton"/>. A panel without
/// either ignores back.
/// </summary>
public sealed class UiLayer : Component
{
    public Button? defaultButton { get; set; }

    public Button? backButton { get; set; }

    public Action? onBack { get; set; }

    /// <summary>When set, the layer counts as open only while this says so (a menu folded shut is not a layer).</summary>
    public Func<bool>? isOpen { get; set; }

    public bool IsOpen => isActiveAndEnabled && (isOpen?.Invoke() ?? true);

    /// <summary>Goes back from this layer; false when it has no way back.</summary>
    public bool Back()
    {
        if (onBack is { } back)
        {
            back();
            return true;
        }
        if (backButton is { isActiveAndEnabled: true, interactable: true } button)
        {
            button.Click();
            return true;
        }
        return false;
    }
}
