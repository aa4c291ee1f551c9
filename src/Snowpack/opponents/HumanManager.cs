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

/// <summary>Keeps a name tag's forward along the camera's, so the text reads from the camera.</summary>
public sealed class RotationName : Component
{
    protected override void LateUpdate()
    {
        if (!Engine.Rendered)
        {
            // Nothing draws it: off the late list for good (the flag is set once, before play).
            enabled = false;
        }
        else if (CameraFacing.Rig(Engine) is { } rig)
        {
            transform.rotation = rig.Facing(away: false);
        }
    }
}

/// <summary>Turns an emoji bubble's forward back towards the camera.</summary>
public sealed class RotationEmoji : Component
{
    protected override void LateUpdate()
    {
        if (!Engine.Rendered)
        {
            // Nothing draws it: off the late list for good (the flag is set once, before play).
            enabled = false;
        }
        else if (CameraFacing.Rig(Engine) is { } rig)
        {
            transform.rotation = rig.Facing(away: true);
        }
    }
}

/// <summary>The scene's camera rig, which name tags and bubbles turn to.</summary>
internal static class CameraFacing
{
    [ThreadStatic]
    private static CameraRig? _rig;

    public static CameraRig? Rig(Engine engine)
    {
        if (_rig is not { IsDestroyed: false } rig || rig.Engine != engine)
        {
            rig = _rig = engine.FindObjectOfType<CameraRig>();
        }
        return rig;
    }
}

/// <summary>One face of a bubble with several drawings: each time it shows, one of them is drawn at random.</summary>
public sealed class EmojiFeeling : Component
{
    public SceneObject[] emoji = [];

    protected override void OnEnable()
    {
        if (emoji.Length == 0)
        {
            return;
        }
        foreach (var face in emoji)
        {
            face.SetActive(false);
        }
        emoji[Random.Range(0, emoji.Length)].SetActive(true);
    }
}

/// <summary>Hides the bubble it sits on when its animation says so.</summary>
public sealed class AnimEmojiActive : Component
{
    public void Deactivate() => gameObject.SetActive(false);
}

/// <summary>Two sets of emoji sprites; nothing reads them.</summary>
public sealed record Emoji(string[] emojiHappy, string[] emojiAnggry);
