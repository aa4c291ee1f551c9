using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snowpack.Platform;

/// <summary>How the simulated remote-configuration service answers a fetch.</summary>
public enum RemoteConfigMode
{
    /// <summary>The server answers with its values.</summary>
    Normal,

    /// <summary>The service refuses: too many fetches lately.</summary>
    Throttled,

    /// <summary>The fetch fails (server error, timeout).</summary>
    Failed,

    /// <summary>The fetch is stopped before it ends.</summary>
    Cancelled,

    /// <summary>The server never answers: the fetch gives up while the service still shows it pending.</summary>
    Pending,
}

/// <summary>Timings and behaviour of the simulated remote-configuration service. Times are unscaled seconds.</summary>
public sealed record RemoteConfigSimulationSettings
{
    public RemoteConfigMode Mode { get; init; }

    /// <summary>From a fetch request to its answer.</summary>
    public float FetchSeconds { get; init; } = 0.8f;

    /// <summary>From an activation request to its end.</summary>
    public float ActivateSeconds { get; init; } = 0.1f;

    /// <summary>How long a throttled service refuses fetches.</summary>
    public TimeSpan ThrottleLength { get; init; } = TimeSpan.FromHours(1);

    /// <summary>"normal", "throttled", "failed", "cancelled" or "pending" (any case).</summary>
    /// <exception cref="ArgumentException">Any other text.</exception>
    public static RemoteConfigMode ParseMode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Trim().ToLowerInvariant() switch
        {
            "normal" => RemoteConfigMode.Normal,
            "throttled" => RemoteConfigMode.Throttled,
            "failed" => RemoteConfigMode.Failed,
            "cancelled" => RemoteConfigMode.Cancelled,
            "pending" => RemoteConfigMode.Pending,
            _ => throw new ArgumentException($"Unknown remote configuration mode '{text}': use normal, throttled, failed, cancelled or pending.", nameof(text)),
        };
    }

    public static string ModeName(RemoteConfigMode mode) => mode.ToString().ToLowerInvariant();
}

/// <summary>
/// A local stand-in for the remote-configuration service and its SDK. The server's values are
/// the JSON object in <see cref="ServerFile"/> (read at each fetch, so editing it between runs
/// is a new deployment); the device keeps what it fetched and what it activated in
/// <see cref="CacheFile"/>, so a value activated in one run is the active value of the next.
/// Fetches and activations take time on the frame loop (<see cref="Advance"/>), and the service
/// can be told to throttle, fail, cancel or leave fetches pending.
/// </summary>
public sealed class SimulatedRemoteConfig : IRemoteConfig, ISimulatedService
{
    public const string ServerFileName = "remote-config.json";
    public const string CacheFileName = "remote-config-cache.json";

    /// <summary>Longest server value kept, in characters; a longer one is dropped with a warning.</summary>
    public const int MaxValueLength = 4096;

    /// <summary>Most keys kept from the server file.</summary>
    public const int MaxKeys = 256;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly List<Pending> _pending = new();
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private TaskCompletionSource? _fetchInFlight;

    public SimulatedRemoteConfig(RemoteConfigSimulationSettings settings, string serverFile, string cacheFile, Log log, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(serverFile);
        ArgumentNullException.ThrowIfNull(cacheFile);
        ArgumentNullException.ThrowIfNull(log);
        Settings = settings;
        ServerFile = serverFile;
        CacheFile = cacheFile;
        _log = log;
        _clock = clock ?? TimeProvider.System;
        Info = new RemoteConfigInfo(FetchStatus.Pending, FetchFailure.Invalid, DateTime.UnixEpoch, DateTime.UnixEpoch);
        LoadCache();
    }

    public RemoteConfigSimulationSettings Settings { get; }

    public string ServerFile { get; }

    public string CacheFile { get; }

    /// <summary>The data folder: the cache's. Only files directly in it are ever moved aside.</summary>
    private string OwnFolder => Path.GetDirectoryName(Path.GetFullPath(CacheFile))!;

    public RemoteConfigInfo Info { get; private set; }

    /// <summary>How many fetches reached the (simulated) server.</summary>
    public int ServerFetches { get; private set; }

    /// <summary>The values active on the device now.</summary>
    public IReadOnlyDictionary<string, string> ActiveValues => _active;

