namespace Snowpack.Desktop.Rendering;

/// <summary>
/// The meshes built once at start-up, each fitting the unit box centred on its origin (the cone's
/// base at y = -0.5, the plane at y = 0 facing +y). A capsule keeps round ends under any scale:
/// it is drawn as a body and two caps.
/// </summary>
public enum Primitive
{
    Cube,
    Sphere,
    Cylinder,
    Plane,
    Capsule,
    Cone,
}
