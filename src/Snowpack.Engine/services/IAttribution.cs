using System.Globalization;

namespace Snowpack.Platform;

/// <summary>An ad-revenue record for the attribution SDK, filled field by field as the SDK's own records are.</summary>
public sealed class AdRevenue
{
    public AdRevenue(string source) => Source = source;

    /// <summary>The revenue source: the ad-mediation platform that paid.</summary>
    public string Source { get; }

    public double Revenue { get; private set; }

    public string? Currency { get; private set; }

    public string? AdRevenueNetwork { get; set; }

    public string? AdRevenueUnit { get; set; }

    public string? AdRevenuePlacement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}

/// <summary>The attribution SDK, as far as the game feeds it: ad-revenue records.</summary>
public interface IAttribution
{
    void TrackAdRevenue(AdRevenue record);
}

/// <summary>Keeps every tracked record in memory (tests).</summary>
public sealed class RecordingAttribution : IAttribution
{
    private readonly List<AdRevenue> _records = new();

    public IReadOnlyList<AdRevenue> Records => _records;

    public void TrackAdRevenue(AdRevenue record) => _records.Add(record);
}

/// <summary>The local attribution back end: one JSON object per record in <c>attribution.jsonl</c>.</summary>
public sealed class JsonlAttribution : IAttribution, IDisposable
{
    public const string FileName = "attribution.jsonl";

    private readonly JsonLinesFile _file;
    private readonly Log _log;
    private readonly TimeProvider _clock;

    public JsonlAttribution(string path, Log log, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        _file = new JsonLinesFile(path, log, clock: _clock);
        _log = log;
    }

    public static JsonlAttribution InDataDirectory(string dataDir, Log log, TimeProvider? clock = null) =>
        new(System.IO.Path.Combine(dataDir, FileName), log, clock);

    public void TrackAdRevenue(AdRevenue record)
    {
        var time = JsonLinesFile.Timestamp(_clock);
        _file.Append(json =>
        {
            json.WriteString("kind", "ad_revenue");
            json.WriteString("source", record.Source);
            json.WriteNumber("revenue", record.Revenue);
            json.WriteString("currency", record.Currency);
            json.WriteString("network", record.AdRevenueNetwork);
            json.WriteString("unit", record.AdRevenueUnit);
            json.WriteString("placement", record.AdRevenuePlacement);
            json.WriteString("time", time);
        });
        _log.Info($"attribution: ad revenue {record.Revenue.ToString("R", CultureInfo.InvariantCulture)} {record.Currency} from {record.AdRevenueNetwork}");
    }

    public void Dispose() => _file.Dispose();
}
