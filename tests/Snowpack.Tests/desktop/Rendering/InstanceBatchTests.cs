using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Snowpack.Desktop.Rendering;
using Snowpack.Platform;
using Snowpack.Tests.Game;
using Snowpack.Tests.Platform;
using Color = Raylib_cs.Color;

namespace Snowpack.Tests.Desktop.Rendering;

/// <summary>
/// The opaque world's meshes drawn by group: copies of one mesh in one texture and lighting are
/// one draw, each copy keeping its own placement and colour, and the normals the instanced shader
/// works out match the inverse transpose a single draw uses. Meshes stand in by their GL ids:
/// grouping and packing need no GL context.
/// </summary>
// One test counts allocated bytes: the class runs with the other counting classes, alone.
[Collection(AllocationCollection.Name)]
public sealed class InstanceBatchTests
{
    private static readonly Texture2D White = new() { Id = 1, Width = 1, Height = 1 };

    private static Mesh MeshOf(PrimitiveKind kind) => new() { VaoId = 10 + (uint)kind, VertexCount = 24 + (int)kind };

    /// <summary>Remembers every group it is asked to draw, as the GL side would receive it.</summary>
    private sealed class RecordingDraw(bool instancing = true) : IInstancedDraw
    {
        public bool Instancing { get; } = instancing;

        public List<(uint Vao, uint Texture, bool Lit, MeshInstance[] Instances)> Draws { get; } = new();

        public int Calls { get; private set; }

        public bool Keep { get; set; } = true;

        public void DrawInstanced(Mesh mesh, ReadOnlySpan<MeshInstance> instances, Texture2D texture, bool lit)
        {
            Calls++;
            if (Keep)
            {
                Draws.Add((mesh.VaoId, texture.Id, lit, instances.ToArray()));
            }
        }
    }

    /// <summary>A race under way: the player and its opponents mid-stride, limbs turned and scaled.</summary>
    private static TestGame Racing()
    {
        var game = TestGame.Start(stored: s => s.SetInt(PreConsts.LEVEL_L, 1));
        RaceSeries.Attach(game.Engine, races: 1, output: null);
        Assert.True(game.Game.RunUntil(() => GameController.ins is { inGame: true }, 60 * 30), "the bot did not start a race");
        game.RunFor(3f);
        return game;
    }

    /// <summary>Every racer's solid, shown meshes, racer by racer.</summary>
    private static List<List<MeshRenderer>> RacerParts()
    {
        var racers = new List<Component> { PlayerControler.ins! };
        racers.AddRange(LevelManager.instance!.enemys);
        return racers.Select(r => r.gameObject.GetComponentsInChildren<MeshRenderer>()
            .Where(m => m.enabled && m.gameObject.activeInHierarchy && m.color.W >= 0.999f).ToList()).ToList();
    }

    private static Matrix4x4 RaylibModel(MeshRenderer m) => Coordinates.ToRaylibMatrix(RenderContext.GameMatrix(m.transform));

    private static void Add(InstanceBatch batch, MeshRenderer m) =>
        batch.Add(MeshOf(m.mesh), RaylibModel(m), RenderContext.ToColor(m.color), White, m.textureOffset, m.textureScale, lit: true);

    [Fact]
    public void Every_racer_in_a_race_is_drawn_in_the_draw_calls_of_one()
    {
        using var game = Racing();
        var racers = RacerParts();
        Assert.True(racers.Count >= 3, "the level has too few opponents to show anything");
        var batch = new InstanceBatch();
        var draw = new RecordingDraw();
        var stats = new DrawStats();

        var parts = racers.SelectMany(p => p).ToList();
        foreach (var part in parts)
        {
            Add(batch, part);
        }
        var kinds = parts.Select(m => m.mesh).Distinct().Count();
        Assert.Equal(kinds, batch.Groups);
        Assert.Equal(parts.Count, batch.Count);
        Assert.True(parts.Count >= 3 * kinds, $"{parts.Count} parts in {kinds} groups: the racers share little");
        batch.Flush(draw, stats);

        // One call per group, and every part in its group's draw, with its own colour and place, in order.
        Assert.Equal(kinds, stats.MeshDraws);
        Assert.Equal(kinds, draw.Calls);
        foreach (var kind in racers.SelectMany(p => p).Select(m => m.mesh).Distinct())
        {
            var expected = racers.SelectMany(p => p).Where(m => m.mesh == kind).Select(m => (RenderContext.ToColor(m.color), RaylibModel(m).M14)).ToArray();
            var drawn = Assert.Single(draw.Draws, d => d.Vao == MeshOf(kind).VaoId).Instances;
            Assert.Equal(expected, drawn.Select(i => (i.Color, i.Model.M14)).ToArray());
        }
        Assert.Equal(0, batch.Count);
        Assert.Equal(0, batch.Groups);
    }

