namespace Dustwell.Pipeline.Build;

/// <summary>File writes of the build: a file is only replaced when its bytes change, and replaced whole.</summary>
static class OutputFiles
{
    /// <summary>Writes the bytes unless the file already holds them; true when it wrote.</summary>
    public static bool WriteIfChanged(string path, ReadOnlySpan<byte> bytes)
    {
        if (
            File.Exists(path)
            && new FileInfo(path).Length == bytes.Length
            && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)
        )
            return false;
        Write(path, bytes);
        return true;
    }

    /// <summary>Writes through a temporary file beside the target, so a reader never sees half a file.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes.ToArray());
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Copies a file unless the target already holds the same bytes; true when it copied.</summary>
    public static bool CopyIfChanged(string source, string target) => WriteIfChanged(target, File.ReadAllBytes(source));

    /// <summary>
    /// Deletes every file below <paramref name="folder"/> that <paramref name="keep"/> (paths relative to the
    /// folder, "/" separators) does not name, then the folders left empty.
    /// </summary>
    public static void Prune(string folder, IReadOnlySet<string> keep)
    {
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToList())
            if (!keep.Contains(Path.GetRelativePath(folder, file).Replace('\\', '/')))
                File.Delete(file);
        foreach (
            var dir in Directory
                .EnumerateDirectories(folder, "*", SearchOption.AllDirectories)
                .OrderByDescending(d => d.Length)
                .ToList()
        )
            if (!Directory.EnumerateFileSystemEntries(dir).Any())
                Directory.Delete(dir);
    }
}
