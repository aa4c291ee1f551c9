using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Services;

/// <summary>A malformed services.json: the game starts, keeps every setting that reads, and says once what it could not use.</summary>
public sealed class ServiceSettingsFileTests
{
    public static TheoryData<string, string, string, string> Files => new()
    {
        // why, services.json, the app-open unit the game uses, what the one warning says
        { "one setting of the wrong type", """{"enableTestMode": "yes", "appOpenAdUnitID": "my-unit"}""", "my-unit", "\"enableTestMode\" has the wrong type" },
        { "two of the wrong type", """{"enableTestMode": 3, "ads": ["flaky"], "appOpenAdUnitID": "my-unit"}""", "my-unit", "\"enableTestMode\", \"ads\" have the wrong type" },
        { "cut short", """{"appOpenAdUnitID": "my-unit", "ena""", "snowpack-test-app-open", "cannot read the service settings" },
        { "a list", """["fill"]""", "snowpack-test-app-open", "expected an object of settings" },
        { "random bytes", "\u0001\u00fe\u0083zz", "snowpack-test-app-open", "cannot read the service settings" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_starts_with_every_setting_that_reads(string why, string file, string unit, string says)
    {
        _ = why;
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1),
            files: dir => File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), file));

        Assert.Equal(unit, game.Engine.Services.Get<ServiceSettings>()!.AppOpenAdUnitID);
        var line = Assert.Single(game.Game.Log.Lines, l => l.Text.Contains(ServiceSettings.FileName, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(says, line.Text, StringComparison.Ordinal);
        // The game never writes this file: it is left as it was for whoever wrote it.
        Assert.Equal(file, File.ReadAllText(Path.Combine(game.DataDir, ServiceSettings.FileName)));
    }

    [Fact]
    public void A_huge_settings_file_is_not_read()
    {
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1),
            files: dir => File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), "{\"appOpenAdUnitID\": \"" + new string('u', 200_000) + "\"}"));

        Assert.Equal("snowpack-test-app-open", game.Engine.Services.Get<ServiceSettings>()!.AppOpenAdUnitID);
        Assert.Contains(game.Game.Log.Lines, l => l.Text.Contains("far more than service settings", StringComparison.Ordinal));
    }
}
