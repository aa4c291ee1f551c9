using System.Globalization;

namespace Snowpack.Platform;

/// <summary>One named value of an analytics event: text, or a 64-bit number (revenue).</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, string? text, double number, bool isNumber)
    {
        Name = name;
        Text = text;
        Number = number;
        IsNumber = isNumber;
    }

    public string Name { get; }

    /// <summary>The text value; null when the parameter is a number.</summary>
    public string? Text { get; }

    public double Number { get; }

    public bool IsNumber { get; }

    public static AnalyticsParameter Of(string name, string value) => new(name, value, 0d, false);

    public static AnalyticsParameter Of(string name, double value) => new(name, null, value, true);

    public override string ToString() =>
        Name + "=" + (IsNumber ? Number.ToString("R", CultureInfo.InvariantCulture) : Text);
}

/// <summary>The analytics SDK: events by name, with or without parameters.</summary>
public interface IAnalytics
{
    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);

    /// <summary>Parameters that may be numbers (the ad revenue event).</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>One logged analytics event, as a recorder or a reader of the event file sees it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    public string? Text(string parameter)
    {
        foreach (var p in Parameters)
        {
            if (p.Name == parameter)
            {
                return p.Text;
            }
        }
        return null;
    }
}

/// <summary>Keeps every event in memory, for tests and for tools that want to look back.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public int Count(string name) => _events.Count(e => e.Name == name);

    public IEnumerable<string> Names => _events.Select(e => e.Name);

    public void LogEvent(string name) => _events.Add(new AnalyticsEvent(name, Array.Empty<AnalyticsParameter>()));

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        _events.Add(new AnalyticsEvent(name, AnalyticsParameters.FromText(parameters)));

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        _events.Add(new AnalyticsEvent(name, parameters.ToArray()));
}

internal static class AnalyticsParameters
{
    public static AnalyticsParameter[] FromText(IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        var result = new AnalyticsParameter[parameters.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = AnalyticsParameter.Of(parameters[i].Key, parameters[i].Value);
        }
        return result;
    }
}
