namespace Snowpack;

/// <summary>
/// The in-game HOME button's keeper. Once the player's win run has begun, a return home would
/// throw away the win panel, its reward, the win event and the level advance, so from the finish
/// until the next level is built the button is hidden and a press that still arrives is ignored.
/// It lives on the in-game display, not on the button, so it keeps running while the button is hidden.
/// </summary>
public sealed class InGameHome : Component
{
    public SceneObject button = null!;

    /// <summary>True while the current racer has won and the next level has not been built yet.</summary>
    public static bool WinUnderway => GameController.ins?.playerControler is { win: true, IsDestroyed: false };

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var show = !WinUnderway;
        if (button is not null && button.activeSelf != show)
        {
            button.SetActive(show);
        }
    }

    /// <summary>The button's action: home, unless a win is on its way to the win panel.</summary>
    public static void Press()
    {
        if (WinUnderway)
        {
            return;
        }
        MangaControler.ins!.ExitToHome();
    }
}
