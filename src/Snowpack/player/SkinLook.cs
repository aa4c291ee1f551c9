/*
 * Recolours a racer's suit, trousers and accessories, and decides which accessories show, from a
 * single skin. BuildParts creates the accessories hidden and fills parts and _tinted; from then on
 * LateUpdate compares the skinned mesh's material with the last one it saw and, on a change, goes
 * through Lookup to Apply. Code that dresses a racer, such as MenuSkin.Wear, therefore only has to
 * set the material. BuildParts must run before the first Apply, or the new pieces stay hidden and
 * untinted until the next one.
 */
namespace Snowpack;

/// <summary>
/// Dresses a racer in its worn skin: the suit takes the skin's main colour, trousers and trims
/// its second colour, and exactly one hat and one extra (scarf, goggles, backpack, cape) show.
/// It follows the material of the racer's skinned mesh, so wearing a skin anywhere (the shop, a
/// new racer) changes the racer the same frame.
/// </summary>
public sealed class SkinLook : Component
{
    /// <summary>
    /// These names must equal the part names used in BuildParts, because Apply shows a part by
    /// comparing its name with the skin's hat.
    /// </summary>
    public static readonly string[] Hats = ["beanie", "helmet", "antlers", "cap", "crown", "headphones", "ears", "tophat", "horns", "antenna"];

    /// <summary>
    /// "none" has no part of its own, so a skin with that extra matches nothing and every extra
    /// stays hidden.
    /// </summary>
    public static readonly string[] Extras = ["none", "scarf", "goggles", "backpack", "cape"];

    private static readonly Vector4 Gold = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Vector4 Ivory = new(0.96f, 0.95f, 0.9f, 1f);
    private static readonly Vector4 Snow = new(0.96f, 0.97f, 1f, 1f);
    private static readonly Vector4 Glass = new(0.35f, 0.75f, 0.95f, 1f);

    public SkinnedMesh? skinned;

    /// <summary>Jacket and sleeves: the skin's main colour.</summary>
    public List<MeshRenderer> suit = new();

    /// <summary>Trousers: the skin's second colour, darkened.</summary>
    public List<MeshRenderer> legs = new();

    /// <summary>Every accessory by its name; each part lists its meshes and which colour each takes.</summary>
    public readonly Dictionary<string, SceneObject> parts = new(StringComparer.Ordinal);

    /// <summary>
    /// Filled by Piece, read by Apply: each accessory mesh with the rule for its colour, so
    /// recolouring needs no walk through the scene objects.
    /// </summary>
    private readonly List<(MeshRenderer Mesh, Tint Tint)> _tinted = new();
    /// <summary>
    /// The last non-null material handled, whether or not a skin was found for it.
    /// </summary>
    private string? _applied;

    /// <summary>The skin this look shows now, or null before the first.</summary>
    public Skin? Shown { get; private set; }

    /// <summary>
    /// Tells Apply how to colour an accessory mesh: Body and Accent follow the skin, Fixed keeps
    /// the colour given to Piece.
    /// </summary>
    public enum Tint
    {
        Fixed,
        Body,
        Accent,
    }

    protected override void LateUpdate()
    {
        var material = skinned?.material;
        // The reference test is a cheap per-frame check. An equal string held in another object
        // merely applies the same skin again; a null material leaves the present look in place.
        if (ReferenceEquals(material, _applied) || material is null)
        {
            return;
        }
        // Stored before the lookup, so a material that matches no skin is searched for once, not
        // every frame, and the previous look remains.
        _applied = material;
        if (Lookup(material) is { } skin)
        {
            Apply(skin);
        }
    }

