using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Snowpack;

/// <summary>The hash a replay keeps of the content its race was built from.</summary>
public static class ContentHash
{
    /// <summary>
    /// The level file and the racers' tuning files under <paramref name="contentDir"/> (a missing
    /// one counts as empty): any change to what decides a race changes it.
    /// </summary>
    public static ulong Of(string contentDir, string levelFile)
    {
        ArgumentNullException.ThrowIfNull(contentDir);
        ArgumentNullException.ThrowIfNull(levelFile);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        foreach (var file in (ReadOnlySpan<string>)[levelFile, OpponentTuning.FileName, PlayerTuning.FileName])
        {
            var path = Path.Combine(contentDir, file);
            var bytes = File.Exists(path) ? RegularFile.ReadAllBytes(path, RegularFile.ContentCap) : [];
            BinaryPrimitives.WriteInt64LittleEndian(length, bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }
        return BinaryPrimitives.ReadUInt64LittleEndian(hash.GetHashAndReset());
    }
}
