using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snowpack.Platform;

/// <summary>
/// A local stand-in for the attribution SDK and its back end. Ad-revenue records go to the
/// record sink (<c>attribution.jsonl</c>); once started, the service answers the session with
/// a success (or a failure that will be retried, without network), reports the install's
/// attribution on the device's first launch (and the deferred deep link, when one is set), and
/// answers every tracked record. Answers arrive a little later, in the frame loop
/// (<see cref="Advance"/>), never inside the call that caused them. The device's identity and
/// whether it was attributed are kept in <see cref="DeviceFile"/>.
/// </summary>
public sealed class SimulatedAttribution : IAttribution, IAttributionSdk, ISimulatedService
{
    public const string DeviceFileName = "attribution-device.json";

    /// <summary>From start to the session's answer, and from a tracked record to its answer, in unscaled seconds.</summary>
    public const float AnswerSeconds = 0.5f;

    private readonly IAttribution _records;
    private readonly INetworkReachability _network;
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly Rng _rng;
    private readonly List<(float TimeLeft, Action Answer)> _answers = new();
    private readonly List<AdRevenue> _beforeStart = new();
    private AttributionConfig? _config;
    private string? _adid;
    private bool _attributed;

    public SimulatedAttribution(IAttribution records, INetworkReachability network, string deviceFile, Rng rng, Log log, TimeProvider? clock = null, string? deferredDeeplink = null)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(deviceFile);
        ArgumentNullException.ThrowIfNull(rng);
        ArgumentNullException.ThrowIfNull(log);
        _records = records;
        _network = network;
        DeviceFile = deviceFile;
        _rng = rng;
        _log = log;
        _clock = clock ?? TimeProvider.System;
        DeferredDeeplink = deferredDeeplink;
        LoadDevice();
    }

    public string DeviceFile { get; }

    /// <summary>The link reported once, with the first attribution of this device.</summary>
    public string? DeferredDeeplink { get; }

    public bool Started => _config is not null;

    /// <summary>The configuration the SDK was started with, or null before it starts.</summary>
    public AttributionConfig? Configuration => _config;

    /// <summary>
    /// Installs a service in <paramref name="engine"/>'s services (as <see cref="IAttribution"/>,
    /// <see cref="IAttributionSdk"/> and itself) over <paramref name="records"/>, with a
    /// persistent object that drives it each frame.
    /// </summary>
    public static SimulatedAttribution Install(Engine engine, IAttribution records, string dataDir, string? deferredDeeplink = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(dataDir);
        var network = engine.Services.Get<INetworkReachability>() ?? FixedReachability.For(offline: false);
        var service = new SimulatedAttribution(records, network, Path.Combine(dataDir, DeviceFileName), new Rng(unchecked((int)engine.Random.NextUInt())), engine.Log, clock, deferredDeeplink);
        engine.Services.Set<IAttribution>(service);
        engine.Services.Set<IAttributionSdk>(service);
        engine.Services.Set(service);
        SimulationClock.Attach(engine, "AttributionService", service);
        return service;
    }

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_config is not null)
        {
            Say(config, AttributionLogLevel.Warn, "attribution sdk: already started; the new configuration is ignored");
            return;
        }
        _config = config;
        var masked = config.AppToken.Length > 4 ? config.AppToken[..4] + new string('*', config.AppToken.Length - 4) : "****";
        Say(config, AttributionLogLevel.Verbose, $"attribution sdk: app token {masked}, environment {config.Environment.ToString().ToLowerInvariant()}, log level {config.LogLevel.ToString().ToLowerInvariant()}");
        if (config.Environment == AttributionEnvironment.Sandbox)
        {
            Say(config, AttributionLogLevel.Warn, "attribution sdk: SANDBOX: nothing tracked now is counted; use production for a release build");
        }
        Say(config, AttributionLogLevel.Info, "attribution sdk: started");
        Later(AnswerSession);
        foreach (var record in _beforeStart)
        {
            Later(() => AnswerRecord(record));
        }
        _beforeStart.Clear();
    }

    public void TrackAdRevenue(AdRevenue record)
    {
        ArgumentNullException.ThrowIfNull(record);
        _records.TrackAdRevenue(record);
        if (_config is null)
        {
            // Kept until start, as the SDK does with what it is given early.
            _beforeStart.Add(record);
            return;
        }
        Later(() => AnswerRecord(record));
    }

    /// <summary>Moves the service on by <paramref name="seconds"/> of unscaled time and delivers what is due.</summary>
    public void Advance(float seconds)
    {
        for (var i = 0; i < _answers.Count; i++)
        {
            var (left, answer) = _answers[i];
            left -= seconds;
            if (left > 0f)
            {
                _answers[i] = (left, answer);
                continue;
            }
            _answers.RemoveAt(i--);
            answer();
        }
    }

    private bool Online => _network.InternetReachability != NetworkReachability.NotReachable;

    private void Later(Action answer) => _answers.Add((AnswerSeconds, answer));

    private void AnswerSession()
    {
        var config = _config!;
        var time = Now();
        if (!Online)
        {
            Say(config, AttributionLogLevel.Debug, "attribution sdk: no connection; the session will be sent again");
            config.SessionFailed?.Invoke(new SessionFailure { Message = "Session failed (no connection)", Timestamp = time, Adid = _adid, WillRetry = true });
            return;
        }
        config.SessionSuccess?.Invoke(new SessionResponse
        {
            Message = "Session tracked",
            Timestamp = time,
            Adid = _adid,
            JsonResponse = Json(("adid", _adid), ("timestamp", time)),
        });
        if (_attributed)
        {
            return;
        }
        _attributed = true;
        SaveDevice();
        config.AttributionChanged?.Invoke(new AttributionData
        {
            TrackerName = "Organic",
            TrackerToken = "organic0",
            Network = "Organic",
            Adid = _adid,
        });
        if (DeferredDeeplink is { } link)
        {
            config.DeferredDeeplink?.Invoke(link);
        }
    }

    private void AnswerRecord(AdRevenue record)
    {
        var config = _config!;
        var time = Now();
        var revenue = record.Revenue.ToString("R", CultureInfo.InvariantCulture);
        if (!Online)
        {
            config.EventFailed?.Invoke(new EventFailure
            {
                Message = "Ad revenue not sent (no connection)",
                Timestamp = time,
                Adid = _adid,
                EventToken = "ad_revenue",
                WillRetry = true,
            });
            return;
        }
        config.EventSuccess?.Invoke(new EventResponse
        {
            Message = "Ad revenue tracked",
            Timestamp = time,
            Adid = _adid,
            EventToken = "ad_revenue",
            JsonResponse = Json(("source", record.Source), ("revenue", revenue), ("currency", record.Currency)),
        });
    }

    private void Say(AttributionConfig config, AttributionLogLevel level, string message)
    {
        if (config.LogLevel != AttributionLogLevel.Suppress && level >= config.LogLevel)
        {
            config.LogSink?.Invoke(message);
        }
    }

    private string Now() => JsonLinesFile.Timestamp(_clock);

    private static string Json(params (string Key, string? Value)[] fields)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in fields)
        {
            obj[k] = v;
        }
        return obj.ToJsonString();
    }

    private void LoadDevice()
    {
        if (RegularFile.Exists(DeviceFile))
        {
            try
            {
                using var doc = JsonDocument.Parse(RegularFile.ReadAllText(DeviceFile, RegularFile.StoreCap));
                var root = doc.RootElement;
                if (root.ValueKind == JsonValueKind.Object
                    && root.TryGetProperty("adid", out var adid) && adid.ValueKind == JsonValueKind.String
                    && adid.GetString() is { Length: 32 } id && id.All(char.IsAsciiHexDigitLower))
                {
                    _adid = id;
                    _attributed = root.TryGetProperty("attributed", out var a) && a.ValueKind == JsonValueKind.True;
                    return;
                }
                throw new JsonException("no device id of 32 lowercase hexadecimal characters");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                var aside = AtomicFile.MoveAside(DeviceFile);
                _log.Warning($"{DeviceFile}: cannot read the attribution device record ({LogText.Reason(e)}); kept aside as {aside ?? "(could not rename)"}, this device starts as a new install.");
            }
        }
        Span<byte> bytes = stackalloc byte[16];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)_rng.Range(0, 256);
        }
        _adid = Convert.ToHexStringLower(bytes);
        _attributed = false;
        SaveDevice();
    }

    private void SaveDevice()
    {
        var root = new JsonObject { ["adid"] = _adid, ["attributed"] = _attributed };
        try
        {
            AtomicFile.WriteAllBytes(DeviceFile, JsonBytes.Of(root));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Cannot write {DeviceFile} ({e.Message}); this device may be attributed again next time. Check that the data directory is writable.");
        }
    }
}
