using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Snowpack.Desktop.Rendering;

namespace Snowpack.Tests.Desktop.Rendering;

/// <summary>
/// Whether two frames' draw lists show the same picture: what a still screen's frames are
/// compared by before the window keeps the picture it has instead of drawing it again.
/// </summary>
// Counts allocated bytes: runs with the other counting classes, alone.
[Collection(AllocationCollection.Name)]
public sealed class DrawRecordTests
{
    // The home screen's camera, in raylib space: above and behind the racer, looking down the course.
    private static readonly Camera3D HomeCamera = new(new Vector3(0f, 4.6f, -3.2f), new Vector3(0f, 0f, 4f), Vector3.UnitY, 55f, CameraProjection.Perspective);
    private const float Aspect = 540f / 960f;
    private static readonly Mesh Plane = new() { VertexCount = 4, TriangleCount = 2, VaoId = 3 };
    private static readonly Mesh Sphere = new() { VertexCount = 482, TriangleCount = 960, VaoId = 4 };
    private static readonly Texture2D Water = new() { Id = 9, Width = 64, Height = 64 };

    /// <summary>What may differ from one frame of the home screen to the next.</summary>
    private sealed record Frame
    {
        public Vector2 WaterOffset { get; init; }
        public Vector3 Racer { get; init; } = new(0f, 1f, 0f);
        public Color RacerColor { get; init; } = new(220, 40, 40, 255);
        public Rectangle Panel { get; init; } = new(110, 105, 320, 90);
        public string Label { get; init; } = "Level 1";
        public string? Sprite { get; init; } = "rounded";
        public float Fill { get; init; } = 1f;
        public Vector3 PuffInView { get; init; } = new(0.5f, 0.5f, 2f);
        // Beside the racer, well out of the portrait view.
        public Vector3 PuffBeside { get; init; } = new(5.6f, 0.7f, 2.6f);
        public bool BesideShown { get; init; } = true;
        public bool Unlisted { get; init; }
        public Lighting Light { get; init; } = new();
    }

    /// <summary>
    /// A cached label's line, rewritten in place when its text changes (as the font cache does):
    /// every record made here refers to this one buffer.
    /// </summary>
    private readonly byte[] _line = new byte[CachedText.MinLineBytes];

    private DrawRecord Draw(Frame f)
    {
        Array.Clear(_line);
        Encoding.UTF8.GetBytes(f.Label, _line);
        var record = new DrawRecord { Camera = HomeCamera, Lighting = f.Light, SkyTop = new Color(118, 178, 232, 255), SkyBottom = new Color(189, 219, 245, 255), SkyGradient = true };
        record.Mesh(Plane, Matrix4x4.CreateScale(24f, 1f, 6f) * Matrix4x4.CreateTranslation(0f, -3f, 30f), new Color(46, 115, 191, 255), Water, f.WaterOffset, new Vector2(6f, 2f), lit: true);
        record.Mesh(Sphere, Matrix4x4.CreateTranslation(f.Racer), f.RacerColor, default, default, Vector2.One, lit: true);
        record.TransparentFrom = record.Meshes.Count;
        record.BeginQuads(12);
        Puff(record, f.PuffInView);
        if (f.BesideShown)
        {
            Puff(record, f.PuffBeside);
        }
        record.Panel(f.Panel, 0.3f, 0f, new Color(20, 30, 60, 255));
        record.Note(f.Sprite);
        record.Note(f.Fill);
        record.Text(_line, new Vector2(200f, 130f), 48f, 0f, Color.Gold);
        if (f.Unlisted)
        {
            record.MarkUnlisted();
        }
        return record;
    }

    private static void Puff(DrawRecord record, Vector3 at)
    {
        var right = new Vector3(0.2f, 0f, 0f);
        var up = new Vector3(0f, 0.2f, 0f);
        record.Quad(at - right - up, at + right - up, at + right + up, at - right + up, HomeCamera.Position, new Vector4(0f, 0f, 1f, 1f), Color.White, Color.White);
    }

    private static readonly Frame Home = new();

    [Fact]
    public void Two_frames_of_the_same_picture_are_the_same()
    {
        Assert.True(Draw(Home).SameAs(Draw(Home), Aspect));
    }

    public static TheoryData<string> Changes =>
    [
        "racer moved", "racer colour", "panel moved", "label rewritten in place", "other art", "dial filled", "puff in view moved", "light", "unlisted",
    ];

