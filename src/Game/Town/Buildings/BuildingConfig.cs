/*
 * Looks up configuration rows by table path and integer key and turns their untyped cells into
 * ints, int arrays or string arrays. Row lookups may give null, and the cell readers accept that,
 * so calls chain without null checks.
 */
using Dustwell.Game.App;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Town;

namespace Dustwell.Game.Town.Buildings;

/// <summary>Typed reads of the building tables that the town's objects look at.</summary>
public static class BuildingConfig
{
    public const string kBuildingInfo = "Assets/Config/Building/BuildingInfo.asset";
    public const string kBuildingUpgrade = "Assets/Config/Building/BuildingUpgrade.asset";
    public const string kObstacles = "Assets/Config/Building/InfoBuildingObstacles.asset";
    public const string kAssignGroup = "Assets/Config/Assign/AssignGroupInfo.asset";
    public const string kHero = "Assets/Config/Hero/Hero.asset";
    public const string kBuildingPos = "Assets/Config/Guide/BuildingPos.asset";

    /// <summary>The upgrade row key of a type and level.</summary>
    public static int UpgradeKey(int type, int lv) => type % 1000 * 100 + lv % 100;

    public static OrderedDictionary<string, object?>? Row(string table, int key) =>
        ClientServices.current.buildingTables(table)?.Item(key);

    /// <summary>
    /// The cell must hold a boxed int: a missing row, missing column or other type gives the
    /// fallback, while a stored 0 is returned as 0.
    /// </summary>
    public static int Int(OrderedDictionary<string, object?>? row, string column, int fallback = 0) =>
        row is not null && row.TryGetValue(column, out var v) && v is int i ? i : fallback;

    /// <summary>
    /// A match returns the row's own array, not a copy, so writing to it would change the table
    /// data.
    /// </summary>
    public static int[] IntList(OrderedDictionary<string, object?>? row, string column) =>
        row is not null && row.TryGetValue(column, out var v) && v is int[] list ? list : [];

    public static string[] StrList(OrderedDictionary<string, object?>? row, string column) =>
        row is not null && row.TryGetValue(column, out var v) && v is string[] list ? list : [];

    public static OrderedDictionary<string, object?>? InfoRow(int type) => Row(kBuildingInfo, type);

    /// <summary>
    /// Type 1002 at level 3 reads key 2 * 100 + 3 = 203.
    /// </summary>
    public static OrderedDictionary<string, object?>? UpgradeRow(int type, int lv) =>
        Row(kBuildingUpgrade, UpgradeKey(type, lv));

    /// <summary>
    /// A result of 0 can mean a stored 0 or a missing row or column.
    /// </summary>
    public static int UpgradeInt(int type, int lv, string column) => Int(UpgradeRow(type, lv), column);
}
