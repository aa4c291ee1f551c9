using System.Buffers.Binary;
using System.Text;

namespace Snowpack;

/// <summary>One recorded frame: its frame time and the input the game read in it.</summary>
public record struct RecordedFrame(float Delta, Vector2 Stick, ulong Keys, int PadButtons, float TimeScale = 1f);

/// <summary>A button press in a recorded race, by the button's path under its root.</summary>
public readonly record struct RecordedClick(int Frame, ClickOrigin Origin, bool StartsRace, string Path);

/// <summary>The random source's state at the end of a frame before the start (see <see cref="RaceRecording.Checkpoints"/>).</summary>
public readonly record struct RandomCheckpoint(int Frame, RngState State);

/// <summary>
/// Everything a race needs to be played again exactly: where it started (the level, its
/// content's hash, the random source, the physics step's remainder and the clock when the level
/// was built, the store as it was) and, per frame from the build to the result panel, the frame
/// time and the input the game read. The file format is in docs/replays.md.
/// </summary>
public sealed class RaceRecording
{
    public const int Version = 1;

    /// <summary>Frames a file may hold: four hours at 60 frames a second.</summary>
    public const int MaxFrames = 4 * 60 * 60 * 60;

    public const int MaxClicks = 100_000;

    public const int MaxPathLength = 512;

    public const int MaxStoreBytes = 1 << 20;

    /// <summary>Larger than any replay the game writes, by far.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>Longest frame time a file may hold; the engine takes at most a third of a second of it anyway.</summary>
    public const float MaxDelta = 60f;

    public const double MaxRaceSeconds = 24 * 60 * 60;

    private static ReadOnlySpan<byte> Magic => "SNOWRACE"u8;

    /// <summary>Stored level index (from 0).</summary>
    public int Level { get; init; }

    public ulong ContentHash { get; init; }

    /// <summary>The race's number in the session that played it, as its result line counts it.</summary>
    public int RaceNumber { get; init; }

    public FramePhase BuildPhase { get; init; }

    public AdSimulationMode Ads { get; init; }

    /// <summary>The random source just before the level was built.</summary>
    public RngState BuildRandom { get; init; }

    /// <summary>The random source as the first recorded frame began (used when the build came after that frame's physics).</summary>
    public RngState FirstFrameRandom { get; init; }

    public double Accumulator { get; init; }

    public ClockState Clock { get; init; }

    /// <summary>The frame in which the race started (the tap on the home screen).</summary>
    public int StartFrame { get; init; }

    public bool Won { get; init; }

    /// <summary>Game seconds from the start to the end of the race, as the race measured them.</summary>
    public double RaceSeconds { get; init; }

    /// <summary>The store's file as it was when the level was built.</summary>
    public byte[] Store { get; init; } = [];

    public RecordedFrame[] Frames { get; init; } = [];

    public RecordedClick[] Clicks { get; init; } = [];

