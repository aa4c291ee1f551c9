using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Services;

/// <summary>A malformed services.json: the game starts, keeps every setting that reads, and says once what it could not use.</summary>
public sealed class ServiceSettingsFileTests
{
    public static TheoryData<string, string, string, string, bool> Files => new()
    {
        // why, services.json, the app-open unit the game uses, what the one warning says, set aside
        { "one setting of the wrong type", """{"enableTestMode": "yes", "appOpenAdUnitID": "my-unit"}""", "my-unit", "\"enableTestMode\" has the wrong type", false },
        { "two of the wrong type", """{"enableTestMode": 3, "ads": ["flaky"], "appOpenAdUnitID": "my-unit"}""", "my-unit", "\"enableTestMode\", \"ads\" have the wrong type", false },
        { "cut short", """{"appOpenAdUnitID": "my-unit", "ena""", "snowpack-test-app-open", "cannot read the service settings", true },
        { "a list", """["fill"]""", "snowpack-test-app-open", "a JSON array where an object of settings", true },
        { "random bytes", "\u0001\u00fe\u0083zz", "snowpack-test-app-open", "cannot read the service settings", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_starts_with_every_setting_that_reads(string why, string file, string unit, string says, bool setAside)
    {
        _ = why;
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1),
            files: dir => File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), file));

        Assert.Equal(unit, game.Engine.Services.Get<ServiceSettings>()!.AppOpenAdUnitID);
        var line = Assert.Single(game.Game.Log.Lines, l => l.Text.Contains(ServiceSettings.FileName, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(says, line.Text, StringComparison.Ordinal);
        var path = Path.Combine(game.DataDir, ServiceSettings.FileName);
        if (setAside)
        {
            // Nothing in it could be used: kept aside whole, as the other files are.
            Assert.False(File.Exists(path));
            Assert.Equal(file, File.ReadAllText(path + AtomicFile.AsideSuffix + "1"));
            Assert.Contains(path + AtomicFile.AsideSuffix + "1", line.Text, StringComparison.Ordinal);
        }
        else
        {
            // Its good settings are read at every launch, so it stays where it is.
            Assert.Equal(file, File.ReadAllText(path));
        }
    }

    [Fact]
    public void A_huge_settings_file_is_not_read()
    {
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1),
            files: dir => File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), "{\"appOpenAdUnitID\": \"" + new string('u', 200_000) + "\"}"));

        Assert.Equal("snowpack-test-app-open", game.Engine.Services.Get<ServiceSettings>()!.AppOpenAdUnitID);
        Assert.Contains(game.Game.Log.Lines, l => l.Text.Contains("it is larger than 65536 bytes", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(game.DataDir, ServiceSettings.FileName + AtomicFile.AsideSuffix + "1")));
    }
}
