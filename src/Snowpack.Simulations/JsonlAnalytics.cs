/*
 * Turns each analytics event into one JSON line appended to a file and echoes it as readable text
 * in the log. The LogEvent overloads all end in Write, which works on an array of parameters that
 * are either numbers or text. The JSON goes out through a JsonLinesFile that this object creates,
 * and therefore also disposes.
 */
using System.Text;
using System.Text.Json;

namespace Snowpack.Platform;

/// <summary>
/// The local analytics back end: each event becomes one line of <c>analytics.jsonl</c> in the
/// data directory, <c>{"name":..,"parameters":{..},"time":..}</c> with the time in UTC
/// (ISO 8601), plus one debug line in the log.
/// </summary>
public sealed class JsonlAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly JsonLinesFile _file;
    private readonly Log _log;
    private readonly TimeProvider _clock;

    public JsonlAnalytics(string path, Log log, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        // The file gets the same clock that Write uses for event times, so a clock passed in by
        // the caller governs both.
        _file = new JsonLinesFile(path, log, clock: _clock);
        _log = log;
    }

    /// <summary>The event file in <paramref name="dataDir"/>.</summary>
    public static JsonlAnalytics InDataDirectory(string dataDir, Log log, TimeProvider? clock = null) =>
        new(System.IO.Path.Combine(dataDir, FileName), log, clock);

    public string Path => _file.Path;

    public void LogEvent(string name) => Write(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        Write(name, AnalyticsParameters.FromText(parameters));

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Write(name, parameters.ToArray());

    private void Write(string name, AnalyticsParameter[] parameters)
    {
        // Read once, before Append, so the line carries the time of the call no matter when the
        // callback runs.
        var time = JsonLinesFile.Timestamp(_clock);
        _file.Append(json =>
        {
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                // Numbers go out unquoted and the rest as JSON strings, so a reader of the file
                // can tell 5 from "5".
                if (p.IsNumber)
                {
                    json.WriteNumber(p.Name, p.Number);
                }
                else
                {
                    json.WriteString(p.Name, p.Text);
                }
            }
            json.WriteEndObject();
            json.WriteString("time", time);
        });
        _log.Info(DebugLine(name, parameters));
    }

    /// <summary>
    /// Two parameters give "analytics: name {a, b}", each formatted by its own ToString; with none,
    /// the braces are left out.
    /// </summary>
    private static string DebugLine(string name, AnalyticsParameter[] parameters)
    {
        if (parameters.Length == 0)
        {
            return "analytics: " + name;
        }
        var sb = new StringBuilder("analytics: ").Append(name).Append(" {");
        for (var i = 0; i < parameters.Length; i++)
        {
            sb.Append(i == 0 ? "" : ", ").Append(parameters[i].ToString());
        }
        return sb.Append('}').ToString();
    }

    public void Dispose() => _file.Dispose();
}
