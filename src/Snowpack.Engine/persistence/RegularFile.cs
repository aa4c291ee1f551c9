using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Snowpack.Platform;

/// <summary>
/// Reads the files the game keeps and the files it ships with, and nothing else: a named pipe,
/// a device (a link to <c>/dev/zero</c>, say), a socket or a folder in a file's place is refused
/// without blocking on it, and so is a file past its size cap. Callers treat a refusal as a
/// damaged file; a missing one stays a <see cref="FileNotFoundException"/>.
/// </summary>
/// <remarks>
/// On Linux the file is opened non-blocking (opening a pipe for reading would otherwise wait for
/// a writer forever) and its type is taken from the open descriptor, so nothing can be swapped
/// in between the check and the read. The read stops one byte past the cap whatever the size
/// the system reports.
/// </remarks>
public static partial class RegularFile
{
    /// <summary>Large enough for any store, save or setting file the game writes (a store of tens of thousands of keys is a few MB).</summary>
    public const int StoreCap = 16 * 1024 * 1024;

    /// <summary>Large enough for any level, tuning or name list the game ships, by far.</summary>
    public const int ContentCap = 8 * 1024 * 1024;

    /// <summary>True when something (of any type, a dangling link too) is at <paramref name="path"/>.</summary>
    public static bool Exists(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            return new FileInfo(path) is { } info && (info.Exists || info.LinkTarget is not null || Directory.Exists(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>The whole file, if it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="NotAFileException">It is not a regular file, or it is larger than the cap.</exception>
    /// <exception cref="IOException">It could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = Open(path);
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    throw new NotAFileException(path, $"it is larger than {maxBytes} bytes");
                }
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            var n = RandomAccess.Read(handle, buffer.AsSpan(length), length);
            if (n == 0)
            {
                break;
            }
            length += n;
        }
        if (length > maxBytes)
        {
            throw new NotAFileException(path, $"it is larger than {maxBytes} bytes");
        }
        Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark dropped), if it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }

    private static SafeFileHandle Open(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere: the type from the path, then the ordinary open.
            var kind = Describe(path);
            if (kind is not null)
            {
                throw new NotAFileException(path, kind);
            }
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        var fd = OpenNative(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                NoEntry or NotADirectory => new FileNotFoundException($"Could not find file '{path}'", path),
                AccessDenied or NotPermitted => new UnauthorizedAccessException($"Access to the path '{path}' is denied"),
                _ => new IOException($"{path} could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var type = TypeOf(handle);
            if (type != RegularType)
            {
                throw new NotAFileException(path, Describe(type));
            }
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static int TypeOf(SafeFileHandle handle)
    {
        Span<byte> status = stackalloc byte[256];
        var fd = (int)handle.DangerousGetHandle();
        if (Statx(fd, "", EmptyPath, TypeMask, ref MemoryMarshal.GetReference(status)) != 0)
        {
            throw new IOException($"the file's type could not be read: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
        // stx_mode: a 16-bit field 28 bytes in, the same on every architecture.
        return BitConverter.ToUInt16(status[28..30]) & TypeBits;
    }

    private static string Describe(int type) => type switch
    {
        FifoType => "it is a named pipe, not a file",
        CharDeviceType or BlockDeviceType => "it is a device, not a file",
        DirectoryType => "it is a folder, not a file",
        SocketType => "it is a socket, not a file",
        _ => "it is not a regular file",
    };

    private static string? Describe(string path)
    {
        if (Directory.Exists(path))
        {
            return "it is a folder, not a file";
        }
        var info = new FileInfo(path);
        return info.Exists && (info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0 ? "it is not a regular file" : null;
    }

    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint TypeMask = 0x1;
    private const int TypeBits = 0xF000;
    private const int FifoType = 0x1000;
    private const int CharDeviceType = 0x2000;
    private const int DirectoryType = 0x4000;
    private const int BlockDeviceType = 0x6000;
    private const int RegularType = 0x8000;
    private const int SocketType = 0xC000;
    private const int NotPermitted = 1;
    private const int NoEntry = 2;
    private const int AccessDenied = 13;
    private const int NotADirectory = 20;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, ref byte status);
}

/// <summary>A file the game would read is not a regular file, or is past its size cap: damage, as a file that does not parse.</summary>
public sealed class NotAFileException(string path, string problem) : IOException(problem)
{
    public string FilePath { get; } = path;
}
