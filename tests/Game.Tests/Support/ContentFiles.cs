namespace Dustwell.Game.Tests;

/// <summary>
/// Finds a shipped content file by its path under content/: a source as written, or one the pipeline makes from the
/// sources into build/generated (the content check of the test run makes them before the unit tests).
/// </summary>
public static class ContentFiles
{
    public static string Find(string relative)
    {
        for (var dir = new DirectoryInfo(System.AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!Directory.Exists(Path.Combine(dir.FullName, "content")))
                continue;
            foreach (var root in new[] { "content", Path.Combine("build", "generated") })
            {
                var path = Path.Combine(dir.FullName, root, relative);
                if (File.Exists(path) || Directory.Exists(path))
                    return path;
            }
        }
        throw new FileNotFoundException(
            $"{relative} is neither a content source nor made yet: run 'dotnet build/bin/Dustwell.dll pack' first"
        );
    }
}
