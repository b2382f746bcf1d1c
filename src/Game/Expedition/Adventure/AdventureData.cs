using System.Globalization;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>
/// The client's copy of the adventure's depth ladder: the deepest depth cleared, the torches, the claimed clear
/// rewards and the player's power as the server last told them, with the enemy teams the tables give each depth.
/// The depth a won fight reaches becomes the shown depth only once the scene has played its pass effect.
/// </summary>
public sealed class AdventureData : DataBase
{
    public const int kNode = BigMapEnum.kAdventure;
    public const string kRed = "adventure";
    public const string kAdventureTable = "Assets/Config/Adventure/Adventure.asset";
    public const string kFightGroupTable = "Assets/Config/Adventure/AdventureFightGroup.asset";
    public const string kFightTable = "Assets/Config/Adventure/AdventureFight.asset";
    public const string kClearRewardTable = "Assets/Config/Adventure/ClearReward.asset";
    public const string kConfigTable = "Assets/Config/Adventure/AdventureConfig.asset";
    public const string kPositionTable = "Assets/Config/Adventure/EnemyPosition.asset";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";

    /// <summary>The deepest depth cleared; the next fight is on the depth below it.</summary>
    public int nowDepth { get; set; }

    /// <summary>The deepest depth cleared as the last fight's reply reported it.</summary>
    public int newDepth { get; set; }

    /// <summary>A won fight's pass effect is still to be played by the scene.</summary>
    public bool plyaPassEffect { get; set; }

    public int nowTorch { get; set; }

    /// <summary>Every clear reward up to this id is claimed.</summary>
    public int maxRewardId { get; set; }

    /// <summary>Clear rewards claimed above <see cref="maxRewardId"/>, out of order.</summary>
    public List<int> intermittentId { get; set; } = [];

    /// <summary>The battle being played is another player's clear, chosen from the replay list.</summary>
    public bool isPlayback { get; set; }

    public string playerName { get; set; } = "";

    public string playerIcon { get; set; } = "";

    /// <summary>The watched player's level, as the recorded clear gives it.</summary>
    public int playerLevel { get; set; }

    /// <summary>The skip toggle's last state: on after each login until the player changes it.</summary>
    public bool isSkip { get; set; } = true;

    public int selfPower { get; set; }

    /// <summary>The player entered the adventure from the world map; a state reply outside its scene enters it.</summary>
    public bool reqEnterScene { get; set; }

    static ConfigDataManager Config => AppContext.instance.configMgr;

    /// <summary>The number of rows of a table, none when it is missing.</summary>
    public static int RowCount(string table) => Config.LoadConfig(table)?.data.Count ?? 0;

    public static int ConfigInt(string column) => Config.LoadConfig(kConfigTable)?.Item(1, column) as int? ?? 0;

    /// <summary>The AdventureFight rows of a depth's enemy team, in team order; none for a depth the tables lack.</summary>
    public static List<OrderedDictionary<string, object?>> EnemyRows(int depth)
    {
        var rows = new List<OrderedDictionary<string, object?>>();
        if (Config.LoadConfig(kAdventureTable)?.Item(depth, "ai") is not int ai)
            return rows;
        if (Config.LoadConfig(kFightGroupTable)?.Item(ai, "defence_heros") is not string[] keys)
            return rows;
        var fights = Config.LoadConfig(kFightTable);
        foreach (var key in keys)
            if (fights?.Item(key) is { } row)
                rows.Add(row);
        return rows;
    }

    static int Cell(OrderedDictionary<string, object?> row, string column) =>
        row.GetValueOrDefault(column) as int? ?? 0;

    public int[] GetEnemyCid() => [.. EnemyRows(nowDepth + 1).Select(r => Cell(r, "hero_cid"))];

    public int[] GetEnemyGrade() => [.. EnemyRows(nowDepth + 1).Select(r => Cell(r, "grade"))];

    public int[] GetEnemyStar() => [.. EnemyRows(nowDepth + 1).Select(r => Math.Max(0, Cell(r, "star")))];

    /// <summary>The ids of the clear rewards in ascending order.</summary>
    public static List<int> ClearRewardIds() =>
        Config.LoadConfig(kClearRewardTable) is { } table ? [.. table.data.Keys.OfType<int>().Order()] : [];

    public static int ClearRewardDepth(int id) => Config.LoadConfig(kClearRewardTable)?.Item(id, "depth") as int? ?? 0;

    public bool IsClaimed(int id) => id <= maxRewardId || intermittentId.Contains(id);

    /// <summary>The reward preview of a reward row: item ids and counts in the row's order.</summary>
    public static List<(string Id, int Count)> Preview(string? rewardKey)
    {
        var list = new List<(string, int)>();
        if (
            rewardKey is null
            || Config.LoadConfig(kRewardTable)?.Item(rewardKey, "preview")
                is not IEnumerable<KeyValuePair<string, string>> preview
        )
            return list;
        foreach (var (id, count) in preview)
        {
            int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n);
            list.Add((id, n));
        }
        return list;
    }

    /// <summary>Open on the map, and a reached clear reward unclaimed or the panel not yet opened today.</summary>
    public bool IsRedShow()
    {
        var data = AppContext.instance.dataMgr;
        if (!data.GetData<BigMapData>().GetUnlockedIds().Contains(kNode))
            return false;
        foreach (var id in ClearRewardIds())
            if (ClearRewardDepth(id) <= nowDepth && !IsClaimed(id))
                return true;
        return data.GetData<RedData>().IsTimeRedShow(kRed);
    }

    /// <summary>Records one claimed clear reward, folding the ids claimed out of order in once the gap closes.</summary>
    public void UpdataRewardData(int id)
    {
        if (id == maxRewardId + 1)
        {
            maxRewardId = id;
            while (intermittentId.Remove(maxRewardId + 1))
                maxRewardId++;
        }
        else if (!intermittentId.Contains(id))
            intermittentId.Add(id);
        GFunc.FireEvent(EventDefines.RedAdventure);
    }
}
