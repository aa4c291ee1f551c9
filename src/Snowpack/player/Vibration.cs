namespace Snowpack;

/// <summary>The device's vibration motor. A desktop has none, so nothing is installed there.</summary>
public interface IVibration
{
    void Vibrate();
}

/// <summary>Shakes the phone when balls meet; a no-op when the platform has no motor.</summary>
public static class Handheld
{
    public static void Vibrate(Engine engine) => engine.Services.Get<IVibration>()?.Vibrate();
}
