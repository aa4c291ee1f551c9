namespace Snowpack.Platform;

/// <summary>Fires its listeners when the pointer goes down and up again over it.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = new();

    public bool interactable { get; set; } = true;

    public bool IsPressed { get; internal set; }

    public void AddListener(Action action) => _listeners.Add(action);

    public void RemoveListener(Action action) => _listeners.Remove(action);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The click itself, as the pointer or the autoplay bot makes it.</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled)
        {
            return;
        }
        var ui = Engine.Ui;
        ui.ClickObserver?.Invoke(this, ui.InNavigator ? ClickOrigin.Keys : Engine.FramePhase == FramePhase.Input ? ClickOrigin.Pointer : ClickOrigin.Code);
        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }
}

/// <summary>What pressed a button: a race recording keeps pointer and code presses and replays the keys themselves.</summary>
public enum ClickOrigin
{
    Pointer,
    Keys,
    Code,
}
