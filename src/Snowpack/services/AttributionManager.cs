/*
 * Configures and starts the attribution SDK from one component that outlives scene changes.
 * CreateObject puts the deployment's token on the component, and Start later reads it into the
 * SDK's configuration, so the token must be in place before the engine calls Start. From then on
 * control comes back only through the registered callbacks, which write to the log and change no
 * state here. Their shared helpers leave out fields the SDK did not fill.
 */
namespace Snowpack;

/// <summary>
/// Starts the attribution SDK before its first frame: the application token, the production
/// environment, verbose logging into the debug log, and six callbacks that only log what the
/// SDK reports. Ad revenue reaches the SDK from the ads manager, not from here.
/// </summary>
public sealed class AttributionManager : Component
{
    /// <summary>The application token, a deployment setting of twelve lowercase letters and digits.</summary>
    public string appToken = new ServiceSettings().AttributionToken;

    public static AttributionManager CreateObject(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.CreateObject("AttributionManager");
        obj.PersistAcrossScenes = true;
        var manager = obj.AddComponent<AttributionManager>();
        // With no ServiceSettings registered, the token from the field initializer stays, which is
        // the default of a freshly made ServiceSettings.
        if (engine.Services.Get<ServiceSettings>() is { } settings)
        {
            manager.appToken = settings.AttributionToken;
        }
        return manager;
    }

    protected override void Start()
    {
        // With no SDK registered, Start ends here without a log line and no callback is ever
        // registered.
        if (Engine.Services.Get<IAttributionSdk>() is not { } sdk)
        {
            return;
        }
        // The token is read once, here; changing appToken after Start does not reach this
        // configuration.
        var config = new AttributionConfig(appToken, AttributionEnvironment.Production);
        config.SetLogLevel(AttributionLogLevel.Verbose);
        config.SetLogSink(Log.Info);
        // The callbacks are registered before sdk.Start, so a report made while the SDK starts
        // already finds its handler.
        config.RegisterAttributionChanged(AttributionChangedCallback);
        config.RegisterEventSuccess(EventSuccessCallback);
        config.RegisterEventFailure(EventFailureCallback);
        config.RegisterSessionSuccess(SessionSuccessCallback);
        config.RegisterSessionFailure(SessionFailureCallback);
        config.RegisterDeferredDeeplink(DeferredDeeplinkCallback);
        sdk.Start(config);
    }

    public void AttributionChangedCallback(AttributionData attributionData)
    {
        ArgumentNullException.ThrowIfNull(attributionData);
        Log.Info("Attribution changed!");
        Line("Tracker name: ", attributionData.TrackerName);
        Line("Tracker token: ", attributionData.TrackerToken);
        Line("Network: ", attributionData.Network);
        Line("Campaign: ", attributionData.Campaign);
        Line("Adgroup: ", attributionData.Adgroup);
        Line("Creative: ", attributionData.Creative);
        Line("Click label: ", attributionData.ClickLabel);
        Line("ADID: ", attributionData.Adid);
    }

    public void EventSuccessCallback(EventResponse eventSuccessData)
    {
        ArgumentNullException.ThrowIfNull(eventSuccessData);
        Log.Info("Event tracked successfully!");
        EventLines(eventSuccessData);
    }

    public void EventFailureCallback(EventFailure eventFailureData)
    {
        ArgumentNullException.ThrowIfNull(eventFailureData);
        Log.Info("Event tracking failed!");
        // The failure is passed on as an EventResponse, so it logs the same fields as a success
        // and then adds WillRetry.
        EventLines(eventFailureData);
        Log.Info("WillRetry: " + eventFailureData.WillRetry);
    }

    public void SessionSuccessCallback(SessionResponse sessionSuccessData)
    {
        ArgumentNullException.ThrowIfNull(sessionSuccessData);
        Log.Info("Session tracked successfully!");
        SessionLines(sessionSuccessData);
    }

    public void SessionFailureCallback(SessionFailure sessionFailureData)
    {
        ArgumentNullException.ThrowIfNull(sessionFailureData);
        Log.Info("Session tracking failed!");
        SessionLines(sessionFailureData);
        Log.Info("WillRetry: " + sessionFailureData.WillRetry);
    }

    /// <summary>
    /// Null is an expected value here, unlike in the other callbacks, which throw on it: it gets a
    /// log line of its own.
    /// </summary>
    public void DeferredDeeplinkCallback(string? deeplinkURL)
    {
        Log.Info("Deferred deeplink reported!");
        Log.Info(deeplinkURL is not null ? "Deeplink URL: " + deeplinkURL : "Deeplink URL is null!");
    }

    private void EventLines(EventResponse e)
    {
        Line("Message: ", e.Message);
        Line("Timestamp: ", e.Timestamp);
        Line("Adid: ", e.Adid);
        Line("EventToken: ", e.EventToken);
        Line("CallbackId: ", e.CallbackId);
        Line("JsonResponse: ", e.JsonResponse);
    }

    private void SessionLines(SessionResponse s)
    {
        Line("Message: ", s.Message);
        Line("Timestamp: ", s.Timestamp);
        Line("Adid: ", s.Adid);
        Line("JsonResponse: ", s.JsonResponse);
    }

    /// <summary>
    /// Joins label and value as they are, so the label must bring its own separator: "Network: "
    /// and "abc" give "Network: abc". Null writes nothing, while an empty string still writes the
    /// bare label.
    /// </summary>
    private void Line(string label, string? value)
    {
        if (value is not null)
        {
            Log.Info(label + value);
        }
    }
}
