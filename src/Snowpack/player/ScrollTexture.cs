namespace Snowpack;

/// <summary>A surface whose texture drifts (water, ice sheen), on real time so pauses do not stop it.</summary>
public sealed class ScrollTexture : Component
{
    public float scrollSpeedX;
    public float scrollSpeedY;

    public MeshRenderer? meshRenderer;

    protected internal override void Start() => meshRenderer = GetComponent<MeshRenderer>();

    protected internal override void Update()
    {
        if (meshRenderer is null)
        {
            return;
        }
        var t = Time.realtimeSinceStartup;
        meshRenderer.textureOffset = new Vector2(t * scrollSpeedX, t * scrollSpeedY);
    }
}
