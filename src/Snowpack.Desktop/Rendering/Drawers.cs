namespace Snowpack.Desktop.Rendering;

/// <summary>When in the frame a drawer runs.</summary>
public enum RenderPass
{
    /// <summary>3D, depth-tested and depth-written: the solid world.</summary>
    Opaque,

    /// <summary>3D after every opaque mesh, depth-tested but not written: shadows, trails, particles.</summary>
    Transparent,

    /// <summary>2D over the 3D picture and under the UI: world-anchored labels.</summary>
    Screen,

    /// <summary>2D over the UI: full-screen effects such as confetti or a fade.</summary>
    Overlay,
}

/// <summary>
/// Draws every active, enabled component of one type. Implement <see cref="ComponentDrawer{T}"/>
/// anywhere in this assembly (with a parameterless constructor) and the renderer finds it at
/// start-up: no edit to the render loop. Several drawers may serve one type, in name order;
/// a drawer for a base type also serves its subclasses.
/// </summary>
public interface IComponentDrawer
{
    Type ComponentType { get; }

    RenderPass Pass { get; }

    /// <summary>
    /// True when <see cref="Draw"/> puts nothing on the GPU but meshes through the context's
    /// <c>DrawPrimitive</c>, <c>DrawCapsule</c> or <c>DrawBlobShadow</c> (or nothing at all):
    /// in the transparent pass, copies of one mesh from such drawers one after another are then
    /// drawn in one call. Any other drawer first has the held copies drawn.
    /// </summary>
    bool MeshesOnly => false;

    void Draw(Component component, RenderContext context);
}

public abstract class ComponentDrawer<T> : IComponentDrawer where T : Component
{
    public Type ComponentType => typeof(T);

    public virtual RenderPass Pass => RenderPass.Opaque;

    /// <inheritdoc cref="IComponentDrawer.MeshesOnly"/>
    public virtual bool MeshesOnly => false;

    void IComponentDrawer.Draw(Component component, RenderContext context) => Draw((T)component, context);

    protected abstract void Draw(T component, RenderContext context);
}

/// <summary>
/// Runs once per pass per frame, for drawing that is not one component at a time (pooled
/// particles, confetti). Discovered like the drawers; lower <see cref="Order"/> runs first.
/// </summary>
public interface IRenderHook
{
    int Order => 0;

    /// <summary>
    /// True when this hook will cover the whole picture this frame with something opaque (a
    /// full-screen ad): the renderer then draws neither the world nor the UI, only the overlay pass.
    /// </summary>
    bool HidesScene(RenderContext context) => false;

    void Draw(RenderPass pass, RenderContext context);
}

/// <summary>
/// Art for a UI <see cref="Image"/> whose <c>sprite</c> names it. Discovered like the drawers;
/// a name no provider knows draws as a plain (rounded) rectangle in the image's colour.
/// </summary>
public interface ISpriteArt
{
    /// <summary>The sprite names this art answers for.</summary>
    IEnumerable<string> Names { get; }

    /// <summary>
    /// True when a draw into an empty rectangle in a clear colour shows and changes nothing: the
    /// UI then runs it once before the sprite first shows, as that first run allocates.
    /// </summary>
    bool Warmable => false;

    /// <summary>Draws <paramref name="sprite"/> into a target-pixel rectangle, rotated by <paramref name="degrees"/> about its centre.</summary>
    void Draw(string sprite, Raylib_cs.Rectangle rect, float degrees, Color color, Image image, RenderContext context);
}

/// <summary>
/// Drawing that needs a render target of its own (pictures made once from 3D models). Runs
/// before the frame's target is bound, because raylib's texture modes do not nest. Discovered
/// like the drawers.
/// </summary>
public interface IPrerender
{
    void Prepare(RenderContext context);
}
