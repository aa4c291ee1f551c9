using Raylib_cs;

namespace Snowpack.Desktop;

/// <summary>
/// The pixels of the last picture read back from the window, to tell a picture that did not
/// change from one that only looks the same in its draw list. Native memory: nothing on the
/// managed heap per read.
/// </summary>
internal sealed unsafe class ShownPicture : IDisposable
{
    private byte* _pixels;
    private int _width;
    private int _height;

    /// <summary>
    /// Reads the frame just drawn into the window (before the swap) and keeps it; true when it is
    /// the same, pixel for pixel, as the one read before.
    /// </summary>
    public bool ReadAndCompare(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Forget();
            return false;
        }
        // What raylib still holds in its batch is part of the picture.
        Rlgl.DrawRenderBatchActive();
        var now = Rlgl.ReadScreenPixels(width, height);
        var bytes = width * height * 4;
        var same = _pixels != null && now != null && _width == width && _height == height
            && new ReadOnlySpan<byte>(_pixels, bytes).SequenceEqual(new ReadOnlySpan<byte>(now, bytes));
        Forget();
        _pixels = now;
        _width = width;
        _height = height;
        return same;
    }

    /// <summary>Drops the kept picture: the next read has nothing to match.</summary>
    public void Forget()
    {
        if (_pixels != null)
        {
            Raylib.MemFree(_pixels);
            _pixels = null;
        }
    }

    public void Dispose() => Forget();
}
