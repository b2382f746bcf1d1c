namespace Dustwell.Pipeline.Build;

/// <summary>A content source on disk with the name it is reported under ("content/core/ui/PnlShelf.yaml").</summary>
sealed record SourceFile(string FullPath, string Display)
{
    public string ReadText() => File.ReadAllText(FullPath);

    public byte[] ReadBytes() => File.ReadAllBytes(FullPath);

    public string Stem => Path.GetFileNameWithoutExtension(FullPath);
}
