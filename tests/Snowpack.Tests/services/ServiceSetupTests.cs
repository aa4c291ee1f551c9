/*
 * Runs the simulated ad services against a real temporary directory and checks what passes between
 * them and its files. Settings go in through services.json, which has to be written before
 * InstallSimulations or ServiceSettings.Load reads it. Results come out as the network's mode and
 * key, the managers' fields, the engine's log and the JSON-lines files for analytics and
 * attribution.
 */
using System.Text.Json;
using Snowpack.Platform;

namespace Snowpack.Tests.Services;

public sealed class ServiceSetupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a settings file written for one theory
    /// row cannot reach the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "snowpack-tests", Guid.NewGuid().ToString("N"));

    public ServiceSetupTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            // A file still held open leaves the directory behind instead of failing the test;
            // exceptions other than IOException still surface.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Expects one JSON object per line: a blank line or one without "name" throws.
    /// </summary>
    private static string[] Names(string file) =>
        File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();

    [Fact]
    public void A_shown_interstitial_lands_in_the_analytics_and_attribution_files()
    {
        var log = new Log();
        var engine = new Engine(log: log);
        var host = new HeadlessHost(engine);
        var network = ServiceSetup.InstallSimulations(engine, _dir, "fill");
        var ads = ManagerAds.CreateObject(engine);
        Assert.Same(network, engine.Services.Get<IAdNetwork>());
        Assert.True(host.RunUntil(network.IsInterstitialReady, 300));

        ads.ShowInterstitial(null);
        host.Frame();
        // Quitting comes before the reads, so anything written during shutdown is in the files
        // too.
        engine.Quit();

        var names = Names(Path.Combine(_dir, "analytics.jsonl"));
        // Only the last two events count, in this order; an event recorded after the impression
        // would break the check.
        Assert.Equal([PreConsts.INTER_AD_SHOW, "ad_impression"], names[^2..]);
        var revenue = File.ReadAllLines(Path.Combine(_dir, "attribution.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Contains(revenue, r => r.GetProperty("unit").GetString() == "interstitial" && r.GetProperty("currency").GetString() == "USD");
    }

    /// <summary>
    /// Row two gives both sources, and the argument's flaky beats the file's nofill.
    /// </summary>
    [Theory]
    [InlineData(null, "{\"ads\":\"nofill\"}", AdSimulationMode.NoFill)]
    [InlineData("flaky", "{\"ads\":\"nofill\"}", AdSimulationMode.Flaky)]
    [InlineData(null, null, AdSimulationMode.Fill)]
    [InlineData("", "{\"ads\":\"sometimes\"}", AdSimulationMode.Fill)]
    public void The_mode_comes_from_the_argument_else_from_the_settings_file(string? argument, string? file, AdSimulationMode expected)
    {
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(_dir, ServiceSettings.FileName), file);
        }
        var engine = new Engine();

        var network = ServiceSetup.InstallSimulations(engine, _dir, argument);

        Assert.Equal(expected, network.Mode);
        // Checks both directions: the warning must appear for the unknown "sometimes" in row four,
        // and be absent in row three, which also ends in Fill but has no file.
        Assert.Equal(expected == AdSimulationMode.Fill && file is not null, engine.Log.Contains("Unknown ads mode 'sometimes'"));
    }

    [Fact]
    public void Keys_from_the_settings_file_reach_the_sdk_without_being_logged_and_a_malformed_key_keeps_the_default()
    {
        File.WriteAllText(Path.Combine(_dir, ServiceSettings.FileName),
            "{\"enableTestMode\": true, \"testAppKey\": \"aabbccdd\", \"appKeyAndroid\": \"NOT-HEX\"}");
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        var network = ServiceSetup.InstallSimulations(engine, _dir, "fill");
        var ads = ManagerAds.CreateObject(engine);

        host.Frame();

        Assert.Equal("aabbccdd", network.AppKey);
        Assert.Equal("3f1a7b20", ads.appKeyAndroid);
        Assert.True(engine.Log.Contains("\"appKeyAndroid\" must be eight lowercase hexadecimal characters"));
        // Neither the accepted key nor the rejected value may be logged, so the warning names the
        // setting without quoting what it held.
        Assert.False(engine.Log.Contains("aabbccdd"));
        Assert.False(engine.Log.Contains("NOT-HEX"));
    }

    [Theory]
    [InlineData(null, "snowpack-test-app-open")]
    [InlineData("{\"appOpenAdUnitID\": \"snowpack-home-open-2\"}", "snowpack-home-open-2")]
    [InlineData("{\"appOpenAdUnitID\": \"  \"}", "snowpack-test-app-open")]
    public void The_app_open_unit_is_a_setting_whose_default_is_the_simulated_networks_own(string? file, string expected)
    {
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(_dir, ServiceSettings.FileName), file);
        }
        var engine = new Engine();
        engine.Services.Set(ServiceSettings.Load(_dir, engine.Log));

        var manager = AppOpenAdManager.CreateObject(engine);

        Assert.Equal(expected, manager.appOpenAdUnitID);
    }
}
