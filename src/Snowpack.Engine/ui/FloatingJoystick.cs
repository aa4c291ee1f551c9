namespace Snowpack.Platform;

/// <summary>
/// The on-screen joystick: appears where the pointer goes down inside its area, the handle is
/// clamped to <see cref="handleRange"/>, axes are in [-1, 1] with a small dead zone and drop to
/// zero on release. WASD, the arrow keys and a gamepad's left stick drive it too.
/// </summary>
public sealed class FloatingJoystick : Component
{
    private Vector2 _input;
    private Vector2 _keys;
    private Vector2 _engineStick;

    /// <summary>Radius of the handle's travel, in reference units.</summary>
    public float handleRange { get; set; } = 140f;

    public float deadZone { get; set; } = 0.1f;

    /// <summary>Background ring; shown while the pointer is held.</summary>
    public SceneObject? background { get; set; }

    public SceneObject? handle { get; set; }

    /// <summary>Where the pointer went down, in reference units.</summary>
    public Vector2 Origin { get; private set; }

    public Vector2 HandleOffset => _input * handleRange;

    public bool IsHeld { get; private set; }

    public float Horizontal => Combined().X;

    /// <summary>Up on the screen is positive.</summary>
    public float Vertical => Combined().Y;

    public Vector2 Direction => Combined();

    /// <summary>Input the autoplay bot or a test feeds in place of a finger; null hands control back.</summary>
    public Vector2? Override { get; set; }

    public void ResetInput()
    {
        _input = Vector2.Zero;
        IsHeld = false;
        background?.SetActive(false);
    }

    /// <summary>The direction last read: what a race recording keeps of the joystick each frame.</summary>
    public Vector2 LastRead { get; private set; }

    private Vector2 Combined() => LastRead = Read();

    private Vector2 Read()
    {
        if (Override is { } o)
        {
            return Clamp(o);
        }
        if (_keys != Vector2.Zero)
        {
            return _keys;
        }
        // A gamepad's left stick steers as the finger does, with the same dead zone.
        var stick = _engineStick;
        return stick.Length() >= deadZone ? Clamp(stick) : _input;
    }

    private static Vector2 Clamp(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;

    internal void PointerPressed(Vector2 p)
    {
        IsHeld = true;
        Origin = p;
        _input = Vector2.Zero;
        if (background is not null)
        {
            background.SetActive(true);
            var rt = background.GetComponent<RectTransform>();
            if (rt is not null)
            {
                rt.anchor = Vector2.Zero;
                rt.anchoredPosition = p - ParentOrigin(rt);
            }
        }
        PlaceHandle();
    }

    internal void PointerDragged(Vector2 p)
    {
        if (!IsHeld)
        {
            return;
        }
        var delta = p - Origin;
        // Screen y grows downwards; the joystick's vertical axis grows upwards.
        var v = new Vector2(delta.X, -delta.Y) / handleRange;
        if (v.LengthSquared() > 1f)
        {
            v = Vector2.Normalize(v);
        }
        _input = v.Length() < deadZone ? Vector2.Zero : v;
        PlaceHandle();
    }

    internal void PointerReleased() => ResetInput();

    protected internal override void Update()
    {
        _engineStick = Input.PadStick;
        if (Input.NoKeys)
        {
            // Every key reads up: the sums below would give a zero vector.
            _keys = Vector2.Zero;
            return;
        }
        var x = (Input.GetKey(Key.D) || Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.A) || Input.GetKey(Key.Left) ? 1f : 0f);
        var y = (Input.GetKey(Key.W) || Input.GetKey(Key.Up) ? 1f : 0f) - (Input.GetKey(Key.S) || Input.GetKey(Key.Down) ? 1f : 0f);
        _keys = Clamp(new Vector2(x, y));
    }

    protected internal override void OnDisable() => ResetInput();

    private void PlaceHandle()
    {
        var rt = handle?.GetComponent<RectTransform>();
        if (rt is not null)
        {
            rt.anchoredPosition = new Vector2(_input.X, -_input.Y) * handleRange;
        }
    }

    private static Vector2 ParentOrigin(RectTransform rt)
    {
        var parent = rt.transform.parent?.gameObject.GetComponent<RectTransform>();
        return parent?.GetRect().Min ?? Vector2.Zero;
    }
}
