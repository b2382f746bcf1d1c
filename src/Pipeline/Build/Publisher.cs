using Dustwell.Content;
using Dustwell.Content.Patch;

namespace Dustwell.Pipeline.Build;

/// <summary>What a publish changed on the patch host.</summary>
sealed record PublishResult(string Version, IReadOnlyList<string> Changed, IReadOnlyList<string> Removed);

/// <summary>
/// Writes the two sets a build makes: the built-in set and the patch host. A build resets the patch host to the
/// base version; publishing adds a newer patch version whose package folder holds every package, unchanged ones
/// byte for byte as before, so that clients fetch only the packages that changed.
/// </summary>
static class Publisher
{
    public static StoreResult Build(BuildOptions options)
    {
        // A refused output folder is left alone, not even made for the lock.
        using var held = options.FolderConflict() is null ? OutputLock.Take(options.OutputRoot) : null;
        var store = ContentBuilder.BuildStore(options);
        if (store.Errors.Count > 0)
            return store;
        ContentBuilder.WriteBuiltin(options, store);
        var patch = VersionInfo.PatchFolder(options.BaseVersion);
        ContentBuilder.WritePackageFolder(options, store, Path.Combine(options.PatchHostFolder, patch, "assetbundles"));
        var info = new VersionInfo(options.AppVersion, options.BaseVersion);
        OutputFiles.WriteIfChanged(Path.Combine(options.PatchHostFolder, VersionInfo.kFileName), info.ToJson());
        foreach (var dir in Directory.EnumerateDirectories(options.PatchHostFolder))
            if (Path.GetFileName(dir) != patch)
                Directory.Delete(dir, recursive: true);
        return store;
    }

    /// <summary>Publishes the next patch version; the patch host must have been built first.</summary>
    public static (StoreResult Store, PublishResult? Publish) PublishPatch(BuildOptions options)
    {
        if (options.FolderConflict() is { } conflict)
            return (new StoreResult { Errors = [new ContentError(options.OutputRoot, 0, conflict)] }, null);
        using var held = OutputLock.Take(options.OutputRoot);
        var infoPath = Path.Combine(options.PatchHostFolder, VersionInfo.kFileName);
        if (!File.Exists(infoPath))
            return (
                new StoreResult { Errors = [new ContentError(infoPath, 0, "no patch host yet: run build first")] },
                null
            );
        var current = VersionInfo.FromJson(File.ReadAllBytes(infoPath));
        if (!VersionInfo.IsThreePart(current.PatchVersion))
            return (
                new StoreResult
                {
                    Errors =
                    [
                        new ContentError(infoPath, 0, $"patch version \"{current.PatchVersion}\" is not three numbers"),
                    ],
                },
                null
            );
        var store = ContentBuilder.BuildStore(options);
        if (store.Errors.Count > 0)
            return (store, null);

        var previousList = Path.Combine(
            options.PatchHostFolder,
            VersionInfo.PatchFolder(current.PatchVersion),
            "assetbundles",
            PackageList.kFileName
        );
        var previous = File.Exists(previousList)
            ? PackageList.FromJson(File.ReadAllBytes(previousList))
            : new PackageList();
        var next = Next(current.PatchVersion);
        var folder = Path.Combine(options.PatchHostFolder, VersionInfo.PatchFolder(next), "assetbundles");
        ContentBuilder.WritePackageFolder(options, store, folder);
        OutputFiles.Write(infoPath, new VersionInfo(current.AppVersion, next).ToJson());

        var changed = store
            .Packages.Files.Where(f => !previous.Files.TryGetValue(f.Key, out var before) || before.Md5 != f.Value.Md5)
            .Select(f => f.Key)
            .ToList();
        var removed = previous.Files.Keys.Where(k => !store.Packages.Files.ContainsKey(k)).ToList();
        return (store, new PublishResult(next, changed, removed));
    }

    /// <summary>The version after "a.b.c": "a.b.(c+1)".</summary>
    public static string Next(string version)
    {
        var parts = version.Split('.');
        return $"{parts[0]}.{parts[1]}.{ulong.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) + 1}";
    }
}
