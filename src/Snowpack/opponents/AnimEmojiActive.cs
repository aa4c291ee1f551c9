namespace Snowpack;

/// <summary>Hides the bubble it sits on when its animation says so.</summary>
public sealed class AnimEmojiActive : Component
{
    public void Deactivate() => gameObject.SetActive(false);
}
