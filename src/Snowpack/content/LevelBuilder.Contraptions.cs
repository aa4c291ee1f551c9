namespace Snowpack;

/// <summary>
/// Sling, railway and long-bridge gaps, one ride per lane (the player's and each opponent's),
/// and the pigs and boost boxes standing on planes. A designer writes the gap's kind, length
/// and, for the two path rides, a handful of waypoints; the zones, platforms, doors, rails,
/// cars, paths and pens all follow from those and the lane.
/// </summary>
public static partial class LevelBuilder
{
    public const float DefaultCarSpeed = 6f;
    public const float DefaultPigSpeed = 2.5f;

    /// <summary>Depth of a ride's boarding zone on the near plane, ending at its edge.</summary>
    public const float RideZoneDepth = 1.4f;

    /// <summary>How far below a rider's feet the railway's rails run.</summary>
    public const float RailDrop = 1.5f;

    /// <summary>A railway valley's water lies this far below the lower plane.</summary>
    public const float ValleyDepth = 7f;

    private static void BuildSlingGap(GapContext ctx)
    {
        BuildWater(ctx);
        for (var lane = 0; lane < ctx.LaneX.Count; lane++)
        {
            BuildSling(ctx, lane);
        }
        RecordOpponentCrossings(ctx);
    }

    private static void BuildRailwayGap(GapContext ctx)
    {
        BuildValley(ctx);
        for (var lane = 0; lane < ctx.LaneX.Count; lane++)
        {
            BuildRailway(ctx, lane);
        }
        RecordOpponentCrossings(ctx);
    }

    private static void BuildLongBridgeGap(GapContext ctx)
    {
        BuildWater(ctx);
        for (var lane = 0; lane < ctx.LaneX.Count; lane++)
        {
            BuildLongBridge(ctx, lane);
        }
        RecordOpponentCrossings(ctx);
    }

    /// <summary>Where an opponent starts this ride: a road entrance short of the ride's zone, so it heads on into the zone.</summary>
    public const float RideStartBack = 3f;

    /// <summary>
    /// Each opponent crosses a ride gap through its own lane's ride: its start point is an
    /// entrance before the boarding zone and its end point lies on the far plane. No arrival
    /// zone is placed there, because the ride's own end moves the opponent on to the next plane.
    /// </summary>
    private static void RecordOpponentCrossings(GapContext ctx)
    {
        if (ctx.Root.GetComponent<OpponentCourse>() is not { } course)
        {
            return;
        }
        for (var id = 1; id < ctx.LaneX.Count && id <= course.Opponents; id++)
        {
            var x = ctx.LaneX[id];
            var group = Child(ctx.Engine, ctx.Holder, $"Opponent {id} ride start");
            var door = OpponentDoor(ctx.Engine, group, id, new Vector3(x, ctx.FromHeight, ctx.StartZ - RideStartBack), 0);
            var end = Child(ctx.Engine, group, "PointEnd");
            end.transform.localPosition = new Vector3(x, ctx.ToHeight, ctx.EndZ + PointEndZ);
            course.Record(ctx.Index, id, door.transform, door.transform, end.transform);
        }
    }

    /// <summary>Drift of a scrolling surface's texture, in texture units a second: the ice road's sheen.</summary>
    public static readonly Vector2 ScrollSurfaceDrift = new(0.05f, 0.2f);

    /// <summary>
    /// A "scroll" prop: a patch of ice sheen lying on its plane whose texture drifts on real time.
    /// It is only seen: racers walk over it as over the plane.
    /// </summary>
    private static void BuildScrollSurface(PropContext ctx)
    {
        var prop = ctx.Prop;
        var obj = Child(ctx.Engine, ctx.Root, $"Scrolling surface {ctx.Index}");
        obj.transform.localPosition = ctx.Position + new Vector3(0f, 0.02f, 0f);
        obj.transform.localScale = new Vector3(prop.width, 1f, prop.length);
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.mesh = PrimitiveKind.Plane;
        mesh.color = IceColor;
        mesh.texture = "ice";
        mesh.textureScale = new Vector2(prop.width / 4f, prop.length / 4f);
        var scroll = obj.AddComponent<ScrollTexture>();
        scroll.scrollSpeedX = ScrollSurfaceDrift.X;
        scroll.scrollSpeedY = ScrollSurfaceDrift.Y;
    }

    private static string LaneName(int lane) => lane == 0 ? "Player" : $"Lane {lane}";

