using System.Buffers.Binary;
using Xunit.Abstractions;

namespace Snowpack.Tests.Progression;

/// <summary>
/// Seeded mutations of valid save files (bit flips, cuts, length fields set huge or negative,
/// record types swapped): the reader gives a result or a clear "unreadable" for every one, never
/// throws or hangs, and allocates no more than the file's size allows.
/// </summary>
public sealed class SaveFileFuzzTests(ITestOutputHelper output)
{
    private const int Cases = 4000;

    // The reader's own fixed cost (decoder state, type names, a message) plus a small multiple of
    // the file: a length field claiming a gigabyte must never be believed.
    private const long FixedAllowance = 256 * 1024;
    private const int PerByteAllowance = 64;

    private static readonly byte[] RecordTypes = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 21, 22];

    private static byte[][] Seeds() =>
    [
        SaveFileFormat.Encode(new Save([0])),
        SaveFileFormat.Encode(new Save([0, 5, 2])),
        SaveFileFormat.Encode(new Save([.. Enumerable.Range(0, 40)])),
        SaveFileFormat.Encode(new Save([])),
        NrbfBuilder.Usual([0, 5, 0, 0], size: 2),
        ReferenceFormatter.Serialize(ReferenceFormatter.Grown([0, 3, 1])),
    ];

    [Fact]
    public void Every_mutated_file_reads_or_is_reported_unreadable_within_its_allocation_allowance()
    {
#pragma warning disable RS0030 // A fixed seed gives the same test input on every run; no engine draws from it.
        var random = new Random(6_2_2026);
#pragma warning restore RS0030
        var seeds = Seeds();
        var outcomes = new Dictionary<SaveReadStatus, int>();
        var worstPerByte = 0.0;
        for (var i = 0; i < Cases; i++)
        {
            var seed = seeds[random.Next(seeds.Length)];
            var (how, file) = Mutate(seed, random);

            var before = GC.GetAllocatedBytesForCurrentThread();
            SaveReadResult result;
            try
            {
                result = SaveFileFormat.Decode(file);
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i} ({how}, {file.Length} bytes) threw {e.GetType().Name}: {e.Message}");
                throw;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(allocated <= FixedAllowance + (PerByteAllowance * (long)file.Length),
                $"case {i} ({how}, {file.Length} bytes) allocated {allocated} bytes");
            worstPerByte = Math.Max(worstPerByte, (double)allocated / Math.Max(1, file.Length));
            switch (result.Status)
            {
                case SaveReadStatus.Loaded or SaveReadStatus.Damaged:
                    Assert.NotNull(result.Save);
                    // A list can never hold more ids than the file has room for.
                    Assert.InRange(result.Save!.skin.Count, 0, file.Length / 4);
                    break;
                case SaveReadStatus.Unreadable or SaveReadStatus.NotASave:
                    Assert.Null(result.Save);
                    Assert.False(string.IsNullOrWhiteSpace(result.Problem));
                    break;
                default:
                    Assert.Fail($"case {i} ({how}): status {result.Status}");
                    break;
            }
            outcomes[result.Status] = outcomes.GetValueOrDefault(result.Status) + 1;
        }
        output.WriteLine($"{Cases} cases: {string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key} {o.Value}"))}; worst allocation {worstPerByte:F0} bytes per file byte");
        // The mutations must reach both sides, or the test proves little.
        Assert.True(outcomes.GetValueOrDefault(SaveReadStatus.Unreadable) > Cases / 10);
        Assert.True(outcomes.GetValueOrDefault(SaveReadStatus.Loaded) + outcomes.GetValueOrDefault(SaveReadStatus.Damaged) > Cases / 20);
    }

    private static (string How, byte[] File) Mutate(byte[] seed, Random random)
    {
        var file = (byte[])seed.Clone();
        switch (random.Next(5))
        {
            case 0:
                var flips = random.Next(1, 4);
                for (var f = 0; f < flips; f++)
                {
                    var at = random.Next(file.Length);
                    file[at] ^= (byte)(1 << random.Next(8));
                }
                return ($"{flips} bit flips", file);
            case 1:
                var keep = random.Next(file.Length);
                return ($"cut to {keep} bytes", file[..keep]);
            case 2:
            {
                // Any four bytes read as a length: huge, negative, or just past the end.
                var at = random.Next(Math.Max(1, file.Length - 4));
                var value = Pick(random, file.Length);
                BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at), value);
                return ($"int at {at} set to {value}", file);
            }
            case 3:
            {
                // A string's 7-bit length prefix made huge: five bytes of 0xFF..0x07.
                var at = random.Next(file.Length);
                var prefix = new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 };
                var grown = file[..at].Concat(prefix).Concat(file[Math.Min(file.Length, at + 1)..]).ToArray();
                return ($"length prefix at {at} made huge", grown);
            }
            default:
            {
                var starts = Enumerable.Range(0, file.Length).Where(i => Array.IndexOf(RecordTypes, file[i]) >= 0).ToArray();
                var at = starts[random.Next(starts.Length)];
                var was = file[at];
                file[at] = RecordTypes[random.Next(RecordTypes.Length)];
                return ($"record type at {at} {was} -> {file[at]}", file);
            }
        }
    }

    private static int Pick(Random random, int length) => random.Next(6) switch
    {
        0 => int.MaxValue,
        1 => int.MinValue,
        2 => -1,
        3 => length + 1,
        4 => 0x10000000,
        _ => random.Next(int.MinValue, int.MaxValue),
    };
}
