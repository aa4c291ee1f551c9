using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snowpack.Desktop.Audio;

/// <summary>
/// The sound card through raylib. Without one (a CI box, Xvfb, a server) the game runs on in
/// silence and says so once in the log; nothing else changes.
/// </summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    private bool _muted;

    private AudioDevice(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    public static AudioDevice Open(Log log)
    {
        // Probing for a device is noisy where there is none (ALSA prints a page of errors,
        // raylib a warning); the outcome is reported in one log line below instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var alsa = SilenceAlsa(true);
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (alsa)
        {
            SilenceAlsa(false);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            log.Info("audio: no audio device, running silent");
        }
        return new AudioDevice(ready);
    }

    /// <summary>Silences everything at once (the window went to the background) without touching any source's own volume.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (IsReady)
            {
                Raylib.SetMasterVolume(value ? 0f : 1f);
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format)
    {
    }

    /// <summary>Swaps ALSA's print-to-stderr error handler for a silent one, or back (null restores the default).</summary>
    private static bool SilenceAlsa(bool silent)
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out var lib)
            || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
        {
            return false;
        }
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(silent ? &IgnoreAlsaError : null);
        return true;
    }

    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
