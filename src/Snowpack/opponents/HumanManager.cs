namespace Snowpack;

/// <summary>
/// The racers' name list, read from the text resource "HumanName" (one name per line). The
/// first one to wake is the live list; every one splits its text on line feeds, keeping empty
/// entries and any carriage return, as the resource is written.
/// </summary>
public sealed class HumanManager : Component
{
    public const string ResourceName = "HumanName";

    // One per thread, like the other managers: games in parallel tests must not see each other's.
    [ThreadStatic]
    public static HumanManager? Instance;

    public string[] lines = [];

    protected override void Awake()
    {
        if (Instance is not { IsDestroyed: false } live || live.Engine != Engine)
        {
            Instance = this;
        }
        var text = Engine.Services.Get<GameContent>()?.Text(ResourceName) ?? "";
        Log.Info(text);
        lines = text.Split('\n');
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

/// <summary>Two sets of emoji sprites; nothing reads them.</summary>
public sealed record Emoji(string[] emojiHappy, string[] emojiAnggry);
