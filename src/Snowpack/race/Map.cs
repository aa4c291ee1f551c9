namespace Snowpack;

/// <summary>One entry of the level table: a display name and the template whose root carries a <see cref="LevelManager"/>.</summary>
public sealed class Map
{
    public Map(string map, ObjectTemplate level)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(level);
        this.map = map;
        this.level = level;
    }

    /// <summary>Display name; nothing reads it.</summary>
    public string map;

    public ObjectTemplate level;

    /// <summary>A hash of the files the level is built from (its own, the racers' tuning): a replay of other content is refused.</summary>
    public ulong ContentHash { get; init; }
}
