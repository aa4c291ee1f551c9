/*
 * Takes the bytes of one recorded race and checks what the reader makes of them: damaged copies
 * must be refused with the expected reason, and the whole file must come back byte for byte.
 * Another test builds a minute of frames that are hard to pack and holds the file to a size limit.
 * The tests share one recording, so each works on a copy and leaves the shared array alone.
 */
using System.Buffers.Binary;
using Snowpack.Platform;

namespace Snowpack.Tests.Replay;

/// <summary>Replay files that do not read are refused with one reason, never a crash.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Recorded once at a steady 1/60 s, as the race itself takes far longer than reading its
    /// bytes.
    /// </summary>
    private static readonly Lazy<byte[]> Recorded = new(() => Assert.Single(ReplayRig.Record(levelIndex: 0, races: 1, varying: false)).Recording.ToBytes());

    /// <summary>
    /// The first text picks the damage in the switch below, the second is a part of the message it
    /// must give. A cut file has to be reported as cut, not as a bad checksum.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut in the header", "cut short" },
        { "cut in the frames", "cut short" },
        { "cut by its last byte", "cut short" },
        { "one byte changed", "checksum does not match" },
        { "another version", "version 7 replay; this game reads version 1" },
        { "not a replay", "not a Snowpack replay" },
        { "empty", "not a Snowpack replay" },
        { "a byte too many", "checksum does not match" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_replay_is_refused_with_its_reason(string damage, string reason)
    {
        var good = Recorded.Value;
        // Slices and spreads make new arrays. The last arm serves "a byte too many", the one name
        // not listed, so a misspelt name would also land there.
        var bytes = damage switch
        {
            "cut in the header" => good[..20],
            "cut in the frames" => good[..(good.Length / 2)],
            "cut by its last byte" => good[..^1],
            "one byte changed" => Flip(good, good.Length / 3),
            "another version" => Version(good, 7),
            "not a replay" => "{\"level\": 1}"u8.ToArray(),
            "empty" => [],
            _ => [.. good, 0],
        };

        // Assert.Throws wants this exact type, so an index or end-of-stream error that slipped out
        // would fail the test.
        var e = Assert.Throws<ReplayException>(() => RaceRecording.FromBytes(bytes));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_whole_file_reads_back_as_it_was_written()
    {
        var good = Recorded.Value;

        var read = RaceRecording.FromBytes(good);

        Assert.Equal(good, read.ToBytes());
        // 600 frames are ten seconds at this frame time.
        Assert.True(read.Frames.Length > 600, "the recording is too short to be a race");
    }

    [Fact]
    public void A_sixty_second_race_replay_is_under_100_KB()
    {
        // A window's frame time changes every frame and the stick is never still: the worst case.
        var frames = Enumerable.Range(0, 60 * 60).Select(i => new RecordedFrame(1f / 60f + i * 1e-7f, new System.Numerics.Vector2(MathF.Sin(i), MathF.Cos(i)) * 0.9f, (ulong)(i % 3), 0)).ToArray();
        // The store and clicks come from a real race, so their bytes count towards the size too.
        var race = RaceRecording.FromBytes(Recorded.Value);
        var recording = new RaceRecording { Level = 0, RaceNumber = 1, Store = race.Store, Frames = frames, Clicks = race.Clicks };

        var size = recording.ToBytes().Length;

        // For 3,600 frames the bounds are 43,200 and 102,400 bytes, or 12 to about 28 bytes a
        // frame. The lower one shows that the frames really were written.
        Assert.InRange(size, 60 * 60 * 12, 100 * 1024);
    }

    private static byte[] Flip(byte[] good, int at)
    {
        var bytes = good.ToArray();
        // XOR with a value other than zero changes the byte whatever it was.
        bytes[at] ^= 0x5a;
        return bytes;
    }

    private static byte[] Version(byte[] good, ushort version)
    {
        var bytes = good.ToArray();
        // The version is two bytes, low byte first, after the eight letters of SNOWRACE. The
        // checksum is left as it was, so the reader has to look at the version before it.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), version);
        return bytes;
    }
}
