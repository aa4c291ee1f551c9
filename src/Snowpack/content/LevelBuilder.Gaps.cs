namespace Snowpack;

/// <summary>
/// Road and ice-road gaps: the player's road across the gap with its trigger at the growing
/// end, the entry and exit zones, the road-end and next-plane zones with the gates they close
/// behind the racer, and the water below. Every coordinate comes from the gap's kind, length
/// and the lane; designers never place a zone by hand.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>Width of the road surface inside a lane's opening.</summary>
    public const float RoadWidth = 2.4f;

    /// <summary>Depth of the trigger at the road's growing end.</summary>
    public const float RoadTriggerDepth = 0.6f;

    /// <summary>How far before the plane's edge the racer is slid to when it steps onto a road.</summary>
    public const float RoadStartBack = 0.5f;

    /// <summary>How far below the lower plane the water of a gap lies.</summary>
    public const float WaterDepth = 3f;

    public static readonly Vector4 RoadSnowColor = new(0.9f, 0.94f, 1f, 1f);
    public static readonly Vector4 RoadIceColor = new(0.62f, 0.84f, 0.98f, 1f);
    public static readonly Vector4 WaterColor = new(0.18f, 0.45f, 0.75f, 1f);
    public static readonly Vector4 GateColor = new(0.45f, 0.62f, 0.82f, 1f);

    /// <summary>A road (<paramref name="ice"/> false) or an ice road: the player's and every opponent's lane, and the water below.</summary>
    private static void BuildRoadGap(GapContext ctx, bool ice)
    {
        if (MathF.Abs(ctx.ToHeight - ctx.FromHeight) > 0.05f)
        {
            throw new ContentException(ctx.SourceFile, $"gaps[{ctx.Index}]",
                $"a '{ctx.Gap.kind}' gap joins planes at heights {ctx.FromHeight} and {ctx.ToHeight}, but a road only joins planes of the same height; " +
                $"make planes[{ctx.Index}] and planes[{ctx.Index + 1}] equally high, or use kind 'sling' for a climb");
        }
        if (ctx.Gap.startLength < 0f || ctx.Gap.startLength > ctx.Length)
        {
            throw new ContentException(ctx.SourceFile, $"gaps[{ctx.Index}].startLength",
                $"is {ctx.Gap.startLength}; it must be between 0 and the gap's length {ctx.Length}");
        }
        BuildPlayerRoad(ctx, ice);
        BuildWater(ctx);
        if (ctx.LaneX.Count > 1)
        {
            if (!BuildOpponentLanes(ctx))
            {
                BuildLaneBridges(ctx);
            }
        }
    }

    private static void BuildPlayerRoad(GapContext ctx, bool ice)
    {
        var engine = ctx.Engine;
        var x = ctx.LaneX[0];
        var h = ctx.FromHeight;
        var zs = ctx.StartZ;
        var ze = ctx.EndZ;
        var lane = ctx.LaneWidth;
        var group = Child(engine, ctx.Holder, "Player lane");

        // The road grows from the near plane's edge; its surface is a slab under a scaled pivot.
        var roadObj = Child(engine, group, "RoadControler");
        roadObj.transform.localPosition = new Vector3(x, h, zs);
        var road = roadObj.AddComponent<RoadControler>();
        var (surface, slab, end) = GrowingRoad(engine, roadObj, ctx.Gap.startLength, ice, RoadSnowColor, RoadTriggerDepth);
        if (ice)
        {
            var sheen = slab.AddComponent<ScrollTexture>();
            sheen.scrollSpeedX = 0.05f;
            sheen.scrollSpeedY = 0.2f;
        }
        road.road = surface.transform;
        road.boxCollider = end;
        road.Size_Z = ctx.Gap.startLength;
        road.limitOffBox = ctx.Length;

        var start = Child(engine, group, "Road start");
        start.transform.localPosition = new Vector3(x, h, zs - RoadStartBack);

        // Closes the lane behind a racer that has crossed: first the road's own entry, then the far plane's opening.
        var entryGate = LaneGate(engine, group, "Road gate", new Vector3(x, 0f, zs + WallThickness / 2f), lane, h);
        var arrivalGate = LaneGate(engine, group, "Arrival gate", new Vector3(x, 0f, ze - WallThickness / 2f), lane, ctx.ToHeight);

        var inObj = RoadZone(engine, group, "InRooad", new Vector3(x, h, zs - 1f), new Vector3(lane, 1.5f, 1.6f));
        var outObj = RoadZone(engine, group, "OutRoad", new Vector3(x, ctx.ToHeight, ze + 0.6f), new Vector3(lane, 1.5f, 0.8f));
        var inRoad = inObj.AddComponent<InRooad>();
        inRoad.target = start.transform;
        inRoad.outRoad = outObj;
        inRoad.animMoveRoad = ice ? 1 : 0;
        var outRoad = outObj.AddComponent<OutRoad>();
        outRoad.InRoad = inObj;
        outRoad.animMoveRoad = ice ? 1 : 0;

        var endObj = RoadZone(engine, group, "EndRoad", new Vector3(x, ctx.ToHeight, ze + 0.6f), new Vector3(lane, 1.5f, 0.8f));
        endObj.AddComponent<EndRoad>().wall = entryGate;
        var nextObj = RoadZone(engine, group, "NextPlane", new Vector3(x, ctx.ToHeight, ze + 1.7f), new Vector3(lane, 1.5f, 1f));
        var next = nextObj.AddComponent<NextPlane>();
        next.wall = arrivalGate;
        next.moveAnim = ice ? 1 : 0;
    }

    /// <summary>The water under a gap; a racer that falls in is put back by its recovery.</summary>
    private static void BuildWater(GapContext ctx, float depth = WaterDepth)
    {
        var water = Child(ctx.Engine, ctx.Holder, "Water");
        var width = MathF.Max(ctx.FromWidth, ctx.ToWidth) + 8f;
        water.transform.localPosition = new Vector3(0f, MathF.Min(ctx.FromHeight, ctx.ToHeight) - depth, (ctx.StartZ + ctx.EndZ) / 2f);
        water.transform.localScale = new Vector3(width, 1f, ctx.Length + 2f);
        var mesh = water.AddComponent<MeshRenderer>();
        mesh.mesh = PrimitiveKind.Plane;
        mesh.color = WaterColor;
        mesh.texture = "water";
        mesh.textureScale = new Vector2(width / 4f, (ctx.Length + 2f) / 4f);
        var flow = water.AddComponent<ScrollTexture>();
        flow.scrollSpeedX = 0.08f;
        flow.scrollSpeedY = 0.03f;
    }

    /// <summary>Until opponents build their own roads, each of their lanes gets a plain walkable span.</summary>
    private static void BuildLaneBridges(GapContext ctx)
    {
        for (var i = 1; i < ctx.LaneX.Count; i++)
        {
            var span = Child(ctx.Engine, ctx.Holder, $"Lane {i} span");
            span.transform.localPosition = new Vector3(ctx.LaneX[i], ctx.FromHeight - 0.25f, (ctx.StartZ + ctx.EndZ) / 2f);
            span.transform.localScale = new Vector3(RoadWidth, 0.5f, ctx.Length);
            span.AddComponent<MeshRenderer>().color = BridgeColor;
            span.AddComponent<BoxCollider>().walkable = true;
        }
    }

    private static SceneObject RoadZone(Engine engine, SceneObject parent, string name, Vector3 groundCenter, Vector3 size)
    {
        var obj = Child(engine, parent, name);
        obj.transform.localPosition = groundCenter + new Vector3(0f, size.Y / 2f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return obj;
    }

    /// <summary>A wall piece that fills a lane's opening, hidden until a zone shows it.</summary>
    private static SceneObject LaneGate(Engine engine, SceneObject parent, string name, Vector3 center, float width, float height)
    {
        var gate = Wall(engine, parent, name, center, new Vector3(width, 0f, WallThickness), height);
        gate.GetComponent<MeshRenderer>()!.color = GateColor;
        gate.SetActive(false);
        return gate;
    }

    /// <summary>
    /// A road that grows over a gap, the player's or an opponent's: its surface pivot (scaled
    /// along z as the road grows) with the walkable slab under it, and the trigger at its end
    /// that the racer pushes into.
    /// </summary>
    internal static (SceneObject Surface, SceneObject Slab, BoxCollider End) GrowingRoad(
        Engine engine, SceneObject roadObj, float startLength, bool ice, Vector4 snowColor, float triggerDepth)
    {
        var surface = Child(engine, roadObj, "Road");
        surface.transform.localScale = new Vector3(RoadWidth, 1f, startLength);
        var slab = Child(engine, surface, "Slab");
        slab.transform.localPosition = new Vector3(0f, -0.25f, 0.5f);
        slab.transform.localScale = new Vector3(1f, 0.5f, 1f);
        var slabMesh = slab.AddComponent<MeshRenderer>();
        slabMesh.color = ice ? RoadIceColor : snowColor;
        slabMesh.texture = ice ? "ice" : "snow";
        slab.AddComponent<BoxCollider>().walkable = true;
        var end = roadObj.AddComponent<BoxCollider>();
        end.isTrigger = true;
        end.center = new Vector3(0f, 0.75f, startLength);
        end.size = new Vector3(RoadWidth, 1.5f, triggerDepth);
        return (surface, slab, end);
    }
}