    public static TheoryData<string, Mesh, Texture2D, bool, int> Keys => new()
    {
        { "another colour and place only", MeshOf(PrimitiveKind.Cube), White, true, 1 },
        { "another mesh", MeshOf(PrimitiveKind.Sphere), White, true, 2 },
        { "another texture", MeshOf(PrimitiveKind.Cube), new Texture2D { Id = 7 }, true, 2 },
        { "unlit", MeshOf(PrimitiveKind.Cube), White, false, 2 },
        // A mesh unloaded since gave its vertex array id to one of another size.
        { "the same array id, another mesh", new Mesh { VaoId = MeshOf(PrimitiveKind.Cube).VaoId, VertexCount = 999 }, White, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Meshes_share_a_draw_only_with_the_same_mesh_texture_and_lighting(string why, Mesh second, Texture2D texture, bool lit, int draws)
    {
        var batch = new InstanceBatch();
        var draw = new RecordingDraw();
        batch.Add(MeshOf(PrimitiveKind.Cube), Matrix4x4.Identity, Color.Red, White, Vector2.Zero, Vector2.One, lit: true);
        batch.Add(second, Matrix4x4.CreateTranslation(1f, 2f, 3f), Color.Blue, texture, new Vector2(0.5f, 0f), new Vector2(2f, 2f), lit);

        batch.Flush(draw, new DrawStats());

        Assert.True(draws == draw.Draws.Count, why);
        // Drawn in the order first used; the second mesh keeps its own colour and texture placement.
        Assert.Equal(Color.Red, draw.Draws[0].Instances[0].Color);
        var last = draw.Draws[^1].Instances[^1];
        Assert.Equal((Color.Blue, new Vector2(0.5f, 0f), new Vector2(2f, 2f), 2f), (last.Color, last.Offset, last.Tiling, last.Model.M42));
        Assert.Equal((texture.Id, lit), (draw.Draws[^1].Texture, draw.Draws[^1].Lit));
    }

    [Theory]
    [InlineData(true, 3, 1)]
    [InlineData(false, 3, 3)]
    [InlineData(true, 1, 1)]
    public void A_group_is_one_draw_call_with_instancing_and_one_per_mesh_without(bool instancing, int copies, int calls)
    {
        var batch = new InstanceBatch();
        var stats = new DrawStats();
        for (var i = 0; i < copies; i++)
        {
            batch.Add(MeshOf(PrimitiveKind.Sphere), Matrix4x4.CreateTranslation(i, 0f, 0f), Color.White, White, Vector2.Zero, Vector2.One, lit: true);
        }

        batch.Flush(new RecordingDraw(instancing), stats);

        Assert.Equal(calls, stats.MeshDraws);
        Assert.Equal(1, stats.Groups);
    }

    [Theory]
    // Shadows one after another: one call. A pad between two shadows: three, in their order.
    [InlineData("SSSS", "S4")]
    [InlineData("SPS", "S1 P1 S1")]
    [InlineData("PSS|S", "P1 S2 S1")]
    [InlineData("SS|", "S2")]
    [InlineData("", "")]
    public void Where_order_counts_only_copies_one_after_another_share_a_call(string submissions, string calls)
    {
        // S: a shadow (the plane in the shadow texture), P: a pad (the plane, untextured), |: something else drawn.
        var shadow = new Texture2D { Id = 13 };
        var run = new InstanceRun();
        var draw = new RecordingDraw();
        var stats = new DrawStats();
        var x = 0f;
        foreach (var c in submissions)
        {
            if (c == '|')
            {
                run.Flush(draw, stats);
                continue;
            }
            run.Add(draw, stats, MeshOf(PrimitiveKind.Plane), Matrix4x4.CreateTranslation(x++, 0f, 0f), Color.White, c == 'S' ? shadow : White, Vector2.Zero, Vector2.One, lit: c == 'P');
        }
        run.Flush(draw, stats);

        var drawn = string.Join(" ", draw.Draws.Select(d => (d.Texture == shadow.Id ? "S" : "P") + d.Instances.Length));
        Assert.Equal(calls, drawn);
        // Every copy drawn once, in the order it came.
        Assert.Equal(Enumerable.Range(0, submissions.Count(c => c != '|')).Select(i => (float)i), draw.Draws.SelectMany(d => d.Instances).Select(i => i.Model.M41));
        Assert.Equal(draw.Draws.Count, stats.MeshDraws);
        Assert.Equal(0, run.Count);
    }

    /// <summary>Normals as the instanced shader turns them: the model's 3×3 times the instance's normal scale.</summary>
    private static Vector3 AsInstanced(Matrix4x4 raylibModel, Vector3 normal)
    {
        var packed = PackedInstance.Of(new MeshInstance(raylibModel, Color.White, Vector2.Zero, Vector2.One));
        // Columns holds the column-vector matrix column by column, as a row-vector System.Numerics one.
        return Vector3.Normalize(Vector3.TransformNormal(normal * packed.NormalScale, packed.Columns));
    }

    /// <summary>Normals as a single draw turns them: raylib's inverse transpose of the model.</summary>
    private static Vector3 AsSingle(Matrix4x4 raylibModel, Vector3 normal)
    {
        Assert.True(Matrix4x4.Invert(raylibModel, out var inverse));
        return Vector3.Normalize(Vector3.TransformNormal(normal, inverse));
    }

    private static readonly Vector3[] SampleNormals =
        [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitY, Vector3.Normalize(new Vector3(1f, 1f, 1f)), Vector3.Normalize(new Vector3(-0.3f, 0.8f, 0.5f))];

    private static void AssertSameNormals(Matrix4x4 raylibModel, string what)
    {
        foreach (var n in SampleNormals)
        {
            var single = AsSingle(raylibModel, n);
            var instanced = AsInstanced(raylibModel, n);
            Assert.True(Vector3.Distance(single, instanced) < 1e-4f, $"{what}: normal {n} turns to {instanced} instanced, {single} alone");
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(0.44f, 0.62f, 0.32f, 35f)]
    [InlineData(3f, 0.04f, 1.2f, 120f)]
    // Mirrored on one axis: the normals must still point out of the surface.
    [InlineData(-1f, 2f, 0.5f, 70f)]
    public void Instanced_normals_turn_as_the_inverse_transpose_does(float sx, float sy, float sz, float degrees)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.2f, 1f, -0.4f)), degrees * MathF.PI / 180f);
        var model = Coordinates.ModelMatrix(new Vector3(4f, 1f, -7f), rotation, new Vector3(sx, sy, sz));