    private Skin? Lookup(string material)
    {
        // The game manager's table is used only while that manager is alive and runs on this
        // component's engine; otherwise the skins come from this engine's own content service.
        var skins = GameManager.ins is { IsDestroyed: false } gm && gm.Engine == Engine ? gm.skins : Engine.Services.Get<GameContent>()?.Skins;
        if (skins is null)
        {
            return null;
        }
        foreach (var s in skins)
        {
            // Compared by value; if two skins share a material, the first in the table wins.
            if (s.material == material)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>
    /// Can also be called directly. It leaves _applied alone, so the given skin holds until
    /// LateUpdate sees a material it has not handled yet.
    /// </summary>
    public void Apply(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        Shown = skin;
        var body = SkinLoader.ParseColor(skin.body);
        var accent = SkinLoader.ParseColor(skin.accent);
        // Scales the accent down and adds a small floor, so black trousers still show some shade:
        // an accent channel of 0 gives 0.08 (blue 0.1), and 1 gives 0.63 (blue 0.65). Alpha is set
        // to 1 whatever the accent's is.
        var trousers = new Vector4(accent.X * 0.55f + 0.08f, accent.Y * 0.55f + 0.08f, accent.Z * 0.55f + 0.1f, 1f);
        foreach (var m in suit)
        {
            m.color = body;
        }
        foreach (var m in legs)
        {
            m.color = trousers;
        }
        foreach (var (mesh, tint) in _tinted)
        {
            mesh.color = tint switch
            {
                Tint.Body => body,
                Tint.Accent => accent,
                _ => mesh.color,
            };
        }
        // Visits every part, so the old hat and extra are switched off in the same pass that shows
        // the new ones. A name without a part simply shows nothing.
        foreach (var (name, part) in parts)
        {
            part.SetActive(name == skin.hat || name == skin.extra);
        }
    }

    /// <summary>Builds every hat on <paramref name="head"/> and every extra on <paramref name="torso"/>, hidden until a skin shows one.</summary>
    public void BuildParts(Transform head, Transform torso)
    {
        ArgumentNullException.ThrowIfNull(head);
        ArgumentNullException.ThrowIfNull(torso);
        var beanie = Part(head, "beanie");
        Piece(beanie, PrimitiveKind.Cone, new Vector3(0f, 0.36f, 0f), new Vector3(0.3f, 0.28f, 0.3f), Tint.Accent);
        Piece(beanie, PrimitiveKind.Cylinder, new Vector3(0f, 0.24f, 0f), new Vector3(0.33f, 0.07f, 0.33f), Tint.Body);
        Piece(beanie, PrimitiveKind.Sphere, new Vector3(0f, 0.52f, 0f), new Vector3(0.1f), Tint.Fixed, Snow);

        var helmet = Part(head, "helmet");
        Piece(helmet, PrimitiveKind.Sphere, new Vector3(0f, 0.17f, -0.01f), new Vector3(0.39f, 0.33f, 0.39f), Tint.Body);
        Piece(helmet, PrimitiveKind.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.06f, 0.06f, 0.4f), Tint.Accent);

        var antlers = Part(head, "antlers");
        // One set of numbers serves both sides: side flips x and the tilt together, so the first
        // branch sits at x -0.11 with +25 degrees, then at x 0.11 with -25.
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(antlers, PrimitiveKind.Cylinder, new Vector3(0.11f * side, 0.38f, 0f), new Vector3(0.045f, 0.24f, 0.045f), Tint.Accent, rotZ: -25f * side);
            Piece(antlers, PrimitiveKind.Cylinder, new Vector3(0.2f * side, 0.45f, 0f), new Vector3(0.035f, 0.14f, 0.035f), Tint.Accent, rotZ: -70f * side);
            Piece(antlers, PrimitiveKind.Cylinder, new Vector3(0.15f * side, 0.53f, 0f), new Vector3(0.035f, 0.12f, 0.035f), Tint.Accent, rotZ: -5f * side);
        }

        var cap = Part(head, "cap");
        Piece(cap, PrimitiveKind.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(0.36f, 0.24f, 0.36f), Tint.Accent);
        Piece(cap, PrimitiveKind.Cube, new Vector3(0f, 0.24f, 0.2f), new Vector3(0.3f, 0.03f, 0.2f), Tint.Body);

        var crown = Part(head, "crown");
        Piece(crown, PrimitiveKind.Cylinder, new Vector3(0f, 0.32f, 0f), new Vector3(0.27f, 0.12f, 0.27f), Tint.Fixed, Gold);
        for (var i = 0; i < 5; i++)
        {
            // Spaces five points 72 degrees apart on a circle of radius 0.11: i = 0 lands at x 0,
            // z 0.11, and i = 1 at about x 0.105, z 0.034.
            var a = i * MathF.Tau / 5f;
            Piece(crown, PrimitiveKind.Cone, new Vector3(MathF.Sin(a) * 0.11f, 0.43f, MathF.Cos(a) * 0.11f), new Vector3(0.07f, 0.12f, 0.07f), Tint.Fixed, Gold);
        }
        Piece(crown, PrimitiveKind.Sphere, new Vector3(0f, 0.32f, 0.135f), new Vector3(0.06f), Tint.Accent);

        var phones = Part(head, "headphones");
        Piece(phones, PrimitiveKind.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.05f, 0.07f), Tint.Accent);
        foreach (var side in new[] { -1f, 1f })
        {
            // The quarter turn lays the cylinder on its side, so its flat faces point left and
            // right; being symmetric, it needs no mirrored angle.
            Piece(phones, PrimitiveKind.Cylinder, new Vector3(0.18f * side, 0.13f, 0f), new Vector3(0.15f, 0.07f, 0.15f), Tint.Accent, rotZ: 90f);
        }

