namespace Snowpack;

/// <summary>
/// A developer's tool: while A is held, replaces the level under <see cref="pos"/> with
/// <c>level[levels]</c> every frame.
/// </summary>
public sealed class LoadLevel : Component
{
    public ObjectTemplate[] level = [];

    public int levels;

    /// <summary>Holds the loaded level as its child.</summary>
    public Transform pos = null!;

    protected override void Start() => levels = InfoPlayer.levelNow;

    protected override void Update()
    {
        if (Input.GetKey(Key.A))
        {
            LoadLevels();
        }
    }

    public void LoadLevels()
    {
        foreach (var child in pos.children)
        {
            Destroy(child.gameObject);
        }
        if (levels < 0 || levels >= level.Length)
        {
            return;
        }
        Instantiate(level[levels], pos);
    }
}
