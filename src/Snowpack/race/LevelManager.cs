namespace Snowpack;

/// <summary>
/// The root of one built level: its spawn point, finish target, planes and win effect. It
/// publishes itself when it wakes, which happens inside Instantiate, so the newest level wins.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The live instance: null before it wakes and after it is destroyed.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    public static LevelManager? instance
    {
        get => SceneSingletons.Current.Level;
        set => SceneSingletons.Current.Level = value;
    }

    /// <summary>The level's opponents, in id order.</summary>
    public List<EnemyControler> enemys = new();

    /// <summary>By plane index: the start point of each opponent's road there (<c>Point[id - 1]</c>).</summary>
    public List<StarPoints> pointStartInRoad = new();

    /// <summary>Plane transforms in course order; each carries the plane's MeshRenderer.</summary>
    public List<Transform> Plane = new();

    /// <summary>Its world z is where the player's win run ends.</summary>
    public Transform winTarget = null!;

    public Transform posSpawnPlayer = null!;

    /// <summary>Level-local x of the player's lane, the same across every gap.</summary>
    public float playerLaneX;

    /// <summary>Shown when the player's win run ends.</summary>
    public SceneObject vfxWin = null!;

    /// <summary>Not read.</summary>
    public float maxSizeRoad;

    /// <summary>The content file this level was built from (for messages).</summary>
    public string sourceFile = "";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Nothing may reach a destroyed LevelManager through the static field.
        if (instance == this)
        {
            instance = null;
        }
    }

    public void FXWin()
    {
        vfxWin.SetActive(true);
        var sound = SoundManager.instance;
        sound?.PlaySound(sound.cheerSound, 1f);
    }
}
