namespace Snowpack;

/// <summary>One wearable skin (content/skins.json). Its index in <see cref="GameManager.skins"/> is its id everywhere.</summary>
public sealed record Skin
{
    /// <summary>Display name; nothing reads it.</summary>
    public string name { get; set; } = "";

    /// <summary>Sprite id of the skin's picture on its shop card.</summary>
    public string avt { get; set; } = "";

    /// <summary>Mesh id the character wears with this skin.</summary>
    public string mesh { get; set; } = "";

    /// <summary>Material id (colours and accessories) worn with this skin.</summary>
    public string material { get; set; } = "";

    /// <summary>Main colour of the material, "#rrggbb" (suit and hat).</summary>
    public string body { get; set; } = "#ffffff";

    /// <summary>Second colour of the material, "#rrggbb" (scarf, gloves and boots).</summary>
    public string accent { get; set; } = "#202020";

    /// <summary>What the racer wears on its head (one of <see cref="SkinLook.Hats"/>).</summary>
    public string hat { get; set; } = "beanie";

    /// <summary>What else it wears (one of <see cref="SkinLook.Extras"/>).</summary>
    public string extra { get; set; } = "none";
}
