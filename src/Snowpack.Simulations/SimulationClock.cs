namespace Snowpack.Platform;

/// <summary>A local stand-in for an outside service whose answers come with time, moved on by the frame loop.</summary>
public interface ISimulatedService
{
    /// <summary>Moves the service on by <paramref name="seconds"/> of unscaled time (SDKs do not stop with the game's time scale) and delivers what is due.</summary>
    void Advance(float seconds);
}

/// <summary>Drives one simulated service from the frame loop, on an object that survives scene loads.</summary>
public sealed class SimulationClock : Component
{
    public ISimulatedService? Service
    {
        get => _service;
        set
        {
            _service = value;
            // Bound once: four clocks of four kinds through one interface call site made every
            // frame pay the runtime's lookup of the kind, four times.
            _advance = value is null ? null : value.Advance;
        }
    }

    private ISimulatedService? _service;
    private Action<float>? _advance;

    /// <summary>A persistent object named <paramref name="name"/> whose clock drives <paramref name="service"/>.</summary>
    public static SimulationClock Attach(Engine engine, string name, ISimulatedService service)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(service);
        var obj = engine.CreateObject(name);
        obj.PersistAcrossScenes = true;
        var clock = obj.AddComponent<SimulationClock>();
        clock.Service = service;
        return clock;
    }

    protected internal override void Update() => _advance?.Invoke(Time.unscaledDeltaTime);
}
