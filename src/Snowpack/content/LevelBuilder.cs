namespace Snowpack;

/// <summary>
/// Turns a level file into an object template: planes (solid, walkable slabs with a snow look),
/// walls round every plane edge except where a lane leaves or arrives, the spawn point, the
/// finish target and the win effect. Each gap and prop is built by the builder its kind names in
/// <see cref="GapBuilders"/> and <see cref="PropBuilders"/>, which start-up checks against the
/// kinds the loader accepts (<see cref="CheckKinds()"/>), so no kind loads and builds nothing.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>Width of each lane's opening in the plane-edge walls.</summary>
    public const float LaneWidth = 3f;

    /// <summary>Least distance between lane centres: a lane plus a wall post between two lanes.</summary>
    public const float LaneSpacing = 3.5f;

    /// <summary>Planes are at least this wide and long (opponents keep 3 units from the edges).</summary>
    public const float MinPlaneSize = 12f;

    public const float PlaneThickness = 1f;
    public const float WallThickness = 0.5f;
    public const float WallHeight = 1.2f;

    /// <summary>Rise of one step of a fallback bridge; below the physics step height.</summary>
    public const float BridgeStepRise = 0.3f;

    public static readonly Vector4 SnowColor = new(0.94f, 0.97f, 1f, 1f);
    public static readonly Vector4 IceColor = new(0.70f, 0.88f, 0.98f, 1f);
    public static readonly Vector4 WallColor = new(0.55f, 0.70f, 0.86f, 1f);
    public static readonly Vector4 BridgeColor = new(0.78f, 0.62f, 0.45f, 1f);

    /// <summary>The builder of each gap kind: it places every lane's crossing of one gap.</summary>
    public static readonly IReadOnlyDictionary<string, Action<GapContext>> GapBuilders = new Dictionary<string, Action<GapContext>>(StringComparer.Ordinal)
    {
        ["road"] = ctx => BuildRoadGap(ctx, ice: false),
        ["ice"] = ctx => BuildRoadGap(ctx, ice: true),
        ["sling"] = BuildSlingGap,
        ["railway"] = BuildRailwayGap,
        ["bridge"] = BuildLongBridgeGap,
    };

    /// <summary>The builder of each prop kind: it places one prop on its plane.</summary>
    public static readonly IReadOnlyDictionary<string, Action<PropContext>> PropBuilders = new Dictionary<string, Action<PropContext>>(StringComparer.Ordinal)
    {
        ["boostBox"] = BuildBoostBox,
        ["boostBoxReward"] = BuildBoostBox,
        ["pig"] = BuildPig,
        ["fly"] = BuildSurfaceZone,
        ["ski"] = BuildSurfaceZone,
        ["skatingFalse"] = BuildSurfaceZone,
        ["scroll"] = BuildScrollSurface,
    };

    /// <summary>
    /// Checks that every gap and prop kind the loader accepts has a builder, and that no builder
    /// waits for a kind the loader refuses; start-up calls it before any level is built.
    /// </summary>
    /// <exception cref="InvalidOperationException">A kind and the builders disagree.</exception>
    public static void CheckKinds() => CheckKinds(LevelLoader.GapKinds, LevelLoader.PropKinds);

    internal static void CheckKinds(IReadOnlyList<string> gapKinds, IReadOnlyList<string> propKinds)
    {
        CheckKinds("gap", gapKinds, GapBuilders.Keys, nameof(GapBuilders), nameof(LevelLoader.GapKinds));
        CheckKinds("prop", propKinds, PropBuilders.Keys, nameof(PropBuilders), nameof(LevelLoader.PropKinds));
    }

    private static void CheckKinds(string what, IReadOnlyList<string> loaded, IEnumerable<string> built, string table, string list)
    {
        foreach (var kind in loaded)
        {
            if (!built.Contains(kind))
            {
                throw new InvalidOperationException($"the level loader accepts {what} kind \"{kind}\" but no builder builds it; add one to LevelBuilder.{table} or drop the kind from LevelLoader.{list}");
            }
        }
        foreach (var kind in built)
        {
            if (!loaded.Contains(kind))
            {
                throw new InvalidOperationException($"LevelBuilder.{table} builds {what} kind \"{kind}\", which the level loader refuses; add it to LevelLoader.{list} or drop its builder");
            }
        }
    }

    /// <summary>A template that builds <paramref name="level"/> afresh at every instantiation.</summary>
    public static ObjectTemplate Build(LevelFile level) => Build(level, OpponentTuning.Default);

    /// <summary>A template that builds <paramref name="level"/> afresh at every instantiation, its opponents tuned by <paramref name="opponents"/>.</summary>
    public static ObjectTemplate Build(LevelFile level, OpponentTuning opponents)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(opponents);
        return new ObjectTemplate(level.FileName, engine => BuildRoot(engine, level.Data, level.FileName, opponents: opponents));
    }

    /// <summary>
    /// Builds the template once, dormant, in a scratch engine and throws it away, so whatever a
    /// builder refuses is refused at start-up rather than when the level is first played.
    /// </summary>
    /// <exception cref="ContentException">A builder found the level unusable.</exception>
    public static void CheckBuild(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var scratch = new Engine();
        _ = template.Build(scratch);
    }

    /// <summary>Where everything of a level goes, in level-local coordinates.</summary>
    public static CourseLayout Layout(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var starts = new float[data.planes.Length];
        var z = 0f;
        for (var i = 0; i < data.planes.Length; i++)
        {
            starts[i] = z;
            z += data.planes[i].length;
            if (i < data.gaps.Length)
            {
                z += data.gaps[i].length;
            }
        }
        return new CourseLayout(starts, LanePositions(data));
    }

    /// <summary>
    /// Lane centres across the narrowest plane, evenly spaced; the player takes the slot nearest
    /// the middle and the opponents fill the others centre-out, in id order.
    /// </summary>
    public static float[] LanePositions(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var n = 1 + data.opponents.Length;
        var width = float.MaxValue;
        foreach (var p in data.planes)
        {
            width = MathF.Min(width, p.width);
        }
        if (width == float.MaxValue)
        {
            width = MinPlaneSize;
        }
        var spacing = width / n;
        var slots = new float[n];
        for (var s = 0; s < n; s++)
        {
            slots[s] = -width / 2f + spacing * (s + 0.5f);
        }
        var order = Enumerable.Range(0, n).OrderBy(s => MathF.Abs(slots[s])).ThenBy(s => slots[s]).ToArray();
        var lanes = new float[n];
        for (var k = 0; k < n; k++)
        {
            lanes[k] = slots[order[k]];
        }
        return lanes;
    }

    /// <param name="useBuilders">False builds every gap as the fallback bridge and skips the finish, the props and the opponents (tests of the fallback).</param>
    internal static SceneObject BuildRoot(Engine engine, LevelData data, string file, bool useBuilders = true, OpponentTuning? opponents = null)
    {
        var layout = Layout(data);
        var root = new SceneObject(engine, "Level " + (data.name.Length > 0 ? data.name : file));
        var level = root.AddComponent<LevelManager>();
        level.maxSizeRoad = data.maxSizeRoad;
        level.sourceFile = file;

        var planes = new Transform[data.planes.Length];
        for (var i = 0; i < data.planes.Length; i++)
        {
            planes[i] = BuildPlane(engine, root, data.planes[i], i, layout.PlaneStartZ[i]);
            level.Plane.Add(planes[i]);
        }
        for (var i = 0; i < data.planes.Length; i++)
        {
            BuildWalls(engine, root, data, i, layout);
            if (i < data.gaps.Length)
            {
                BuildLaneMark(engine, root, data.planes[i], i, layout);
            }
        }

        // The player starts in front of its own lane: held straight ahead it walks into its own
        // road or ride, not into the post between two lanes. The file's x shifts it within the lane.
        var spawn = Child(engine, root, "posSpawnPlayer");
        spawn.transform.localPosition = new Vector3(layout.LaneX[0] + data.spawn.x, data.planes[0].height, layout.PlaneStartZ[0] + data.spawn.z);
        level.posSpawnPlayer = spawn.transform;
        level.playerLaneX = layout.LaneX[0];

        var last = data.planes.Length - 1;
        var gateZ = layout.PlaneStartZ[last] + data.finish.z;
        var lastHeight = data.planes[last].height;
        var win = Child(engine, root, "winTarget");
        win.transform.localPosition = new Vector3(0f, lastHeight, gateZ + data.finish.runOut);
        level.winTarget = win.transform;

        var guide = root.AddComponent<CourseGuide>();
        guide.playerLaneX = layout.LaneX[0];
        guide.startZ = spawn.transform.localPosition.Z;
        guide.gateZ = gateZ - GateDepth / 2f;

        var vfx = Child(engine, root, "vfxWin");
        vfx.transform.localPosition = new Vector3(0f, lastHeight + 2f, gateZ);
        var confetti = vfx.AddComponent<ParticleEffect>();
        confetti.kind = "confetti";
        confetti.playOnAwake = true;
        confetti.loop = false;
        confetti.duration = 3f;
        // And a burst of snow along the gate, on the ground, as the winner crosses it.
        var burst = Child(engine, vfx, "FinishBurst");
        burst.transform.localPosition = new Vector3(0f, -2f, 0f);
        var snow = burst.AddComponent<ParticleEffect>();
        snow.kind = "finish";
        snow.playOnAwake = true;
        snow.loop = false;
        snow.duration = 0.2f;
        vfx.SetActive(false);
        level.vfxWin = vfx;

        var opponentsCtx = new OpponentsContext
        {
            Engine = engine,
            Root = root,
            Level = level,
            Data = data,
            Layout = layout,
            Planes = planes,
            Tuning = opponents ?? OpponentTuning.Default,
            SourceFile = file,
        };
        if (useBuilders)
        {
            BeginOpponents(opponentsCtx);
        }

        for (var g = 0; g < data.gaps.Length; g++)
        {
            var holder = Child(engine, root, $"Gap {g} ({data.gaps[g].kind})");
            var ctx = new GapContext
            {
                Engine = engine,
                Root = root,
                Level = level,
                Gap = data.gaps[g],
                Index = g,
                Holder = holder,
                StartZ = layout.PlaneStartZ[g] + data.planes[g].length,
                EndZ = layout.PlaneStartZ[g + 1],
                FromHeight = data.planes[g].height,
                ToHeight = data.planes[g + 1].height,
                FromWidth = data.planes[g].width,
                ToWidth = data.planes[g + 1].width,
                FromPlane = planes[g],
                ToPlane = planes[g + 1],
                LaneX = layout.LaneX,
                LaneWidth = LaneWidth,
                SourceFile = file,
            };
            if (useBuilders)
            {
                GapBuilders[ctx.Gap.kind](ctx);
            }
            else
            {
                BuildBridge(ctx);
            }
        }

        var finish = new FinishContext
        {
            Engine = engine,
            Root = root,
            Level = level,
            Finish = data.finish,
            Plane = data.planes[last],
            PlaneTransform = planes[last],
            PlaneStartZ = layout.PlaneStartZ[last],
            Height = lastHeight,
            GateZ = gateZ,
            LaneX = layout.LaneX,
            LaneWidth = LaneWidth,
            SourceFile = file,
        };
        if (useBuilders)
        {
            BuildFinish(finish);
        }

        for (var p = 0; useBuilders && p < data.props.Length; p++)
        {
            var prop = data.props[p];
            var ctx = new PropContext
            {
                Engine = engine,
                Root = root,
                Level = level,
                Prop = prop,
                Index = p,
                PlaneTransform = planes[prop.plane],
                Position = new Vector3(prop.x, data.planes[prop.plane].height, layout.PlaneStartZ[prop.plane] + prop.z),
                SourceFile = file,
            };
            PropBuilders[prop.kind](ctx);
        }
        if (useBuilders)
        {
            EndOpponents(opponentsCtx);
        }
        return root;
    }

    private static SceneObject Child(Engine engine, SceneObject parent, string name) => new(engine, name, parent.transform);

    private static Transform BuildPlane(Engine engine, SceneObject root, PlaneData plane, int index, float startZ)
    {
        var obj = Child(engine, root, $"Plane {index}");
        // The mesh's bounds are the plane's walking area for anything that roams it.
        obj.transform.localPosition = new Vector3(0f, plane.height - PlaneThickness / 2f, startZ + plane.length / 2f);
        obj.transform.localScale = new Vector3(plane.width, PlaneThickness, plane.length);
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.mesh = PrimitiveKind.Cube;
        var ice = plane.surface == "ice";
        mesh.color = ice ? IceColor : SnowColor;
        mesh.texture = ice ? "ice" : "snow";
        mesh.textureScale = new Vector2(plane.width / 4f, plane.length / 4f);
        var box = obj.AddComponent<BoxCollider>();
        box.walkable = true;
        return obj.transform;
    }

    /// <summary>Length of the tinted strip that shows the player's lane entry on each plane.</summary>
    public const float LaneMarkLength = 5f;

    public static readonly Vector4 LaneMarkColor = new(1f, 0.78f, 0.25f, 0.55f);

    /// <summary>
    /// A warm strip on the snow before the player's opening in each plane's far wall, with an
    /// arrow on it: a newcomer sees at once which way is theirs.
    /// </summary>
    private static void BuildLaneMark(Engine engine, SceneObject root, PlaneData plane, int index, CourseLayout layout)
    {
        var far = layout.PlaneStartZ[index] + plane.length;
        var length = MathF.Min(LaneMarkLength, plane.length / 2f);
        var mark = Child(engine, root, $"Player lane mark {index}");
        mark.transform.localPosition = new Vector3(layout.LaneX[0], plane.height + 0.02f, far - length / 2f);
        mark.transform.localScale = new Vector3(RoadWidth, 1f, length);
        var mesh = mark.AddComponent<MeshRenderer>();
        mesh.mesh = PrimitiveKind.Plane;
        mesh.color = LaneMarkColor;
        var arrow = Child(engine, root, $"Player lane arrow {index}");
        arrow.transform.localPosition = new Vector3(layout.LaneX[0], plane.height + 0.05f, far - length / 2f);
        // A flat cone pointing along the course.
        arrow.transform.localRotation = MathEx.Euler(90f, 0f, 0f);
        arrow.transform.localScale = new Vector3(1.2f, 1.4f, 0.05f);
        var head = arrow.AddComponent<MeshRenderer>();
        head.mesh = PrimitiveKind.Cone;
        head.color = new Vector4(1f, 0.62f, 0.1f, 0.9f);
    }

    private static void BuildWalls(Engine engine, SceneObject root, LevelData data, int i, CourseLayout layout)
    {
        var plane = data.planes[i];
        var z0 = layout.PlaneStartZ[i];
        var z1 = z0 + plane.length;
        var half = plane.width / 2f;
        var t = WallThickness;
        var sideLength = plane.length + 2f * t;
        Wall(engine, root, $"Wall {i} left", new Vector3(-half - t / 2f, 0f, (z0 + z1) / 2f), new Vector3(t, 0f, sideLength), plane.height);
        Wall(engine, root, $"Wall {i} right", new Vector3(half + t / 2f, 0f, (z0 + z1) / 2f), new Vector3(t, 0f, sideLength), plane.height);
        // Racers arrive at the near edge from the previous gap and leave at the far edge into the next.
        EdgeWall(engine, root, $"Wall {i} near", z0 - t / 2f, half, plane.height, i > 0 ? layout.LaneX : null);
        EdgeWall(engine, root, $"Wall {i} far", z1 + t / 2f, half, plane.height, i < data.gaps.Length ? layout.LaneX : null);
    }

    private static void EdgeWall(Engine engine, SceneObject root, string name, float z, float half, float height, IReadOnlyList<float>? openings)
    {
        var segments = new List<(float From, float To)>();
        var from = -half;
        if (openings is not null)
        {
            foreach (var x in openings.Order())
            {
                var a = x - LaneWidth / 2f;
                if (a > from)
                {
                    segments.Add((from, a));
                }
                from = x + LaneWidth / 2f;
            }
        }
        if (half > from)
        {
            segments.Add((from, half));
        }
        for (var s = 0; s < segments.Count; s++)
        {
            var (a, b) = segments[s];
            Wall(engine, root, $"{name} {s}", new Vector3((a + b) / 2f, 0f, z), new Vector3(b - a, 0f, WallThickness), height);
        }
    }

    /// <summary>A wall standing from below the walking surface to <see cref="WallHeight"/> above it.</summary>
    private static SceneObject Wall(Engine engine, SceneObject parent, string name, Vector3 center, Vector3 footprint, float height, float? bottomY = null)
    {
        var bottom = bottomY ?? height - PlaneThickness;
        var top = height + WallHeight;
        var obj = Child(engine, parent, name);
        obj.tag = PreConsts.TAG_WALL;
        obj.transform.localPosition = new Vector3(center.X, (bottom + top) / 2f, center.Z);
        obj.transform.localScale = new Vector3(footprint.X, top - bottom, footprint.Z);
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.color = WallColor;
        var box = obj.AddComponent<BoxCollider>();
        box.walkable = false;
        return obj;
    }

    /// <summary>
    /// The fallback crossing: one walkable span over every lane, in steps no higher than a body can
    /// climb when the far plane is higher (or lower), with walls along both sides.
    /// </summary>
    private static void BuildBridge(GapContext ctx)
    {
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var x in ctx.LaneX)
        {
            minX = MathF.Min(minX, x - ctx.LaneWidth / 2f);
            maxX = MathF.Max(maxX, x + ctx.LaneWidth / 2f);
        }
        var rise = ctx.ToHeight - ctx.FromHeight;
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(rise) / BridgeStepRise));
        var bottom = MathF.Min(ctx.FromHeight, ctx.ToHeight) - PlaneThickness;
        var tread = ctx.Length / steps;
        for (var s = 0; s < steps; s++)
        {
            // Step s climbs (s + 1) of (steps + 1) rises, so the last rise is onto the far plane.
            var top = steps == 1 && MathF.Abs(rise) <= BridgeStepRise
                ? MathF.Max(ctx.FromHeight, ctx.ToHeight)
                : ctx.FromHeight + rise * (s + 1) / (steps + 1);
            var obj = Child(ctx.Engine, ctx.Holder, $"Bridge step {s}");
            obj.transform.localPosition = new Vector3((minX + maxX) / 2f, (top + bottom) / 2f, ctx.StartZ + tread * (s + 0.5f));
            obj.transform.localScale = new Vector3(maxX - minX, top - bottom, tread);
            var mesh = obj.AddComponent<MeshRenderer>();
            mesh.color = BridgeColor;
            obj.AddComponent<BoxCollider>().walkable = true;
        }
        var railHeight = MathF.Max(ctx.FromHeight, ctx.ToHeight);
        var mid = (ctx.StartZ + ctx.EndZ) / 2f;
        Wall(ctx.Engine, ctx.Holder, "Bridge rail left", new Vector3(minX - WallThickness / 2f, 0f, mid), new Vector3(WallThickness, 0f, ctx.Length), railHeight, bottom);
        Wall(ctx.Engine, ctx.Holder, "Bridge rail right", new Vector3(maxX + WallThickness / 2f, 0f, mid), new Vector3(WallThickness, 0f, ctx.Length), railHeight, bottom);
    }
}

/// <summary>Level-local placement of a course: where each plane starts along z, and the lane centres.</summary>
public sealed record CourseLayout(IReadOnlyList<float> PlaneStartZ, IReadOnlyList<float> LaneX);
