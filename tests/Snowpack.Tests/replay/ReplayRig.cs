using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Replay;

/// <summary>Where every racer stood when a recording ended: a replay must put them there to the bit.</summary>
internal sealed record RaceSnapshot(Vector3 Player, float Ball, Vector3[] Rivals, double Clock)
{
    public static RaceSnapshot Take(Engine engine)
    {
        var player = PlayerControler.ins!;
        var rivals = LevelManager.instance!.enemys.Select(e => e.transform.position).ToArray();
        return new RaceSnapshot(player.transform.position, player.Ball?.Size ?? -1f, rivals, engine.Time.timeAsDouble);
    }

    public void AssertSame(RaceSnapshot other)
    {
        Assert.Equal(Player, other.Player);
        Assert.Equal(Ball, other.Ball);
        Assert.Equal(Rivals, other.Rivals);
        Assert.Equal(Clock, other.Clock);
    }
}

/// <summary>A finished recording with the series' line for its race and the racers' places when it ended.</summary>
internal sealed record RecordedRace(RaceRecording Recording, RaceSnapshot At, string Line);

/// <summary>Records bot races the way the window plays them, and plays recordings back headless.</summary>
internal static class ReplayRig
{
    /// <summary>
    /// Plays <paramref name="races"/> bot races from stored level <paramref name="levelIndex"/> in a
    /// loop whose frame times vary as a window's do (between 1/120 and 1/30 s, a long hitch now and
    /// then); returns every finished recording, read back from its file's bytes.
    /// </summary>
    public static List<RecordedRace> Record(int levelIndex, int races, int seed = 3, bool varying = true, GameContent? content = null, Action<Engine, int>? input = null, bool idle = false)
    {
        using var dir = new ScratchDir();
        using (var before = new StoreFile(dir.File(KeyValueStore.FileName)))
        {
            before.Store.SetInt(PreConsts.LEVEL_L, levelIndex);
        }
        using var game = HeadlessGame.Start(dir.Path, seed: seed, adsMode: "fill", content: content);
        var series = RaceSeries.Attach(game.Engine, races: races, output: null, raceLimitSeconds: 400f, idle: idle);
        var recorder = game.Engine.Services.Get<RaceRecorder>()!;
        var control = game.Engine.Services.Get<HostControl>()!;
        var frameTimes = new Rng(seed + 100);
        var found = new List<(RaceRecording, RaceSnapshot)>();
        RaceRecording? seen = null;
        for (var frame = 0; frame < 60 * 60 * 20 && !control.ExitRequested; frame++)
        {
            input?.Invoke(game.Engine, frame);
            var delta = !varying ? 1f / 60f : frame % 997 == 500 ? 0.45f : frameTimes.Range(1f / 120f, 1f / 30f);
            game.Engine.Tick(delta);
            if (recorder.Last is { } last && !ReferenceEquals(last, seen))
            {
                seen = last;
                found.Add((RaceRecording.FromBytes(last.ToBytes()), RaceSnapshot.Take(game.Engine)));
            }
        }
        Assert.True(control.ExitRequested, "the series did not end");
        Assert.True(series.Failure is null, series.Failure);
        Assert.Equal(races, found.Count);
        return found.Select((f, i) => new RecordedRace(f.Item1, f.Item2, series.Lines[i])).ToList();
    }

    /// <summary>Plays <paramref name="recording"/> in a fresh headless game; its result line and where the racers were at its end.</summary>
    public static (string? Line, RaceSnapshot At) Play(RaceRecording recording, GameContent? content = null)
    {
        using var dir = new ScratchDir();
        File.WriteAllBytes(dir.File(KeyValueStore.FileName), recording.Store);
        using var game = HeadlessGame.Start(dir.Path, seed: 1, adsMode: AdSimulationModes.ModeName(recording.Ads), content: content, record: false);
        var driver = ReplayDriver.Attach(game.Engine, recording, output: null, exitWhenDone: true);
        Assert.True(game.RunUntil(() => driver.Done, 60 * 60 * 20), "the replay did not end");
        return (driver.ResultLine, RaceSnapshot.Take(game.Engine));
    }

    /// <summary>"race 2: level 3 won in 24.2 s" of a series line, before what came between races.</summary>
    public static string RaceOf(string line) => line[..(line.IndexOf(" s,", StringComparison.Ordinal) + 2)];
}

/// <summary>A store file written before a game starts, as an earlier session left it.</summary>
internal sealed class StoreFile(string path) : IDisposable
{
    public KeyValueStore Store { get; } = new(path, new Log());

    public void Dispose() => Store.Flush();
}
