namespace Snowpack;

/// <summary>
/// Builds the player's racer: the character (root, tagged "Character", with its body and
/// collider), the snowball in front of it (tagged "SnowBall"), the trails, the snow and speed
/// effects, the skis, the emoji bubble and the name tag. The character is made of primitives
/// whose joints <see cref="RacerPose"/> bends from the animator's flags.
/// </summary>
public static class PlayerTemplate
{
    public const string MeshId = "racer";

    /// <summary>How far ahead of the character's feet the ball's back rests.</summary>
    public const float BallOffset = 0.45f;

    /// <summary>Speed of the racer's own path follower on a long bridge before any railway ride has set it.</summary>
    public const float RidePathSpeed = 7f;

    private static readonly Vector4 Jacket = new(0.85f, 0.2f, 0.25f, 1f);
    private static readonly Vector4 Trousers = new(0.2f, 0.25f, 0.45f, 1f);
    private static readonly Vector4 SkinTone = new(0.98f, 0.8f, 0.66f, 1f);
    private static readonly Vector4 Snow = new(0.96f, 0.97f, 1f, 1f);

    /// <summary>The racer template with the tuning read from <paramref name="contentDir"/> (content/player.json).</summary>
    public static ObjectTemplate Create(string contentDir) => Create(PlayerTuning.LoadFrom(contentDir));

    public static ObjectTemplate Create(PlayerTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        return new ObjectTemplate("Player", engine => Build(engine, tuning));
    }

    private static SceneObject Build(Engine engine, PlayerTuning tuning)
    {
        var root = new SceneObject(engine, "Player") { tag = PreConsts.TAG_CHARACTER };
        var player = root.AddComponent<PlayerControler>();
        player.Speed = tuning.Speed;
        player.rotateSpeed = tuning.rotateSpeed;
        player.rotateSpeedRoad = tuning.rotateSpeedRoad;
        player.timeFasterSpeed = tuning.timeFasterSpeed;

        var rigidBody = root.AddComponent<Body>();
        player.rb = rigidBody;
        var hitBox = root.AddComponent<BoxCollider>();
        hitBox.center = new Vector3(0f, 0.6f, 0f);
        hitBox.size = new Vector3(0.6f, 1.2f, 0.6f);
        root.AddComponent<ColliPlayer>().player = player;
        player.anim = root.AddComponent<Animator>();

        // Character: a body whose joints the pose bends.
        var bodyObj = Child(root, "Body", Vector3.Zero);
        player.body = bodyObj;
        var skinned = bodyObj.AddComponent<SkinnedMesh>();
        skinned.sharedMesh = MeshId;
        skinned.material = "skin0";
        player.skinnedMeshRenderer = skinned;

        var (torso, head, armL, armR, legL, legR) = BuildCharacter(bodyObj, skinned);

        var skiL = Child(bodyObj, "SkiL", new Vector3(-0.12f, 0.03f, 0.1f));
        Mesh(skiL, "Board", PrimitiveKind.Cube, Vector3.Zero, new Vector3(0.12f, 0.04f, 1.2f), new Vector4(0.1f, 0.5f, 0.95f, 1f));
        var skiR = Child(bodyObj, "SkiR", new Vector3(0.12f, 0.03f, 0.1f));
        Mesh(skiR, "Board", PrimitiveKind.Cube, Vector3.Zero, new Vector3(0.12f, 0.04f, 1.2f), new Vector4(0.1f, 0.5f, 0.95f, 1f));
        skiL.SetActive(false);
        skiR.SetActive(false);
        player.skis = [skiL, skiR];

        var pose = root.AddComponent<RacerPose>();
        pose.body = bodyObj.transform;
        pose.torso = torso;
        pose.head = head;
        pose.armL = armL;
        pose.armR = armR;
        pose.legL = legL;
        pose.legR = legR;

        // The snow trail behind the character, and its effects.
        var trailObj = Child(root, "SnowTrail", new Vector3(0f, 0.02f, -0.2f));
        var trail = trailObj.AddComponent<Trail>();
        trail.width = 0.35f;
        trail.time = 1.2f;
        trail.color = new Vector4(0.85f, 0.9f, 1f, 0.8f);
        player.trail = trail;
        var snowFx = Child(root, "VfxSnow", new Vector3(0f, 0.05f, 0f)).AddComponent<ParticleEffect>();
        snowFx.kind = "snow";
        player.vfxSnow = snowFx;
        var speedFx = Child(root, "VfxSpeed", new Vector3(0f, 0.8f, -0.3f)).AddComponent<ParticleEffect>();
        speedFx.kind = "speed";
        player.vfxSpeed = speedFx;

        BuildBall(root, player, tuning);
        BuildBubble(root, player);
        var spray = snowFx.gameObject.AddComponent<SprayWithBall>();
        spray.ball = player.modelTransform;
        spray.spray = snowFx;

        var tag = Child(root, "Name", new Vector3(0f, 2.05f, 0f)).AddComponent<WorldText>();
        tag.size = 0.32f;
        tag.outline = new Vector4(0f, 0f, 0f, 1f);
        tag.gameObject.AddComponent<RotationName>();
        player.txtName = tag;

        // Rides drive it; it stays disabled between rides.
        var follower = root.AddComponent<PathFollower>();
        follower.speed = RidePathSpeed;
        follower.enabled = false;
        player.pathFollower = follower;

        root.AddComponent<RaceRecovery>();
        return root;
    }

