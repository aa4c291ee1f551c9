namespace Snowpack;

/// <summary>The game's way into the analytics SDK: nothing happens when none is installed.</summary>
public static class Analytics
{
    public static void Log(Engine engine, string name) => engine.Services.Get<IAnalytics>()?.LogEvent(name);

    public static void Log(Engine engine, string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        engine.Services.Get<IAnalytics>()?.LogEvent(name, parameters);
}
