using System.Diagnostics;
using System.Globalization;
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Game;

/// <summary>
/// The game as a process against files that are not files and a disk that is full: a named pipe
/// or a link to <c>/dev/zero</c> in place of any file it keeps is damage (one line, defaults, it
/// plays on, it never hangs or runs out of memory); a full disk at quit costs one line per file
/// and the exit status is 0 when the progress is stored; a signal while it starts quits it cleanly.
/// </summary>
// Starts real game processes: left out of the quick loop (--filter "Category!=Slow").
[Trait("Category", "Slow")]
public sealed class HostileFileTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string, bool> DataFiles()
    {
        var rows = new TheoryData<string, bool>();
        foreach (var file in new[] { KeyValueStore.FileName, "SaveSkin.quorvex", SimulatedRemoteConfig.ServerFileName, SimulatedRemoteConfig.CacheFileName, ServiceSettings.FileName, "attribution-device.json", "social-device.json" })
        {
            rows.Add(file, true);
            rows.Add(file, false);
        }
        return rows;
    }

    private string LogText()
    {
        using var stream = new FileStream(_dir.File(Bootstrap.LogFileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void A_pipe_or_a_device_in_place_of_a_kept_file_is_damage_and_the_game_plays_on(string file, bool pipe)
    {
        var path = _dir.File(file);
        if (file != KeyValueStore.FileName)
        {
            // Coins enough for the bot to unlock a skin after the first race, which reads the save file.
            var seeded = new KeyValueStore(_dir.File(KeyValueStore.FileName), new Log());
            seeded.SetInt(PreConsts.COIN_N, 5000);
            seeded.Flush();
        }
        if (pipe)
        {
            Platform.Persistence.RegularFileTests.MakeFifo(path);
        }
        else
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }

        // Past the remote configuration's fetch (2 s), a race and the unlock after it.
        var (code, _, err) = GameProcess.Run("--headless", "--autoplay", "--races", "2", "--seed", "1", "--ads", "nofill", "--data-dir", _dir.Path);

        Assert.True(code == 0, $"exit {code}: {err}");
        var problem = pipe ? "it is a named pipe, not a file" : "it is a device, not a file";
        var said = LogText().Split('\n').Where(l => l.Contains(path, StringComparison.Ordinal) && l.Contains(problem, StringComparison.Ordinal)).ToList();
        Assert.True(said.Count == 1, $"expected one line naming {path} and \"{problem}\", got: {string.Join(" | ", said)}");
        // The progress of the race played is stored in a real file.
        var log = new Log();
        var store = new KeyValueStore(_dir.File(KeyValueStore.FileName), log, StoredRanges.Create());
        Assert.Empty(log.Lines);
        Assert.True(store.GetInt(PreConsts.LEVEL_L) >= 1, "the won race was not stored");
    }

    [Fact]
    public void With_the_disk_full_for_the_log_and_event_files_every_quit_handler_runs_and_the_run_exits_0()
    {
        foreach (var file in new[] { Bootstrap.LogFileName, JsonlAnalytics.FileName, JsonlAttribution.FileName })
        {
            // Every write there fails with "No space left on device".
            File.CreateSymbolicLink(_dir.File(file), "/dev/full");
        }

        var (code, output, err) = GameProcess.Run("--headless", "--autoplay", "--races", "2", "--seed", "1", "--ads", "flaky", "--data-dir", _dir.Path);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Equal(2, output.Split('\n').Count(l => l.StartsWith("race ", StringComparison.Ordinal)));
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.Contains("exception", StringComparison.OrdinalIgnoreCase) || l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        // One line for each file that could not be written, whatever the number of events.
        Assert.Single(lines, l => l.Contains("log file can no longer be written", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains(_dir.File(JsonlAnalytics.FileName), StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains(_dir.File(JsonlAttribution.FileName), StringComparison.Ordinal));
        var log = new Log();
        var store = new KeyValueStore(_dir.File(KeyValueStore.FileName), log, StoredRanges.Create());
        Assert.Empty(log.Lines);
        Assert.True(store.GetInt(PreConsts.LEVEL_L) >= 2, "the two races were not stored");
    }

    [Theory]
    // Counted from the game's first line, where it traps the quit signals: before that the
    // runtime is still starting and ends the process itself, however long a loaded machine takes.
    [InlineData(0)]
    [InlineData(50)]
    [InlineData(100)]
    public async Task A_signal_in_the_first_moments_of_start_up_quits_cleanly(int afterMilliseconds)
    {
        using var child = Process.Start(GameProcess.StartInfo(["--headless", "--autoplay", "--races", "3", "--seed", "1", "--ads", "nofill", "--data-dir", _dir.Path]))!;
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        Assert.True(await TrapsSignals(child.Id), "the game never trapped the quit signals");
        await Task.Delay(afterMilliseconds);
        using (var kill = Process.Start(new ProcessStartInfo("kill", ["-s", "TERM", child.Id.ToString(CultureInfo.InvariantCulture)]))!)
        {
            kill.WaitForExit();
        }
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await child.WaitForExitAsync(bound.Token);

        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {await error}");
        _ = await output;
    }

    // The process's caught-signals mask (SigCgt in /proc) has SIGHUP's bit once the game's trap
    // is in: the runtime catches SIGTERM and SIGINT on its own, SIGHUP only for the game.
    private static async Task<bool> TrapsSignals(int pid)
    {
        for (var i = 0; i < 2000; i++)
        {
            string status;
            try
            {
                status = await File.ReadAllTextAsync($"/proc/{pid}/status");
            }
            catch (IOException)
            {
                return false;
            }
            var line = status.Split('\n').FirstOrDefault(l => l.StartsWith("SigCgt:", StringComparison.Ordinal));
            if (line is not null && (ulong.Parse(line["SigCgt:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & 1UL) != 0)
            {
                return true;
            }
            await Task.Delay(5);
        }
        return false;
    }
}
