using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Snowpack.Platform;

/// <summary>
/// Where the window was when the game last closed: its windowed size (screen units, the size
/// it goes back to when full screen is left), its position, and whether it was full screen. Kept
/// in <see cref="FileName"/> in the data directory and checked like every setting read from a
/// file: a value of the wrong type or outside its range takes its default, and the file's
/// faults are named in one log line. A file that does not read at all is kept aside
/// (<c>window.json.bad-N</c>) and the window opens as on a first launch.
/// </summary>
public sealed record WindowSettings
{
    public const string FileName = "window.json";

    /// <summary>How far from the origin a remembered position may lie, in screen units (several monitors side by side).</summary>
    public const int MaxPosition = 32768;

    public static WindowSettings Default { get; } = new();

    public int Width { get; init; } = LaunchOptions.DefaultWidth;

    public int Height { get; init; } = LaunchOptions.DefaultHeight;

    /// <summary>The window's top-left corner; null lets the system place it.</summary>
    public int? X { get; init; }

    public int? Y { get; init; }

    public bool Fullscreen { get; init; }

    public static string PathIn(string dataDir) => System.IO.Path.Combine(dataDir, FileName);

    /// <summary>Reads the file in <paramref name="dataDir"/>; a missing file is a first launch and says nothing.</summary>
    public static WindowSettings Load(string dataDir, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = PathIn(dataDir);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return Default;
            }
            // Through the regular-file reader like every kept file: a pipe or a device here must not hang or flood start-up.
            text = RegularFile.ReadAllText(path, RegularFile.StoreCap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName}: could not be read ({e.Message}); the window opens at its default size and place");
            return Default;
        }
        var settings = Parse(text, out var problem);
        if (settings is null)
        {
            var aside = AtomicFile.MoveAside(path);
            log.Warning($"{FileName}: {problem}; kept aside as {(aside is null ? "it was" : System.IO.Path.GetFileName(aside))}, the window opens at its default size and place");
            return Default;
        }
        if (problem is not null)
        {
            log.Warning($"{FileName}: {problem}");
        }
        return settings;
    }

    /// <summary>
    /// The settings a file's text holds; null when it is not a JSON object at all. <paramref name="problem"/>
    /// names every value that fell back to its default (or why nothing read), else null.
    /// </summary>
    public static WindowSettings? Parse(string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException)
        {
            problem = "not JSON";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            var faults = new List<string>();
            var settings = Default;

            var width = Whole(root, "width", LaunchCommand.MinWindowSide, LaunchCommand.MaxWindowSide, faults);
            var height = Whole(root, "height", LaunchCommand.MinWindowSide, LaunchCommand.MaxWindowSide, faults);
            // A size is one value: half of one would open a window of a shape nobody chose.
            if (width is { } w && height is { } h)
            {
                settings = settings with { Width = w, Height = h };
            }
            else if (root.TryGetProperty("width", out _) != root.TryGetProperty("height", out _))
            {
                faults.Add("the size needs both width and height");
            }

            var x = Whole(root, "x", -MaxPosition, MaxPosition, faults);
            var y = Whole(root, "y", -MaxPosition, MaxPosition, faults);
            if (x is not null && y is not null)
            {
                settings = settings with { X = x, Y = y };
            }
            else if (root.TryGetProperty("x", out _) != root.TryGetProperty("y", out _))
            {
                faults.Add("the position needs both x and y");
            }

            if (root.TryGetProperty("fullscreen", out var full))
            {
                if (full.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    settings = settings with { Fullscreen = full.GetBoolean() };
                }
                else
                {
                    faults.Add($"fullscreen {full.GetRawText()} is not true or false");
                }
            }

            problem = faults.Count == 0 ? null : string.Join(", ", faults) + "; those take their defaults";
            return settings;
        }
    }

    /// <summary>A whole number within its range, or null (missing, or a fault noted).</summary>
    private static int? Whole(JsonElement root, string name, int min, int max, List<string> faults)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var n))
        {
            faults.Add($"{name} {Shorten(value.GetRawText())} is not a whole number");
            return null;
        }
        if (n < min || n > max)
        {
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {n} is outside {min} to {max}"));
            return null;
        }
        return (int)n;
    }

    private static string Shorten(string raw) => raw.Length <= 24 ? raw : raw[..24] + "...";

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"width\": {Width}, \"height\": {Height}");
        if (X is { } x && Y is { } y)
        {
            sb.Append(CultureInfo.InvariantCulture, $", \"x\": {x}, \"y\": {y}");
        }
        sb.Append(Fullscreen ? ", \"fullscreen\": true}\n" : ", \"fullscreen\": false}\n");
        return sb.ToString();
    }

    /// <summary>Writes the file atomically; a folder that cannot be written costs one log line and nothing else.</summary>
    public void Save(string dataDir, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            AtomicFile.WriteAllBytes(PathIn(dataDir), Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName}: could not be written ({e.Message}); the next launch opens the window at its default size and place");
        }
    }

    /// <summary>
    /// Whether a window whose top-left corner is at (<paramref name="x"/>, <paramref name="y"/>) can be
    /// reached on one of <paramref name="monitors"/> (screen units): a corner of <paramref name="grip"/>
    /// units square inside the window lies wholly on one, so the player can see it and drag it.
    /// </summary>
    public static bool Reachable(int x, int y, ReadOnlySpan<(int X, int Y, int Width, int Height)> monitors, int grip = 48)
    {
        foreach (var m in monitors)
        {
            if (x >= m.X && y >= m.Y && (long)x + grip <= (long)m.X + m.Width && (long)y + grip <= (long)m.Y + m.Height)
            {
                return true;
            }
        }
        return false;
    }
}
