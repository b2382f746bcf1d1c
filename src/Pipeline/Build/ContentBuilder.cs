using System.Diagnostics;
using System.Security.Cryptography;
using Dustwell.Content;
using Dustwell.Content.Packages;
using Dustwell.Content.Patch;
using Dustwell.Pipeline.Art;

namespace Dustwell.Pipeline.Build;

/// <summary>One package file of the build: its file name, the package name the manifest knows, its assets.</summary>
sealed record PackageFile(string FileName, string Package, IReadOnlyList<PackageAsset> Assets);

/// <summary>The packed output of one build in the store, ready to be laid out as a built-in set or a patch.</summary>
sealed class StoreResult
{
    public required List<ContentError> Errors { get; init; }
    public PackageList Packages { get; init; } = new();
    public AssetList Assets { get; init; } = new();
    public Dictionary<string, byte[]> LanguageXml { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Files the client ships as they are, by path inside its built-in folder.</summary>
    public Dictionary<string, byte[]> BuiltinFiles { get; init; } = new(StringComparer.Ordinal);
    public List<string> Rewritten { get; init; } = [];
    public int PicturesDrawn { get; init; }
    public TimeSpan CheckTime { get; init; }
    public TimeSpan PackTime { get; init; }
}

/// <summary>
/// Packs a checked project into package files in the store folder, rewriting only the package files whose data
/// changed, and lays the store out as the built-in set and as patch folders of the patch host.
/// </summary>
static class ContentBuilder
{
    /// <summary>Reads, checks and packs; nothing but the picture cache is written when there are errors.</summary>
    public static StoreResult BuildStore(BuildOptions options, Random? random = null)
    {
        if (options.FolderConflict() is { } conflict)
            return new StoreResult { Errors = [new ContentError(options.OutputRoot, 0, conflict)] };
        var clock = Stopwatch.StartNew();
        var project = ContentProject.Load(options.ContentRoot, options.Registry);
        var errors = project.Errors;
        var pictures = ArtRenderer.RenderAll(
            project.Art,
            Path.Combine(options.CacheFolder, "art"),
            errors,
            out var drawn
        );
        var checkTime = clock.Elapsed;
        if (errors.Count > 0)
            return new StoreResult
            {
                Errors = errors,
                PicturesDrawn = drawn,
                CheckTime = checkTime,
            };

        var files = PackageFiles(project, pictures, out var languageXml);
        var manifest = Manifest(project, files);
        files.Add(
            new PackageFile(
                PackageNames.kManifest,
                PackageNames.kManifest,
                [new PackageAsset(PackageManifest.kAssetPath, manifest.ToJson())]
            )
        );

        var state = BuildState.Load(options.CacheFolder);
        var rewritten = new List<string>();
        var list = new PackageList { Platform = options.Platform };
#pragma warning disable RS0030 // a package header's filler is meant to differ from build to build; tests pass their own chance
        random ??= Random.Shared;
#pragma warning restore RS0030
        foreach (var file in files.OrderBy(f => f.FileName, StringComparer.Ordinal))
        {
            var body = PackageArchive.WriteBody(file.Assets);
            var bodyHash = Convert.ToHexStringLower(SHA256.HashData(body));
            var path = StorePath(options, file.FileName);
            if (
                !state.Packages.TryGetValue(file.FileName, out var stored)
                || stored.BodyHash != bodyHash
                || !File.Exists(path)
                || new FileInfo(path).Length != stored.Size
            )
            {
                var bytes = PackageArchive.Compose(PackageHeader.Create(file.FileName, random), body);
                OutputFiles.Write(path, bytes);
                var info = PackageFileInfo.Of(bytes);
                stored = new StoredPackage(bodyHash, info.Md5, info.Size);
                state.Packages[file.FileName] = stored;
                rewritten.Add(file.FileName);
            }
            if (file.FileName != PackageNames.kManifest)
                list.Files[file.FileName] = new PackageFileInfo(stored.Md5, stored.Size);
        }
        foreach (var gone in state.Packages.Keys.Where(k => !files.Exists(f => f.FileName == k)).ToList())
            state.Packages.Remove(gone);
        OutputFiles.Prune(options.StoreFolder, files.Select(f => f.FileName).ToHashSet(StringComparer.Ordinal));
        state.Save(options.CacheFolder);

        var assets = new AssetList { Platform = options.Platform };
        foreach (var entry in project.Catalogue.Entries.OrderBy(e => e.Path.ToLowerInvariant(), StringComparer.Ordinal))
            assets.Add(entry.Path, entry.Package);
        // Assets made by the build from several sources, such as the audio banks, are looked up like any other.
        foreach (var made in project.Generated.OrderBy(g => g.AssetPath.ToLowerInvariant(), StringComparer.Ordinal))
            if (!assets.Files.ContainsKey(made.AssetPath.ToLowerInvariant()))
                assets.Add(made.AssetPath, made.Package);

        return new StoreResult
        {
            Errors = errors,
            Packages = list,
            Assets = assets,
            LanguageXml = languageXml,
            BuiltinFiles = project.Builtin.ToDictionary(
                b => b.AssetPath,
                b => b.File.ReadBytes(),
                StringComparer.Ordinal
            ),
            Rewritten = rewritten,
            PicturesDrawn = drawn,
            CheckTime = checkTime,
            PackTime = clock.Elapsed - checkTime,
        };
    }

