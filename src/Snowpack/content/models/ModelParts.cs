namespace Snowpack;

/// <summary>The two pieces every procedural model is made of: an empty child and a coloured box (or other primitive).</summary>
internal static class ModelParts
{
    public static SceneObject Child(Engine engine, SceneObject parent, string name) => new(engine, name, parent.transform);

    public static SceneObject Piece(Engine engine, SceneObject parent, string name, Vector3 localPosition, Vector3 scale, Vector4 color)
    {
        var obj = Child(engine, parent, name);
        obj.transform.localPosition = localPosition;
        obj.transform.localScale = scale;
        obj.AddComponent<MeshRenderer>().color = color;
        return obj;
    }
}
