namespace Dustwell.Engine.Audio;

/// <summary>A fault in an audio source file, told with the file and line so that it can be fixed at once.</summary>
public sealed class AudioSourceException(string file, int line, string reason) : Exception($"{file}:{line}: {reason}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string Reason { get; } = reason;
}
