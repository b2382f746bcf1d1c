using Dustwell.Content.Patch;

namespace Dustwell.Content.Packages;

/// <summary>
/// A folder of built packages read through its asset list: an asset's bytes by its path, each package opened the
/// first time one of its assets is asked for and kept open until the folder is disposed.
/// </summary>
public sealed class PackageFolder(string folder) : IDisposable
{
    readonly Dictionary<string, PackageReader> _open = new(StringComparer.Ordinal);
    AssetList? _assets;

    public string Folder => folder;

    /// <summary>
    /// The bytes of an asset (its path in any case), or none when the list names no package for it or that package
    /// lacks it. A list or package that cannot be read throws, as reading it does.
    /// </summary>
    public byte[]? Read(string assetPath)
    {
        _assets ??= AssetList.FromJson(File.ReadAllBytes(Path.Combine(folder, AssetList.kFileName)));
        if (!_assets.Files.TryGetValue(assetPath.ToLowerInvariant(), out var package))
            return null;
        if (!_open.TryGetValue(package, out var reader))
            _open[package] = reader = PackageReader.Open(Path.Combine(folder, package), package);
        return reader.TryRead(assetPath, out var data) ? data : null;
    }

    public void Dispose()
    {
        foreach (var reader in _open.Values)
            reader.Dispose();
        _open.Clear();
    }
}
