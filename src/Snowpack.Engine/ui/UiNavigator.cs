namespace Snowpack.Platform;

/// <summary>
/// Keyboard and gamepad focus: arrows, Tab (Shift+Tab backwards), a gamepad's d-pad or left
/// stick move a visible focus between the buttons of the topmost open <see cref="UiLayer"/>
/// (or of every canvas when none is open); Enter, Space or A press the focused button; Esc or B
/// go back from the layer. It stays out of the way of a race (a live joystick on screen), of a
/// text field being typed in and of a full-screen ad; a pointer press hides the focus again.
/// </summary>
public sealed class UiNavigator
{
    /// <summary>How far a gamepad stick leans before it moves the focus.</summary>
    public const float StickThreshold = 0.55f;

    public const float FirstRepeat = 0.4f;

    public const float Repeat = 0.16f;

    private readonly Engine _engine;
    private readonly List<SceneObject> _order = new();
    private readonly List<Button> _buttons = new();
    private Vector2 _stickDir;
    private float _stickHeld;
    private bool _stickRepeating;
    private Button? _flash;
    private int _flashFrames;

    internal UiNavigator(Engine engine) => _engine = engine;

    /// <summary>The focused button, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True while the focus should be drawn (after a key or pad press, until the pointer is used).</summary>
    public bool Visible { get; private set; }

    /// <summary>The layer focus keeps to this frame, or null for every canvas.</summary>
    public UiLayer? Layer { get; private set; }

    /// <summary>Something else that covers the whole screen; focus stands still under it as it does under a full-screen ad.</summary>
    public Func<bool>? Covered { get; set; }

