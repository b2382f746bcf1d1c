/*
 * Connects the engine's mix to SDL playback. TryOpen starts SDL's audio subsystem, opens a stream
 * in the mixer's own format and registers a native callback, which finds its way back to the
 * managed object through a GCHandle. From then on SDL drives the work by calling in for data,
 * until Dispose tears down the stream, the handle and the subsystem.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;

namespace Dustwell.Engine.Audio;

/// <summary>
/// Feeds the mix to the default playback device: SDL asks for more on its own audio thread, and each request is
/// mixed and handed over at once.
/// </summary>
internal sealed unsafe class SdlAudioOutput : IDisposable
{
    private const int kChunkFrames = 1024;

    private readonly AudioSystem _system;
    private readonly float[] _buffer = new float[kChunkFrames * AudioFormat.kChannels];
    private GCHandle _self;
    private SDL_AudioStream* _stream;

    private SdlAudioOutput(AudioSystem system) => _system = system;

    /// <summary>
    /// The opened output, or null with SDL's reason when the audio subsystem or device does not open.
    /// </summary>
    public static SdlAudioOutput? TryOpen(AudioSystem system, string? driver, out string? error)
    {
        // Set before the subsystem starts, because SDL picks its driver during that call.
        if (driver is not null)
            SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DRIVER, driver);
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            error = "audio subsystem: " + SDL3.SDL_GetError();
            return null;
        }
        var output = new SdlAudioOutput(system);
        output._self = GCHandle.Alloc(output);
        var spec = new SDL_AudioSpec
        {
            format = SDL_AudioFormat.SDL_AUDIO_F32LE,
            channels = AudioFormat.kChannels,
            freq = AudioFormat.kSampleRate,
        };
        output._stream = SDL3.SDL_OpenAudioDeviceStream(
            SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK,
            &spec,
            &OnMoreAudio,
            GCHandle.ToIntPtr(output._self)
        );
        // A stream opened this way starts paused, so nothing plays until it is resumed.
        if (output._stream is null || !SDL3.SDL_ResumeAudioStreamDevice(output._stream))
        {
            // Read before Dispose, whose own SDL calls could replace the message.
            error = "playback device: " + SDL3.SDL_GetError();
            output.Dispose();
            return null;
        }
        error = null;
        return output;
    }

    public void Dispose()
    {
        // The handle doubles as the open flag, so a second Dispose does nothing.
        if (!_self.IsAllocated)
            return;
        // The stream goes first: while it exists the callback may run, and that needs the handle.
        if (_stream is not null)
            SDL3.SDL_DestroyAudioStream(_stream);
        _stream = null;
        _self.Free();
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMoreAudio(IntPtr userdata, SDL_AudioStream* stream, int additionalBytes, int totalBytes)
    {
        var output = (SdlAudioOutput)GCHandle.FromIntPtr(userdata).Target!;
        output.Fill(stream, additionalBytes);
    }

    private void Fill(SDL_AudioStream* stream, int bytes)
    {
        const int kFrameBytes = AudioFormat.kChannels * sizeof(float);
        // Rounds up to whole frames so that SDL gets no less than it asked for: with 8-byte
        // frames, 20 bytes become 3 frames. A request for 0 bytes skips the loop.
        var frames = (bytes + kFrameBytes - 1) / kFrameBytes;
        while (frames > 0)
        {
            var count = Math.Min(frames, kChunkFrames);
            var span = _buffer.AsSpan(0, count * AudioFormat.kChannels);
            _system.RenderCore(span);
            fixed (float* samples = span)
                SDL3.SDL_PutAudioStreamData(stream, (IntPtr)samples, count * kFrameBytes);
            frames -= count;
        }
    }
}
