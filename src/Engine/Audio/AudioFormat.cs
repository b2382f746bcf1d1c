namespace Dustwell.Engine.Audio;

/// <summary>The one sample format of the engine's audio: float samples, two interleaved channels, 48 kHz.</summary>
public static class AudioFormat
{
    public const int kSampleRate = 48000;
    public const int kChannels = 2;
}
