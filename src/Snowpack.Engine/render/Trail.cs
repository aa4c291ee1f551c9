namespace Snowpack.Platform;

/// <summary>A ribbon left behind a moving object while <see cref="emitting"/> is on.</summary>
public sealed class Trail : Component
{
    public bool emitting { get; set; } = true;

    public Vector4 color { get; set; } = Vector4.One;

    public float width { get; set; } = 0.5f;

    /// <summary>Seconds a point of the ribbon lives.</summary>
    public float time { get; set; } = 0.5f;

    /// <summary>Bumped by <see cref="Clear"/>: the renderer drops the ribbon drawn so far.</summary>
    public int ClearCount { get; private set; }

    public void Clear() => ClearCount++;
}
