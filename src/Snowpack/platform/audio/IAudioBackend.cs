namespace Snowpack.Platform;

/// <summary>Where audio sources send their sound. (Placeholder until audio lands.)</summary>
public interface IAudioBackend
{
}

public sealed class RecordingAudioBackend : IAudioBackend
{
}
