/*
 * Reads the skin table, checks it, and turns each skin's two hex colours into vectors that can be
 * looked up by material id. Load reads the file and Parse checks it, stopping at the first bad
 * entry with a ContentException. SkinPalette does no checks of its own: it relies on Parse for
 * unique materials and readable colours, and otherwise lets a later skin replace an earlier one
 * and shows an unreadable colour as white.
 */
using System.Globalization;

namespace Snowpack;

/// <summary>The colours behind each skin material id, for whoever draws the characters (a service on the engine).</summary>
public sealed class SkinPalette
{
    private readonly Dictionary<string, (Vector4 Body, Vector4 Accent)> _colors = new(StringComparer.Ordinal);

    public SkinPalette(IEnumerable<Skin> skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        foreach (var s in skins)
        {
            _colors[s.material] = (SkinLoader.ParseColor(s.body), SkinLoader.ParseColor(s.accent));
        }
    }

    /// <summary>
    /// An unknown or null material still fills both outputs, with a white body and a near-black
    /// accent, so a caller can draw with them even when the result is false.
    /// </summary>
    public bool TryGet(string? material, out Vector4 body, out Vector4 accent)
    {
        if (material is not null && _colors.TryGetValue(material, out var c))
        {
            (body, accent) = c;
            return true;
        }
        body = Vector4.One;
        accent = new Vector4(0.1f, 0.1f, 0.1f, 1f);
        return false;
    }
}

/// <summary>Loads and checks content/skins.json: the skin table, in id order.</summary>
public static class SkinLoader
{
    public const string FileName = "skins.json";

    /// <summary>The shop's first page always shows six cards.</summary>
    public const int MinSkins = 6;

    public static Skin[] Load(string contentDir)
    {
        ArgumentNullException.ThrowIfNull(contentDir);
        var path = Path.Combine(contentDir, FileName);
        var shown = "content/" + FileName;
        return Parse(ContentJson.ReadFile(path, shown, $"; it lists the skins, at least {MinSkins}"), shown);
    }

    public static Skin[] Parse(string json, string file)
    {
        var skins = ContentJson.Read<Skin[]>(json, file);
        if (skins.Length < MinSkins)
        {
            throw new ContentException(file, "(file)", $"lists {skins.Length} skins; the shop needs at least {MinSkins}");
        }
        // Add returns false for a value already in the set, which is how repeats are found below.
        // Ordinal comparison matches the palette's dictionary, so "Red" and "red" are two
        // materials in both.
        var materials = new HashSet<string>(StringComparer.Ordinal);
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < skins.Length; i++)
        {
            var s = skins[i];
            var at = $"[{i}]";
            foreach (var (field, value) in new[] { ("name", s.name), ("avt", s.avt), ("mesh", s.mesh), ("material", s.material) })
            {
                if (string.IsNullOrWhiteSpace(value))
                {
                    throw new ContentException(file, $"{at}.{field}", "is empty; every skin needs a name, an avatar sprite (avt), a mesh and a material id");
                }
            }
            if (!pictures.Add(s.avt))
            {
                throw new ContentException(file, $"{at}.avt", $"\"{s.avt}\" is the picture of an earlier skin; each skin's card needs its own avt");
            }
            if (!materials.Add(s.material))
            {
                throw new ContentException(file, $"{at}.material", $"\"{s.material}\" is used by an earlier skin; each skin needs its own material id");
            }
            if (!SkinLook.Hats.Contains(s.hat))
            {
                throw new ContentException(file, $"{at}.hat", $"\"{s.hat}\" is not a hat the racer has; use one of {string.Join(", ", SkinLook.Hats)}");
            }
            if (!SkinLook.Extras.Contains(s.extra))
            {
                throw new ContentException(file, $"{at}.extra", $"\"{s.extra}\" is not something the racer can wear; use one of {string.Join(", ", SkinLook.Extras)}");
            }
            foreach (var (field, value) in new[] { ("body", s.body), ("accent", s.accent) })
            {
                if (!TryParseColor(value, out _))
                {
                    throw new ContentException(file, $"{at}.{field}", $"\"{value}\" is not a colour; write it as \"#rrggbb\", for example \"#e84a5f\"");
                }
            }
        }
        // The array keeps the file's order; nothing here sorts it.
        return skins;
    }

    public static Vector4 ParseColor(string hex) => TryParseColor(hex, out var c) ? c : Vector4.One;

    public static bool TryParseColor(string? hex, out Vector4 color)
    {
        color = Vector4.One;
        // The length test leaves exactly six digits after the #, so the value is at most 0xffffff
        // and cannot overflow an int. AllowHexSpecifier accepts no sign or spaces.
        if (hex is null || hex.Length != 7 || hex[0] != '#' ||
            !int.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
        {
            return false;
        }
        // Red is the top byte, then green, then blue, each scaled to 0 to 1 with full opacity.
        // "#e84a5f" gives 232, 74 and 95, or about 0.91, 0.29 and 0.37.
        color = new Vector4(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, 1f);
        return true;
    }
}
