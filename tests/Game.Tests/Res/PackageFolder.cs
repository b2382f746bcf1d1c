using System.Text;
using Dustwell.Content.Packages;
using Dustwell.Content.Patch;

namespace Dustwell.Game.Tests.Res;

/// <summary>
/// A set of packages laid out as the content pipeline lays out a package folder: each package file (header and
/// data by the packer's writer), the manifest package, "asset_list.json" and "assetbundle_list.json". Package
/// bytes depend only on name and content, so an unchanged package keeps its MD5 between two folders.
/// </summary>
sealed class PackageFolder
{
    readonly Dictionary<string, (List<PackageAsset> Assets, List<string> Needs)> _packages = new(
        StringComparer.Ordinal
    );
    readonly Dictionary<string, Dictionary<string, List<PackageAsset>>> _localized = new(StringComparer.Ordinal);

    public PackageFolder Add(string package, string[] needs, params (string Path, string Text)[] assets)
    {
        var entry = Entry(package);
        entry.Needs.AddRange(needs);
        foreach (var (path, text) in assets)
            entry.Assets.Add(new PackageAsset(path, Encoding.UTF8.GetBytes(text)));
        return this;
    }

    public PackageFolder Add(string package, params (string Path, string Text)[] assets) => Add(package, [], assets);

    /// <summary>A package of one asset, padded so that the whole file is exactly <paramref name="fileSize"/> bytes.</summary>
    public PackageFolder AddSized(string package, string path, int fileSize, byte fill)
    {
        var overhead = PackageHeader.Length(package) + 4 + 4 + Encoding.UTF8.GetByteCount(path) + 8;
        var data = new byte[fileSize - overhead];
        Array.Fill(data, fill);
        Entry(package).Assets.Add(new PackageAsset(path, data));
        return this;
    }

    /// <summary>A language package: one file per language, named with the language as extension.</summary>
    public PackageFolder AddLocalized(string package, string language, params (string Path, string Text)[] assets)
    {
        Entry(package);
        if (!_localized.TryGetValue(package, out var byLanguage))
            _localized[package] = byLanguage = new(StringComparer.Ordinal);
        byLanguage[language] = [.. assets.Select(a => new PackageAsset(a.Path, Encoding.UTF8.GetBytes(a.Text)))];
        return this;
    }

    (List<PackageAsset> Assets, List<string> Needs) Entry(string package)
    {
        if (!_packages.TryGetValue(package, out var entry))
            _packages[package] = entry = ([], []);
        return entry;
    }

    public IEnumerable<string> Packages => _packages.Keys;

    /// <summary>Writes the folder; returns the package list written.</summary>
    public PackageList WriteTo(string folder)
    {
        Directory.CreateDirectory(folder);
        var list = new PackageList { Platform = "win64" };
        var assets = new AssetList { Platform = "win64" };
        var direct = new Dictionary<string, IReadOnlyCollection<string>>(StringComparer.Ordinal);
        foreach (var (package, (contents, needs)) in _packages)
        {
            direct[package] = needs;
            if (_localized.TryGetValue(package, out var byLanguage))
            {
                foreach (var (language, localized) in byLanguage)
                    WritePackage(folder, PackageNames.Localized(package, language), localized, list);
                foreach (var asset in byLanguage.First().Value)
                    assets.Add(asset.Path, package);
                continue;
            }
            WritePackage(folder, package, contents, list);
            foreach (var asset in contents)
                assets.Add(asset.Path, package);
        }
        var manifest = PackageManifest.FromDirect(direct);
        WriteFile(
            folder,
            PackageNames.kManifest,
            PackageArchive.WriteFile(
                PackageNames.kManifest,
                [new PackageAsset(PackageManifest.kAssetPath, manifest.ToJson())],
                new Random(1)
            )
        );
        WriteFile(folder, AssetList.kFileName, assets.ToJson());
        WriteFile(folder, PackageList.kFileName, list.ToJson());
        return list;
    }

    static void WritePackage(string folder, string fileName, List<PackageAsset> assets, PackageList list)
    {
        var bytes = PackageArchive.WriteFile(fileName, assets, new Random(StableSeed(fileName)));
        WriteFile(folder, fileName, bytes);
        list.Files[fileName] = PackageFileInfo.Of(bytes);
    }

    static int StableSeed(string text)
    {
        var seed = 17;
        foreach (var c in text)
            seed = seed * 31 + c;
        return seed;
    }

    public static void WriteFile(string folder, string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
