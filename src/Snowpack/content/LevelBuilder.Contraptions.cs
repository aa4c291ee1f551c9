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

    /// <summary>Width of a sling's platform inside its lane's opening.</summary>
    public const float PlatformWidth = 2.8f;

    /// <summary>A railway valley's water lies this far below the lower plane.</summary>
    public const float ValleyDepth = 7f;

    public static readonly Vector4 SlingDeckColor = new(0.55f, 0.42f, 0.3f, 1f);
    public static readonly Vector4 SlingFrameColor = new(0.32f, 0.36f, 0.42f, 1f);
    public static readonly Vector4 SlingGateColor = new(1f, 0.75f, 0.15f, 1f);
    public static readonly Vector4 RailColor = new(0.45f, 0.45f, 0.5f, 1f);
    public static readonly Vector4 SleeperColor = new(0.45f, 0.3f, 0.2f, 1f);
    public static readonly Vector4 CarColor = new(0.8f, 0.25f, 0.2f, 1f);
    public static readonly Vector4 WheelColor = new(0.15f, 0.15f, 0.18f, 1f);
    public static readonly Vector4 PlankColor = new(0.72f, 0.55f, 0.36f, 1f);
    public static readonly Vector4 RopeColor = new(0.9f, 0.85f, 0.7f, 1f);
    public static readonly Vector4 MudColor = new(0.5f, 0.38f, 0.28f, 1f);
    public static readonly Vector4 PigColor = new(0.98f, 0.66f, 0.72f, 1f);
    public static readonly Vector4 PigDarkColor = new(0.85f, 0.45f, 0.55f, 1f);
    public static readonly Vector4 BoostColor = new(1f, 0.55f, 0.1f, 1f);
    public static readonly Vector4 BoostRewardColor = new(0.2f, 0.75f, 1f, 1f);

    /// <summary>Builds the other kinds of prop (fly, ski, skating and scrolling zones); set <paramref name="built"/> when done.</summary>
    static partial void BuildSurfaceProp(PropContext ctx, ref bool built);

    static partial void BuildRideGap(GapContext ctx, ref bool built)
    {
        switch (ctx.Gap.kind)
        {
            case "sling":
                BuildWater(ctx);
                for (var lane = 0; lane < ctx.LaneX.Count; lane++)
                {
                    BuildSling(ctx, lane);
                }
                break;
            case "railway":
                BuildValley(ctx);
                for (var lane = 0; lane < ctx.LaneX.Count; lane++)
                {
                    BuildRailway(ctx, lane);
                }
                break;
            case "bridge":
                BuildWater(ctx);
                for (var lane = 0; lane < ctx.LaneX.Count; lane++)
                {
                    BuildLongBridge(ctx, lane);
                }
                break;
            default:
                return;
        }
        RecordOpponentCrossings(ctx);
        built = true;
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

    static partial void BuildProp(PropContext ctx, ref bool built)
    {
        switch (ctx.Prop.kind)
        {
            case "pig":
                BuildPig(ctx);
                built = true;
                break;
            case "boostBox":
            case "boostBoxReward":
                BuildBoostBox(ctx);
                built = true;
                break;
            default:
                BuildSurfaceProp(ctx, ref built);
                break;
        }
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
        rail.size = new Vector3(PlatformWidth, 1.2f, 0.3f);
        var deck = Piece(engine, platform, "Deck", new Vector3(0f, -0.25f, 0f), new Vector3(PlatformWidth, 0.5f, length - 0.2f), SlingDeckColor);
        deck.AddComponent<BoxCollider>().walkable = true;
        var start = Child(engine, platform, "targetStart");
        // The gates lie across the lane: their local z runs along world x.
        var gateTurn = MathEx.Euler(0f, 90f, 0f);
        var doorOpen = Piece(engine, platform, "doorOpen", new Vector3(0f, 0.5f, -(length / 2f - 0.1f)), new Vector3(0.12f, 1f, 0.2f), SlingGateColor);
        doorOpen.transform.localRotation = gateTurn;
        var doorClose = Piece(engine, platform, "doorClose", new Vector3(0f, 0.5f, length / 2f - 0.1f), new Vector3(0.12f, 1f, PlatformWidth), SlingGateColor);
        doorClose.transform.localRotation = gateTurn;

        var end = Child(engine, group, "targetEnd");
        end.transform.localPosition = new Vector3(x, ctx.ToHeight, ctx.EndZ + 1f);
        var posAI = LevelFrame(engine, group);

        // The frame: four posts from the water to above the top, a beam and a pulley.
        var bottom = MathF.Min(ctx.FromHeight, ctx.ToHeight) - WaterDepth;
        var top = ctx.ToHeight + 2.6f;
        var frame = Child(engine, group, "Frame");
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var z in (ReadOnlySpan<float>)[ctx.StartZ + 0.15f, ctx.EndZ - 0.15f])
            {
                Piece(engine, frame, "Post", new Vector3(x + side * (PlatformWidth / 2f + 0.12f), (bottom + top) / 2f, z), new Vector3(0.2f, top - bottom, 0.2f), SlingFrameColor);
            }
            Piece(engine, frame, "Beam", new Vector3(x + side * (PlatformWidth / 2f + 0.12f), top, mid), new Vector3(0.2f, 0.2f, length - 0.1f), SlingFrameColor);
        }
        var pulley = Piece(engine, frame, "Pulley", new Vector3(x, top, mid), new Vector3(0.7f, PlatformWidth + 0.4f, 0.7f), RailColor);
        pulley.GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Cylinder;
        pulley.transform.localRotation = MathEx.Euler(0f, 0f, 90f);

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
        BuildRails(engine, group, track, MathF.Min(ctx.FromHeight, ctx.ToHeight) - ValleyDepth);

        // The car stands at the start of its track; it is no child of the zone, which goes at boarding.
        var car = Child(engine, group, "Car");
        car.transform.localPosition = track[0];
        var follower = car.AddComponent<PathFollower>();
        follower.path = trackPath;
        follower.speed = ctx.Gap.speed;
        car.AddComponent<Mine>().path = trackPath;
        Piece(engine, car, "Tub", new Vector3(0f, 0.85f, 0f), new Vector3(1.7f, 1.3f, 2.2f), CarColor);
        Piece(engine, car, "Band", new Vector3(0f, 1.15f, 0f), new Vector3(1.78f, 0.18f, 2.28f), RailColor);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-0.65f, 0.65f])
            {
                var wheel = Piece(engine, car, "Wheel", new Vector3(side * 0.8f, 0.22f, z), new Vector3(0.44f, 0.12f, 0.44f), WheelColor);
                wheel.GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Cylinder;
                wheel.transform.localRotation = MathEx.Euler(0f, 0f, 90f);
            }
        }

        // After the car: off it, over the far plane's edge and a few steps on.
        var walkOff = PathObject(engine, group, "path2", [new Vector3(x, ctx.ToHeight, ctx.EndZ + 0.6f), new Vector3(x, ctx.ToHeight, ctx.EndZ + 2.5f)]);
        var posAI = LevelFrame(engine, group);

        railway.railway = follower;
        railway.path1 = walkOff;
        railway.path2 = walkOff;
        railway.posAI = posAI.transform;
        railway.moveAnim = 1;
    }

    /// <summary>Two rails and sleepers along every leg of the track, on pillars down to the valley floor.</summary>
    private static void BuildRails(Engine engine, SceneObject group, List<Vector3> track, float floorY)
    {
        var rails = Child(engine, group, "Rails");
        for (var i = 0; i + 1 < track.Count; i++)
        {
            var a = track[i];
            var b = track[i + 1];
            var leg = b - a;
            var length = leg.Length();
            if (length < 1e-3f)
            {
                continue;
            }
            var turn = MathEx.LookRotation(leg);
            var flat = MathEx.LookRotation(new Vector3(leg.X, 0f, leg.Z));
            var right = Vector3.Transform(Vector3.UnitX, flat);
            foreach (var side in (ReadOnlySpan<float>)[-0.55f, 0.55f])
            {
                var rail = Piece(engine, rails, "Rail", (a + b) / 2f + right * side + new Vector3(0f, 0.1f, 0f), new Vector3(0.1f, 0.12f, length + 0.1f), RailColor);
                rail.transform.localRotation = turn;
            }
            var sleepers = Math.Max(1, (int)(length / 0.8f));
            for (var s = 0; s < sleepers; s++)
            {
                var at = Vector3.Lerp(a, b, (s + 0.5f) / sleepers);
                var sleeper = Piece(engine, rails, "Sleeper", at, new Vector3(1.5f, 0.1f, 0.3f), SleeperColor);
                sleeper.transform.localRotation = turn;
            }
        }
        for (var i = 0; i < track.Count; i++)
        {
            var p = track[i];
            var height = p.Y - 0.05f - floorY;
            if (height > 0.2f)
            {
                Piece(engine, rails, "Pillar", new Vector3(p.X, floorY + height / 2f, p.Z), new Vector3(0.35f, height, 0.35f), SlingFrameColor);
            }
        }
    }

    /// <summary>The deep water under a railway's valley, so its tracks can dive.</summary>
    private static void BuildValley(GapContext ctx)
    {
        BuildWater(ctx, ValleyDepth);
        var width = MathF.Max(ctx.FromWidth, ctx.ToWidth) + 8f;
        // The valley's cliffs under both edges.
        var rock = new Vector4(0.6f, 0.66f, 0.75f, 1f);
        foreach (var (z, top) in (ReadOnlySpan<(float, float)>)[(ctx.StartZ - 0.5f, ctx.FromHeight - PlaneThickness), (ctx.EndZ + 0.5f, ctx.ToHeight - PlaneThickness)])
        {
            var bottom = MathF.Min(ctx.FromHeight, ctx.ToHeight) - ValleyDepth;
            Piece(ctx.Engine, ctx.Holder, "Cliff", new Vector3(0f, (top + bottom) / 2f, z), new Vector3(width, top - bottom, 1f), rock);
        }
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
        BuildPlanks(engine, group, line);
        bridge.path1 = path;
        bridge.moveAnim = 1;
    }

    /// <summary>
    /// Flat planks along the ride line (a tilted box would stand a body on its highest corner),
    /// their tops just under the rider's lowered feet, with rope rails on posts along both sides.
    /// </summary>
    private static void BuildPlanks(Engine engine, SceneObject group, List<Vector3> line)
    {
        var deck = Child(engine, group, "Planks");
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            var leg = b - a;
            var flatLength = new Vector2(leg.X, leg.Z).Length();
            if (flatLength < 1e-3f)
            {
                continue;
            }
            var yaw = MathEx.LookRotation(new Vector3(leg.X, 0f, leg.Z));
            var right = Vector3.Transform(Vector3.UnitX, yaw);
            var count = Math.Max(1, (int)MathF.Ceiling(flatLength / 0.5f));
            for (var s = 0; s < count; s++)
            {
                var at = Vector3.Lerp(a, b, (s + 0.5f) / count);
                var plank = Piece(engine, deck, "Plank", at - new Vector3(0f, 0.2f, 0f), new Vector3(1.7f, 0.2f, flatLength / count - 0.06f), PlankColor);
                plank.transform.localRotation = yaw;
                plank.AddComponent<BoxCollider>().walkable = true;
            }
            foreach (var side in (ReadOnlySpan<float>)[-0.85f, 0.85f])
            {
                var rope = Piece(engine, deck, "Rope", (a + b) / 2f + right * side + new Vector3(0f, 0.8f, 0f), new Vector3(0.06f, 0.06f, leg.Length()), RopeColor);
                rope.transform.localRotation = MathEx.LookRotation(leg);
                Piece(engine, deck, "Post", a + right * side + new Vector3(0f, 0.35f, 0f), new Vector3(0.1f, 0.9f, 0.1f), SleeperColor);
            }
        }
    }

    private static void BuildPig(PropContext ctx)
    {
        var engine = ctx.Engine;
        var prop = ctx.Prop;
        var pen = Child(engine, ctx.Root, $"Pig pen {ctx.Index}");
        pen.transform.localPosition = ctx.Position;
        // The roaming area reads as a muddy patch; its bounds are all the pig needs of it.
        var area = Piece(engine, pen, "Area", new Vector3(0f, 0.02f, 0f), new Vector3(prop.width, 0.04f, prop.length), MudColor);
        var areaMesh = area.GetComponent<MeshRenderer>()!;
        areaMesh.mesh = PrimitiveKind.Plane;
        areaMesh.color = MudColor;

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
        BuildPigModel(engine, pigObj);
    }

    private static void BuildPigModel(Engine engine, SceneObject pig)
    {
        var pose = pig.AddComponent<PigPose>();
        var body = Child(engine, pig, "Body");
        body.transform.localPosition = new Vector3(0f, 0.55f, 0f);
        Piece(engine, body, "Belly", Vector3.Zero, new Vector3(0.8f, 0.6f, 1.2f), PigColor).GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Sphere;
        var head = Piece(engine, body, "Head", new Vector3(0f, 0.12f, 0.62f), new Vector3(0.5f, 0.48f, 0.45f), PigColor);
        head.GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Sphere;
        Piece(engine, body, "Snout", new Vector3(0f, 0.06f, 0.88f), new Vector3(0.22f, 0.16f, 0.1f), PigDarkColor).GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Cylinder;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Piece(engine, body, "Ear", new Vector3(side * 0.16f, 0.4f, 0.6f), new Vector3(0.12f, 0.14f, 0.05f), PigDarkColor);
            Piece(engine, body, "Eye", new Vector3(side * 0.11f, 0.22f, 0.83f), new Vector3(0.06f), WheelColor).GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Sphere;
        }
        Piece(engine, body, "Tail", new Vector3(0f, 0.15f, -0.62f), new Vector3(0.08f, 0.08f, 0.14f), PigDarkColor);
        var legs = new Transform[4];
        var spots = (ReadOnlySpan<Vector2>)[new(-0.22f, 0.35f), new(0.22f, 0.35f), new(-0.22f, -0.35f), new(0.22f, -0.35f)];
        for (var i = 0; i < 4; i++)
        {
            var hip = Child(engine, pig, "Leg");
            hip.transform.localPosition = new Vector3(spots[i].X, 0.38f, spots[i].Y);
            Piece(engine, hip, "Shank", new Vector3(0f, -0.19f, 0f), new Vector3(0.16f, 0.38f, 0.16f), PigDarkColor);
            legs[i] = hip.transform;
        }
        pose.legs = legs;
        pose.body = body.transform;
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
        // A floating, turning crate with an arrow on top, on a glowing pad.
        var color = reusable ? BoostRewardColor : BoostColor;
        var pad = Piece(engine, obj, "Pad", new Vector3(0f, 0.03f, 0f), new Vector3(prop.width, 1f, prop.length), color * new Vector4(1f, 1f, 1f, 0.6f));
        pad.GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Plane;
        var crate = Child(engine, obj, "Crate");
        crate.transform.localPosition = new Vector3(0f, 1f, 0f);
        crate.AddComponent<PickupSpin>();
        Piece(engine, crate, "Box", Vector3.Zero, new Vector3(0.8f), color);
        Piece(engine, crate, "Band", Vector3.Zero, new Vector3(0.84f, 0.2f, 0.84f), Vector4.One);
        var arrow = Piece(engine, crate, "Arrow", new Vector3(0f, 0.62f, 0f), new Vector3(0.4f, 0.4f, 0.4f), Vector4.One);
        arrow.GetComponent<MeshRenderer>()!.mesh = PrimitiveKind.Cone;
    }

    private static SceneObject Piece(Engine engine, SceneObject parent, string name, Vector3 localPosition, Vector3 scale, Vector4 color)
    {
        var obj = Child(engine, parent, name);
        obj.transform.localPosition = localPosition;
        obj.transform.localScale = scale;
        obj.AddComponent<MeshRenderer>().color = color;
        return obj;
    }
}