    /// <summary>
    /// Lays the store out as a package folder: every package file, the manifest, "asset_list.json" and
    /// "assetbundle_list.json". Files already holding the right bytes are left alone; others are removed.
    /// </summary>
    public static void WritePackageFolder(BuildOptions options, StoreResult store, string folder)
    {
        var keep = new HashSet<string>(StringComparer.Ordinal)
        {
            PackageNames.kManifest,
            AssetList.kFileName,
            PackageList.kFileName,
        };
        foreach (var name in store.Packages.Files.Keys.Append(PackageNames.kManifest))
        {
            OutputFiles.CopyIfChanged(StorePath(options, name), Path.Combine(folder, name));
            keep.Add(name);
        }
        OutputFiles.WriteIfChanged(Path.Combine(folder, AssetList.kFileName), store.Assets.ToJson());
        OutputFiles.WriteIfChanged(Path.Combine(folder, PackageList.kFileName), store.Packages.ToJson());
        OutputFiles.Prune(folder, keep);
    }

    /// <summary>
    /// The built-in set, what the client ships with: "version", the base language files under "Lang/", the files of
    /// every feature's builtin/ folder and the package folder "assetbundles".
    /// </summary>
    public static void WriteBuiltin(BuildOptions options, StoreResult store)
    {
        var root = options.BuiltinFolder;
        OutputFiles.WriteIfChanged(
            Path.Combine(root, VersionInfo.kVersionFile),
            VersionInfo.VersionFileBytes(options.BaseVersion)
        );
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (language, xml) in store.LanguageXml)
        {
            OutputFiles.WriteIfChanged(Path.Combine(root, "Lang", language + ".xml"), xml);
            keep.Add(language + ".xml");
        }
        OutputFiles.Prune(Path.Combine(root, "Lang"), keep);
        foreach (var (path, bytes) in store.BuiltinFiles)
            OutputFiles.WriteIfChanged(Path.Combine(root, path), bytes);
        WritePackageFolder(options, store, Path.Combine(root, "assetbundles"));
    }

    static string StorePath(BuildOptions options, string fileName) => Path.Combine(options.StoreFolder, fileName);

    static List<PackageFile> PackageFiles(
        ContentProject project,
        Dictionary<string, byte[]> pictures,
        out Dictionary<string, byte[]> languageXml
    )
    {
        var byPackage = new SortedDictionary<string, List<PackageAsset>>(StringComparer.Ordinal);
        void Add(string package, string path, byte[] data)
        {
            if (!byPackage.TryGetValue(package, out var assets))
                byPackage[package] = assets = [];
            assets.Add(new PackageAsset(path, data));
        }

        foreach (var table in project.Tables.Tables)
            Add(PackageNames.kConfig, table.AssetPath, table.Source.ToData().ToPacked());
        foreach (var item in project.Art)
            Add(item.Package, item.AssetPath, pictures[item.AssetPath]);
        foreach (var template in project.Templates)
            Add(template.Source.Package, template.Source.AssetPath, Templates.TemplateTree.ToJson(template.Root));
        foreach (var plain in project.Plain)
            Add(plain.Package, plain.AssetPath, plain.File.ReadBytes());
        foreach (var asset in project.Generated)
            Add(asset.Package, asset.AssetPath, asset.Data);

        var files = byPackage
            .Select(p => new PackageFile(p.Key, p.Key, [.. p.Value.OrderBy(a => a.Path, StringComparer.Ordinal)]))
            .ToList();
        languageXml = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var language in project.Texts.Languages)
        {
            var xml = project.Texts.LanguageFileOf(language);
            languageXml[language] = xml;
            files.Add(
                new PackageFile(
                    PackageNames.Localized(Naming.kLanguagePackage, language),
                    Naming.kLanguagePackage,
                    [new PackageAsset(Naming.LanguageAsset(language), xml)]
                )
            );
        }
        return files;
    }

    /// <summary>A template's package needs the packages of the assets its nodes name.</summary>
    static PackageManifest Manifest(ContentProject project, List<PackageFile> files)
    {
        var direct = new SortedDictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var file in files)
            direct.TryAdd(file.Package, new HashSet<string>(StringComparer.Ordinal));
        foreach (var template in project.Templates)
        foreach (var need in template.Needs)
            if (project.Catalogue.TryFind(need, out var entry) && entry.Package != template.Source.Package)
                direct[template.Source.Package].Add(entry.Package);
        return PackageManifest.FromDirect(
            direct.ToDictionary(d => d.Key, d => (IReadOnlyCollection<string>)d.Value, StringComparer.Ordinal)
        );
    }
}
