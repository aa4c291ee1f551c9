namespace Snowpack.Platform;

public enum TextAnchor
{
    MiddleCenter,
    MiddleLeft,
    MiddleRight,
    UpperCenter,
    LowerCenter,
}

/// <summary>Something drawn by the UI pass. <c>raycastTarget</c> widgets take the pointer.</summary>
public abstract class Graphic : Component
{
    /// <summary>RGBA, 0..1.</summary>
    public Vector4 color { get; set; } = Vector4.One;

    public bool raycastTarget { get; set; }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{gameObject.name}' has a {GetType().Name} but no RectTransform.");
}

public enum ImageFill
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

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

public sealed class Text : Graphic
{
    public string text { get; set; } = "";

    public float fontSize { get; set; } = 60f;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Outline colour, or null for none.</summary>
    public Vector4? outline { get; set; }

    /// <summary>Drawn smaller than <see cref="fontSize"/> when a line would be wider than its rect (a name of wide letters, say).</summary>
    public bool shrinkToFit { get; set; }
}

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

/// <summary>A horizontal scroll area: drag to move the content, with inertia after release.</summary>
public sealed class ScrollView : Component
{
    public RectTransform? content { get; set; }

    /// <summary>Width of the content beyond the view, in reference units.</summary>
    public float contentWidth { get; set; }

    public float velocity { get; set; }

    public float decelerationRate { get; set; } = 0.135f;

    public bool IsDragging { get; internal set; }

    public float ViewWidth => GetComponent<RectTransform>()?.GetRect().Width ?? 0f;

    /// <summary>0 at the left end, 1 at the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            var range = MathF.Max(0f, contentWidth - ViewWidth);
            return content is null || range <= 0f ? 0f : MathEx.Clamp01(-content.anchoredPosition.X / range);
        }
        set
        {
            if (content is null)
            {
                return;
            }
            var range = MathF.Max(0f, contentWidth - ViewWidth);
            content.anchoredPosition = new Vector2(-MathEx.Clamp01(value) * range, content.anchoredPosition.Y);
        }
    }

    internal void Drag(float dx, float dt)
    {
        if (content is null)
        {
            return;
        }
        Move(dx);
        if (dt > 0f)
        {
            velocity = MathEx.Lerp(velocity, dx / dt, 0.5f);
        }
    }

    private void Move(float dx)
    {
        var range = MathF.Max(0f, contentWidth - ViewWidth);
        var x = Math.Clamp(content!.anchoredPosition.X + dx, -range, 0f);
        content.anchoredPosition = new Vector2(x, content.anchoredPosition.Y);
    }

    protected internal override void LateUpdate()
    {
        if (IsDragging || content is null || MathF.Abs(velocity) < 1f)
        {
            return;
        }
        var dt = Time.unscaledDeltaTime;
        Move(velocity * dt);
        velocity *= MathF.Pow(decelerationRate, dt);
    }
}
