namespace Snowpack;

/// <summary>One kind of opponent ("easy", "normal", "hard") as content/opponents.json tunes it.</summary>
// Settable rather than init-only: the generated reader then starts from these defaults and sets
// only what the file holds (with init-only properties it would clear every field left out).
public sealed record OpponentKind
{
    /// <summary>Walking speed, world units per second.</summary>
    public float speed { get; set; } = 3f;

    /// <summary>Turn rate until the first arrival, degrees per second.</summary>
    public float rotationSpeed { get; set; } = 400f;

    /// <summary>The least whole ball size it waits for before it heads for its road.</summary>
    public int randomSizeMin { get; set; } = 1;

    /// <summary>The greatest; the size is drawn once per run from min to max.</summary>
    public int randomSizeMax { get; set; } = 2;
}

/// <summary>
/// The opponents' authored tuning (content/opponents.json): a kind per difficulty and the
/// ball's starting values. Every value is checked when it loads, like the racer's tuning.
/// Settable for the same reason as <see cref="OpponentKind"/>; nothing changes a loaded tuning.
/// </summary>
public sealed record OpponentTuning
{
    public const string FileName = "opponents.json";

    public static readonly OpponentTuning Default = new();

    public OpponentKind easy { get; set; } = new() { speed = 2.6f, randomSizeMin = 1, randomSizeMax = 2 };

    public OpponentKind normal { get; set; } = new() { speed = 3f };

    public OpponentKind hard { get; set; } = new() { speed = 3.4f };

    /// <summary>The ball's size at the start of a run.</summary>
    public float ballSize { get; set; } = 0.5f;

    /// <summary>Degrees the ball's model rolls per frame.</summary>
    public float ballSpeed { get; set; } = 4f;

    /// <summary>The ball's growth rate before it first enters its growth band (0: the band sets it).</summary>
    public float ballValueIncreas { get; set; }

    /// <summary>The kind named in a level file.</summary>
    public OpponentKind Kind(string type) => type switch
    {
        "easy" => easy,
        "hard" => hard,
        _ => normal,
    };

    /// <summary>Reads and checks the tuning file in <paramref name="contentDir"/>.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable or holds a bad value.</exception>
    public static OpponentTuning LoadFrom(string contentDir)
    {
        ArgumentNullException.ThrowIfNull(contentDir);
        var path = Path.Combine(contentDir, FileName);
        if (!File.Exists(path))
        {
            throw new ContentException(path, "(file)", $"the opponents' tuning file is missing; ship content/{FileName} with easy, normal and hard (speed, rotationSpeed, randomSizeMin, randomSizeMax) and ballSize");
        }
        return Parse(ContentJson.ReadFile(path, path), path);
    }

    /// <exception cref="ContentException">The text is not valid tuning.</exception>
    public static OpponentTuning Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        var tuning = ContentJson.Read<OpponentTuning>(json, source);
        tuning.Validate(source);
        return tuning;
    }

    /// <exception cref="ContentException">A value is out of range.</exception>
    public void Validate(string source)
    {
        Check(source, "easy", easy);
        Check(source, "normal", normal);
        Check(source, "hard", hard);
        Range(source, nameof(ballSize), ballSize, 0.1f, 2f, "ball size");
        Range(source, nameof(ballSpeed), ballSpeed, 0f, 45f, "degrees per frame");
        Range(source, nameof(ballValueIncreas), ballValueIncreas, 0f, 2f, "size per second");
    }

    private static void Check(string source, string name, OpponentKind kind)
    {
        if (kind is null)
        {
            throw new ContentException(source, name, "is missing; give it speed, rotationSpeed, randomSizeMin and randomSizeMax");
        }
        Range(source, name + ".speed", kind.speed, 0.5f, 20f, "world units per second");
        Range(source, name + ".rotationSpeed", kind.rotationSpeed, 30f, 3600f, "degrees per second");
        // The ball stops growing just above 2, so a wait for more than 2 would never end.
        if (kind.randomSizeMin < 1 || kind.randomSizeMin > 2)
        {
            throw new ContentException(source, name + ".randomSizeMin", $"is {kind.randomSizeMin}; it must be 1 or 2 (a ball grows to just above 2)");
        }
        if (kind.randomSizeMax < kind.randomSizeMin || kind.randomSizeMax > 2)
        {
            throw new ContentException(source, name + ".randomSizeMax", $"is {kind.randomSizeMax}; it must be from randomSizeMin ({kind.randomSizeMin}) to 2");
        }
    }

    private static void Range(string source, string key, float value, float min, float max, string unit)
    {
        if (!float.IsFinite(value) || value < min || value > max)
        {
            throw new ContentException(source, key, $"is {value}; it must be between {min} and {max} ({unit})");
        }
    }
}