    /// <summary>
    /// Installs a service in <paramref name="engine"/>'s services (as <see cref="IRemoteConfig"/>
    /// and itself) with a persistent object that drives it each frame. <paramref name="serverFile"/>
    /// null serves <c>remote-config.json</c> of <paramref name="dataDir"/>.
    /// </summary>
    public static SimulatedRemoteConfig Install(Engine engine, string dataDir, RemoteConfigSimulationSettings settings, string? serverFile = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(dataDir);
        var service = new SimulatedRemoteConfig(settings, serverFile ?? Path.Combine(dataDir, ServerFileName), Path.Combine(dataDir, CacheFileName), engine.Log, clock);
        engine.Services.Set<IRemoteConfig>(service);
        engine.Services.Set(service);
        SimulationClock.Attach(engine, "RemoteConfigService", service);
        return service;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        if (_fetchInFlight is { } inFlight)
        {
            // One request to the server at a time; a second caller waits for the same answer.
            return inFlight.Task;
        }
        var now = _clock.GetUtcNow().UtcDateTime;
        if (_fetched is not null && cacheExpiration > TimeSpan.Zero && Info.Status == FetchStatus.Success && now - Info.LastFetchTime < cacheExpiration)
        {
            // Young enough: answered from the device, without the network.
            var cached = new TaskCompletionSource();
            _pending.Add(new Pending(0f, () => cached.SetResult()));
            return cached.Task;
        }
        var tcs = new TaskCompletionSource();
        _fetchInFlight = tcs;
        Info = Info with { Status = FetchStatus.Pending, FailureReason = FetchFailure.Invalid };
        _pending.Add(new Pending(Settings.FetchSeconds, () => AnswerFetch(tcs)));
        return tcs.Task;
    }

    public Task<bool> ActivateAsync()
    {
        var tcs = new TaskCompletionSource<bool>();
        _pending.Add(new Pending(Settings.ActivateSeconds, () =>
        {
            var changed = _fetched is not null && !SameValues(_fetched, _active);
            if (changed)
            {
                _active = new Dictionary<string, string>(_fetched!, StringComparer.Ordinal);
                SaveCache();
            }
            tcs.SetResult(changed);
        }));
        return tcs.Task;
    }

    public ConfigValue GetValue(string key) =>
        key is not null && _active.TryGetValue(key, out var text) ? new ConfigValue(text, ConfigValueSource.Server) : new ConfigValue(null, ConfigValueSource.None);

