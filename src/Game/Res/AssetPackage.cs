using Dustwell.Content.Packages;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Res;

/// <summary>
/// One open package file, read in place from the offset behind its header. Assets are read and decoded on demand,
/// synchronously or on a pool thread; closing may unload what was read from it (scene packages do).
/// </summary>
public sealed class AssetPackage
{
    readonly PackageReader _reader;
    readonly Lock _lock = new();
    readonly Dictionary<string, string> _stored = new(StringComparer.OrdinalIgnoreCase);
    readonly List<WeakReference<ResAsset>> _loaded = [];
    bool _closed;

    AssetPackage(string name, PackageReader reader)
    {
        Name = name;
        _reader = reader;
        foreach (var path in reader.Names)
            _stored[path] = path;
    }

    /// <summary>The package name as the loader knows it.</summary>
    public string Name { get; }

    public bool IsClosed
    {
        get
        {
            lock (_lock)
                return _closed;
        }
    }

    /// <summary>
    /// Opens a package file; <paramref name="fileName"/> is the name its header was made for (the language file's
    /// name for localized packages). A missing or malformed file gives none and logs why.
    /// </summary>
    public static AssetPackage? Open(string name, string file, string fileName)
    {
        try
        {
            return new AssetPackage(name, PackageReader.Open(file, fileName));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"package {name} cannot be opened from {file}: {e.Message}");
            return null;
        }
    }

    public static Task<AssetPackage?> OpenAsync(string name, string file, string fileName) =>
        OutsideWork.Run(() => Open(name, file, fileName));

    /// <summary>The asset of that path if it is of the type (or derives from it), else none.</summary>
    public object? LoadAsset(string assetPath, Type type)
    {
        byte[] bytes;
        string stored;
        lock (_lock)
        {
            if (_closed || !TryFind(assetPath, out stored) || !type.IsAssignableFrom(AssetDecoders.TypeOf(stored)))
                return null;
            bytes = _reader.Read(stored);
        }
        return Decode(stored, bytes);
    }

    public Task<object?> LoadAssetAsync(string assetPath, Type type) =>
        OutsideWork.Run(() => LoadAsset(assetPath, type));

    /// <summary>Every asset of the type, in package order; <c>typeof(object)</c> gives them all.</summary>
    public object[] LoadAllAssets(Type type)
    {
        var assets = new List<object>();
        foreach (var path in _reader.Names)
            if (type.IsAssignableFrom(AssetDecoders.TypeOf(path)) && LoadAsset(path, type) is { } asset)
                assets.Add(asset);
        return [.. assets];
    }

    public Task<object[]> LoadAllAssetsAsync(Type type) => OutsideWork.Run(() => LoadAllAssets(type));

    /// <summary>Closes the file. With <paramref name="unloadAllLoadedObjects"/>, every asset read from it is unloaded too.</summary>
    public void Close(bool unloadAllLoadedObjects)
    {
        lock (_lock)
        {
            if (_closed)
                return;
            _closed = true;
            _reader.Dispose();
            if (unloadAllLoadedObjects)
                foreach (var weak in _loaded)
                    if (weak.TryGetTarget(out var asset))
                        asset.Unload();
            _loaded.Clear();
        }
    }

    bool TryFind(string assetPath, out string stored)
    {
        if (_stored.TryGetValue(assetPath.Replace('\\', '/'), out var found))
        {
            stored = found;
            return true;
        }
        stored = "";
        return false;
    }

    object? Decode(string path, byte[] bytes)
    {
        object asset;
        try
        {
            asset = AssetDecoders.Decode(path, bytes);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or System.Text.Json.JsonException)
        {
            Log.Error($"asset {path} of package {Name} cannot be read: {e.Message}");
            return null;
        }
        if (asset is ResAsset res)
            lock (_lock)
            {
                if (_closed)
                    return asset;
                _loaded.RemoveAll(w => !w.TryGetTarget(out _));
                _loaded.Add(new WeakReference<ResAsset>(res));
            }
        return asset;
    }
}
