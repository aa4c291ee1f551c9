namespace Snowpack.Desktop;

/// <summary>Turns its object steadily (the wheel about its pivot, as the lucky wheel spins; a cube on its stand).</summary>
internal sealed class DemoSpin : Component
{
    public Vector3 axis { get; set; } = -Vector3.UnitZ;

    public float degreesPerSecond { get; set; } = 90f;

    protected override void Update() => transform.localRotation *= MathEx.Euler(axis * degreesPerSecond * Time.deltaTime);
}