    /// <summary>The boarding zone of a ride: the last stretch of the near plane in front of the lane's opening.</summary>
    private static SceneObject RideZone(GapContext ctx, SceneObject group, string name, float x) =>
        RoadZone(ctx.Engine, group, name, new Vector3(x, ctx.FromHeight, ctx.StartZ - RideZoneDepth / 2f - 0.1f), new Vector3(ctx.LaneWidth, 1.5f, RideZoneDepth));

    private static void BuildSling(GapContext ctx, int lane)
    {
        var engine = ctx.Engine;
        var x = ctx.LaneX[lane];
        var length = ctx.Length;
        var mid = (ctx.StartZ + ctx.EndZ) / 2f;
        var group = Child(engine, ctx.Holder, LaneName(lane) + " sling");
        var sling = RideZone(ctx, group, "Slings", x).AddComponent<Slings>();
        sling.lane = lane;

        // The platform's origin is its deck's top, so it rises to the far plane's height exactly.
        var platform = Child(engine, group, "Platform");
        platform.transform.localPosition = new Vector3(x, ctx.FromHeight, mid);
        // Its own collider is the rail behind the rider; the deck it stands on is a child.
        var rail = platform.AddComponent<BoxCollider>();
        rail.center = new Vector3(0f, 0.6f, -(length / 2f - 0.15f));
        rail.size = new Vector3(SlingModel.PlatformWidth, 1.2f, 0.3f);
        SlingModel.Deck(engine, platform, length).AddComponent<BoxCollider>().walkable = true;
        var start = Child(engine, platform, "targetStart");
        var doorOpen = SlingModel.Gate(engine, platform, "doorOpen", -(length / 2f - 0.1f), 0.2f);
        var doorClose = SlingModel.Gate(engine, platform, "doorClose", length / 2f - 0.1f, SlingModel.PlatformWidth);

        var end = Child(engine, group, "targetEnd");
        end.transform.localPosition = new Vector3(x, ctx.ToHeight, ctx.EndZ + 1f);
        var posAI = LevelFrame(engine, group);

        // The frame: four posts from the water to above the top, a beam and a pulley.
        var bottom = MathF.Min(ctx.FromHeight, ctx.ToHeight) - WaterDepth;
        var top = ctx.ToHeight + 2.6f;
        SlingModel.Frame(engine, group, x, bottom, top, ctx.StartZ, ctx.EndZ);

        sling.doorOpen = doorOpen;
        sling.doorClose = doorClose;
        sling.targetStart = start.transform;
        sling.targetEnd = end.transform;
        sling.slings = platform;
        sling.posAI = posAI.transform;
    }

    /// <summary>
    /// The opponent's parent after a sling or railway ride. It stands at the level's own origin:
    /// the winner's slide moves its local z to the finish point's local z, which is measured from
    /// the level, so any offset here would carry the winner that far past the finish.
    /// </summary>
    private static SceneObject LevelFrame(Engine engine, SceneObject group)
    {
        var posAI = Child(engine, group, "posAI");
        posAI.transform.localPosition = Vector3.Zero;
        return posAI;
    }

    /// <summary>The ride line of a path ride, in level space: the near edge, the designer's waypoints, the far edge.</summary>
    private static List<Vector3> RideLine(GapContext ctx, float x, float nearZ, float farZ)
    {
        var line = new List<Vector3>(ctx.Gap.Waypoints.Length + 2) { new(x, ctx.FromHeight, nearZ) };
        foreach (var p in ctx.Gap.Waypoints)
        {
            line.Add(new Vector3(x + p.x, ctx.FromHeight + p.y, ctx.StartZ + p.z));
        }
        line.Add(new Vector3(x, ctx.ToHeight, farZ));
        return line;
    }

    private static WaypointPath PathObject(Engine engine, SceneObject parent, string name, IEnumerable<Vector3> points)
    {
        var obj = Child(engine, parent, name);
        var path = obj.AddComponent<WaypointPath>();
        path.localPoints.AddRange(points);
        return path;
    }

