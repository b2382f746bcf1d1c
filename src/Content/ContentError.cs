namespace Dustwell.Content;

/// <summary>One fault found in a content source, placed by file and line so that an author can go straight to it.</summary>
/// <param name="File">The source file as the reader was given it.</param>
/// <param name="Line">1-based line; 0 when the fault belongs to the file as a whole.</param>
/// <param name="Message">What is wrong, in the author's terms.</param>
public sealed record ContentError(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}