        AssertSameNormals(model, $"scale ({sx}, {sy}, {sz}) turned {degrees}°");
    }

    [Fact]
    public void A_flat_axis_keeps_the_normal_scale_finite()
    {
        var model = Coordinates.ModelMatrix(Vector3.Zero, Quaternion.Identity, new Vector3(2f, 0f, 2f));

        var scale = PackedInstance.NormalScaleOf(model);

        Assert.True(float.IsFinite(scale.X) && float.IsFinite(scale.Y) && float.IsFinite(scale.Z), $"normal scale {scale}");
        Assert.Equal(0.25f, scale.X, 5);
    }

    [Fact]
    public void Every_racer_part_in_a_race_gets_the_normals_it_would_get_alone()
    {
        using var game = Racing();
        var parts = RacerParts().SelectMany(p => p).ToList();
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            AssertSameNormals(RaylibModel(part), $"{part.gameObject.name} ({part.mesh})");
        }
    }

    [Fact]
    public void An_instance_reaches_the_shader_column_by_column_at_the_attribute_offsets()
    {
        // The attribute layout the instanced draw declares: matrix at 0, normal scale at 64, colour at 76, texture at 80.
        Assert.Equal(96, Marshal.SizeOf<PackedInstance>());
        Assert.Equal(64, (int)Marshal.OffsetOf<PackedInstance>(nameof(PackedInstance.NormalScale)));
        Assert.Equal(76, (int)Marshal.OffsetOf<PackedInstance>(nameof(PackedInstance.Color)));
        Assert.Equal(80, (int)Marshal.OffsetOf<PackedInstance>(nameof(PackedInstance.Uv)));

        var model = Coordinates.ModelMatrix(new Vector3(4f, 1f, -7f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f), new Vector3(2f));
        var packed = PackedInstance.Of(new MeshInstance(model, new Color(10, 20, 30, 255), new Vector2(0.25f, 0.5f), new Vector2(3f, 4f)));

        // The fourth column, the 13th to 15th floats, is the raylib-space position (x mirrored).
        Assert.Equal(new Vector3(-4f, 1f, -7f), new Vector3(packed.Columns.M41, packed.Columns.M42, packed.Columns.M43));
        Assert.Equal(new Vector4(0.25f, 0.5f, 3f, 4f), packed.Uv);
        Assert.Equal(new Color(10, 20, 30, 255), packed.Color);
    }

    [Fact]
    public void A_frame_drawn_like_the_last_allocates_nothing_even_with_a_mesh_first_seen_in_it()
    {
        var batch = new InstanceBatch();
        var draw = new RecordingDraw { Keep = false };
        var stats = new DrawStats();
        void Frame(int kinds, int copies)
        {
            stats.BeginFrame();
            for (var k = 0; k < kinds; k++)
            {
                for (var i = 0; i < copies; i++)
                {
                    batch.Add(new Mesh { VaoId = (uint)(100 + k), VertexCount = 36 }, Matrix4x4.CreateTranslation(i, k, 0f), Color.White, White, Vector2.Zero, Vector2.One, lit: true);
                    stats.Instance(PrimitiveKind.Cube);
                }
            }
            batch.Flush(draw, stats);
        }
        Frame(kinds: 12, copies: 6);
        Frame(kinds: 12, copies: 6);

        // The same frame again, then one where a mesh shows up for the first time (a coarser sphere as a racer runs off).
        var allocated = Allocations.OnThisThread(() => Frame(kinds: 12, copies: 6), tries: 3);
        var withNewMesh = Allocations.OnThisThread(() => Frame(kinds: 13, copies: 6));

        Assert.Equal(0, allocated);
        Assert.Equal(0, withNewMesh);
        Assert.Equal(13, stats.MeshDraws);
        Assert.Equal(13 * 6, stats.Instances);
    }

    [Fact]
    public void A_benchmark_record_keeps_each_instanced_draw_with_its_own_run_and_room_for_the_next_frame()
    {
        var instances = Enumerable.Range(0, 5).Select(i => new MeshInstance(Matrix4x4.CreateTranslation(i, 0f, 0f), new Color((byte)i, (byte)0, (byte)0, (byte)255), Vector2.Zero, Vector2.One)).ToArray();
        var probe = new DrawRecord();
        probe.Mesh(MeshOf(PrimitiveKind.Plane), Matrix4x4.Identity, Color.White, White, Vector2.Zero, Vector2.One, lit: false);
        probe.Instanced(MeshOf(PrimitiveKind.Cube), instances.AsSpan(0, 2), White, lit: true);
        probe.Instanced(MeshOf(PrimitiveKind.Sphere), instances.AsSpan(2, 3), White, lit: true);

        // What the bare loop replays: the plain draw, then each instanced draw's own run.
        Assert.Equal([0, 2, 3], probe.Meshes.Select(m => m.InstanceCount));
        var sphere = probe.Meshes[2];
        Assert.Equal(MeshOf(PrimitiveKind.Sphere).VaoId, sphere.Mesh.VaoId);
        Assert.Equal(instances[2..], probe.Instances.GetRange(sphere.FirstInstance, sphere.InstanceCount));

        var record = new DrawRecord(probe);
        var allocated = Allocations.OnThisThread(() =>
        {
            record.Clear();
            for (var i = 0; i < 2; i++)
            {
                record.Instanced(MeshOf(PrimitiveKind.Cube), instances, White, lit: true);
            }
        }, tries: 3);
        Assert.Equal(0, allocated);
        Assert.Equal(10, record.Instances.Count);
    }
}
