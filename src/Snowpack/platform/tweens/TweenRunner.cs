namespace Snowpack.Platform;

/// <summary>Runs every live tween once per frame. (Placeholder until the tween system lands.)</summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;

    internal TweenRunner(Engine engine) => _engine = engine;

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        _ = _engine;
        _ = scaledDelta;
        _ = unscaledDelta;
    }
}
