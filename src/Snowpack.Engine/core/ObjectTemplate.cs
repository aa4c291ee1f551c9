namespace Snowpack.Platform;

/// <summary>
/// Builds a fresh, dormant hierarchy each time it is instantiated. Templates come from content
/// builders; there is no reflection cloning, so a template is just a named builder.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<Engine, SceneObject> _build;

    public ObjectTemplate(string name, Func<Engine, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds the hierarchy without putting it in a scene, so content can be checked once at start-up.</summary>
    public SceneObject Build(Engine engine)
    {
        var root = _build(engine);
        if (root.IsLive)
        {
            throw new InvalidOperationException($"Template '{Name}' returned an object that is already in the scene; build a new dormant object instead.");
        }
        return root;
    }
}
