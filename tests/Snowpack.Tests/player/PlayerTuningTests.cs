/*
 * Starts a headless game on a scratch copy of the shipped content whose player.json is broken or
 * absent, and checks the ContentException and the log it leaves. Faults pairs each fault with the
 * expected entry and wording, Tuning turns the fault into file text, and ContentWith puts that
 * text into the copy. A last test loads the shipped file itself, so the limits are also held
 * against real data.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Player;

/// <summary>
/// The racer's tuning (content/player.json) missing or out of range stops start-up with one
/// content message that names the file as content/player.json, as the level loader does.
/// </summary>
public sealed class PlayerTuningTests
{
    /// <summary>
    /// BallSpeedNegative is served by the default arm of Tuning, so a new member without an arm of
    /// its own would silently test a negative ballSpeed.
    /// </summary>
    public enum TuningFault
    {
        Missing,
        SpeedTooHigh,
        SpeedNotANumber,
        RotateSpeedTooLow,
        BallSpeedNegative,
    }

    /// <summary>
    /// Tuning edits this by exact text, spacing included; if the layout changes, Replace finds
    /// nothing and the game gets valid tuning. The opening quote in the search text keeps "Speed"
    /// from matching inside "rotateSpeed" or "ballSpeed".
    /// </summary>
    private const string Good = """{ "Speed": 4, "rotateSpeed": 720, "rotateSpeedRoad": 360, "timeFasterSpeed": 5, "ballSpeed": 7, "ballValueIncreas": 0 }""";

    public static TheoryData<TuningFault, string, string> Faults() => new()
    {
        // fault, entry, what the message says
        { TuningFault.Missing, "(file)", "the racer's tuning file is missing; ship content/player.json" },
        { TuningFault.SpeedTooHigh, "Speed", "is 25; it must be between 0.5 and 20 (world units per second)" },
        { TuningFault.SpeedNotANumber, "Speed", "" },
        { TuningFault.RotateSpeedTooLow, "rotateSpeed", "is 5; it must be between 30 and 3600 (degrees per second)" },
        { TuningFault.BallSpeedNegative, "ballSpeed", "is -1; it must be between 0 and 45" },
    };

    /// <summary>The file as the fault leaves it; null for no file.</summary>
    private static string? Tuning(TuningFault fault) => fault switch
    {
        TuningFault.Missing => null,
        TuningFault.SpeedTooHigh => Good.Replace("\"Speed\": 4", "\"Speed\": 25", StringComparison.Ordinal),
        TuningFault.SpeedNotANumber => Good.Replace("\"Speed\": 4", "\"Speed\": \"fast\"", StringComparison.Ordinal),
        TuningFault.RotateSpeedTooLow => Good.Replace("\"rotateSpeed\": 720", "\"rotateSpeed\": 5", StringComparison.Ordinal),
        _ => Good.Replace("\"ballSpeed\": 7", "\"ballSpeed\": -1", StringComparison.Ordinal),
    };

    /// <summary>A copy of the shipped content with player.json replaced (or removed).</summary>
    private static ScratchDir ContentWith(string? tuning)
    {
        // The caller owns the returned directory and disposes it.
        var dir = new ScratchDir();
        var shipped = ContentPaths.Find();
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir.Path, Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders, so the target's folder must exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var player = Path.Combine(dir.Path, PlayerTuning.FileName);
        // Deleting first makes null mean a missing file; the other faults then write their text in
        // its place.
        File.Delete(player);
        if (tuning is not null)
        {
            File.WriteAllText(player, tuning);
        }
        return dir;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Bad_tuning_is_one_content_message_naming_content_player_json(TuningFault fault, string entry, string problem)
    {
        using var content = ContentWith(Tuning(fault));
        using var data = new ScratchDir();

        var e = Assert.Throws<ContentException>(() => HeadlessGame.Start(data.Path, contentDir: content.Path));

        Assert.Equal("content/player.json", e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        // The scratch directory's path must not appear in the message, which names the file by its
        // content path only.
        Assert.DoesNotContain(content.Path, e.Message, StringComparison.Ordinal);
        var logged = File.ReadAllLines(data.File(Bootstrap.LogFileName)).Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToArray();
        // Comparing the whole array requires exactly one error line, equal to the exception's
        // message; a second error or a message split over lines fails.
        Assert.Equal(["error: " + e.Message], logged);
    }

    [Fact]
    public void The_shipped_tuning_loads()
    {
        var tuning = PlayerTuning.LoadFrom(ContentPaths.Find());

        // These are the same bounds that the SpeedTooHigh message quotes.
        Assert.InRange(tuning.Speed, 0.5f, 20f);
    }
}