    private static Frame Changed(string change) => change switch
    {
        "racer moved" => Home with { Racer = Home.Racer + new Vector3(0.01f, 0f, 0f) },
        "racer colour" => Home with { RacerColor = new Color(220, 40, 41, 255) },
        "panel moved" => Home with { Panel = Home.Panel with { Y = 106 } },
        "label rewritten in place" => Home with { Label = "Level 2" },
        "other art" => Home with { Sprite = "gear" },
        "dial filled" => Home with { Fill = 0.5f },
        "puff in view moved" => Home with { PuffInView = Home.PuffInView + new Vector3(0f, 0.05f, 0f) },
        "light" => Home with { Light = new Lighting { FogEnd = 90f } },
        _ => Home with { Unlisted = true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_can_show_makes_the_frames_differ(string change)
    {
        var before = Draw(Home);
        var after = Draw(Changed(change));

        Assert.False(after.SameAs(before, Aspect));
        Assert.False(before.SameAs(after, Aspect));
    }

    [Fact]
    public void A_label_rewritten_in_its_own_buffer_differs_though_both_records_hold_that_buffer()
    {
        var before = Draw(Home);
        var after = Draw(Home with { Label = "Level 2" });

        // The earlier record's text now reads the new label too: only what was noted at the time tells them apart.
        Assert.Same(before.Texts[0].Utf8, after.Texts[0].Utf8);
        Assert.False(after.SameAs(before, Aspect));
        Assert.True(Draw(Home with { Label = "Level 2" }).SameAs(after, Aspect));
    }

    [Theory]
    // A drifting texture (the water under a gap, hidden behind the plane before it): the pixels must show it does not show.
    [InlineData("water drifts")]
    // An emitter beside the camera: its puffs move, come and go outside the view.
    [InlineData("puff beside moved")]
    [InlineData("puff beside gone")]
    public void What_the_lists_let_pass_is_a_drifting_texture_and_quads_outside_the_view(string change)
    {
        var changed = change switch
        {
            "water drifts" => Home with { WaterOffset = new Vector2(0.0013f, 0.0005f) },
            "puff beside moved" => Home with { PuffBeside = Home.PuffBeside + new Vector3(0.3f, 0.4f, -0.2f) },
            _ => Home with { BesideShown = false },
        };

        Assert.True(Draw(changed).SameAs(Draw(Home), Aspect));
    }

    [Fact]
    public void Once_still_only_an_offset_seen_drifting_while_the_pixels_held_passes()
    {
        // The hold: the water drifted from one frame to the next and the pixels did not change.
        var drift = new OffsetDrift();
        drift.Learn(Draw(Home with { WaterOffset = new Vector2(0.01f, 0f) }), Draw(Home));

        Assert.True(Draw(Home with { WaterOffset = new Vector2(0.02f, 0f) }).SameAs(Draw(Home), Aspect, drift));
        // Nothing was seen drifting: the same drift is a change.
        var none = new OffsetDrift();
        none.Learn(Draw(Home), Draw(Home));
        Assert.False(Draw(Home with { WaterOffset = new Vector2(0.02f, 0f) }).SameAs(Draw(Home), Aspect, none));
        Assert.True(Draw(Home).SameAs(Draw(Home), Aspect, none));
        // Forgotten with the picture.
        drift.Clear();
        Assert.False(Draw(Home with { WaterOffset = new Vector2(0.02f, 0f) }).SameAs(Draw(Home), Aspect, drift));
    }

    [Theory]
    // Just inside the portrait view's right edge at that depth, and straight ahead.
    [InlineData(1.2f, 0.7f, 4f, false)]
    [InlineData(0f, 0.5f, 10f, false)]
    // Beside the racer, behind the camera, far above the view.
    [InlineData(5.6f, 0.7f, 2.6f, true)]
    [InlineData(0f, 4.6f, -8f, true)]
    [InlineData(0f, 60f, 4f, true)]
    public void A_quad_is_out_of_view_only_when_all_its_corners_are_beyond_one_edge(float x, float y, float z, bool outside)
    {
        var record = new DrawRecord();
        Puff(record, new Vector3(x, y, z));

        Assert.Equal(outside, DrawRecord.OutOfView(record.Quads[0], DrawRecord.ViewProjection(HomeCamera, Aspect)));
    }

    [Theory]
    // Racers drawn in one instanced call: a copy that moved or changed colour shows.
    [InlineData("moved", false)]
    [InlineData("colour", false)]
    [InlineData("one more", false)]
    // Instanced water drifting is let pass as a single surface's drift is.
    [InlineData("drifts", true)]
    [InlineData("none", true)]
    public void An_instanced_draw_is_compared_copy_by_copy(string change, bool same)
    {
        DrawRecord Racers(string what)
        {
            var record = new DrawRecord { Camera = HomeCamera, Lighting = new Lighting(), SkyGradient = true };
            var copies = new List<MeshInstance>
            {
                new(Matrix4x4.CreateTranslation(0f, 1f, 0f), new Color(220, 40, 40, 255), Vector2.Zero, Vector2.One),
                new(Matrix4x4.CreateTranslation(what == "moved" ? 2.01f : 2f, 1f, 0f), what == "colour" ? new Color(40, 40, 220, 255) : new Color(40, 40, 200, 255), Vector2.Zero, Vector2.One),
            };
            if (what == "one more")
            {
                copies.Add(new(Matrix4x4.CreateTranslation(4f, 1f, 0f), Color.White, Vector2.Zero, Vector2.One));
            }
            record.Instanced(Sphere, CollectionsMarshal.AsSpan(copies), default, lit: true);
            var water = new MeshInstance(Matrix4x4.CreateTranslation(0f, -3f, 30f), new Color(46, 115, 191, 255), what == "drifts" ? new Vector2(0.0013f, 0f) : Vector2.Zero, new Vector2(6f, 2f));
            record.Instanced(Plane, [water, water with { Model = Matrix4x4.CreateTranslation(0f, -3f, 60f) }], Water, lit: true);
            return record;
        }

        Assert.Equal(same, Racers(change).SameAs(Racers("none"), Aspect));
        Assert.Equal(same, Racers("none").SameAs(Racers(change), Aspect));
    }

    [Fact]
    public void Comparing_two_frames_allocates_nothing()
    {
        var a = Draw(Home);
        var b = Draw(Home with { WaterOffset = new Vector2(0.5f, 0.5f) });
        a.SameAs(b, Aspect);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var same = a.SameAs(b, Aspect);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(same);
        Assert.Equal(0, allocated);
    }
}
