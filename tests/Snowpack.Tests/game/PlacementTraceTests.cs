using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Game;

/// <summary>
/// Everything that moves in a seeded race (the racers, their balls, the pigs) is where this build recorded
/// it, frame by frame: the position, turn, scale and velocity bits of each, folded into one hash.
/// The result lines of <see cref="SeededRaceTests"/> only show where a race ended; a shortcut that
/// moves an opponent by one unit in the last place, or a picture-only skip that reaches a body,
/// changes these. Drawn and undrawn games must move the same.
/// </summary>
public sealed class PlacementTraceTests
{
    [Theory]
    [InlineData(2, true, 0xDC18DD1DB5059826UL)]
    [InlineData(2, false, 0xDC18DD1DB5059826UL)]
    [InlineData(4, false, 0x336658692ECC042EUL)]
    [InlineData(7, true, 0x2992A1724C5B3E12UL)]
    [InlineData(7, false, 0x2992A1724C5B3E12UL)]
    [InlineData(11, false, 0x7A0E5D2D84673D3CUL)]
    [InlineData(12, false, 0xF7387D48D5E50370UL)]
    public void A_seeded_race_moves_every_body_as_recorded(int level, bool rendered, ulong recorded)
    {
        using var dir = new ScratchDir();
        using var game = HeadlessGame.Start(dir.Path, seed: 1, adsMode: "nofill");
        game.Engine.Rendered = rendered;
        var series = RaceSeries.Attach(game.Engine, races: 1, output: null, raceLimitSeconds: 400f);
        Prefs.Of(game.Engine).LEVEL = level - 1;
        var trace = new Trace();
        game.Engine.FrameEnded += () =>
        {
            var moving = new List<Transform>();
            Gather<Body>(game.Engine, moving);
            Gather<PlayerControler>(game.Engine, moving);
            Gather<EnemyControler>(game.Engine, moving);
            Gather<PigController>(game.Engine, moving);
            trace.Add(moving);
        };

        var ended = game.RunUntil(() => series.Finished > 0, 60 * 450);

        Assert.True(ended, "the race did not end");
        Assert.True(series.Failure is null, series.Failure);
        Assert.True(trace.Moving > 1000, $"only {trace.Moving} frames had a body that moved");
        Assert.True(trace.MostBodies >= 8, $"at most {trace.MostBodies} moving things traced");
        Assert.Equal($"0x{recorded:X16}UL", $"0x{trace.Hash:X16}UL");
    }

    private static void Gather<T>(Engine engine, List<Transform> into) where T : Component
    {
        foreach (var found in engine.FindObjectsOfType<T>())
        {
            into.Add(found.transform);
        }
    }

    private sealed class Trace
    {
        private readonly List<Vector3> _last = [];
        public ulong Hash { get; private set; } = 14695981039346656037UL;
        public int Moving { get; private set; }
        public int MostBodies { get; private set; }

        public void Add(List<Transform> bodies)
        {
            Fold((uint)bodies.Count);
            MostBodies = Math.Max(MostBodies, bodies.Count);
            var moved = bodies.Count != _last.Count;
            for (var i = 0; i < bodies.Count; i++)
            {
                var t = bodies[i];
                Fold(t.position);
                Fold(t.rotation);
                Fold(t.lossyScale);
                if (t.gameObject.GetComponent<Body>() is { } body)
                {
                    Fold(body.velocity);
                }
                moved |= i >= _last.Count || t.position != _last[i];
            }
            _last.Clear();
            foreach (var body in bodies)
            {
                _last.Add(body.position);
            }
            if (moved)
            {
                Moving++;
            }
        }

        private void Fold(Vector3 v)
        {
            Fold(BitConverter.SingleToUInt32Bits(v.X));
            Fold(BitConverter.SingleToUInt32Bits(v.Y));
            Fold(BitConverter.SingleToUInt32Bits(v.Z));
        }

        private void Fold(Quaternion q)
        {
            Fold(BitConverter.SingleToUInt32Bits(q.X));
            Fold(BitConverter.SingleToUInt32Bits(q.Y));
            Fold(BitConverter.SingleToUInt32Bits(q.Z));
            Fold(BitConverter.SingleToUInt32Bits(q.W));
        }

        // FNV-1a over the four bytes, so one changed bit anywhere changes the hash.
        private void Fold(uint bits)
        {
            for (var i = 0; i < 4; i++)
            {
                Hash = (Hash ^ ((bits >> (8 * i)) & 0xFF)) * 1099511628211UL;
            }
        }
    }
}