    /// <summary>
    /// The character's joints and meshes under <paramref name="bodyObj"/>, dressed by a
    /// <see cref="SkinLook"/> that follows <paramref name="skinned"/>. The shop's card pictures
    /// are drawn from this same model.
    /// </summary>
    public static (Transform Torso, Transform Head, Transform ArmL, Transform ArmR, Transform LegL, Transform LegR) BuildCharacter(SceneObject bodyObj, SkinnedMesh? skinned)
    {
        ArgumentNullException.ThrowIfNull(bodyObj);
        var hips = Child(bodyObj, "Hips", new Vector3(0f, 0.55f, 0f));
        var legL = Limb(hips, "LegL", new Vector3(-0.11f, 0f, 0f), new Vector3(0.17f, 0.55f, 0.17f), Trousers);
        var legR = Limb(hips, "LegR", new Vector3(0.11f, 0f, 0f), new Vector3(0.17f, 0.55f, 0.17f), Trousers);
        var torso = Child(hips, "Torso", Vector3.Zero);
        var jacket = Mesh(torso, "Jacket", PrimitiveKind.Capsule, new Vector3(0f, 0.3f, 0f), new Vector3(0.44f, 0.62f, 0.32f), Jacket);
        var head = Child(torso, "Head", new Vector3(0f, 0.72f, 0f));
        Mesh(head, "Face", PrimitiveKind.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.34f), SkinTone);
        var armL = Limb(torso, "ArmL", new Vector3(-0.27f, 0.52f, 0f), new Vector3(0.13f, 0.46f, 0.13f), Jacket);
        var armR = Limb(torso, "ArmR", new Vector3(0.27f, 0.52f, 0f), new Vector3(0.13f, 0.46f, 0.13f), Jacket);

        var look = bodyObj.AddComponent<SkinLook>();
        look.skinned = skinned;
        look.suit.Add(jacket);
        look.suit.Add(armL.GetComponentInChildren<MeshRenderer>()!);
        look.suit.Add(armR.GetComponentInChildren<MeshRenderer>()!);
        look.legs.Add(legL.GetComponentInChildren<MeshRenderer>()!);
        look.legs.Add(legR.GetComponentInChildren<MeshRenderer>()!);
        look.BuildParts(head.transform, torso.transform);
        look.parts["beanie"].SetActive(true);
        return (torso.transform, head.transform, armL, armR, legL, legR);
    }

    private static void BuildBall(SceneObject root, PlayerControler player, PlayerTuning tuning)
    {
        var ballObj = Child(root, "SnowBall", new Vector3(0f, 0f, BallOffset));
        ballObj.tag = PreConsts.TAG_SNOWBALL;
        ballObj.transform.localScale = new Vector3(0.5f);
        var ball = ballObj.AddComponent<SnowBall>();
        ball.speed = tuning.ballSpeed;
        ball.valueIncreas = tuning.ballValueIncreas;
        ball.playerControler = player;
        (ball.modelTransform, ball.trailRenderer) = BallBody(ballObj, new Vector4(0.82f, 0.86f, 0.95f, 1f), clump2X: 0.3f);
        ballObj.AddComponent<ColliderBall>().snowBall = ball;
        player.modelTransform = ballObj.transform;
    }

    private static void BuildBubble(SceneObject root, PlayerControler player)
    {
        // One drawing per face: a random pick would take a draw from the race's seeded random numbers.
        (player.emojiBG, player.emojiHappy, player.emojiAngry) = EmojiBubble.Build(root, variants: false, player.modelTransform, EmojiBubble.PlayerShake);
    }

    /// <summary>
    /// What every racer's ball is made of, the opponents' too: the rolling model with two darker
    /// clumps that make the roll visible, its trigger sphere and its trail.
    /// </summary>
    internal static (Transform Model, Trail Trail) BallBody(SceneObject ballObj, Vector4 clumpColor, float clump2X)
    {
        // The model sits on the ground and in front of the ball's origin, so scaling grows it forwards.
        var model = Child(ballObj, "Model", new Vector3(0f, 0.5f, 0.5f));
        Mesh(model, "Snow", PrimitiveKind.Sphere, Vector3.Zero, Vector3.One, Snow);
        Mesh(model, "Clump", PrimitiveKind.Sphere, new Vector3(0f, 0.42f, 0.12f), new Vector3(0.22f), clumpColor);
        Mesh(model, "Clump2", PrimitiveKind.Sphere, new Vector3(clump2X, -0.25f, -0.2f), new Vector3(0.18f), clumpColor);
        var sphere = ballObj.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.center = new Vector3(0f, 0.5f, 0.5f);
        sphere.radius = 0.5f;
        var trail = ballObj.AddComponent<Trail>();
        trail.width = 0.8f;
        trail.time = 1.5f;
        trail.color = new Vector4(0.9f, 0.94f, 1f, 0.9f);
        return (model.transform, trail);
    }

    /// <summary>A child object at a local position (the opponents' template builds with these too).</summary>
    internal static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var obj = new SceneObject(parent.Engine, name, parent.transform);
        obj.transform.localPosition = localPosition;
        return obj;
    }

    /// <summary>A joint with a limb hanging down from it.</summary>
    internal static Transform Limb(SceneObject parent, string name, Vector3 joint, Vector3 size, Vector4 color)
    {
        var pivot = Child(parent, name, joint);
        Mesh(pivot, "Mesh", PrimitiveKind.Capsule, new Vector3(0f, -size.Y * 0.5f, 0f), size, color);
        return pivot.transform;
    }

    internal static MeshRenderer Mesh(SceneObject parent, string name, PrimitiveKind kind, Vector3 localPosition, Vector3 scale, Vector4 color)
    {
        var obj = Child(parent, name, localPosition);
        obj.transform.localScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = kind;
        r.color = color;
        return r;
    }
}
