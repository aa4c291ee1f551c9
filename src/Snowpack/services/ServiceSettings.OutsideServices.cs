using System.Text.RegularExpressions;

namespace Snowpack;

/// <summary>The settings of the remote configuration, the social SDK and attribution (<c>services.json</c>).</summary>
public sealed partial record ServiceSettings
{
    /// <summary>normal, throttled, failed, cancelled or pending: how the simulated configuration server answers.</summary>
    public string? RemoteConfig { get; set; }

    /// <summary>The server values' file, instead of <c>remote-config.json</c> in the data directory; a relative path is taken from the data directory.</summary>
    public string? RemoteConfigFile { get; set; }

    /// <summary>ok, signin or fail: how the simulated social SDK starts (signin shows its sign-in screen until the player answers it).</summary>
    public string? Social { get; set; }

    /// <summary>What the analytics family's dependency check answers: available (the default), or another status such as missing.</summary>
    public string? AnalyticsDependencies { get; set; }

    /// <summary>The attribution SDK's application token: twelve lowercase letters and digits.</summary>
    public string AttributionToken { get; set; } = "snowpack2app";

    /// <summary>A deferred deep link the simulated attribution service reports on a first launch; none by default.</summary>
    public string? AttributionDeeplink { get; set; }

    [GeneratedRegex("^[a-z0-9]{12}$")]
    private static partial Regex AttributionTokenForm();

    /// <summary>The outside-service settings of <paramref name="read"/>, each of the wrong form replaced by its default with one warning.</summary>
    private static ServiceSettings CheckOutsideServices(ServiceSettings read, string path, Log log)
    {
        var defaults = new ServiceSettings();
        var token = read.AttributionToken;
        if (token is null || !AttributionTokenForm().IsMatch(token))
        {
            // The value itself stays out of the log.
            log.Warning($"{path}: \"attributionToken\" must be twelve lowercase letters and digits; using the default.");
            token = defaults.AttributionToken;
        }
        var deeplink = read.AttributionDeeplink;
        if (deeplink is not null && (deeplink.Length > 2048 || !Uri.TryCreate(deeplink, UriKind.Absolute, out _)))
        {
            log.Warning($"{path}: \"attributionDeeplink\" must be an absolute link of at most 2048 characters; no deep link is reported.");
            deeplink = null;
        }
        return read with
        {
            AttributionToken = token,
            AttributionDeeplink = deeplink,
            RemoteConfigFile = string.IsNullOrWhiteSpace(read.RemoteConfigFile) ? null : read.RemoteConfigFile,
        };
    }
}
