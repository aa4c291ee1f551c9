namespace Snowpack.Platform;

/// <summary>Where the attribution SDK reports to: the test back end or the live one.</summary>
public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

/// <summary>How much of its own logging the attribution SDK sends to the log sink.</summary>
public enum AttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Suppress,
}

/// <summary>Where the install was attributed. Every field may be absent.</summary>
public sealed record AttributionData
{
    public string? TrackerName { get; init; }

    public string? TrackerToken { get; init; }

    public string? Network { get; init; }

    public string? Campaign { get; init; }

    public string? Adgroup { get; init; }

    public string? Creative { get; init; }

    public string? ClickLabel { get; init; }

    public string? Adid { get; init; }
}

/// <summary>A tracked event, as the attribution back end answered it.</summary>
public record EventResponse
{
    public string? Message { get; init; }

    public string? Timestamp { get; init; }

    public string? Adid { get; init; }

    public string? EventToken { get; init; }

    public string? CallbackId { get; init; }

    /// <summary>The back end's answer as JSON text.</summary>
    public string? JsonResponse { get; init; }
}

public sealed record EventFailure : EventResponse
{
    public bool WillRetry { get; init; }
}

/// <summary>A tracked session, as the attribution back end answered it.</summary>
public record SessionResponse
{
    public string? Message { get; init; }

    public string? Timestamp { get; init; }

    public string? Adid { get; init; }

    public string? JsonResponse { get; init; }
}

public sealed record SessionFailure : SessionResponse
{
    public bool WillRetry { get; init; }
}

/// <summary>
/// The attribution SDK's start-up configuration: the application token, the environment, the
/// log level and sink, and the six callbacks. The token is not a secret, but the SDK never
/// writes it out whole.
/// </summary>
public sealed class AttributionConfig
{
    /// <summary>The receiver the callbacks are registered under unless another is named.</summary>
    public const string DefaultReceiver = "AttributionReceiver";

    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(appToken);
        AppToken = appToken;
        Environment = environment;
    }

    public string AppToken { get; }

    public AttributionEnvironment Environment { get; }

    public AttributionLogLevel LogLevel { get; private set; } = AttributionLogLevel.Info;

    /// <summary>Receives the SDK's own log messages; null keeps them inside the SDK.</summary>
    public Action<string>? LogSink { get; private set; }

    public Action<AttributionData>? AttributionChanged { get; private set; }

    public Action<EventResponse>? EventSuccess { get; private set; }

    public Action<EventFailure>? EventFailed { get; private set; }

    public Action<SessionResponse>? SessionSuccess { get; private set; }

    public Action<SessionFailure>? SessionFailed { get; private set; }

    public Action<string?>? DeferredDeeplink { get; private set; }

    /// <summary>The receiver name each callback was registered with, by callback.</summary>
    public IReadOnlyDictionary<string, string> Receivers => _receivers;

    private readonly Dictionary<string, string> _receivers = new(StringComparer.Ordinal);

    public void SetLogLevel(AttributionLogLevel level) => LogLevel = level;

    public void SetLogSink(Action<string>? sink) => LogSink = sink;

    public void RegisterAttributionChanged(Action<AttributionData> callback, string receiver = DefaultReceiver) =>
        AttributionChanged = Register(callback, nameof(AttributionChanged), receiver);

    public void RegisterEventSuccess(Action<EventResponse> callback, string receiver = DefaultReceiver) =>
        EventSuccess = Register(callback, nameof(EventSuccess), receiver);

    public void RegisterEventFailure(Action<EventFailure> callback, string receiver = DefaultReceiver) =>
        EventFailed = Register(callback, nameof(EventFailed), receiver);

    public void RegisterSessionSuccess(Action<SessionResponse> callback, string receiver = DefaultReceiver) =>
        SessionSuccess = Register(callback, nameof(SessionSuccess), receiver);

    public void RegisterSessionFailure(Action<SessionFailure> callback, string receiver = DefaultReceiver) =>
        SessionFailed = Register(callback, nameof(SessionFailed), receiver);

    public void RegisterDeferredDeeplink(Action<string?> callback, string receiver = DefaultReceiver) =>
        DeferredDeeplink = Register(callback, nameof(DeferredDeeplink), receiver);

    private T Register<T>(T callback, string name, string receiver)
        where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(callback);
        _receivers[name] = receiver;
        return callback;
    }
}

/// <summary>The attribution SDK's start: configure once, then start.</summary>
public interface IAttributionSdk
{
    void Start(AttributionConfig config);
}

/// <summary>The revenue-source names the attribution SDK defines for the ad-mediation platforms it knows.</summary>
public static class AdRevenueSource
{
    /// <summary>The platform name the simulated ad network reports.</summary>
    public const string SimulatedPlatform = "simulated";

    /// <summary>The simulated ad network's mediation SDK.</summary>
    public const string SimulatedMediation = "simulated_mediation_sdk";

    /// <summary>The source name for the mediation platform called <paramref name="platformName"/>; an unknown platform is named after itself.</summary>
    public static string For(string platformName)
    {
        ArgumentNullException.ThrowIfNull(platformName);
        return platformName == SimulatedPlatform ? SimulatedMediation : platformName + "_sdk";
    }
}
