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

    readonly Dictionary<string, ExcelConfigData> _data = new(StringComparer.Ordinal);

    /// <summary>The storage the tables are read from; the package of the resource loader unless replaced.</summary>
    public static IConfigTableSource tableSource { get; set; } = new BundleTableSource();

    public int count => _data.Count;

    /// <summary>Loads every table; two tables of one name are malformed data.</summary>
    public IEnumerator<object?> LoadAllData()
    {
        yield return tableSource.LoadAll(Add);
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
        var key = path[(path.LastIndexOf('/') + 1)..].ToLowerInvariant();
        return _data.GetValueOrDefault(key);
    }
}

/// <summary>The tables of the configuration package.</summary>
sealed class BundleTableSource : IConfigTableSource
{
    public IEnumerator<object?> LoadAll(Action<string, ExcelConfigData> add)
    {
        // Pending(res): open "assets/config.assetbundle" through the resource loader and hand over each table asset
        // (ExcelConfigData.FromPacked of its bytes); until the loader opens packages there are no tables.
        Log.Warning("No configuration tables: the resource loader does not open packages yet.");
        yield break;
    }
}
