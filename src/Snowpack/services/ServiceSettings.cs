using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Snowpack;

/// <summary>
/// Deployment settings of the outside services: the mediation SDK's application keys, the
/// app-open ad unit and, optionally, the simulated ad mode. They are not secrets, but they are
/// never written to the log. Defaults are the shipped values; <c>services.json</c> in the data
/// directory may override any of them (camelCase names, e.g. <c>{"testAppKey":"0a1b2c3d"}</c>).
/// The properties are settable so that the generated reader keeps the default of every setting
/// the file leaves out (init-only ones it would clear); nothing changes settings once loaded.
/// </summary>
public sealed partial record ServiceSettings
{
    public const string FileName = "services.json";

    public string AppKeyAndroid { get; set; } = "3f1a7b20";

    public string AppKeyIOS { get; set; } = "c27e90fb";

    public string AppKeyUnexpected { get; set; } = "unexpected_platform";

    /// <summary>The key used when test mode is on; by default the same as the Android key.</summary>
    public string TestAppKey { get; set; } = "3f1a7b20";

    public bool EnableTestMode { get; set; }

    /// <summary>The app-open ad unit: by default the simulated network's test unit for app-open ads.</summary>
    public string AppOpenAdUnitID { get; set; } = "snowpack-test-app-open";

    /// <summary>fill, nofill or flaky; used when the command line leaves the choice open.</summary>
    public string? Ads { get; set; }

    private static JsonTypeInfo<ServiceSettings> Json => ServiceSettingsJson.Default.ServiceSettings;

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
        if (!RegularFile.Exists(path))
        {
            return new ServiceSettings();
        }
        var read = Read(path, log);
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

    /// <summary>Larger than any settings file written by hand; a bigger one is not settings.</summary>
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// The settings the file holds, each entry on its own: an entry of the wrong type keeps its
    /// default and the others still count. Null (with one warning) when nothing can be read.
    /// A file of which nothing reads is moved aside (<c>services.json.bad-N</c>) with one warning, as
    /// the other files the game keeps; one with some settings of the wrong type stays where it is,
    /// since the good ones in it are read at every launch.
    /// </summary>
    private static ServiceSettings? Read(string path, Log log)
    {
        JsonDocument doc;
        string damage;
        try
        {
            doc = JsonDocument.Parse(RegularFile.ReadAllText(path, MaxFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                return ReadEach(doc, path, log);
            }
            damage = $"a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} where an object of settings, like {{\"ads\":\"flaky\"}}, belongs";
            doc.Dispose();
        }
        catch (JsonException e)
        {
            damage = e.Message.TrimEnd('.');
        }
        catch (NotAFileException e) when (Directory.Exists(path))
        {
            // A folder is not moved aside: it may hold anything.
            log.Warning($"{path}: cannot read the service settings ({e.Message}); using the defaults. Remove the folder to use settings.");
            return null;
        }
        catch (NotAFileException e)
        {
            damage = e.Message;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Perhaps only for now (another program has it open): left where it is.
            log.Warning($"{path}: cannot read the service settings ({LogText.Reason(e).TrimEnd('.')}); using the defaults.");
            return null;
        }
        SetAside(path, damage, log);
        return null;
    }

    private static void SetAside(string path, string damage, Log log)
    {
        var aside = AtomicFile.MoveAside(path);
        log.Warning(aside is not null
            ? $"{path}: cannot read the service settings ({damage}); moved it to {aside} and using the defaults"
            : $"{path}: cannot read the service settings ({damage}) and could not move it aside; using the defaults. Fix the JSON or delete the file.");
    }

    private static ServiceSettings? ReadEach(JsonDocument doc, string path, Log log)
    {
        using (doc)
        {
            var good = new JsonObject();
            var dropped = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var one = new JsonObject { [p.Name] = JsonNode.Parse(p.Value.GetRawText()) };
                try
                {
                    _ = one.Deserialize<ServiceSettings>(Json);
                    good[p.Name] = JsonNode.Parse(p.Value.GetRawText());
                }
                catch (JsonException)
                {
                    dropped.Add(p.Name);
                }
            }
            if (dropped.Count > 0)
            {
                // Names only: the values may be keys, which stay out of the log.
                log.Warning($"{path}: {string.Join(", ", dropped.Select(n => $"\"{n}\""))} {(dropped.Count == 1 ? "has" : "have")} the wrong type and keep{(dropped.Count == 1 ? "s its default" : " their defaults")}; the other settings are used.");
            }
            return good.Deserialize<ServiceSettings>(Json);
        }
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

/// <summary>Reads <c>services.json</c> with generated code, names in any case, comments and trailing commas allowed.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ServiceSettings))]
internal sealed partial class ServiceSettingsJson : JsonSerializerContext;
