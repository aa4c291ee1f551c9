namespace Snowpack.Desktop.Rendering;

/// <summary>The meshes built once at start-up, each unit-sized and centred on its origin.</summary>
public enum Primitive
{
    Cube,
    Sphere,
    Cylinder,
    Plane,
    Cone,
}
