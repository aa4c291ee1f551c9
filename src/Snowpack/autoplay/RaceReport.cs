using System.Text.Json;
using System.Text.Json.Serialization;

namespace Snowpack;

/// <summary>Rides of one side of the race, per contraption.</summary>
public sealed record RideCounts
{
    public int sling { get; init; }

    public int railway { get; init; }

    public int bridge { get; init; }
}

/// <summary>
/// One race as the tuning report writes it (one JSON object per line). A plain record so that
/// more figures are one property more; <see cref="RaceReportFile"/> writes whatever it holds.
/// </summary>
public sealed record RaceReport
{
    /// <summary>1-based count of the race in the series.</summary>
    public int race { get; init; }

    /// <summary>The level number the player sees (stored index + 1).</summary>
    public int level { get; init; }

    /// <summary>"won" or "lost".</summary>
    public string result { get; init; } = "";

    /// <summary>Game seconds from the tap to play to the finish.</summary>
    public double raceTime { get; init; }

    /// <summary>
    /// How far the player was ahead of the leading opponent along the course when the race ended
    /// (negative: behind), in world units; null without opponents.
    /// </summary>
    public float? margin { get; init; }

    public RideCounts playerRides { get; init; } = new();

    public RideCounts opponentRides { get; init; } = new();

    public int pigKnockOvers { get; init; }

    /// <summary>Knock-overs where the player's ball met an opponent's.</summary>
    public int ballKnockOvers { get; init; }

    public int boostsOffered { get; init; }

    public int boostsTaken { get; init; }

    /// <summary>Times the player's racer was put back after a fall.</summary>
    public int recoveries { get; init; }

    public int opponentRecoveries { get; init; }

    /// <summary>What the engine held when the race was reported: scene objects, routines, tweens, colliders and bodies (see <see cref="EngineCensus"/>).</summary>
    public int liveObjects { get; init; }

    /// <summary>Managed heap in use then, in bytes, without forcing a collection (garbage not yet collected counts).</summary>
    public long heapBytes { get; init; }

    internal static RaceReport From(int race, int storedLevel, bool won, double seconds, RaceEnd end, RaceTally? tally, EngineCensus census) => new()
    {
        liveObjects = census.LiveObjects,
        heapBytes = census.HeapBytes,
        race = race,
        level = storedLevel + 1,
        result = won ? "won" : "lost",
        raceTime = Math.Round(seconds, 2),
        margin = end.Margin is { } m ? MathF.Round(m, 2) : null,
        playerRides = Rides(tally, player: true),
        opponentRides = Rides(tally, player: false),
        pigKnockOvers = tally?.PigKnockOvers ?? 0,
        ballKnockOvers = tally?.BallKnockOvers ?? 0,
        boostsOffered = tally?.BoostsOffered ?? 0,
        boostsTaken = tally?.BoostsTaken ?? 0,
        recoveries = end.Recoveries,
        opponentRecoveries = end.OpponentRecoveries,
    };

    private static RideCounts Rides(RaceTally? tally, bool player)
    {
        if (tally is null)
        {
            return new RideCounts();
        }
        int Of(RideKind k) => player ? tally.PlayerRides(k) : tally.OpponentRides(k);
        return new RideCounts { sling = Of(RideKind.Sling), railway = Of(RideKind.Railway), bridge = Of(RideKind.Bridge) };
    }
}

/// <summary>What the report reads off the racers when a race ends, before the next build replaces them.</summary>
internal readonly record struct RaceEnd(float? Margin, int Recoveries, int OpponentRecoveries)
{
    public static RaceEnd Take(GameController? controller)
    {
        var player = controller?.playerControler;
        var level = controller?.levelManager;
        if (player is null || player.IsDestroyed)
        {
            return default;
        }
        var z = player.transform.position.Z;
        float? lead = null;
        var theirs = 0;
        if (level is not null)
        {
            foreach (var enemy in level.enemys)
            {
                if (enemy.IsDestroyed)
                {
                    continue;
                }
                var ez = enemy.transform.position.Z;
                lead = lead is { } l ? MathF.Max(l, ez) : ez;
                theirs += enemy.GetComponent<OpponentRecovery>()?.Recoveries ?? 0;
            }
        }
        return new RaceEnd(z - lead, player.GetComponent<RaceRecovery>()?.Recoveries ?? 0, theirs);
    }
}

/// <summary>The report file: replaced when the series starts, one line per race, flushed as it goes.</summary>
internal sealed class RaceReportFile
{
    private readonly string _path;
    private readonly Log _log;
    private bool _failed;

    public RaceReportFile(string path, Log log)
    {
        _path = path;
        _log = log;
        Guard(() =>
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir)
            {
                Directory.CreateDirectory(dir);
            }
            File.WriteAllText(path, "");
        });
    }

    public void Write(RaceReport report) => Guard(() => File.AppendAllText(_path, JsonSerializer.Serialize(report, RaceReportJson.Default.RaceReport) + "\n"));

    /// <summary>A report that cannot be written costs one warning; the races go on.</summary>
    private void Guard(Action write)
    {
        if (_failed)
        {
            return;
        }
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _log.Warning($"Cannot write the race report {_path} ({e.Message}); the races go on without it. Check that the folder is writable.");
        }
    }
}

/// <summary>Writes the reports with generated code; every property is written, null ones too.</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(RaceReport))]
internal sealed partial class RaceReportJson : JsonSerializerContext;
