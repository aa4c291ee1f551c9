using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Paths;

/// <summary>
/// Over open ground a walk's path is its end, and a straight walk is clear, without searching
/// or stepping along cells. On plains with walls scattered at random, every path must come out
/// the same with and without that, to the bit, from starts and ends anywhere on the plain, on
/// cell borders and off its edges.
/// </summary>
public sealed class WalkGridShortcutTests
{
    [Theory]
    [InlineData(1, 0, 1f)]
    [InlineData(2, 4, 1f)]
    [InlineData(3, 12, 1f)]
    [InlineData(4, 40, 1f)]
    [InlineData(5, 12, 0.5f)]
    [InlineData(6, 25, 0.7f)]
    public void Paths_over_a_plain_with_walls_are_the_same_with_and_without_the_shortcut(int seed, int walls, float cellSize)
    {
        var random = new Rng(seed);
        var engine = new Engine();
        var host = new HeadlessHost(engine, GameTime.FixedStep);
        var origin = new Vector3(random.Range(-50f, 50f), 0f, random.Range(-50f, 50f));
        var plain = engine.CreateObject("plain");
        plain.transform.position = origin + new Vector3(0f, -0.5f, 0f);
        var surface = plain.AddComponent<BoxCollider>();
        surface.size = new Vector3(24f, 1f, 36f);
        for (var i = 0; i < walls; i++)
        {
            var wall = engine.CreateObject($"wall {i}");
            wall.transform.position = origin + new Vector3(random.Range(-12f, 12f), 1f, random.Range(-18f, 18f));
            wall.AddComponent<BoxCollider>().size = new Vector3(random.Range(0.2f, 6f), 2f, random.Range(0.2f, 6f));
        }
        host.Frames(1);
        var scratch = new List<Collider>();
        var quick = WalkGrid.Build(engine.Physics, surface, cellSize, 0.5f, 2f, scratch);
        var full = WalkGrid.Build(engine.Physics, surface, cellSize, 0.5f, 2f, scratch);
        full.OpenGroundShortcuts = false;
        var blocked = Enumerable.Range(0, quick.Width * quick.Height).Count(quick.IsBlocked);
        Assert.Equal(walls == 0, blocked == 0);

        var quickCorners = new List<Vector3>();
        var fullCorners = new List<Vector3>();
        for (var i = 0; i < 4000; i++)
        {
            var from = Point(random, origin, cellSize, i);
            var to = Point(random, origin, cellSize, i / 3);
            quick.FindPath(from, to, 0.25f, quickCorners);
            full.FindPath(from, to, 0.25f, fullCorners);
            Assert.Equal(fullCorners.Count, quickCorners.Count);
            for (var k = 0; k < fullCorners.Count; k++)
            {
                Assert.True(SameBits(fullCorners[k], quickCorners[k]), $"{from} to {to}, corner {k}: {fullCorners[k]} expected, {quickCorners[k]} given");
            }
        }

        Assert.Equal(0, full.OpenGroundPaths);
        // Many paths are over open ground on a plain with few walls; with walls about, most are not.
        Assert.True(quick.OpenGroundPaths > (walls <= 12 ? 100 : 0), $"{quick.OpenGroundPaths} paths over open ground");
        if (walls >= 12)
        {
            Assert.True(quick.OpenGroundPaths < 3900, $"{quick.OpenGroundPaths} paths over open ground");
        }
    }

    /// <summary>Anywhere on the plain; every fourth on a cell border; a few off its edges or on them.</summary>
    private static Vector3 Point(Rng random, Vector3 origin, float cellSize, int i)
    {
        var x = random.Range(-12f, 12f);
        var z = random.Range(-18f, 18f);
        switch (i % 8)
        {
            case 0:
            case 4:
                x = MathF.Round(x / cellSize) * cellSize;
                break;
            case 2:
                z = MathF.Round(z / cellSize) * cellSize;
                break;
            case 6:
                x = random.Range(-16f, 16f);
                z = random.Range(0, 2) == 0 ? -18f : 18f;
                break;
            case 7:
                x = random.Range(0, 2) == 0 ? random.Range(-14f, -12f) : random.Range(12f, 14f);
                break;
        }
        return origin + new Vector3(x, 0f, z);
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
