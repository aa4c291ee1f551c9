/*
 * Builds a fixed showcase scene in code: 3D shapes on a slab, a follow camera and a canvas of UI
 * elements. Build registers BuildScene under index 0 and then loads that index, so the engine
 * calls BuildScene rather than Build doing so itself. BuildScene makes its 3D shapes through Shape
 * and its UI elements through Widget; both create and place an object, then hand back something
 * the caller can add to. Parents have to exist before their children, so the ball comes before its
 * name tag and look target, and the canvas before its widgets.
 */
namespace Snowpack.Desktop;

/// <summary>
/// A scene for looking at the renderer on its own (set <see cref="Program.BuildGame"/> to
/// <see cref="Build"/>): a snow slab with a few lit shapes standing on it (real bodies
/// and colliders, so physics holds them up and they cast blob shadows), fog and a little UI.
/// </summary>
internal static class DemoScene
{
    public static void Build(Engine engine, LaunchOptions options)
    {
        // Registration has to come first, because the load on the next line finds the scene by
        // this index.
        engine.RegisterScene(0, BuildScene);
        engine.LoadSceneImmediate(0);
    }

    private static void BuildScene(Engine engine)
    {
        // The slab is 1 high and centred at y -0.5, so its top lies at y 0, the ground height for
        // everything else. With body: false Shape adds no collider either, so the slab gets its
        // own box below and stays without a Body.
        var snow = Shape(engine, "Snow", PrimitiveKind.Cube, new Vector3(0f, -0.5f, 20f), new Vector3(24f, 1f, 80f), new Vector4(0.93f, 0.96f, 1f, 1f), body: false);
        snow.texture = "snow";
        snow.textureScale = new Vector2(6f, 20f);
        snow.gameObject.AddComponent<BoxCollider>();
        // The top is at -0.45 + 0.5 = 0.05, just above the snow, so the two faces don't coincide
        // and flicker. It has no collider: physics sees only the snow slab here.
        var ice = Shape(engine, "Ice", PrimitiveKind.Cube, new Vector3(0f, -0.45f, 30f), new Vector3(6f, 1f, 10f), new Vector4(0.75f, 0.9f, 1f, 1f), body: false);
        ice.texture = "ice";
        ice.textureScale = new Vector2(1.5f, 2.5f);
        // Each y is chosen to rest the shape on the ground: this cube is 1.5 high, so its centre
        // is at 0.75. The axis is set because DemoSpin's default, -Z, would tip the cube over
        // instead of turning it upright.
        Shape(engine, "Red cube", PrimitiveKind.Cube, new Vector3(-3f, 0.75f, 2f), new Vector3(1.5f), new Vector4(0.89f, 0.3f, 0.27f, 1f)).gameObject.AddComponent<DemoSpin>().axis = Vector3.UnitY;
        var ball = Shape(engine, "Snowball", PrimitiveKind.Sphere, new Vector3(0f, 1f, 0f), new Vector3(2f), new Vector4(0.98f, 0.99f, 1f, 1f));
        Shape(engine, "Blue ball", PrimitiveKind.Sphere, new Vector3(3f, 0.6f, 3f), new Vector3(1.2f), new Vector4(0.27f, 0.51f, 0.9f, 1f));
        Shape(engine, "Pillar", PrimitiveKind.Cylinder, new Vector3(4f, 1.5f, 9f), new Vector3(1f, 3f, 1f), new Vector4(0.98f, 0.77f, 0.24f, 1f));
        Shape(engine, "Cone", PrimitiveKind.Cone, new Vector3(-4f, 1f, 10f), new Vector3(1.6f, 2f, 1.6f), new Vector4(0.35f, 0.75f, 0.47f, 1f));
        Shape(engine, "Racer", PrimitiveKind.Capsule, new Vector3(-1.5f, 1f, 6f), new Vector3(0.8f, 2f, 0.8f), new Vector4(0.55f, 0.35f, 0.85f, 1f));
        // An alpha of 0.45 makes this one see-through, and without a body it has no collider to
        // bump into.
        Shape(engine, "Glass", PrimitiveKind.Cube, new Vector3(1.5f, 1f, 14f), new Vector3(3f, 2f, 0.3f), new Vector4(0.6f, 0.85f, 1f, 0.45f), body: false);
        // Markers alternate sides and recede in steps of 6: i = 3 gives x 6, z 24, and the last
        // stands at z 48, short of the slab's far end at 60.
        for (var i = 0; i < 8; i++)
        {
            Shape(engine, "Marker", PrimitiveKind.Cube, new Vector3(i % 2 == 0 ? -6f : 6f, 0.5f, 6f + i * 6f), new Vector3(1f), new Vector4(0.47f, 0.59f, 0.78f, 1f));
        }

        var tag = engine.CreateObject("Name tag", ball.transform);
        tag.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        var tagText = tag.AddComponent<WorldText>();
        tagText.text = "Player";
        tagText.size = 0.5f;
        tagText.outline = new Vector4(0.1f, 0.15f, 0.3f, 1f);

        var rig = engine.CreateObject("Camera rig");
        rig.AddComponent<Animator>();
        var cam = engine.CreateObject("Follow camera").AddComponent<VirtualCamera>();
        cam.Follow = ball.transform;
        // The aim point is a child of the ball, so it moves with the ball, while Follow uses the
        // ball itself.
        cam.LookAt = engine.CreateObject("Look target", ball.transform).transform;
        cam.LookAt.localPosition = new Vector3(0f, 0f, 2.5f);
        cam.offset = new Vector3(0f, 5f, -8.5f);
        cam.fieldOfView = 55f;
        rig.AddComponent<CameraRig>().cam1 = cam;

        var canvasObj = engine.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        // Offsets run inwards from the anchored edge: positive from an anchor of 0, negative from
        // an anchor of 1, as the panel below shows.
        var title = Widget(engine, canvasObj, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(900f, 160f));
        var text = title.AddComponent<Text>();
        text.text = "Snowpack";
        text.fontSize = 150f;
        text.color = new Vector4(1f, 1f, 1f, 1f);
        text.outline = new Vector4(0.16f, 0.3f, 0.55f, 1f);

        var panel = Widget(engine, canvasObj, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(760f, 180f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = new Vector4(0.12f, 0.22f, 0.42f, 0.85f);
        panelImage.cornerRadius = 48f;
        panel.AddComponent<Button>();
        var label = Widget(engine, panel, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 180f));
        var labelText = label.AddComponent<Text>();
        labelText.text = "Tap to play";
        labelText.fontSize = 84f;

        // A spinning wheel with a label riding on it, a scrolling row of cards and a name field:
        // the UI drawer's rotation, clipping and caret in one glance.
        var wheel = Widget(engine, canvasObj, "Wheel", new Vector2(1f, 0f), new Vector2(-150f, 420f), new Vector2(220f, 220f));
        var wheelImage = wheel.AddComponent<Image>();
        wheelImage.sprite = "wheel";
        wheelImage.color = new Vector4(0.95f, 0.45f, 0.35f, 1f);
        // The defaults suit the wheel: -Z at 90 degrees a second, one full turn in four seconds.
        wheel.AddComponent<DemoSpin>();
        // As a child of the wheel, 70 units off its centre, the label is carried round by the
        // spin.
        var gift = Widget(engine, wheel, "Gift", new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(120f, 50f));
        var giftText = gift.AddComponent<Text>();
        giftText.text = "x2";
        giftText.fontSize = 44f;

        var nameField = Widget(engine, canvasObj, "Name", new Vector2(0f, 0f), new Vector2(250f, 420f), new Vector2(380f, 90f));
        var nameBack = nameField.AddComponent<Image>();
        nameBack.color = new Vector4(1f, 1f, 1f, 0.9f);
        nameBack.cornerRadius = 45f;
        var field = nameField.AddComponent<InputField>();
        var nameLabel = Widget(engine, nameField, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 90f));
        var nameText = nameLabel.AddComponent<Text>();
        nameText.fontSize = 52f;
        nameText.color = new Vector4(0.15f, 0.25f, 0.45f, 1f);
        nameText.alignment = TextAnchor.MiddleLeft;
        field.textComponent = nameText;
        // The field and its label are given the same string, so they agree from the start.
        field.text = nameText.text = "Player";
        field.ActivateInputField();

        var strip = Widget(engine, canvasObj, "Cards", new Vector2(0.5f, 1f), new Vector2(0f, -470f), new Vector2(900f, 150f));
        var scroll = strip.AddComponent<ScrollView>();
        // The content is 1500 wide in a 900 strip, which leaves 600 to scroll. The same width is
        // set again as contentWidth, so change both together.
        var content = Widget(engine, strip, "Content", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1500f, 150f));
        // Widget adds a RectTransform to every object it makes, so this lookup can't return null.
        var contentRect = content.GetComponent<RectTransform>()!;
        // A pivot on the left, matching the left anchor, lines the row's left edge up with the
        // strip's.
        contentRect.pivot = new Vector2(0f, 0.5f);
        scroll.content = contentRect;
        scroll.contentWidth = 1500f;
        scroll.velocity = -260f;
        scroll.decelerationRate = 1f;
        for (var i = 0; i < 10; i++)
        {
            // Steps of 150 leave gaps of 20 between cards 130 wide; the tenth sits at 80 + 9 * 150
            // = 1430, within the content's 1500.
            var card = Widget(engine, content, "Card", new Vector2(0f, 0.5f), new Vector2(80f + i * 150f, 0f), new Vector2(130f, 130f));
            var cardImage = card.AddComponent<Image>();
            cardImage.color = i % 2 == 0 ? new Vector4(0.35f, 0.6f, 0.95f, 1f) : new Vector4(0.98f, 0.75f, 0.3f, 1f);
            cardImage.cornerRadius = 24f;
        }

