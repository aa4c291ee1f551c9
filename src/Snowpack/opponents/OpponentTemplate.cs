/*
 * Assembles one computer racer in code as a tree of scene objects and returns its EnemyControler.
 * Build puts the controllers, body and collider on the root and links them by assigning their
 * fields, then hangs the jointed character, snow effect, ball, emoji bubble and name tag beneath
 * it. The joints are made in every game because RacerPose needs their transforms, while the meshes
 * on them depend on engine.Rendered. BuildBall has to run before the bubble and the snow spray are
 * wired, since both take the ball's transform from holder.ball.
 */
namespace Snowpack;

/// <summary>
/// Builds one computer racer: the root (tagged "enemy", with its body, collider, controller
/// and holder), a character in its colour variant with a round helmet and a scarf so it never
/// passes for the player, its ball (also tagged "enemy", with its trigger, trail and snow
/// effect), the emoji bubble and the name tag. The pose is bent from the animator like the player's.
/// </summary>
public static class OpponentTemplate
{
    public const string MeshId = "opponent";

    /// <summary>
    /// Colours are red, green, blue and alpha from 0 to 1. These two are shared by all variants,
    /// and Boots also colours the goggles.
    /// </summary>
    private static readonly Vector4 SkinTone = new(0.93f, 0.74f, 0.58f, 1f);
    private static readonly Vector4 Boots = new(0.15f, 0.15f, 0.18f, 1f);

    /// <summary>Jacket, trousers and helmet of each colour variant.</summary>
    public static (Vector4 Jacket, Vector4 Trousers, Vector4 Helmet) Colors(TypeEnemy type) => type switch
    {
        TypeEnemy.EnemyGreen => (new Vector4(0.18f, 0.62f, 0.3f, 1f), new Vector4(0.12f, 0.3f, 0.18f, 1f), new Vector4(0.85f, 0.95f, 0.3f, 1f)),
        TypeEnemy.EnemyViolet => (new Vector4(0.55f, 0.28f, 0.78f, 1f), new Vector4(0.28f, 0.15f, 0.4f, 1f), new Vector4(1f, 0.6f, 0.85f, 1f)),
        _ => (new Vector4(0.16f, 0.45f, 0.9f, 1f), new Vector4(0.1f, 0.2f, 0.45f, 1f), new Vector4(0.95f, 0.55f, 0.15f, 1f)),
    };

    /// <summary>Builds the racer of <paramref name="id"/> under <paramref name="parent"/> at its local <paramref name="at"/>.</summary>
    public static EnemyControler Build(Engine engine, Transform parent, int id, TypeEnemy type, OpponentKind kind, OpponentTuning tuning, Vector3 at)
    {
        // Tuning is not read until BuildBall, so checking everything first keeps a null from
        // leaving a half-built racer under the parent.
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(tuning);
        // NextPlaneAI ignores a collider without this tag and then looks for HolderControler
        // beside it, so the tag and the holder belong on the same object.
        var root = new SceneObject(engine, $"Opponent {id}", parent) { tag = PreConsts.TAG_ENEMY };
        root.transform.localPosition = at;
        var enemy = root.AddComponent<EnemyControler>();
        enemy.typeEnemy = type;
        enemy.speed = kind.speed;
        enemy.rotationSpeed = kind.rotationSpeed;
        var holder = root.AddComponent<HolderControler>();
        // Counted from 1: the holder reads Point[id - 1], so id 1 takes the first start point and
        // an id of 0 would get none.
        holder.id = id;
        holder.enemy = enemy;
        // The holder's Start draws one whole size from these bounds, both included: 1 and 2 give
        // either 1 or 2.
        holder.randomSizeMin = kind.randomSizeMin;
        holder.randomSizeMax = kind.randomSizeMax;
        var body = root.AddComponent<Body>();
        // OpponentRecovery reaches the body through this field and does nothing for a racer that
        // has none.
        enemy.rb = body;
        var hitBox = root.AddComponent<BoxCollider>();
        // Half the height of 1.2 puts the box's underside level with the root's origin, so it
        // spans 0 to 1.2 above it.
        hitBox.center = new Vector3(0f, 0.6f, 0f);
        hitBox.size = new Vector3(0.6f, 1.2f, 0.6f);
        enemy.anim = root.AddComponent<Animator>();
        holder.pathFollower = root.AddComponent<PathFollower>();
        holder.pathFollower.enabled = false;

        // EnemyBlue has no arm of its own in Colors; it takes the default one, as would a value
        // outside the enum.
        var (jacket, trousers, helmet) = Colors(type);
        var character = Child(root, "Character", Vector3.Zero);
        enemy.character = character;
        character.AddComponent<SkinnedMesh>().sharedMesh = MeshId;
        // In a game nothing draws the joints are built for the pose, but not the meshes on them.
        var drawn = engine.Rendered;
        var hips = Child(character, "Hips", new Vector3(0f, 0.55f, 0f));
        var legL = Limb(hips, "LegL", new Vector3(-0.11f, 0f, 0f), new Vector3(0.17f, 0.55f, 0.17f), trousers, drawn);
        var legR = Limb(hips, "LegR", new Vector3(0.11f, 0f, 0f), new Vector3(0.17f, 0.55f, 0.17f), trousers, drawn);
        if (drawn)
        {
            // Boots are children of the leg joints, so they swing with them. At rest the hips'
            // 0.55 and the boot's -0.55 cancel out, which centres the boot at the root's height.
            Mesh(legL.gameObject, "Boot", PrimitiveKind.Cube, new Vector3(0f, -0.55f, 0.04f), new Vector3(0.18f, 0.1f, 0.26f), Boots);
            Mesh(legR.gameObject, "Boot", PrimitiveKind.Cube, new Vector3(0f, -0.55f, 0.04f), new Vector3(0.18f, 0.1f, 0.26f), Boots);
        }
        // The torso's origin is the hip joint and the jacket sits 0.3 above it, so turning the
        // torso bends the racer at the waist, carrying head and arms along as its children.
        var torso = Child(hips, "Torso", Vector3.Zero);
        if (drawn)
        {
            Mesh(torso, "Jacket", PrimitiveKind.Capsule, new Vector3(0f, 0.3f, 0f), new Vector3(0.46f, 0.62f, 0.34f), jacket);
            Mesh(torso, "Scarf", PrimitiveKind.Cylinder, new Vector3(0f, 0.62f, 0f), new Vector3(0.34f, 0.1f, 0.3f), helmet);
        }
        var head = Child(torso, "Head", new Vector3(0f, 0.72f, 0f));
        if (drawn)
        {
            Mesh(head, "Face", PrimitiveKind.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.34f), SkinTone);
            Mesh(head, "Helmet", PrimitiveKind.Sphere, new Vector3(0f, 0.2f, -0.02f), new Vector3(0.38f, 0.3f, 0.38f), helmet);
            Mesh(head, "Goggles", PrimitiveKind.Cube, new Vector3(0f, 0.16f, 0.16f), new Vector3(0.3f, 0.08f, 0.06f), Boots);
        }
        var armL = Limb(torso, "ArmL", new Vector3(-0.28f, 0.52f, 0f), new Vector3(0.13f, 0.46f, 0.13f), jacket, drawn);
        var armR = Limb(torso, "ArmR", new Vector3(0.28f, 0.52f, 0f), new Vector3(0.13f, 0.46f, 0.13f), jacket, drawn);

