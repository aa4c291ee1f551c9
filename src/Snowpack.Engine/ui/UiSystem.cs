namespace Snowpack.Platform;

/// <summary>
/// Routes the pointer: the topmost widget that takes it (a button, a text field, a scroll
/// view, or any raycast-target graphic that blocks it) gets the press; a press no widget takes
/// goes to the floating joystick. Draw order is canvas sorting order, then hierarchy order
/// (later siblings on top); hit-testing walks it backwards.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<SceneObject> _hitOrder = new();
    private Component? _captured;
    private Vector2 _lastPointer;
    private InputField? _focused;
    private Vector2 _pressStart;

    /// <summary>Reference units a press on a button may travel sideways before a scroll view under it takes it as a drag.</summary>
    public const float DragThreshold = 24f;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        Navigator = new UiNavigator(engine);
    }

    /// <summary>Keyboard and gamepad focus over the buttons.</summary>
    public UiNavigator Navigator { get; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public InputField? FocusedField => _focused;

    /// <summary>Hears of every button press before its listeners run, with what made it (a race recorder).</summary>
    public Action<Button, ClickOrigin>? ClickObserver { get; set; }

    internal bool InNavigator { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _canvases.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.Order.CompareTo(b.Order));
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Focus(InputField field)
    {
        if (_focused is not null && _focused != field)
        {
            _focused.DeactivateInputField();
        }
        _focused = field;
    }

    internal void Blur(InputField field)
    {
        if (_focused == field)
        {
            _focused = null;
        }
    }


    /// <summary>Every widget object in draw order, for the renderer.</summary>
    internal void CollectDrawOrder(List<SceneObject> into)
    {
        foreach (var canvas in _canvases)
        {
            if (canvas.isActiveAndEnabled)
            {
                Collect(canvas.gameObject, into);
            }
        }
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        into.Add(obj);
        foreach (var child in obj.transform.ChildList)
        {
            Collect(child.gameObject, into);
        }
    }

    internal void ProcessInput()
    {
        var input = _engine.Input;
        var p = input.PointerPosition;
        // Claimed before and after the pointer: the frame a field gains focus and the frame
        // its Enter ends the edit both keep their keys from the game.
        if (_focused is not null)
        {
            input.ClaimKeysForText();
        }

        if (input.PointerDown)
        {
            var target = HitTest(p);
            if (_focused is not null && target != _focused)
            {
                _focused.DeactivateInputField();
            }
            _captured = target;
            _pressStart = p;
            input.PointerOverUi = target is not null and not FloatingJoystick;
            switch (target)
            {
                case Button b:
                    b.IsPressed = true;
                    break;
                case InputField f:
                    f.ActivateInputField();
                    break;
                case ScrollView s:
                    s.IsDragging = true;
                    s.velocity = 0f;
                    break;
                case FloatingJoystick j:
                    j.PointerPressed(p);
                    break;
            }
        }
        else if (input.PointerHeld && _captured is null)
        {
            // A finger put down while the joystick was hidden (a ride) steers once it is back.
            if (HitTest(p) is FloatingJoystick back)
            {
                _captured = back;
                input.PointerOverUi = false;
                back.PointerPressed(p);
            }
        }
        else if (input.PointerHeld && _captured is not null)
        {
            // Hiding the joystick (a ride) let go of the finger; still held when it comes back, it is taken again where it is.
            if (_captured is FloatingJoystick { IsHeld: false, isActiveAndEnabled: true } back)
            {
                back.PointerPressed(p);
            }
            HandOverToScroll(p);
            switch (_captured)
            {
                case ScrollView s when !s.IsDestroyed:
                    s.Drag(p.X - _lastPointer.X, _engine.Time.unscaledDeltaTime);
                    break;
                case FloatingJoystick j when !j.IsDestroyed:
                    j.PointerDragged(p);
                    break;
            }
        }

        if (input.PointerUp && _captured is not null)
        {
            var captured = _captured;
            _captured = null;
            switch (captured)
            {
                case Button b:
                    b.IsPressed = false;
                    var rt = b.GetComponent<RectTransform>();
                    if (!b.IsDestroyed && rt is not null && rt.GetRect().Contains(p))
                    {
                        b.Click();
                    }
                    break;
                case ScrollView s:
                    s.IsDragging = false;
                    break;
                case FloatingJoystick j:
                    j.PointerReleased();
                    break;
            }
        }

        var typing = _focused is not null;
        if (_focused is { } field)
        {
            input.ClaimKeysForText();
            if (field.isActiveAndEnabled)
            {
                field.ProcessTyping(input);
            }
            else
            {
                _focused = null;
            }
        }
        _lastPointer = p;
        // Enter that ends a text edit, or Esc while typing, belongs to the field.
        if (!typing)
        {
            InNavigator = true;
            try
            {
                Navigator.Process(input, _engine.Time.unscaledDeltaTime);
            }
            finally
            {
                InNavigator = false;
            }
        }
    }

    /// <summary>
    /// A press that began on a button inside a scroll view and then moves sideways is a drag of
    /// the view, as on a phone: the button lets go without a click and the view follows the finger.
    /// </summary>
    private void HandOverToScroll(Vector2 p)
    {
        if (_captured is not Button button || MathF.Abs(p.X - _pressStart.X) < DragThreshold)
        {
            return;
        }
        var scroll = button.gameObject.GetComponentInParent<ScrollView>();
        if (scroll is not { isActiveAndEnabled: true })
        {
            return;
        }
        button.IsPressed = false;
        _captured = scroll;
        scroll.IsDragging = true;
        scroll.velocity = 0f;
        // The travel so far counts, so the strip does not jump under the finger.
        _lastPointer = _pressStart;
    }

    /// <summary>The topmost widget under a point, or null when nothing takes it.</summary>
    public Component? HitTest(Vector2 p)
    {
        _hitOrder.Clear();
        CollectDrawOrder(_hitOrder);
        for (var i = _hitOrder.Count - 1; i >= 0; i--)
        {
            var obj = _hitOrder[i];
            var rt = obj.GetComponent<RectTransform>();
            if (obj.GetComponent<FloatingJoystick>() is { isActiveAndEnabled: true } js)
            {
                if (rt is null || rt.GetRect().Contains(p))
                {
                    return js;
                }
                continue;
            }
            if (rt is null || !rt.GetRect().Contains(p))
            {
                continue;
            }
            if (obj.GetComponent<Button>() is { isActiveAndEnabled: true } button)
            {
                if (button.interactable)
                {
                    return button;
                }
                continue;
            }
            if (obj.GetComponent<InputField>() is { isActiveAndEnabled: true, interactable: true } field)
            {
                return field;
            }
            if (obj.GetComponent<ScrollView>() is { isActiveAndEnabled: true } scroll)
            {
                return scroll;
            }
            if (obj.GetComponent<Graphic>() is { isActiveAndEnabled: true, raycastTarget: true } blocker)
            {
                return blocker;
            }
        }
        _hitOrder.Clear();
        return null;
    }
}
