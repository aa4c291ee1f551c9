using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Services;

/// <summary>
/// Only the game's own files are ever moved aside: a damaged file a setting names elsewhere is
/// reported and left where it is; a folder in a settings file's place gets one line, not silence.
/// </summary>
public sealed class OwnFilesTests : IDisposable
{
    private readonly ScratchDir _dir = new();
    private readonly ScratchDir _elsewhere = new();

    public void Dispose()
    {
        _dir.Dispose();
        _elsewhere.Dispose();
    }

    private ServicesLaunch Launch()
    {
        var launch = new ServicesLaunch(_dir.Path);
        // Past the fetch, 2 s after start.
        launch.RunFor(4f);
        return launch;
    }

    [Fact]
    public void A_damaged_server_file_outside_the_data_folder_is_reported_and_left_where_it_is()
    {
        var rc = Path.Combine(_elsewhere.Path, ".bashrc");
        File.WriteAllText(rc, "export PATH=$HOME/bin:$PATH\n");
        File.WriteAllText(_dir.File(ServiceSettings.FileName), $"{{\"remoteConfigFile\": \"{rc}\"}}");

        using var launch = Launch();

        Assert.Equal("export PATH=$HOME/bin:$PATH\n", File.ReadAllText(rc));
        Assert.Equal([".bashrc"], _elsewhere.Names());
        Assert.Single(launch.Log.Lines, l => l.Text.StartsWith(rc, StringComparison.Ordinal) && l.Text.Contains("left where it is", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_server_file_in_the_data_folder_is_still_moved_aside()
    {
        File.WriteAllText(_dir.File(SimulatedRemoteConfig.ServerFileName), "not json");

        using var launch = Launch();

        Assert.True(File.Exists(_dir.File(SimulatedRemoteConfig.ServerFileName + AtomicFile.AsideSuffix + "1")));
    }

    public static TheoryData<string, string, string> Folders => new()
    {
        // what, the folder's name in the data folder, a services.json (or none), the line's start
        { ServiceSettings.FileName, "", "cannot read the service settings (it is a folder, not a file)" },
        { SimulatedRemoteConfig.ServerFileName, "", "cannot read the server values (it is a folder, not a file)" },
        { "staging", "{\"remoteConfigFile\": \"staging\"}", "cannot read the server values (it is a folder, not a file)" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_folder_in_a_settings_files_place_gets_one_line_and_is_left_alone(string folder, string settings, string said)
    {
        Directory.CreateDirectory(_dir.File(folder));
        if (settings.Length > 0)
        {
            File.WriteAllText(_dir.File(ServiceSettings.FileName), settings);
        }

        using var launch = Launch();

        Assert.Single(launch.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(said, StringComparison.Ordinal));
        Assert.True(Directory.Exists(_dir.File(folder)));
        Assert.False(Directory.Exists(_dir.File(folder + AtomicFile.AsideSuffix + "1")));
    }
}