    internal void Process(InputState input, float unscaledDelta)
    {
        EndFlash();
        if (!Visible && Untouched(input))
        {
            // A hidden focus and no key, button or stick for it: every check below would end in
            // "nothing to do", so the cover and overlay look-ups are not asked either.
            return;
        }
        if (input.PointerDown)
        {
            Visible = false;
        }
        if (_engine.Ui.FocusedField is not null || Covered?.Invoke() == true || AdOverlay() is { CurrentAd: not null } || SignInUp())
        {
            Visible = false;
            return;
        }
        var move = ReadMove(input, unscaledDelta, out var tab);
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A);
        var back = input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B);
        if (!Visible && move == Vector2.Zero && tab == 0 && !press && !back)
        {
            // Nothing asked of the focus: a race or a tap-driven menu costs nothing here.
            return;
        }
        Collect();
        if (Layer is null && RaceOnScreen())
        {
            Focused = null;
            Visible = false;
            return;
        }
        if (Focused is not null && !_buttons.Contains(Focused))
        {
            Focused = null;
        }

        if (move != Vector2.Zero || tab != 0)
        {
            if (Focused is null || !Visible)
            {
                Focused ??= Default();
            }
            else
            {
                Focused = tab != 0 ? Step(tab) : Toward(move) ?? Focused;
            }
            Visible = Focused is not null;
        }

        if (press)
        {
            if (Focused is null || !Visible)
            {
                // The first press shows where focus is; the next one presses it.
                Focused ??= Default();
                Visible = Focused is not null;
            }
            else
            {
                Press(Focused);
            }
        }

        if (back)
        {
            Layer?.Back();
        }
    }

    /// <summary>Presses the focused button the way a tap does, and shows it pressed for a moment.</summary>
    private void Press(Button button)
    {
        button.IsPressed = true;
        _flash = button;
        _flashFrames = 6;
        button.Click();
    }

    private void EndFlash()
    {
        if (_flash is not null && --_flashFrames <= 0)
        {
            _flash.IsPressed = false;
            _flash = null;
        }
    }

    /// <summary>The social SDK's sign-in screen covers the game while it is up.</summary>
    private bool SignInUp() => _engine.Services.Get<ISignInOverlay>() is { SignInVisible: true };

    private IAdOverlay? AdOverlay() => _engine.Services.Get<IAdOverlay>();

    /// <summary>
    /// No key or pad button went down, the stick is below its threshold and was already at rest:
    /// reading the move would give nothing and change nothing.
    /// </summary>
    private bool Untouched(InputState input)
    {
        if (_stickDir != Vector2.Zero || _stickHeld != 0f || _stickRepeating)
        {
            return false;
        }
        var stick = input.PadStick;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickThreshold)
        {
            return false;
        }
        // A frame with a key or button down goes the whole way, which finds what it was for.
        return input.NonePressed;
    }

    private Vector2 ReadMove(InputState input, float dt, out int tab)
    {
        tab = 0;
        if (input.GetKeyDown(Key.Tab))
        {
            tab = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1;
            return Vector2.Zero;
        }
        // Screen directions: y grows downwards.
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.Up))
        {
            return -Vector2.UnitY;
        }
        if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.Down))
        {
            return Vector2.UnitY;
        }
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.Left))
        {
            return -Vector2.UnitX;
        }
        if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.Right))
        {
            return Vector2.UnitX;
        }
        var stick = input.PadStick;
        var dir = Vector2.Zero;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickThreshold)
        {
            dir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, -MathF.Sign(stick.Y));
        }
        if (dir == Vector2.Zero || dir != _stickDir)
        {
            _stickDir = dir;
            _stickHeld = 0f;
            _stickRepeating = false;
            return dir;
        }
        // Held the same way: one step, then a pause, then steady repeats.
        _stickHeld += dt;
        var wait = _stickRepeating ? Repeat : FirstRepeat;
        if (_stickHeld < wait)
        {
            return Vector2.Zero;
        }
        _stickHeld -= wait;
        _stickRepeating = true;
        return dir;
    }

    private void Collect()
    {
        _order.Clear();
        _buttons.Clear();
        _engine.Ui.CollectDrawOrder(_order);
        Layer = null;
        SceneObject? scope = null;
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            if (_order[i].GetComponent<UiLayer>() is { IsOpen: true } layer)
            {
                Layer = layer;
                scope = layer.gameObject;
                break;
            }
        }
        var screen = Canvas.ReferenceResolution.X * Canvas.ReferenceResolution.Y;
        foreach (var obj in _order)
        {
            if (scope is not null && obj != scope && !obj.transform.IsChildOf(scope.transform))
            {
                continue;
            }
            if (obj.GetComponent<Button>() is not { isActiveAndEnabled: true, interactable: true } button || obj.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            var rect = rt.GetRect();
            // A full-screen catch-all (tap anywhere to play) is no place for a focus ring.
            if (rect.Width * rect.Height >= 0.8f * screen || !InsideScrollView(obj, rect))
            {
                continue;
            }
            _buttons.Add(button);
        }
    }

    /// <summary>A button scrolled out of its scroll view cannot be seen, so it cannot take focus.</summary>
    private static bool InsideScrollView(SceneObject obj, UiRect rect)
    {
        var scroll = obj.GetComponentInParent<ScrollView>();
        if (scroll?.GetComponent<RectTransform>() is not { } view)
        {
            return true;
        }
        var v = view.GetRect();
        var c = rect.Center;
        return c.X >= v.X && c.X <= v.X + v.Width && c.Y >= v.Y && c.Y <= v.Y + v.Height;
    }

    private bool RaceOnScreen()
    {
        foreach (var obj in _order)
        {
            if (obj.GetComponent<FloatingJoystick>() is { isActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    private Button? Default()
    {
        if (Layer?.defaultButton is { } preferred && _buttons.Contains(preferred))
        {
            return preferred;
        }
        return _buttons.Count > 0 ? _buttons[0] : null;
    }

    private Button? Step(int by)
    {
        if (_buttons.Count == 0)
        {
            return null;
        }
        var at = Focused is null ? -1 : _buttons.IndexOf(Focused);
        return _buttons[((at + by) % _buttons.Count + _buttons.Count) % _buttons.Count];
    }

    /// <summary>The nearest button that lies the given way, favouring the straight line over the diagonal.</summary>
    private Button? Toward(Vector2 dir)
    {
        var from = Focused!.GetComponent<RectTransform>()!.GetRect().Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (b == Focused)
            {
                continue;
            }
            var v = b.GetComponent<RectTransform>()!.GetRect().Center - from;
            var along = Vector2.Dot(v, dir);
            if (along <= 1f)
            {
                continue;
            }
            var across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }
}
