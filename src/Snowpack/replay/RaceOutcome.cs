using System.Globalization;

namespace Snowpack;

/// <summary>
/// How the last race ended against the level's best time, which the store keeps per level file
/// under "bestTime.levelN" (game seconds from the tap to the finish of a won race). A level past
/// the last file is built from one of the files and shares that file's best, so the store holds
/// one best per file however far the player gets. The win panel reads it.
/// </summary>
public sealed class RaceOutcome
{
    public const string KeyPrefix = "bestTime.level";

    /// <summary>A stored best outside 0..this is damage and reads as none.</summary>
    public const float MaxSeconds = 24f * 60f * 60f;

    /// <summary>The index of the level file the race was built from.</summary>
    public int Template { get; private set; }

    public bool Won { get; private set; }

    public double Seconds { get; private set; }

    /// <summary>The won race beat the stored best (or there was none).</summary>
    public bool NewBest { get; private set; }

    /// <summary>The best before this race, when there was one.</summary>
    public float? PreviousBest { get; private set; }

    /// <summary>The key of the best of level file <paramref name="template"/> (0-based): "bestTime.level1" for the first.</summary>
    public static string Key(int template) => KeyPrefix + (template + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored best of level file <paramref name="template"/>, or null (none, or a damaged value, which is logged).</summary>
    public static float? Best(Engine engine, int template)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var store = Prefs.Of(engine).Store;
        var key = Key(template);
        if (!store.HasKey(key))
        {
            return null;
        }
        var value = store.GetFloat(key, -1f);
        if (!(value > 0f && value <= MaxSeconds))
        {
            engine.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Stored best time {key} = {value} is outside 0..{MaxSeconds} s; it is not counted"));
            return null;
        }
        return value;
    }

    /// <summary>Notes the end of a race on level file <paramref name="template"/>; a won race faster than its best becomes the best.</summary>
    public void Finished(Engine engine, int template, bool won, double seconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Template = template;
        Won = won;
        Seconds = seconds;
        // A race on no known file (no level was built) has no best to beat or to set.
        PreviousBest = template >= 0 ? Best(engine, template) : null;
        NewBest = template >= 0 && won && seconds > 0 && seconds <= MaxSeconds && (PreviousBest is not { } best || seconds < best);
        if (NewBest)
        {
            Prefs.Of(engine).Store.SetFloat(Key(template), (float)seconds);
        }
    }

    /// <summary>What the win panel says when the race beat an earlier best: "New best!" and by how much; else nothing.</summary>
    public string BestLine() => NewBest && PreviousBest is { } before
        ? string.Create(CultureInfo.InvariantCulture, $"New best! {before - Seconds:F1} s faster")
        : "";
}
