using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Game;

/// <summary>
/// The game as a process, ended the ways a process ends: a signal (closing the terminal, Ctrl+C,
/// a service stop) quits it cleanly; a hard kill at any moment of a race series leaves a store and
/// a save file that load without complaint and hold at least the last completed race's progress.
/// </summary>
// Starts and kills real game processes: left out of the quick loop (--filter "Category!=Slow").
[Trait("Category", "Slow")]
public sealed partial class ProcessEndTests : IDisposable
{
    private const int Kills = 30;
    private readonly ScratchDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [GeneratedRegex(@"^race (\d+): level (\d+) (won|lost) in .* coins (\d+)$")]
    private static partial Regex RaceLine();

    private sealed class Series : IDisposable
    {
        private readonly List<string> _lines = new();

        public Series(string dataDir, int seed)
        {
            Process = Process.Start(GameProcess.StartInfo(["--headless", "--autoplay", "--races", "100000", "--ads", "flaky",
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir]))!;
            Process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line)
                {
                    lock (_lines)
                    {
                        _lines.Add(line);
                    }
                }
            };
            Process.ErrorDataReceived += (_, _) => { };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string[] Lines
        {
            get
            {
                lock (_lines)
                {
                    return _lines.ToArray();
                }
            }
        }

        public bool WaitForRaces(int count, TimeSpan limit)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < limit && !Process.HasExited)
            {
                if (Lines.Count(l => l.StartsWith("race ", StringComparison.Ordinal)) >= count)
                {
                    return true;
                }
                Thread.Sleep(20);
            }
            return false;
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill();
            }
            Process.WaitForExit();
            Process.Dispose();
        }
    }

    [Theory]
    [InlineData("HUP")]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_quits_cleanly_with_the_store_and_log_flushed(string signal)
    {
        using var series = new Series(_dir.Path, seed: 3);
        Assert.True(series.WaitForRaces(2, TimeSpan.FromSeconds(120)), "the series did not run two races");

        Send(signal, series.Process);
        if (signal == "INT" && InterruptIgnoredHere())
        {
            // Started in the background, the game inherits an ignored Ctrl+C and keeps it so, as
            // every background job does; it must go on racing, and a stop still quits it cleanly.
            Assert.False(series.Process.WaitForExit(TimeSpan.FromSeconds(2)), "an ignored SIGINT ended the game");
            Send("TERM", series.Process);
        }
        Assert.True(series.Process.WaitForExit(TimeSpan.FromSeconds(30)), $"SIG{signal} did not end the game");

        Assert.Equal(0, series.Process.ExitCode);
        var last = RaceLine().Match(series.Lines.Last(l => l.StartsWith("race ", StringComparison.Ordinal)));
        var log = new Log();
        var store = new KeyValueStore(_dir.File(KeyValueStore.FileName), log, StoredRanges.Create());
        Assert.Empty(log.Lines);
        Assert.True(store.GetInt(PreConsts.LEVEL_L) >= int.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture) - 1);
        // The log's last line is whole: the quit flushed it.
        Assert.EndsWith("\n", File.ReadAllText(_dir.File(Bootstrap.LogFileName)), StringComparison.Ordinal);
    }

    private static void Send(string signal, Process target)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", signal, target.Id.ToString(CultureInfo.InvariantCulture)]))!;
        kill.WaitForExit();
    }

    /// <summary>Whether this process ignores SIGINT (a background job does), so its children do too.</summary>
    private static bool InterruptIgnoredHere()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << 1)) != 0;
    }

    [Fact]
    public void Killed_thirty_times_mid_series_the_store_and_save_file_load_clean_and_never_lose_a_completed_race()
    {
#pragma warning disable RS0030 // A fixed seed gives the same test input on every run; no engine draws from it.
        var random = new Random(20_261_224);
#pragma warning restore RS0030
        var levelBefore = 0;
        var skinsBefore = new List<int>();
        var survived = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            string[] lines;
            using (var series = new Series(_dir.Path, seed: kill + 1))
            {
                // Some kills land in start-up, most in a race, some in the writes between races.
                var first = kill % 3 == 0 ? 0 : 1;
                Assert.True(first == 0 || series.WaitForRaces(first, TimeSpan.FromSeconds(120)), $"kill {kill}: no race finished");
                Thread.Sleep(random.Next(50, 2500));
                Assert.False(series.Process.HasExited, $"kill {kill}: the game ended on its own");
                series.Process.Kill();
                series.Process.WaitForExit();
                lines = series.Lines;
            }

            var log = new Log();
            var store = new KeyValueStore(_dir.File(KeyValueStore.FileName), log, StoredRanges.Create());
            var skins = new SkinSaveFile(_dir.File(PreConsts.SaveSkinFileName), log).LoadSkin();
            Assert.True(log.Lines.Count == 0, $"kill {kill}: {string.Join(" | ", log.Lines.Select(l => l.Text))}");

            var level = store.GetInt(PreConsts.LEVEL_L);
            var coins = store.GetInt(PreConsts.COIN_N);
            Assert.True(level >= levelBefore, $"kill {kill}: level went back from {levelBefore} to {level}");
            Assert.True(skinsBefore.All(skins.Contains), $"kill {kill}: owned skins went from [{string.Join(", ", skinsBefore)}] to [{string.Join(", ", skins)}]");
            var races = lines.Select(l => RaceLine().Match(l)).Where(m => m.Success).ToArray();
            if (races.Length > 0)
            {
                var last = races[^1];
                var shown = int.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture);
                var won = last.Groups[3].Value == "won";
                Assert.True(level >= (won ? shown : shown - 1), $"kill {kill}: the store has level index {level} after \"{last.Value}\"");
                // Coins only fall when the shop sells a skin, which the save file then shows.
                var lineCoins = int.Parse(last.Groups[4].Value, CultureInfo.InvariantCulture);
                Assert.True(coins >= lineCoins || skins.Count > skinsBefore.Count, $"kill {kill}: {coins} coins after \"{last.Value}\"");
            }
            // Nothing the game keeps (store, save file, the services' device files) was ever found damaged and set aside.
            Assert.Empty(Directory.GetFiles(_dir.Path, "*" + AtomicFile.AsideSuffix + "*"));
            levelBefore = level;
            skinsBefore = skins;
            survived++;
        }
        Assert.Equal(Kills, survived);
    }
}
