using System.Globalization;

namespace Snowpack;

/// <summary>One gift as content/wheel.json writes it.</summary>
public sealed record WheelGiftData
{
    /// <summary>Coins won; also the slot's label.</summary>
    public int Amount { get; init; }

    /// <summary>Weight in the draw; 0 never wins.</summary>
    public int chance { get; init; }
}

/// <summary>The lucky wheel's authored content: the gift table in slot order and the free spin's cooldown.</summary>
public sealed record WheelTable
{
    public const string FileName = "wheel.json";

    public const int MinGifts = 2;

    public const int MaxGifts = 12;

    /// <summary>Seconds a free spin makes the next one wait.</summary>
    public float timeTotalSpin { get; set; } = 20f;

    public WheelGiftData[] gifts { get; set; } = [];

    /// <summary>For content made in code (tests): eight slots of equal chance.</summary>
    public static WheelTable Plain { get; } = new()
    {
        gifts = [.. Enumerable.Range(1, 8).Select(i => new WheelGiftData { Amount = i * 10, chance = 1 })],
    };

    /// <summary>A fresh gift list for the wheel: each gift's id is its slot.</summary>
    public List<valueGift> CreateGifts() =>
        [.. gifts.Select((g, i) => new valueGift { Amount = g.Amount, chance = g.chance, id = i })];

    public static WheelTable Load(string contentDir)
    {
        ArgumentNullException.ThrowIfNull(contentDir);
        var shown = "content/" + FileName;
        var json = ContentJson.ReadFile(Path.Combine(contentDir, FileName), shown, "; it lists the lucky wheel's gifts and its cooldown");
        return Parse(json, shown);
    }

    /// <exception cref="ContentException">The table cannot drive a wheel.</exception>
    public static WheelTable Parse(string json, string file)
    {
        var table = ContentJson.Read<WheelTable>(json, file);
        if (!float.IsFinite(table.timeTotalSpin) || table.timeTotalSpin < 1f || table.timeTotalSpin > 86400f)
        {
            throw new ContentException(file, "timeTotalSpin", string.Create(CultureInfo.InvariantCulture, $"is {table.timeTotalSpin}; the cooldown must be between 1 and 86400 seconds"));
        }
        if (table.gifts.Length is < MinGifts or > MaxGifts)
        {
            throw new ContentException(file, "gifts", $"lists {table.gifts.Length} gifts; the disc has {MinGifts} to {MaxGifts} slots, one gift each");
        }
        var total = 0L;
        for (var i = 0; i < table.gifts.Length; i++)
        {
            var g = table.gifts[i];
            if (g.Amount is < 1 or > 100000)
            {
                throw new ContentException(file, $"gifts[{i}].Amount", $"is {g.Amount}; a prize is 1 to 100000 coins");
            }
            if (g.chance is < 0 or > 1000000)
            {
                throw new ContentException(file, $"gifts[{i}].chance", $"is {g.chance}; a weight is 0 (never) to 1000000");
            }
            total += g.chance;
        }
        if (total == 0)
        {
            throw new ContentException(file, "gifts", "every chance is 0; give at least one gift a positive chance, or the wheel has nothing to draw");
        }
        return table;
    }
}