        var ears = Part(head, "ears");
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(ears, PrimitiveKind.Sphere, new Vector3(0.12f * side, 0.32f, 0f), new Vector3(0.13f, 0.16f, 0.06f), Tint.Body);
            Piece(ears, PrimitiveKind.Sphere, new Vector3(0.12f * side, 0.32f, 0.02f), new Vector3(0.08f, 0.1f, 0.04f), Tint.Accent);
        }

        var tophat = Part(head, "tophat");
        Piece(tophat, PrimitiveKind.Cylinder, new Vector3(0f, 0.27f, 0f), new Vector3(0.42f, 0.03f, 0.42f), Tint.Accent);
        Piece(tophat, PrimitiveKind.Cylinder, new Vector3(0f, 0.42f, 0f), new Vector3(0.25f, 0.3f, 0.25f), Tint.Accent);
        Piece(tophat, PrimitiveKind.Cylinder, new Vector3(0f, 0.32f, 0f), new Vector3(0.26f, 0.05f, 0.26f), Tint.Body);

        var horns = Part(head, "horns");
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(horns, PrimitiveKind.Cone, new Vector3(0.11f * side, 0.33f, 0f), new Vector3(0.08f, 0.2f, 0.08f), Tint.Fixed, Ivory, rotZ: -22f * side);
        }

        var antenna = Part(head, "antenna");
        Piece(antenna, PrimitiveKind.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.025f, 0.24f, 0.025f), Tint.Body);
        Piece(antenna, PrimitiveKind.Sphere, new Vector3(0f, 0.54f, 0f), new Vector3(0.1f), Tint.Accent);

        var scarf = Part(torso, "scarf");
        Piece(scarf, PrimitiveKind.Cylinder, new Vector3(0f, 0.62f, 0f), new Vector3(0.36f, 0.09f, 0.3f), Tint.Accent);
        Piece(scarf, PrimitiveKind.Cube, new Vector3(0.09f, 0.5f, 0.16f), new Vector3(0.09f, 0.24f, 0.03f), Tint.Accent);

        // Goggles count as an extra but hang on the head, not the torso, so they move with it.
        var goggles = Part(head, "goggles");
        Piece(goggles, PrimitiveKind.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(0.36f, 0.06f, 0.36f), Tint.Accent);
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(goggles, PrimitiveKind.Sphere, new Vector3(0.07f * side, 0.2f, 0.16f), new Vector3(0.11f, 0.09f, 0.05f), Tint.Fixed, Glass);
        }

        var pack = Part(torso, "backpack");
        Piece(pack, PrimitiveKind.Cube, new Vector3(0f, 0.34f, -0.2f), new Vector3(0.32f, 0.38f, 0.16f), Tint.Accent);
        Piece(pack, PrimitiveKind.Cube, new Vector3(0f, 0.22f, -0.29f), new Vector3(0.24f, 0.14f, 0.05f), Tint.Body);

        var cape = Part(torso, "cape");
        Piece(cape, PrimitiveKind.Cube, new Vector3(0f, 0.28f, -0.19f), new Vector3(0.46f, 0.66f, 0.03f), Tint.Accent, rotX: -8f);
    }

    private SceneObject Part(Transform parent, string name)
    {
        var obj = new SceneObject(parent.gameObject.Engine, name, parent);
        // Hidden at once, so that a racer does not wear every accessory before the first Apply.
        obj.SetActive(false);
        // Registers the object under the name Apply compares; a repeated name would replace the
        // earlier entry, which Apply could then no longer show or hide.
        parts[name] = obj;
        return obj;
    }

    /// <summary>
    /// Position, scale and rotation are local to the part, so hiding or moving the part carries its
    /// pieces along. Angles are in degrees.
    /// </summary>
    private void Piece(SceneObject part, PrimitiveKind kind, Vector3 at, Vector3 scale, Tint tint, Vector4? color = null, float rotZ = 0f, float rotX = 0f)
    {
        var obj = new SceneObject(part.Engine, kind.ToString(), part.transform);
        obj.transform.localPosition = at;
        obj.transform.localScale = scale;
        if (rotZ != 0f || rotX != 0f)
        {
            obj.transform.localRotation = MathEx.Euler(rotX, 0f, rotZ);
        }
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = kind;
        // White is only a starting colour for Body and Accent pieces, which Apply overwrites; a
        // Fixed piece passes its own colour, as Apply never changes it.
        r.color = color ?? Vector4.One;
        _tinted.Add((r, tint));
    }
}
