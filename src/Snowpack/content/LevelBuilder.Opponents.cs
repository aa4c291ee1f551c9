namespace Snowpack;

/// <summary>Everything the opponents' builder needs, before and after the gaps are built.</summary>
public sealed class OpponentsContext
{
    public required Engine Engine { get; init; }

    public required SceneObject Root { get; init; }

    public required LevelManager Level { get; init; }

    public required LevelData Data { get; init; }

    public required CourseLayout Layout { get; init; }

    /// <summary>The plane transforms, in course order.</summary>
    public required IReadOnlyList<Transform> Planes { get; init; }

    public required OpponentTuning Tuning { get; init; }

    public required string SourceFile { get; init; }
}

/// <summary>
/// The opponents of a level: one racer per entry of the level file, each in its own lane of
/// every gap, with its road (entrance, growing road zone, road end) over road and ice gaps, a
/// walk-over crossing wherever no gap builder gave one, and a last stretch to the finish gate.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>How far before the near plane's edge an opponent's road starts (its start point).</summary>
    public const float OpponentStartBack = 1.5f;

    /// <summary>The road entrance around the start point; the ball passes through it on the way in.</summary>
    public static readonly Vector3 DoorSize = new(2.6f, 1.5f, 2.4f);

    /// <summary>Depth of the zone at the growing end of an opponent's road.</summary>
    public const float OpponentRoadTriggerDepth = 0.6f;

    /// <summary>Where the road-end zone lies beyond the far plane's near edge, clear of the road's last step.</summary>
    public const float NextPlaneZoneZ = 2f;

    /// <summary>Where the road's end point lies beyond the far plane's near edge, past its road-end zone.</summary>
    public const float PointEndZ = 3.5f;

    /// <summary>How far before the finish gate the last stretch starts.</summary>
    public const float FinishApproach = 4f;

    public static readonly Vector4 OpponentRoadColor = new(0.86f, 0.9f, 0.98f, 1f);

    /// <summary>Before the gaps: sets up where the opponents' crossings are recorded.</summary>
    private static void BeginOpponents(OpponentsContext ctx)
    {
        var n = ctx.Data.opponents.Length;
        if (n == 0)
        {
            return;
        }
        var planes = ctx.Data.planes.Length;
        var course = ctx.Root.AddComponent<OpponentCourse>();
        course.Starts = new Transform?[planes, n + 1];
        course.Roads = new Transform?[planes, n + 1];
        course.Ends = new Transform?[planes, n + 1];
    }

    /// <summary>Each opponent's own road across a road gap; false when the level has no opponents' course to record them in.</summary>
    private static bool BuildOpponentLanes(GapContext ctx)
    {
        if (ctx.Root.GetComponent<OpponentCourse>() is not { } course)
        {
            return false;
        }
        var ice = ctx.Gap.kind == "ice";
        for (var id = 1; id < ctx.LaneX.Count && id <= course.Opponents; id++)
        {
            BuildOpponentRoad(ctx, course, id, ice);
        }
        return true;
    }

    private static void BuildOpponentRoad(GapContext ctx, OpponentCourse course, int id, bool ice)
    {
        var engine = ctx.Engine;
        var x = ctx.LaneX[id];
        var h = ctx.FromHeight;
        var group = Child(engine, ctx.Holder, $"Opponent {id} lane");
        var door = OpponentDoor(engine, group, id, new Vector3(x, h, ctx.StartZ - OpponentStartBack), ice ? 1 : 0);

        var roadObj = Child(engine, group, "RoadEnemy");
        roadObj.transform.localPosition = new Vector3(x, h, ctx.StartZ);
        var (surface, _, zone) = GrowingRoad(engine, roadObj, ctx.Gap.startLength, ice, OpponentRoadColor, OpponentRoadTriggerDepth);
        var road = roadObj.AddComponent<RoadEnemy>();
        road.Size_Z = ctx.Gap.startLength;
        road.limitOffBox = ctx.Length;
        road.boxColliders = zone;
        road.doorRoad = door.GetComponentInChildren<DoorRoad>(includeInactive: true)!;

        var end = OpponentArrival(engine, group, new Vector3(x, ctx.ToHeight, ctx.EndZ));
        course.Record(ctx.Index, id, door.transform, surface.transform, end);
    }

    /// <summary>
    /// A prop that switches racers: a "fly" or "ski" zone (<see cref="AnimMove"/>, for the player
    /// and the opponents alike) or a "skatingFalse" zone, where an opponent gives up its way.
    /// </summary>
    private static void BuildSurfaceZone(PropContext ctx)
    {
        var prop = ctx.Prop;
        var zone = RoadZone(ctx.Engine, ctx.Root, $"{prop.kind} {ctx.Index}", ctx.Position, new Vector3(prop.width, 1.5f, prop.length));
        if (prop.kind == "skatingFalse")
        {
            zone.AddComponent<SkatingFalse>();
        }
        else
        {
            zone.AddComponent<AnimMove>().number = prop.kind == "fly" ? 0 : 1;
        }
    }

    /// <summary>The start point of a road, carrying the entrance whose <c>idRoad</c> is <paramref name="id"/>.</summary>
    private static SceneObject OpponentDoor(Engine engine, SceneObject parent, int id, Vector3 at, int animMove)
    {
        var start = Child(engine, parent, $"Start {id}");
        start.transform.localPosition = at;
        var zone = Child(engine, start, "DoorRoad");
        zone.transform.localPosition = new Vector3(0f, DoorSize.Y / 2f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = DoorSize;
        var door = zone.AddComponent<DoorRoad>();
        door.idRoad = id;
        door.animMove = animMove;
        return start;
    }

    /// <summary>The road-end zone and the end point beyond it, on the far plane whose near edge is at <paramref name="edge"/>.</summary>
    private static Transform OpponentArrival(Engine engine, SceneObject parent, Vector3 edge)
    {
        var zoneObj = RoadZone(engine, parent, "NextPlaneAI", edge + new Vector3(0f, 0f, NextPlaneZoneZ), new Vector3(LaneWidth, 1.5f, 1f));
        var next = zoneObj.AddComponent<NextPlaneAI>();
        next.boxColliders = zoneObj.GetComponent<BoxCollider>();
        var end = Child(engine, parent, "PointEnd");
        end.transform.localPosition = edge + new Vector3(0f, 0f, PointEndZ);
        return end.transform;
    }

    /// <summary>After the gaps, the finish and the props: the crossings no gap builder gave, and the opponents themselves.</summary>
    private static void EndOpponents(OpponentsContext ctx)
    {
        if (ctx.Root.GetComponent<OpponentCourse>() is not { } course)
        {
            return;
        }
        var data = ctx.Data;
        var layout = ctx.Layout;
        var planes = data.planes.Length;
        var last = planes - 1;
        var gateZ = layout.PlaneStartZ[last] + data.finish.z;
        var lastHeight = data.planes[last].height;
        if (data.finish.z < FinishApproach + OpponentStartBack)
        {
            throw new ContentException(ctx.SourceFile, "finish.z",
                $"{data.finish.z} leaves the opponents no run-up to the gate; with opponents put it at least {FinishApproach + OpponentStartBack} from the last plane's near edge");
        }

        for (var id = 1; id <= course.Opponents; id++)
        {
            var x = layout.LaneX[id];
            for (var g = 0; g < data.gaps.Length; g++)
            {
                if (course.Starts[g, id] is not null)
                {
                    continue;
                }
                // No gap builder gave this lane a crossing: walk over whatever spans the gap.
                var group = Child(ctx.Engine, ctx.Root, $"Opponent {id} crossing {g}");
                var edge = layout.PlaneStartZ[g] + data.planes[g].length;
                var door = OpponentDoor(ctx.Engine, group, id, new Vector3(x, data.planes[g].height, edge - OpponentStartBack), 0);
                var end = OpponentArrival(ctx.Engine, group, new Vector3(x, data.planes[g + 1].height, layout.PlaneStartZ[g + 1]));
                course.Record(g, id, door.transform, door.transform, end);
            }
            var stretch = Child(ctx.Engine, ctx.Root, $"Opponent {id} finish");
            var run = OpponentDoor(ctx.Engine, stretch, id, new Vector3(x, lastHeight, gateZ - FinishApproach), 0);
            var beyond = Child(ctx.Engine, stretch, "PointEnd");
            beyond.transform.localPosition = new Vector3(x, lastHeight, gateZ + MathF.Max(data.finish.runOut, 2f));
            course.Record(last, id, run.transform, run.transform, beyond.transform);
        }

        for (var i = 0; i < planes; i++)
        {
            var points = new StarPoints();
            for (var id = 1; id <= course.Opponents; id++)
            {
                points.Point.Add(course.Starts[i, id]!);
            }
            ctx.Level.pointStartInRoad.Add(points);
        }

        var start0 = layout.PlaneStartZ[0];
        for (var i = 0; i < data.opponents.Length; i++)
        {
            var o = data.opponents[i];
            var id = o.id;
            var at = new Vector3(layout.LaneX[id], data.planes[0].height, start0 + data.spawn.z);
            var kind = o.Tune(ctx.Tuning.Kind(o.type));
            if (kind.randomSizeMin > kind.randomSizeMax)
            {
                throw new ContentException(ctx.SourceFile, $"opponents[{i}]",
                    $"waits for a ball of {kind.randomSizeMin} to {kind.randomSizeMax} (its own sizes over its kind \"{o.type}\"); give randomSizeMin and randomSizeMax that run upwards");
            }
            var enemy = OpponentTemplate.Build(ctx.Engine, ctx.Root.transform, id, (TypeEnemy)((id - 1) % 3), kind, ctx.Tuning, at);
            for (var p = 0; p < planes; p++)
            {
                enemy.Road.Add(course.Roads[p, id]!);
                enemy.PointEnd.Add(course.Ends[p, id]!);
            }
            var win = Child(ctx.Engine, ctx.Root, $"WinTarget {id}");
            win.transform.localPosition = new Vector3(layout.LaneX[id], lastHeight, gateZ + data.finish.runOut);
            enemy.WinTarget = win.transform;
        }
        foreach (var enemy in ctx.Root.GetComponentsInChildren<EnemyControler>(includeInactive: true).OrderBy(e => e.GetComponent<HolderControler>()!.id))
        {
            ctx.Level.enemys.Add(enemy);
        }
    }
}
