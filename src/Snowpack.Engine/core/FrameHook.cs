namespace Snowpack.Platform;

/// <summary>The parts of a frame, in order, as far as the state a new object meets differs between them.</summary>
public enum FramePhase
{
    /// <summary>Outside a tick.</summary>
    Between,

    /// <summary>Pointer and focus input: what is built here starts and steps physics this frame.</summary>
    Input,

    /// <summary>Starts: what is built here joins this frame's physics but starts next frame.</summary>
    Starts,

    Physics,

    /// <summary>Update, routines, tweens, late update: what is built here first moves next frame.</summary>
    AfterPhysics,
}

/// <summary>Sees every frame before anything in it runs (<see cref="Engine.FrameHook"/>).</summary>
public interface IFrameHook
{
    /// <returns>The frame time to tick with.</returns>
    float BeforeFrame(Engine engine, float delta);

    /// <summary>The frame's clock and input are read, the pointer's presses not yet made: a replay presses its recorded ones here.</summary>
    void InputPhase(Engine engine);
}
