namespace Snowpack.Platform;

/// <summary>
/// Marks a panel that Esc ("back") closes. Put one on the panel's root object: while that
/// object is active in the hierarchy the panel is open, and when Esc goes down the UI closes
/// the topmost open one (the last in draw order), and only that one. Closing is whatever the
/// panel's own way out does: with <see cref="button"/> set, Esc presses that button (so a
/// button that is switched off, say while the wheel turns, keeps the panel open and the Esc is
/// spent); otherwise <see cref="close"/> runs. An Esc that an advertisement takes never reaches it.
/// </summary>
public sealed class BackClosable : Component
{
    /// <summary>The panel's own close button; Esc clicks it.</summary>
    public Button? button;

    /// <summary>What closes the panel when it has no button to press.</summary>
    public Action? close;

    /// <summary>Closes the panel as its way out would. False when it stays open (its button is off).</summary>
    public bool Close()
    {
        if (button is not null)
        {
            if (!button.interactable || !button.isActiveAndEnabled)
            {
                return false;
            }
            button.Click();
            return true;
        }
        close?.Invoke();
        return close is not null;
    }
}