        var bar = Widget(engine, canvasObj, "Loading", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(760f, 34f));
        var barImage = bar.AddComponent<Image>();
        barImage.color = new Vector4(1f, 0.8f, 0.25f, 1f);
        barImage.fillMethod = ImageFill.Horizontal;
        barImage.fillAmount = 0.65f;
    }

    /// <summary>A shape standing on the snow: a body with a collider, so physics holds it up and it casts a shadow.</summary>
    private static MeshRenderer Shape(Engine engine, string name, PrimitiveKind kind, Vector3 position, Vector3 scale, Vector4 color, bool body = true)
    {
        var obj = engine.CreateObject(name);
        obj.transform.localPosition = position;
        obj.transform.localScale = scale;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.mesh = kind;
        mesh.color = color;
        if (body)
        {
            // Only spheres get a round collider; cylinders, cones and capsules collide as boxes,
            // so their physical outline is squarer than the drawn one.
            if (kind == PrimitiveKind.Sphere)
            {
                obj.AddComponent<SphereCollider>();
            }
            else
            {
                obj.AddComponent<BoxCollider>();
            }
            obj.AddComponent<Body>();
        }
        return mesh;
    }

    /// <summary>
    /// The anchor is a fraction of the parent's rectangle and the position an offset from that
    /// point, so passing another widget as parent nests the new one inside it.
    /// </summary>
    private static SceneObject Widget(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = engine.CreateObject(name, parent.transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchor = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return obj;
    }
}
