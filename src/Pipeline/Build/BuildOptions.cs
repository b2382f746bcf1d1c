namespace Dustwell.Pipeline.Build;

/// <summary>Where the build reads and writes, and the versions and platform folder it stamps on its output.</summary>
sealed record BuildOptions
{
    public const string kDefaultPlatform = "win64";
    public const string kDefaultVersion = "1.0.0";

    public required string ContentRoot { get; init; }
    public required string OutputRoot { get; init; }

    /// <summary>The platform folder of the patch host and the "platform" of the lists.</summary>
    public string Platform { get; init; } = kDefaultPlatform;

    /// <summary>The application version the patch host expects.</summary>
    public string AppVersion { get; init; } = kDefaultVersion;

    /// <summary>The patch version of the built-in set, and of the patch host after a build.</summary>
    public string BaseVersion { get; init; } = kDefaultVersion;

    /// <summary>The components templates may use; null is the engine's own registry.</summary>
    public Engine.Templates.ComponentRegistry? Registry { get; init; }

    public string StoreFolder => Path.Combine(OutputRoot, "store");
    public string CacheFolder => Path.Combine(OutputRoot, "cache");
    public string BuiltinFolder => Path.Combine(OutputRoot, "builtin");
    public string PatchHostFolder => Path.Combine(OutputRoot, "patch", Platform);

    /// <summary>Why the folders cannot be used together, or null: the output must lie apart from the sources.</summary>
    public string? FolderConflict()
    {
        static string Full(string path) =>
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)) + Path.DirectorySeparatorChar;
        var content = Full(ContentRoot);
        var output = Full(OutputRoot);
        return
            content.StartsWith(output, StringComparison.Ordinal) || output.StartsWith(content, StringComparison.Ordinal)
            ? $"the output folder {OutputRoot} and the content folder {ContentRoot} must not contain each other"
            : null;
    }

    /// <summary>The repository root: the nearest folder above the working folder that holds Dustwell.sln.</summary>
    public static string? FindRepository(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return dir.FullName;
        return null;
    }
}
