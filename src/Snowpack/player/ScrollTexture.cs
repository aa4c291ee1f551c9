namespace Snowpack;

/// <summary>A surface whose texture drifts (water, ice sheen), on real time so pauses do not stop it.</summary>
public sealed class ScrollTexture : Component
{
    public float scrollSpeedX;
    public float scrollSpeedY;

    public MeshRenderer? meshRenderer;

    protected override void Start() => meshRenderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (!Engine.Rendered)
        {
            // Only the picture reads the offset: off the update list for good (the flag is set
            // once, before play).
            enabled = false;
            return;
        }
        if (meshRenderer is null)
        {
            return;
        }
        var t = Time.realtimeSinceStartup;
        meshRenderer.textureOffset = new Vector2(t * scrollSpeedX, t * scrollSpeedY);
    }
}