    private static void BuildRailway(GapContext ctx, int lane)
    {
        var engine = ctx.Engine;
        var x = ctx.LaneX[lane];
        var group = Child(engine, ctx.Holder, LaneName(lane) + " railway");
        var zone = RideZone(ctx, group, "Railway", x);
        var railway = zone.AddComponent<Railway>();
        railway.lane = lane;

        var line = RideLine(ctx, x, ctx.StartZ + 1f, ctx.EndZ - 1.2f);
        var track = new List<Vector3>(line.Count);
        foreach (var p in line)
        {
            track.Add(p - new Vector3(0f, RailDrop, 0f));
        }
        var trackPath = PathObject(engine, group, "Track", track);
        RailwayModel.Rails(engine, group, track, MathF.Min(ctx.FromHeight, ctx.ToHeight) - ValleyDepth);

        // The car stands at the start of its track; it is no child of the zone, which goes at boarding.
        var car = Child(engine, group, "Car");
        car.transform.localPosition = track[0];
        var follower = car.AddComponent<PathFollower>();
        follower.path = trackPath;
        follower.speed = ctx.Gap.speed;
        car.AddComponent<Mine>().path = trackPath;
        RailwayModel.Car(engine, car);

        // After the car: off it, over the far plane's edge and a few steps on.
        var walkOff = PathObject(engine, group, "path2", [new Vector3(x, ctx.ToHeight, ctx.EndZ + 0.6f), new Vector3(x, ctx.ToHeight, ctx.EndZ + 2.5f)]);
        var posAI = LevelFrame(engine, group);

        railway.railway = follower;
        railway.path1 = walkOff;
        railway.path2 = walkOff;
        railway.posAI = posAI.transform;
        railway.moveAnim = 1;
    }

    /// <summary>The deep water under a railway's valley, so its tracks can dive.</summary>
    private static void BuildValley(GapContext ctx)
    {
        BuildWater(ctx, ValleyDepth);
        var width = MathF.Max(ctx.FromWidth, ctx.ToWidth) + 8f;
        var bottom = MathF.Min(ctx.FromHeight, ctx.ToHeight) - ValleyDepth;
        RailwayModel.Cliffs(ctx.Engine, ctx.Holder, width, bottom, (ctx.StartZ - 0.5f, ctx.FromHeight - PlaneThickness), (ctx.EndZ + 0.5f, ctx.ToHeight - PlaneThickness));
    }

    private static void BuildLongBridge(GapContext ctx, int lane)
    {
        var engine = ctx.Engine;
        var x = ctx.LaneX[lane];
        var group = Child(engine, ctx.Holder, LaneName(lane) + " bridge");
        var bridge = RideZone(ctx, group, "Brige_Long_Charac", x).AddComponent<Brige_Long_Charac>();
        bridge.lane = lane;
        var line = RideLine(ctx, x, ctx.StartZ - 0.3f, ctx.EndZ + 0.3f);
        // The rider steps off a little way onto the far plane.
        var points = new List<Vector3>(line) { new(x, ctx.ToHeight, ctx.EndZ + 2f) };
        var path = Child(engine, group, "path1").AddComponent<PathMove>();
        path.localPoints.AddRange(points);
        path.point1 = group;
        LongBridgeModel.Planks(engine, group, line);
        bridge.path1 = path;
        bridge.moveAnim = 1;
    }

    private static void BuildPig(PropContext ctx)
    {
        var engine = ctx.Engine;
        var prop = ctx.Prop;
        var pen = Child(engine, ctx.Root, $"Pig pen {ctx.Index}");
        pen.transform.localPosition = ctx.Position;
        var areaMesh = PigModel.Area(engine, pen, prop.width, prop.length);

        var target = Child(engine, pen, "PigTarget");
        var pigObj = Child(engine, ctx.Root, "Pig");
        pigObj.tag = PreConsts.TAG_PIG;
        pigObj.transform.localPosition = ctx.Position;
        var zone = pigObj.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.center = new Vector3(0f, 0.5f, 0f);
        zone.size = new Vector3(1f, 1f, 1.5f);
        var agent = pigObj.AddComponent<GridAgent>();
        agent.surface = ctx.PlaneTransform.gameObject.GetComponent<BoxCollider>();
        agent.speed = prop.speed;
        agent.radius = 0.5f;
        agent.angularSpeed = 360f;
        var destination = pigObj.AddComponent<GridDestination>();
        destination.target = target.transform;
        var pig = pigObj.AddComponent<PigController>();
        pig.targetMove = areaMesh;
        pig.destination = destination;
        PigModel.Build(engine, pigObj);
    }

    private static void BuildBoostBox(PropContext ctx)
    {
        var engine = ctx.Engine;
        var prop = ctx.Prop;
        var reusable = prop.kind == "boostBoxReward";
        var obj = Child(engine, ctx.Root, reusable ? "BoxRewardsSpeed" : "BoxShowPopSpeed");
        obj.transform.localPosition = ctx.Position;
        var zone = obj.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.center = new Vector3(0f, 1f, 0f);
        zone.size = new Vector3(prop.width, 2f, prop.length);
        if (reusable)
        {
            obj.tag = PreConsts.TAG_BOXSPEEDREWARDS;
            obj.AddComponent<BoxRewardsSpeed>().parentBox = obj;
        }
        else
        {
            obj.AddComponent<BoxShowPopSpeed>();
        }
        BoostBoxModel.Build(engine, obj, reusable, prop.width, prop.length);
    }
}