    /// <summary>The random source at the end of each frame before the start in which it moved: what the home screen drew (the wheel, the shop) does not reach the race.</summary>
    public RandomCheckpoint[] Checkpoints { get; init; } = [];

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream(4096 + Frames.Length * 12);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)Version);
            w.Write(Level);
            w.Write(ContentHash);
            w.Write(RaceNumber);
            w.Write((byte)BuildPhase);
            w.Write((byte)Ads);
            WriteState(w, BuildRandom);
            WriteState(w, FirstFrameRandom);
            w.Write(Accumulator);
            w.Write(Clock.Time);
            w.Write(Clock.UnscaledTime);
            w.Write(Clock.FrameCount);
            w.Write(Clock.TimeScale);
            w.Write(StartFrame);
            w.Write(Won);
            w.Write(RaceSeconds);
            w.Write(Store.Length);
            w.Write(Store);
            w.Write(Frames.Length);
            var last = new RecordedFrame(-1f, new Vector2(float.NaN), 0UL, 0, 1f);
            foreach (var f in Frames)
            {
                // Only what changed since the frame before: a steady frame time or a still stick costs a byte.
                var flags = (byte)((BitConverter.SingleToInt32Bits(f.Delta) != BitConverter.SingleToInt32Bits(last.Delta) ? 1 : 0)
                    | (!SameBits(f.Stick, last.Stick) ? 2 : 0)
                    | (f.Keys != last.Keys ? 4 : 0)
                    | (f.PadButtons != last.PadButtons ? 8 : 0)
                    | (BitConverter.SingleToInt32Bits(f.TimeScale) != BitConverter.SingleToInt32Bits(last.TimeScale) ? 16 : 0));
                w.Write(flags);
                if ((flags & 1) != 0)
                {
                    w.Write(f.Delta);
                }
                if ((flags & 2) != 0)
                {
                    w.Write(f.Stick.X);
                    w.Write(f.Stick.Y);
                }
                if ((flags & 4) != 0)
                {
                    w.Write(f.Keys);
                }
                if ((flags & 8) != 0)
                {
                    w.Write((ushort)f.PadButtons);
                }
                if ((flags & 16) != 0)
                {
                    w.Write(f.TimeScale);
                }
                last = f;
            }
            w.Write(Clicks.Length);
            foreach (var c in Clicks)
            {
                w.Write(c.Frame);
                w.Write((byte)c.Origin);
                w.Write(c.StartsRace);
                var path = Encoding.UTF8.GetBytes(c.Path);
                w.Write((ushort)path.Length);
                w.Write(path);
            }
            w.Write(Checkpoints.Length);
            foreach (var c in Checkpoints)
            {
                w.Write(c.Frame);
                WriteState(w, c.State);
            }
        }
        var body = ms.ToArray();
        var all = new byte[body.Length + 4];
        body.CopyTo(all, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(body.Length), Checksum(body));
        return all;
    }

    /// <summary>Reads a replay file's bytes.</summary>
    /// <exception cref="ReplayException">The bytes are not a whole, readable replay of this version; the message says which.</exception>
    public static RaceRecording FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length + 2 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayException("it is not a Snowpack replay (it does not begin with SNOWRACE)");
        }
        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[Magic.Length..]);
        if (version != Version)
        {
            throw new ReplayException($"it is a version {version} replay; this game reads version {Version}");
        }
        if (bytes.Length < Magic.Length + 6)
        {
            throw new ReplayException("it is cut short");
        }
        var body = bytes[..^4];
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]) != Checksum(body))
        {
            throw new ReplayException("it is cut short or damaged (its checksum does not match)");
        }
        var r = new Reader(body.ToArray()) { Offset = Magic.Length + 2 };
        try
        {
            var level = r.Int(0, StoredRanges.MaxLevel, "level");
            var hash = r.ULong();
            var raceNumber = r.Int(1, int.MaxValue, "race number");
            var phase = (FramePhase)r.Byte();
            if (phase is not (FramePhase.Between or FramePhase.Input or FramePhase.Starts or FramePhase.Physics or FramePhase.AfterPhysics))
            {
                throw new ReplayException($"its build phase {(int)phase} is not one this game knows");
            }
            var ads = (AdSimulationMode)r.Byte();
            if (!Enum.IsDefined(ads))
            {
                throw new ReplayException($"its ad mode {(int)ads} is not one this game knows");
            }
            var buildRandom = r.State();
            var firstRandom = r.State();
            var accumulator = r.Double(0, 1, "physics remainder");
            var clock = new ClockState(r.Double(0, 1e9, "clock"), r.Double(0, 1e9, "clock"), r.Int(0, int.MaxValue, "frame count"), r.Float(0f, 100f, "time scale"));
            var start = r.Int(-1, MaxFrames, "start frame");
            var won = r.Bool();
            var seconds = r.Double(0, MaxRaceSeconds, "race time");
            var store = r.Bytes(r.Int(0, MaxStoreBytes, "store size"));
            var frameCount = r.Int(0, MaxFrames, "frame count");
            var frames = new RecordedFrame[frameCount];
            var last = new RecordedFrame(0f, Vector2.Zero, 0UL, 0, 1f);
            for (var i = 0; i < frameCount; i++)
            {
                var flags = r.Byte();
                if ((flags & ~31) != 0 || (i == 0 && (flags & 3) != 3))
                {
                    throw new ReplayException($"frame {i} is garbled");
                }
                var f = last;
                if ((flags & 1) != 0)
                {
                    f.Delta = r.Float(0f, MaxDelta, "frame time");
                }
                if ((flags & 2) != 0)
                {
                    f.Stick = new Vector2(r.Float(-1.01f, 1.01f, "stick"), r.Float(-1.01f, 1.01f, "stick"));
                }
                if ((flags & 4) != 0)
                {
                    f.Keys = r.ULong();
                }
                if ((flags & 8) != 0)
                {
                    f.PadButtons = r.UShort();
                }
                if ((flags & 16) != 0)
                {
                    f.TimeScale = r.Float(0f, 100f, "time scale");
                }
                frames[i] = f;
                last = f;
            }
            if (start >= frameCount)
            {
                throw new ReplayException($"its start frame {start} is past its {frameCount} frames");
            }
            var clicks = new RecordedClick[r.Int(0, MaxClicks, "click count")];
            for (var i = 0; i < clicks.Length; i++)
            {
                var frame = r.Int(0, frameCount - 1, "click frame");
                var origin = (ClickOrigin)r.Byte();
                if (origin is not (ClickOrigin.Pointer or ClickOrigin.Code))
                {
                    throw new ReplayException($"click {i} has an origin this game does not replay");
                }
                var startsRace = r.Bool();
                var path = Encoding.UTF8.GetString(r.Bytes(r.UShortAtMost(MaxPathLength, "button path")));
                clicks[i] = new RecordedClick(frame, origin, startsRace, path);
            }
            var checkpoints = new RandomCheckpoint[r.Int(0, MaxFrames, "checkpoint count")];
            for (var i = 0; i < checkpoints.Length; i++)
            {
                checkpoints[i] = new RandomCheckpoint(r.Int(0, frameCount - 1, "checkpoint frame"), r.State());
            }
            if (r.Offset != body.Length)
            {
                throw new ReplayException($"it has {body.Length - r.Offset} bytes after its end");
            }
            return new RaceRecording
            {
                Level = level,
                ContentHash = hash,
                RaceNumber = raceNumber,
                BuildPhase = phase,
                Ads = ads,
                BuildRandom = buildRandom,
                FirstFrameRandom = firstRandom,
                Accumulator = accumulator,
                Clock = clock,
                StartFrame = start,
                Won = won,
                RaceSeconds = seconds,
                Store = store,
                Frames = frames,
                Clicks = clicks,
                Checkpoints = checkpoints,
            };
        }
        catch (IndexOutOfRangeException)
        {
            throw new ReplayException("it is cut short");
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new ReplayException("it is cut short");
        }
    }

    /// <summary>Reads a replay file.</summary>
    /// <exception cref="ReplayException">The file is missing, unreadable or not a whole replay of this version.</exception>
    public static RaceRecording Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ReplayException($"cannot read the replay {path}: {e.Message}");
        }
        try
        {
            return FromBytes(bytes);
        }
        catch (ReplayException e)
        {
            throw new ReplayException($"the replay {path} does not read: {e.Message}");
        }
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static void WriteState(BinaryWriter w, RngState s)
    {
        w.Write(s.S0);
        w.Write(s.S1);
        w.Write(s.S2);
        w.Write(s.S3);
    }

    /// <summary>FNV-1a over the bytes: catches a file cut short or changed by hand.</summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = 2166136261u;
        foreach (var b in bytes)
        {
            h = (h ^ b) * 16777619u;
        }
        return h;
    }

    private sealed class Reader(byte[] bytes)
    {
        public int Offset;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || Offset + n > bytes.Length)
            {
                throw new ReplayException("it is cut short");
            }
            var span = bytes.AsSpan(Offset, n);
            Offset += n;
            return span;
        }

        public byte Byte() => Take(1)[0];

        public bool Bool() => Byte() switch
        {
            0 => false,
            1 => true,
            var b => throw new ReplayException($"a yes/no at byte {Offset - 1} holds {b}"),
        };

        public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int UShortAtMost(int max, string what)
        {
            var v = UShort();
            return v <= max ? v : throw new ReplayException($"its {what} is {v} long, more than {max}");
        }

        public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public int Int(int min, int max, string what)
        {
            var v = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
            return v >= min && v <= max ? v : throw new ReplayException($"its {what} {v} is outside {min}..{max}");
        }

        public float Float(float min, float max, string what)
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            return v >= min && v <= max ? v : throw new ReplayException($"its {what} {v} is outside {min}..{max}");
        }

        public double Double(double min, double max, string what)
        {
            var v = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
            return v >= min && v <= max ? v : throw new ReplayException($"its {what} {v} is outside {min}..{max}");
        }

        public RngState State() => new(UInt(), UInt(), UInt(), UInt());

        public byte[] Bytes(int n) => Take(n).ToArray();
    }
}

/// <summary>A replay that cannot be played: a file that does not read, or a race on other content.</summary>
public sealed class ReplayException(string message) : Exception(message);
