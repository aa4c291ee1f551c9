namespace Snowpack.Platform;

/// <summary>Routes the pointer to widgets. (Placeholder until the UI lands.)</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;

    internal UiSystem(Engine engine) => _engine = engine;

    internal void ProcessInput() => _ = _engine;
}
