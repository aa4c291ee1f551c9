namespace Snowpack.Platform;

/// <summary>
/// A one-line text editor. While focused it takes typed characters; Enter, or a press anywhere
/// else, ends the edit and tells the end-edit listeners.
/// </summary>
public sealed class InputField : Component
{
    private readonly List<Action<string>> _endEdit = new();

    public string text { get; set; } = "";

    public Text? textComponent { get; set; }

    public Text? placeholder { get; set; }

    public int characterLimit { get; set; } = 16;

    public bool isFocused { get; private set; }

    public bool interactable { get; set; } = true;

    public void AddEndEditListener(Action<string> listener) => _endEdit.Add(listener);

    /// <summary>What Esc does while the field is being typed in; without it Esc ends the edit like Enter.</summary>
    public Action? onCancel { get; set; }

    public void ActivateInputField()
    {
        if (interactable && isActiveAndEnabled)
        {
            isFocused = true;
            Engine.Ui.Focus(this);
        }
    }

    public void DeactivateInputField()
    {
        if (!isFocused)
        {
            return;
        }
        isFocused = false;
        Engine.Ui.Blur(this);
        foreach (var l in _endEdit.ToArray())
        {
            l(text);
        }
    }

    internal void ProcessTyping(InputState input)
    {
        var typed = input.TypedText;
        foreach (var ch in typed)
        {
            if (!char.IsControl(ch) && text.Length < characterLimit)
            {
                text += ch;
            }
        }
        if (input.KeyDownForText(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
        }
        if (input.KeyDownForText(Key.Escape))
        {
            if (onCancel is { } cancel)
            {
                cancel();
            }
            else
            {
                DeactivateInputField();
            }
        }
        else if (input.KeyDownForText(Key.Enter))
        {
            DeactivateInputField();
        }
        if (textComponent is not null)
        {
            textComponent.text = text;
        }
    }

    protected internal override void OnDisable()
    {
        if (isFocused)
        {
            isFocused = false;
            Engine.Ui.Blur(this);
        }
    }
}
