namespace Snowpack;

/// <summary>A small emoji that shows for a second when asked; nothing in the race asks.</summary>
public sealed class Ai_FindCheckPoint : Component
{
    public BallAi? ballAi;

    public EnemyControler? enemy;

    public bool isRightWay;

    public bool isFakeWay;

    public SceneObject? Emoji;

    private Action? _off;

    protected override void Awake() => _off = off_Emoji;

    public void Event_Emoji()
    {
        Emoji?.SetActive(true);
        Invoke(_off ??= off_Emoji, 1f);
    }

    private void off_Emoji() => Emoji?.SetActive(false);
}
