namespace Snowpack;

/// <summary>A short line on a panel that tells the player why a press did nothing, then fades out of the way.</summary>
public sealed class Notice : Component
{
    public const float ShowSeconds = 2.5f;

    public Text label = null!;

    private Action? _hide;

    /// <summary>The last message shown (tests and the bot read it).</summary>
    public string Last { get; private set; } = "";

    public bool IsShowing => label.gameObject.activeSelf;

    public void Show(string message)
    {
        Last = message;
        label.text = message;
        label.gameObject.SetActive(true);
        CancelInvoke();
        Invoke(_hide ??= HideNow, ShowSeconds);
    }

    public void HideNow() => label.gameObject.SetActive(false);

    protected override void OnDisable() => label.gameObject.SetActive(false);
}
