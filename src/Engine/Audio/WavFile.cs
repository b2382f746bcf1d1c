/*
 * Writes a 44-byte WAV header and then the quantised samples, two bytes each, and leaves the
 * stream open for the caller.
 */
using System.Text;
using Dustwell.Engine.Audio.Synth;

namespace Dustwell.Engine.Audio;

/// <summary>Writes a rendered sound as a 16-bit PCM WAV file, to listen to a sound outside the game.</summary>
public static class WavFile
{
    public static void Write(Stream stream, RenderedSound sound)
    {
        var samples = BankEvent.Quantise(sound.Samples);
        var dataBytes = samples.Length * 2;
        var output = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        output.Write("RIFF"u8);
        // This size leaves out the first 8 bytes of the file: 4 for "WAVE", 24 for the format
        // chunk and 8 for the data chunk's header make 36.
        output.Write(36 + dataBytes);
        output.Write("WAVEfmt "u8);
        output.Write(16);
        output.Write((short)1);
        output.Write((short)sound.Channels);
        output.Write(AudioFormat.kSampleRate);
        output.Write(AudioFormat.kSampleRate * sound.Channels * 2);
        output.Write((short)(sound.Channels * 2));
        output.Write((short)16);
        output.Write("data"u8);
        output.Write(dataBytes);
        foreach (var s in samples)
            output.Write(s);
        output.Flush();
    }
}
