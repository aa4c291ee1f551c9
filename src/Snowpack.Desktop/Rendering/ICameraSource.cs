namespace Snowpack.Desktop.Rendering;

/// <summary>Picks this frame's camera shot from the scene. Discovered like the drawers; the first that answers wins.</summary>
public interface ICameraSource
{
    int Order => 0;

    bool TryGetShot(Engine engine, out CameraShot shot);
}