    /// <summary>Moves the service on by <paramref name="seconds"/> of unscaled time and ends what is due.</summary>
    /// <remarks>
    /// Tasks end here, on the main thread, and their continuations run inline: one that touches
    /// the game must go through <see cref="MainThread"/>, which runs it from a frame's Update.
    /// </remarks>
    public void Advance(float seconds)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            p.TimeLeft -= seconds;
            if (p.TimeLeft > 0f)
            {
                continue;
            }
            _pending.RemoveAt(i--);
            p.Complete();
        }
    }

    private void AnswerFetch(TaskCompletionSource tcs)
    {
        _fetchInFlight = null;
        var now = _clock.GetUtcNow().UtcDateTime;
        if (Settings.Mode == RemoteConfigMode.Throttled || now < Info.ThrottledUntil)
        {
            var until = now < Info.ThrottledUntil ? Info.ThrottledUntil : now + Settings.ThrottleLength;
            var started = until != Info.ThrottledUntil;
            Info = Info with { Status = FetchStatus.Failure, FailureReason = FetchFailure.Throttled, ThrottledUntil = until };
            if (started)
            {
                // The service remembers whom it throttles: a restart does not lift it.
                SaveCache();
            }
            tcs.SetException(new RemoteConfigException("Fetch throttled: too many fetches in a short time."));
            return;
        }
        switch (Settings.Mode)
        {
            case RemoteConfigMode.Failed:
                Info = Info with { Status = FetchStatus.Failure, FailureReason = FetchFailure.Error };
                tcs.SetException(new RemoteConfigException("The server could not be reached."));
                return;
            case RemoteConfigMode.Cancelled:
                // Stopped, not failed: the record names no failure.
                Info = Info with { Status = FetchStatus.Failure, FailureReason = FetchFailure.Invalid };
                tcs.SetCanceled();
                return;
            case RemoteConfigMode.Pending:
                // The request is still out there; the caller stops waiting for it.
                Info = Info with { Status = FetchStatus.Pending, FailureReason = FetchFailure.Invalid };
                tcs.SetException(new TimeoutException("The server did not answer in time."));
                return;
        }
        ServerFetches++;
        if (ReadServer() is not { } values)
        {
            Info = Info with { Status = FetchStatus.Failure, FailureReason = FetchFailure.Error };
            tcs.SetException(new RemoteConfigException("The server's answer could not be read."));
            return;
        }
        _fetched = values;
        Info = Info with { Status = FetchStatus.Success, FailureReason = FetchFailure.Invalid, LastFetchTime = now };
        SaveCache();
        tcs.SetResult();
    }

    /// <summary>
    /// The server's values, or null (with one warning) when its file cannot be used. No file is a
    /// server with no values. A file that is not a JSON object of values is kept aside as
    /// <c>.bad-N</c>, as the store's files are, so the next fetch does not trip on it again.
    /// </summary>
    private Dictionary<string, string>? ReadServer()
    {
        if (!RegularFile.Exists(ServerFile))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        string? damage;
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(ServerFile, MaxKeys * (MaxValueLength + 64)), ReadOptions);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                return Values(doc.RootElement, ServerFile, warn: true);
            }
            damage = $"a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} where an object of keys and values, like {{\"Time_Show_Ads\": 60}}, belongs";
        }
        catch (JsonException e)
        {
            damage = e.Message;
        }
        catch (FileNotFoundException)
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (NotAFileException e)
        {
            damage = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Perhaps only for now (another program has it open): left where it is.
            _log.Warning($"{ServerFile}: cannot read the server values ({LogText.Reason(e)}); the fetch fails.");
            return null;
        }
        if (!DataDirectory.Holds(OwnFolder, ServerFile) || Directory.Exists(ServerFile))
        {
            // Not one of the game's own files (a setting named it), or a folder: never renamed.
            _log.Warning($"{ServerFile}: cannot read the server values ({LogText.Quote(damage)}); left where it is and the fetch fails. Fix the file or point remoteConfigFile elsewhere.");
            return null;
        }
        var aside = AtomicFile.MoveAside(ServerFile);
        _log.Warning(aside is not null
            ? $"{ServerFile}: cannot read the server values ({damage}); moved it to {aside} and the fetch fails. Put a fixed file back to serve values."
            : $"{ServerFile}: cannot read the server values ({damage}) and could not move it aside; the fetch fails. Fix the JSON or delete the file.");
        return null;
    }

    private Dictionary<string, string> Values(JsonElement obj, string file, bool warn)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (values.Count == MaxKeys)
            {
                if (warn)
                {
                    _log.Warning($"{file}: more than {MaxKeys} keys; the rest are ignored.");
                }
                break;
            }
            string? text = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString(),
                JsonValueKind.Number => p.Value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => null,
            };
            if (text is null || text.Length > MaxValueLength)
            {
                if (warn)
                {
                    _log.Warning($"{file}: \"{p.Name}\" must be a string, number or true/false of at most {MaxValueLength} characters; it is left out.");
                }
                continue;
            }
            values[p.Name] = text;
        }
        return values;
    }

    private void LoadCache()
    {
        if (!RegularFile.Exists(CacheFile))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(CacheFile, RegularFile.StoreCap), ReadOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the cache is not an object");
            }
            if (root.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.Object)
            {
                _active = Values(active, CacheFile, warn: false);
            }
            if (root.TryGetProperty("fetched", out var fetched) && fetched.ValueKind == JsonValueKind.Object)
            {
                _fetched = Values(fetched, CacheFile, warn: false);
            }
            if (ReadTime(root, "fetchTime") is { } t)
            {
                Info = Info with { LastFetchTime = t };
            }
            if (ReadTime(root, "throttledUntil") is { } until)
            {
                // A throttle never lasts longer than the service gives one; an end further off
                // (a clock set back since, or a hand-edited cache) is cut to that.
                var latest = _clock.GetUtcNow().UtcDateTime + Settings.ThrottleLength;
                if (until > latest)
                {
                    _log.Warning($"{CacheFile}: the remote configuration throttle ends {until:yyyy-MM-dd HH:mm:ss} UTC, further off than a throttle lasts; it ends {latest:yyyy-MM-dd HH:mm:ss} UTC instead.");
                    until = latest;
                }
                Info = Info with { ThrottledUntil = until };
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = AtomicFile.MoveAside(CacheFile);
            _active.Clear();
            _fetched = null;
            _log.Warning($"{CacheFile}: cannot read the remote configuration cache ({LogText.Reason(e)}); kept aside as {aside ?? "(could not rename)"}, starting with no active values.");
        }
    }

    private static DateTime? ReadTime(JsonElement root, string name) =>
        root.TryGetProperty(name, out var time) && time.ValueKind == JsonValueKind.String
        && DateTime.TryParse(time.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? DateTime.SpecifyKind(t, DateTimeKind.Utc)
            : null;

    private void SaveCache()
    {
        var root = new JsonObject
        {
            ["active"] = ToJson(_active),
            ["fetched"] = _fetched is null ? null : ToJson(_fetched),
            ["fetchTime"] = Info.LastFetchTime.ToString("o", CultureInfo.InvariantCulture),
        };
        if (Info.ThrottledUntil > _clock.GetUtcNow().UtcDateTime)
        {
            root["throttledUntil"] = Info.ThrottledUntil.ToString("o", CultureInfo.InvariantCulture);
        }
        try
        {
            AtomicFile.WriteAllBytes(CacheFile, JsonBytes.Of(root));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Cannot write {CacheFile} ({e.Message}); activated values last only for this run. Check that the data directory is writable.");
        }
    }

    private static JsonObject ToJson(Dictionary<string, string> values)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values)
        {
            obj[k] = v;
        }
        return obj;
    }

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);

    private sealed class Pending(float timeLeft, Action complete)
    {
        public float TimeLeft { get; set; } = timeLeft;

        public Action Complete { get; } = complete;
    }
}
