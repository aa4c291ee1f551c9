using System.Text.Json;
using System.Text.RegularExpressions;

namespace Snowpack;

/// <summary>
/// Deployment settings of the outside services: the mediation SDK's application keys, the
/// app-open ad unit and, optionally, the simulated ad mode. They are not secrets, but they are
/// never written to the log. Defaults are the shipped values; <c>services.json</c> in the data
/// directory may override any of them (camelCase names, e.g. <c>{"testAppKey":"0a1b2c3d"}</c>).
/// </summary>
public sealed partial record ServiceSettings
{
    public const string FileName = "services.json";

    public string AppKeyAndroid { get; init; } = "3f1a7b20";

    public string AppKeyIOS { get; init; } = "c27e90fb";

    public string AppKeyUnexpected { get; init; } = "unexpected_platform";

    /// <summary>The key used when test mode is on; by default the same as the Android key.</summary>
    public string TestAppKey { get; init; } = "3f1a7b20";

    public bool EnableTestMode { get; init; }

    /// <summary>The app-open ad unit: by default the simulated network's test unit for app-open ads.</summary>
    public string AppOpenAdUnitID { get; init; } = "snowpack-test-app-open";

    /// <summary>fill, nofill or flaky; used when the command line leaves the choice open.</summary>
    public string? Ads { get; init; }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    [GeneratedRegex("^[0-9a-f]{8}$")]
    private static partial Regex AppKeyForm();

    /// <summary>
    /// The settings in <paramref name="dataDir"/>, or the defaults when there is no file. A file
    /// that cannot be read, or a key of the wrong form, is reported in the log and the default
    /// is kept for it.
    /// </summary>
    public static ServiceSettings Load(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
        {
            return new ServiceSettings();
        }
        ServiceSettings? read;
        try
        {
            read = JsonSerializer.Deserialize<ServiceSettings>(File.ReadAllText(path), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path}: cannot read the service settings ({e.Message}); using the defaults. Fix the JSON or delete the file.");
            return new ServiceSettings();
        }
        if (read is null)
        {
            return new ServiceSettings();
        }
        var defaults = new ServiceSettings();
        return CheckOutsideServices(read, path, log) with
        {
            AppKeyAndroid = CheckKey(read.AppKeyAndroid, defaults.AppKeyAndroid, "appKeyAndroid", path, log),
            AppKeyIOS = CheckKey(read.AppKeyIOS, defaults.AppKeyIOS, "appKeyIOS", path, log),
            TestAppKey = CheckKey(read.TestAppKey, defaults.TestAppKey, "testAppKey", path, log),
            AppKeyUnexpected = read.AppKeyUnexpected ?? defaults.AppKeyUnexpected,
            AppOpenAdUnitID = string.IsNullOrWhiteSpace(read.AppOpenAdUnitID) ? defaults.AppOpenAdUnitID : read.AppOpenAdUnitID,
        };
    }

    private static string CheckKey(string? value, string fallback, string name, string path, Log log)
    {
        if (value is not null && AppKeyForm().IsMatch(value))
        {
            return value;
        }
        // The value itself stays out of the log.
        log.Warning($"{path}: \"{name}\" must be eight lowercase hexadecimal characters; using the default.");
        return fallback;
    }
}
