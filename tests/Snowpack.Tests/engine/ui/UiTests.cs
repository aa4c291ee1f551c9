/*
 * Drives buttons, a floating joystick, a text field and stretched rectangles through a headless
 * engine and checks what the widgets report. The constructor builds an engine, its host and one
 * canvas; xUnit constructs the class anew for each test case, so no pointer or key state carries
 * over. Tests place widgets with Widget, change the input state, then run a frame for the widgets
 * to react. Where widgets overlap, the one created later lies on top and is offered the press
 * first.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Ui;

public sealed class UiTests
{
    private readonly Engine _engine = new();
    private readonly HeadlessHost _host;
    private readonly SceneObject _canvas;

    public UiTests()
    {
        _host = new HeadlessHost(_engine);
        _canvas = _engine.CreateObject("canvas");
        _canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// The zero anchor makes center count from the parent's top-left corner, so positions directly
    /// under the canvas read as screen coordinates. The rectangle is centred on that point: a
    /// center of 500 with a size of 200 spans 400 to 600.
    /// </summary>
    private SceneObject Widget(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var obj = _engine.CreateObject(name, parent ?? _canvas.transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchor = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return obj;
    }

    /// <summary>
    /// Leaves the pointer down after its one frame, so a caller can go on to drag, hide a widget or
    /// release.
    /// </summary>
    private void Press(Vector2 p)
    {
        _engine.Input.SetPointer(p, true);
        _host.Frame();
    }

    private void Release(Vector2 p)
    {
        _engine.Input.SetPointer(p, false);
        _host.Frame();
    }

    [Fact]
    public void A_click_reaches_the_topmost_button_only_when_released_over_it()
    {
        var clicks = new List<string>();
        var under = Widget("under", new Vector2(500, 500), new Vector2(400, 400)).AddComponent<Button>();
        under.AddListener(() => clicks.Add("under"));
        var over = Widget("over", new Vector2(500, 500), new Vector2(200, 200)).AddComponent<Button>();
        over.AddListener(() => clicks.Add("over"));

        // On both axes under spans 300 to 700 and over spans 400 to 600. The release at (510, 490)
        // is still inside over, so a small slide counts; (350, 350) lies in under alone; the
        // release at (900, 900) is outside both and adds nothing.
        Press(new Vector2(500, 500));
        Release(new Vector2(510, 490));
        Press(new Vector2(350, 350));
        Release(new Vector2(350, 350));
        Press(new Vector2(500, 500));
        Release(new Vector2(900, 900));

        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    [Fact]
    public void A_hidden_or_non_interactable_button_does_not_take_the_press()
    {
        var clicks = 0;
        var button = Widget("b", new Vector2(500, 500), new Vector2(200, 200)).AddComponent<Button>();
        button.AddListener(() => clicks++);
        button.interactable = false;
        Press(new Vector2(500, 500));
        Release(new Vector2(500, 500));
        // Switched back on before the object is hidden, so the second click tests hiding alone.
        button.interactable = true;
        button.gameObject.SetActive(false);
        Press(new Vector2(500, 500));
        Release(new Vector2(500, 500));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Full deflection is 140 units: 70 gives 70 / 140 = 0.5, and 400 is clamped to 1. A drag of 10
    /// falls in the dead zone and reads 0 instead of about 0.071. Screen y grows downwards, so a dy
    /// of -140 gives a Vertical of +1.
    /// </summary>
    [Theory]
    [InlineData(70f, 0f, 0.5f, 0f)]
    [InlineData(0f, -140f, 0f, 1f)]
    [InlineData(400f, 0f, 1f, 0f)]
    [InlineData(10f, 0f, 0f, 0f)]
    public void Joystick_axes_follow_the_drag_clamped_with_a_dead_zone(float dx, float dy, float h, float v)
    {
        var joystick = Widget("joy", new Vector2(540, 960), new Vector2(1080, 1920)).AddComponent<FloatingJoystick>();
        var start = new Vector2(300, 1400);
        Press(start);
        // The pointer is still down, so this frame continues the press as a drag and Origin must
        // stay at the press point.
        _engine.Input.SetPointer(start + new Vector2(dx, dy), true);
        _host.Frame();
        Assert.Equal(h, joystick.Horizontal, 3);
        Assert.Equal(v, joystick.Vertical, 3);
        Assert.Equal(start, joystick.Origin);

        Release(start);
        Assert.Equal(0f, joystick.Horizontal);
        Assert.Equal(0f, joystick.Vertical);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pointer_still_held_when_the_joystick_comes_back_is_taken_again_where_it_is(bool pressedBeforeHiding)
    {
        var joystick = Widget("joy", new Vector2(540, 960), new Vector2(1080, 1920)).AddComponent<FloatingJoystick>();
        var start = new Vector2(300, 1400);
        // Both orders must end alike: either the joystick already held the pointer when it was
        // hidden, or the press landed while it was hidden and no widget took it.
        if (pressedBeforeHiding)
        {
            Press(start);
        }
        joystick.gameObject.SetActive(false);
        if (!pressedBeforeHiding)
        {
            Press(start);
        }
        // The pointer moves to (300, 1340) while the joystick is hidden. Being taken again there
        // makes that point the new origin, so Direction is zero; measured from the old start it
        // would read 60 / 140, about 0.43, upwards.
        var moved = start + new Vector2(0, -60);
        _engine.Input.SetPointer(moved, true);
        _host.Frame();
        Assert.False(joystick.IsHeld);

        joystick.gameObject.SetActive(true);
        _host.Frame();
        Assert.True(joystick.IsHeld);
        Assert.Equal(moved, joystick.Origin);
        Assert.Equal(Vector2.Zero, joystick.Direction);

        _engine.Input.SetPointer(moved + new Vector2(0, -140), true);
        _host.Frame();
        Assert.Equal(1f, joystick.Vertical, 3);
        Release(moved);
        Assert.False(joystick.IsHeld);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void A_press_a_panel_took_is_not_handed_to_the_joystick_when_it_comes_back()
    {
        var joystick = Widget("joy", new Vector2(540, 960), new Vector2(1080, 1920)).AddComponent<FloatingJoystick>();
        var panel = Widget("panel", new Vector2(540, 960), new Vector2(1080, 1920));
        // An image with raycastTarget on claims a press without being a button. That press stays
        // the panel's after the panel is hidden, unlike a press that nothing took, which the
        // returning joystick may pick up.
        panel.AddComponent<Image>().raycastTarget = true;
        joystick.gameObject.SetActive(false);
        Press(new Vector2(300, 1400));
        panel.SetActive(false);
        joystick.gameObject.SetActive(true);
        _host.Frames(2);
        Assert.False(joystick.IsHeld);
    }

    [Fact]
    public void A_button_over_the_joystick_area_keeps_the_press_from_the_joystick()
    {
        var joystick = Widget("joy", new Vector2(540, 960), new Vector2(1080, 1920)).AddComponent<FloatingJoystick>();
        var clicks = 0;
        Widget("pause", new Vector2(100, 100), new Vector2(120, 120)).AddComponent<Button>().AddListener(() => clicks++);
        // This point lies in both widgets: the button covers 40 to 160 on each axis and the
        // joystick lies beneath it.
        Press(new Vector2(100, 100));
        Assert.False(joystick.IsHeld);
        Release(new Vector2(100, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Arrow_keys_drive_the_joystick()
    {
        var joystick = Widget("joy", new Vector2(540, 960), new Vector2(1080, 1920)).AddComponent<FloatingJoystick>();
        // One arrow key and one letter key show that the two sets combine. The bound of 0.7 admits
        // a diagonal of length 1, whose axes are about 0.707.
        _engine.Input.SetKey(Key.Up, true);
        _engine.Input.SetKey(Key.D, true);
        _host.Frames(2);
        Assert.True(joystick.Vertical > 0.7f && joystick.Horizontal > 0.7f);
        _engine.Input.SetKey(Key.Up, false);
        _engine.Input.SetKey(Key.D, false);
        _host.Frames(2);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void Typing_into_a_focused_field_and_enter_ends_the_edit()
    {
        var ended = new List<string>();
        var field = Widget("name", new Vector2(540, 300), new Vector2(600, 120)).AddComponent<InputField>();
        field.AddEndEditListener(ended.Add);
        Press(new Vector2(540, 300));
        Release(new Vector2(540, 300));
        Assert.True(field.isFocused);

        _engine.Input.Type("Ann");
        _host.Frame();
        // The letter and Backspace arrive in the same frame and must apply in that order, leaving
        // "Ann". Backspace first would give "An", then "Ana", and "Anae" at the end.
        _engine.Input.Type("a");
        _engine.Input.TapKey(Key.Backspace);
        _host.Frame();
        _engine.Input.Type("e");
        _host.Frame();
        _engine.Input.TapKey(Key.Enter);
        _host.Frame();

        Assert.Equal("Anne", field.text);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Anne" }, ended);
    }

    [Fact]
    public void Stretched_rects_fill_the_parent_and_scale_about_the_pivot()
    {
        var panel = Widget("panel", new Vector2(540, 960), new Vector2(1000, 1000));
        var fill = _engine.CreateObject("fill", panel.transform).AddComponent<RectTransform>();
        // The four values are insets from left, top, right and bottom. The panel's corner is (540
        // - 500, 960 - 500) = (40, 460), so fill starts at (50, 480) and measures 1000 - 10 - 30 =
        // 960 by 1000 - 20 - 40 = 940.
        fill.stretch = new Vector4(10, 20, 30, 40);
        Assert.Equal(new UiRect(50, 480, 960, 940), fill.GetRect());

        // Halved about its centre, the panel starts at 540 - 250 = 290 and 960 - 250 = 710. The
        // insets halve too, 10 and 20 becoming 5 and 10, which puts fill at (295, 720).
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new UiRect(290, 710, 500, 500), panel.GetComponent<RectTransform>()!.GetRect());
        // What is inside a scaled panel shrinks with it.
        Assert.Equal(new UiRect(295, 720, 480, 470), fill.GetRect());
        // The offset of 100 shrinks to 50 and the size to 100 by 50, so the centre is (340, 710)
        // and the corner (290, 685).
        var label = Widget("label", new Vector2(100, 0), new Vector2(200, 100), panel.transform).GetComponent<RectTransform>()!;
        Assert.Equal(new UiRect(290 + 50 - 50, 710 - 25, 100, 50), label.GetRect());
    }
}
