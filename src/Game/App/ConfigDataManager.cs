using Dustwell.Engine.Core;

namespace Dustwell.Game.App;

/// <summary>Where the configuration tables come from; the one seam between the tables and their storage.</summary>
public interface IConfigTableSource
{
    /// <summary>A routine that hands over every table, in the order the storage gives them.</summary>
    IEnumerator<object?> LoadAll(Action<string, ExcelConfigData> add);
}

/// <summary>
/// Holds every configuration table, loaded once at start-up, and hands a table out by the file name of its asset path
/// in lower case: "Assets/Config/Building/BuildingInfo.asset" and "buildinginfo.asset" name the same table.
/// </summary>
public sealed class ConfigDataManager
{
    public const string kConfigBundle = "assets/config.assetbundle";
    public const string kAssetExtension = ".asset";

    // Keys are stored in lower case; looked up by the path's file name in place, so that a look-up makes no string.
    readonly Dictionary<string, ExcelConfigData> _data;
    readonly Dictionary<string, ExcelConfigData>.AlternateLookup<ReadOnlySpan<char>> _byName;

    public ConfigDataManager()
    {
        _data = new(StringComparer.OrdinalIgnoreCase);
        _byName = _data.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int count => _data.Count;

    /// <summary>Loads every table; two tables of one name are malformed data.</summary>
    public IEnumerator<object?> LoadAllData()
    {
        yield return ClientServices.current.tables.LoadAll(Add);
    }

    void Add(string assetName, ExcelConfigData table)
    {
        var key = assetName.ToLowerInvariant() + kAssetExtension;
        if (!_data.TryAdd(key, table))
            throw new InvalidDataException($"two configuration tables are named {key}");
    }

    /// <summary>The table of an asset path (any folders, any case), or none.</summary>
    public ExcelConfigData? LoadConfig(string path)
    {
        return _byName.TryGetValue(path.AsSpan(path.LastIndexOf('/') + 1), out var table) ? table : null;
    }
}

/// <summary>The tables of the configuration package, read through the resource loader.</summary>
sealed class BundleTableSource : IConfigTableSource
{
    public IEnumerator<object?> LoadAll(Action<string, ExcelConfigData> add)
    {
        var loader = AppContext.instance.resLoader;
        Res.BundleWrap? entry = null;
        yield return loader.GetOrLoadBundleWithDependAsync(ConfigDataManager.kConfigBundle, e => entry = e);
        if (entry?.bundle is null)
        {
            Log.Error($"No configuration tables: the package {ConfigDataManager.kConfigBundle} cannot be opened.");
            yield break;
        }
        // Held while the tables are read, then given back.
        entry.AddRef();
        object[] assets = [];
        yield return entry.LoadAllAssetsAsync(typeof(Res.TextAsset), a => assets = a);
        foreach (var asset in assets.OfType<Res.TextAsset>())
        {
            var name = Path.GetFileNameWithoutExtension(asset.Path);
            add(name, ExcelConfigData.FromPacked(name, asset.Bytes));
        }
        entry.Release();
    }
}