        var pose = root.AddComponent<RacerPose>();
        pose.body = character.transform;
        pose.torso = torso.transform;
        pose.head = head.transform;
        pose.armL = armL;
        pose.armR = armR;
        pose.legL = legL;
        pose.legR = legR;

        var snowFx = Child(root, "VfxSnow", new Vector3(0f, 0.05f, 0f)).AddComponent<ParticleEffect>();
        snowFx.kind = "snow";
        snowFx.playOnAwake = true;

        // Sets holder.ball, which the next lines read; moving them above this call would hand them
        // a null ball.
        BuildBall(root, enemy, holder, tuning);
        BuildBubble(root, enemy, holder.ball.transform);
        var spray = snowFx.gameObject.AddComponent<SprayWithBall>();
        spray.ball = holder.ball.transform;
        spray.spray = snowFx;

        var tagObj = Child(root, "Name", new Vector3(0f, 2.05f, 0f));
        var tag = tagObj.AddComponent<WorldText>();
        tag.size = 0.3f;
        // Halving each jacket channel and adding 0.5 keeps the text pale against its black
        // outline: the blue jacket's 0.16, 0.45, 0.9 becomes 0.58, 0.725, 0.95.
        tag.color = new Vector4(jacket.X * 0.5f + 0.5f, jacket.Y * 0.5f + 0.5f, jacket.Z * 0.5f + 0.5f, 1f);
        tag.outline = new Vector4(0f, 0f, 0f, 1f);
        tagObj.AddComponent<RotationName>();
        enemy.txtName = tag;

        // Must sit on the root, because its Start finds the EnemyControler and HolderControler on
        // its own object.
        root.AddComponent<OpponentRecovery>();
        return enemy;
    }

    private static void BuildBall(SceneObject root, EnemyControler enemy, HolderControler holder, OpponentTuning tuning)
    {
        var ballObj = Child(root, "BallAi", new Vector3(0f, 0f, PlayerTemplate.BallOffset));
        ballObj.tag = PreConsts.TAG_ENEMY;
        // The scale and BallAi.Size start from the same number, so the ball seen matches the size
        // the holder compares with its waiting size.
        ballObj.transform.localScale = new Vector3(tuning.ballSize);
        var ball = ballObj.AddComponent<BallAi>();
        ball.Size = tuning.ballSize;
        ball.speed = tuning.ballSpeed;
        ball.valueIncreas = tuning.ballValueIncreas;
        ball.enemy = enemy;
        ball.holder = holder;
        holder.ball = ball;
        (ball.modelTransform, ball.trailRenderer) = PlayerTemplate.BallBody(ballObj, new Vector4(0.8f, 0.85f, 0.94f, 1f), clump2X: -0.3f);
        ballObj.AddComponent<ColliderBallAi>().hold = holder;
    }

    /// <summary>
    /// Passes a shake of 0 because a rival's knock-over should leave the player's view still;
    /// KnockOverFeel kicks the camera only for values above 0.
    /// </summary>
    private static void BuildBubble(SceneObject root, EnemyControler enemy, Transform ball)
    {
        (enemy.emojiBG, enemy.emojiHappy, enemy.emojiAngry) = EmojiBubble.Build(root, variants: true, ball, shake: 0f);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition) => PlayerTemplate.Child(parent, name, localPosition);

    /// <summary>
    /// When nothing is drawn, size and color go unused and a bare joint is made at the same
    /// position, so the pose still gets a transform to bend.
    /// </summary>
    private static Transform Limb(SceneObject parent, string name, Vector3 joint, Vector3 size, Vector4 color, bool drawn) =>
        drawn ? PlayerTemplate.Limb(parent, name, joint, size, color) : Child(parent, name, joint).transform;

    private static void Mesh(SceneObject parent, string name, PrimitiveKind kind, Vector3 localPosition, Vector3 scale, Vector4 color) => PlayerTemplate.Mesh(parent, name, kind, localPosition, scale, color);
}
