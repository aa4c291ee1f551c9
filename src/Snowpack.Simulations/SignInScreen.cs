namespace Snowpack.Platform;

/// <summary>
/// Where the desktop draws the social SDK's sign-in screen, in canvas reference units
/// (1080 × 1920), so the drawing and the pointer hit-test can never disagree.
/// </summary>
public static class SignInLayout
{
    /// <summary>A finger is wider than the drawn button: presses this close still count.</summary>
    public const float TouchSlop = 16f;

    public static readonly UiRect Card = new(110f, 520f, 860f, 880f);

    public static readonly UiRect SignInButton = new(Card.X + 80f, Card.Y + 520f, Card.Width - 160f, 130f);

    public static readonly UiRect NotNowButton = new(Card.X + 80f, Card.Y + 680f, Card.Width - 160f, 110f);

    public static bool HitsSignIn(Vector2 canvas) => Grow(SignInButton).Contains(canvas);

    public static bool HitsNotNow(Vector2 canvas) => Grow(NotNowButton).Contains(canvas);

    private static UiRect Grow(UiRect r) => new(r.X - TouchSlop, r.Y - TouchSlop, r.Width + 2f * TouchSlop, r.Height + 2f * TouchSlop);
}

/// <summary>The words on the simulated sign-in screen.</summary>
public static class SignInText
{
    public const string Title = "Play with friends";
    public const string Body = "Sign in to see how far your friends rolled.";
    public const string SignIn = "Sign in";
    public const string NotNow = "Not now";
    public const string Note = "A simulated sign-in: nothing leaves this computer.";
}

/// <summary>
/// Keeps the pointer and Esc away from the game while the sign-in screen covers it; the host
/// feeds each frame's raw pointer through it after the ad gate. The screen is modal: every
/// press is its own. A button acts on release, when the press started and ended on it; Esc is
/// "not now". An ad on top of the screen has the pointer first, so then this does nothing.
/// </summary>
public sealed class SignInPointerGate
{
    private Vector2? _pressStart;
    private bool _escapeTaken;

    /// <summary>Which button the held press would answer on release, for the drawing: 1 sign in, 2 not now, 0 none.</summary>
    public int PressedButton { get; private set; }

    /// <param name="held">The button is down at the end of this frame.</param>
    /// <param name="tapped">It went down and up again since the last frame.</param>
    /// <param name="adOnScreen">A full-screen ad covers the sign-in screen and owns the pointer.</param>
    public void FeedPointer(InputState input, ISignInOverlay? sdk, Vector2 canvas, bool held, bool tapped, bool adOnScreen)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (sdk is not { SignInVisible: true } || adOnScreen)
        {
            _pressStart = null;
            PressedButton = 0;
            return;
        }
        input.SetPointer(AdPointerGate.Parked, false);
        if ((held || tapped) && _pressStart is null)
        {
            _pressStart = canvas;
        }
        if (_pressStart is not { } start)
        {
            PressedButton = 0;
            return;
        }
        var button = SignInLayout.HitsSignIn(start) && SignInLayout.HitsSignIn(canvas) ? 1
            : SignInLayout.HitsNotNow(start) && SignInLayout.HitsNotNow(canvas) ? 2
            : 0;
        PressedButton = held ? button : 0;
        if (!held)
        {
            _pressStart = null;
            if (button != 0)
            {
                sdk.AnswerSignIn(signIn: button == 1);
            }
        }
    }

    /// <summary>Esc while the screen is up answers "not now"; held on through the close, it stays away from the game until let go.</summary>
    public void FeedEscape(InputState input, ISignInOverlay? sdk, bool pressed, bool held, bool adOnScreen)
    {
        ArgumentNullException.ThrowIfNull(input);
        var visible = sdk is { SignInVisible: true } && !adOnScreen;
        _escapeTaken |= visible;
        if (!_escapeTaken)
        {
            return;
        }
        input.SetKey(Key.Escape, false);
        if (visible && pressed)
        {
            sdk!.AnswerSignIn(signIn: false);
        }
        else if (!visible && !held && !pressed)
        {
            _escapeTaken = false;
        }
    }
}
