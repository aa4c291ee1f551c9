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
        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }
}
