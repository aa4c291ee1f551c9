namespace Snowpack;

/// <summary>Everything the game scene is built from: the level table, the skins, the player's racer and the wheel's gifts.</summary>
public sealed class GameContent
{
    public GameContent(Map[] maps, Skin[] skins, ObjectTemplate player, string? directory = null, WheelTable? wheel = null)
    {
        ArgumentNullException.ThrowIfNull(maps);
        ArgumentNullException.ThrowIfNull(skins);
        ArgumentNullException.ThrowIfNull(player);
        if (maps.Length == 0)
        {
            throw new ArgumentException("The game needs at least one level template.", nameof(maps));
        }
        if (skins.Length == 0)
        {
            throw new ArgumentException("The game needs at least one skin.", nameof(skins));
        }
        Maps = maps;
        Skins = skins;
        Player = player;
        Directory = directory;
        Wheel = wheel ?? WheelTable.Plain;
    }

    /// <summary>Level templates in level order.</summary>
    public Map[] Maps { get; }

    public Skin[] Skins { get; }

    public ObjectTemplate Player { get; }

    /// <summary>The lucky wheel's gifts and cooldown.</summary>
    public WheelTable Wheel { get; }

    /// <summary>The content folder it came from, or null for content made in code (tests).</summary>
    public string? Directory { get; }

    /// <summary>Text resources by name (content/NAME.txt), such as the racers' name list.</summary>
    public IReadOnlyDictionary<string, string> Texts { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>The text resource <paramref name="name"/>, or null when the content has none.</summary>
    public string? Text(string name) => Texts.TryGetValue(name, out var text) ? text : null;

    /// <summary>The same content with other levels: skins, racer, wheel and texts kept.</summary>
    public GameContent WithMaps(Map[] maps) => new(maps, Skins, Player, Directory, Wheel) { Texts = Texts, Warnings = Warnings };

    /// <summary>What the content leaves to built-in values that a designer may not mean to (one log line each at start-up).</summary>
    public IReadOnlyList<string> Warnings { get; init; } = [];

    /// <summary>Loads and checks every content file; bad content throws one <see cref="ContentException"/>.</summary>
    public static GameContent Load(string contentDir)
    {
        ArgumentNullException.ThrowIfNull(contentDir);
        LevelBuilder.CheckKinds();
        var levels = LevelLoader.LoadAll(contentDir);
        var opponents = OpponentTuning.LoadFrom(contentDir);
        var names = NameList.Load(contentDir);
        var maps = levels.Select(l => new Map(l.Data.name.Length > 0 ? l.Data.name : l.FileName, LevelBuilder.Build(l, opponents))
        {
            ContentHash = ContentHash.Of(contentDir, Path.Combine(LevelLoader.LevelsFolder, l.FileName)),
        }).ToArray();
        foreach (var map in maps)
        {
            LevelBuilder.CheckBuild(map.level);
        }
        var skins = SkinLoader.Load(contentDir);
        var player = PlayerTemplate.Create(contentDir);
        var wheel = WheelTable.Load(contentDir);
        return new GameContent(maps, skins, player, contentDir, wheel)
        {
            Texts = new Dictionary<string, string>(StringComparer.Ordinal) { [HumanManager.ResourceName] = names },
            Warnings = Defaulted(contentDir, levels),
        };
    }

    /// <summary>An opponent kind a level names that opponents.json leaves out, a skin without a body colour: not errors, but never silent.</summary>
    private static string[] Defaulted(string contentDir, IReadOnlyList<LevelFile> levels)
    {
        var warnings = new List<string>();
        var opponents = ContentJson.ReadFile(Path.Combine(contentDir, OpponentTuning.FileName), OpponentTuning.FileName);
        foreach (var kind in ContentJson.Absent(opponents, LevelLoader.OpponentTypes))
        {
            var naming = levels.Where(l => l.Data.opponents.Any(o => o.type == kind)).Select(l => l.DisplayPath).ToArray();
            if (naming.Length > 0)
            {
                warnings.Add($"{ContentPaths.FolderName}/{OpponentTuning.FileName}: \"{kind}\" is missing but {naming[0]}{(naming.Length > 1 ? $" (and {naming.Length - 1} more levels)" : "")} names it; its opponents use the built-in \"{kind}\" tuning. Add \"{kind}\" to the file");
            }
        }
        var skins = ContentJson.ReadFile(Path.Combine(contentDir, SkinLoader.FileName), SkinLoader.FileName);
        foreach (var i in ContentJson.EntriesWithout(skins, "body"))
        {
            warnings.Add($"{ContentPaths.FolderName}/{SkinLoader.FileName}: [{i}].body is missing; that skin is drawn white. Give it a colour such as \"#e84a5f\"");
        }
        return [.. warnings];
    }
}
