namespace Snowpack;

/// <summary>
/// The racer's authored tuning (content/player.json). Every value is checked when it loads;
/// a bad file names itself, the key, what it holds and what would be right.
/// </summary>
public sealed record PlayerTuning
{
    public const string FileName = "player.json";

    /// <summary>Forward speed in both modes, world units per second.</summary>
    public float Speed { get; set; } = 4f;

    /// <summary>Turning on the ground, degrees per second.</summary>
    public float rotateSpeed { get; set; } = 720f;

    /// <summary>Turning to the road's direction, degrees per second.</summary>
    public float rotateSpeedRoad { get; set; } = 360f;

    /// <summary>Seconds the double-speed boost lasts.</summary>
    public float timeFasterSpeed { get; set; } = 5f;

    /// <summary>Degrees the ball's model rolls per physics step while the racer runs.</summary>
    public float ballSpeed { get; set; } = 7f;

    /// <summary>The ball's growth rate before it first enters its growth band (0: the band sets it).</summary>
    public float ballValueIncreas { get; init; }

    /// <summary>Reads and checks the tuning file in <paramref name="contentDir"/>.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable or holds a bad value.</exception>
    public static PlayerTuning LoadFrom(string contentDir)
    {
        var path = Path.Combine(contentDir, FileName);
        // Messages name the file as the content folder knows it, like the level loader's.
        var shown = $"{ContentPaths.FolderName}/{FileName}";
        if (!File.Exists(path))
        {
            throw new ContentException(shown, "(file)", $"the racer's tuning file is missing; ship {shown} with Speed, rotateSpeed, rotateSpeedRoad, timeFasterSpeed and ballSpeed");
        }
        return Parse(ContentJson.ReadFile(path, shown), shown);
    }

    /// <summary>Parses and checks tuning text; <paramref name="source"/> names it in messages.</summary>
    /// <exception cref="ContentException">The text is not valid tuning.</exception>
    public static PlayerTuning Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        var tuning = ContentJson.Read<PlayerTuning>(json, source);
        tuning.Validate(source);
        return tuning;
    }

    /// <exception cref="ContentException">A value is out of range.</exception>
    public void Validate(string source)
    {
        Check(source, nameof(Speed), Speed, 0.5f, 20f, "world units per second");
        Check(source, nameof(rotateSpeed), rotateSpeed, 30f, 3600f, "degrees per second");
        Check(source, nameof(rotateSpeedRoad), rotateSpeedRoad, 30f, 3600f, "degrees per second");
        Check(source, nameof(timeFasterSpeed), timeFasterSpeed, 0f, 60f, "seconds");
        Check(source, nameof(ballSpeed), ballSpeed, 0f, 45f, "degrees per physics step");
        Check(source, nameof(ballValueIncreas), ballValueIncreas, 0f, 2f, "size per second");
    }

    private static void Check(string source, string key, float value, float min, float max, string unit)
    {
        if (!float.IsFinite(value) || value < min || value > max)
        {
            throw new ContentException(source, key, $"is {value}; it must be between {min} and {max} ({unit})");
        }
    }
}
