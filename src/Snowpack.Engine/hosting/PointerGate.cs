namespace Snowpack.Platform;

/// <summary>
/// Decides whether the mouse counts as held for the game. A press must start on the picture
/// (a press on a letterbox bar is nobody's, even if it is then dragged onto the picture), but
/// once started it is followed onto the bars, so a joystick drag does not drop when the mouse
/// leaves the picture.
/// </summary>
public sealed class PointerGate
{
    private bool _ignoring;

    public bool IsHeld { get; private set; }

    public bool Update(bool buttonHeld, bool overPicture)
    {
        if (!buttonHeld)
        {
            IsHeld = false;
            _ignoring = false;
        }
        else if (!IsHeld && !_ignoring)
        {
            IsHeld = overPicture;
            _ignoring = !overPicture;
        }
        return IsHeld;
    }
}
