using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Fishing;
using Dustwell.Game.Mission;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>
/// The player's progress on the world map, the measure most features unlock by: the node the figure stands on and the
/// last round passed, as the server sent them, and what the map tables make of these two numbers (unlocked and shown
/// nodes, the newest stage, the difficulty reached, chapters, routes), plus the other players seen on the map and the
/// bookkeeping of the stage fight under way. Nothing is cached: every answer reads the tables afresh.
/// </summary>
public sealed class BigMapData : DataBase
{
    public const string kMapInfoTable = "Assets/Config/BigMap/MapInfo.asset";
    public const string kRoundTable = "Assets/Config/BigMap/Round.asset";
    public const string kBuildingUpgradeTable = "Assets/Config/Building/BuildingUpgrade.asset";
    public const string kUnlockTable = "Assets/Config/Strengthen/Unlock.asset";
    public const string kFishConfigTable = "Assets/Config/Fishing/FishConfig.asset";
    public const int _easyDifficultyLimit = 100000;

    static readonly string[] s_mapGuides = ["1", "2", "3"];

    int _positionId;
    int _lastPassId;
    int _dramaId;
    readonly Dictionary<int, bool> _isRoundWin = [];
    readonly Dictionary<int, List<int>> _unlockRounds = [];
    readonly Dictionary<int, List<int>> _linkNodes = [];
    int _openBuzhenId;
    int _lastRoundId;
    Dictionary<int, List<string>> _briefInfo = [];
    readonly Dictionary<DifficultyType, Dictionary<int, List<string>>> _sortedBriefInfo = [];
    List<big_map.detail_info> _detailInfo = [];

    public float Percent { get; set; }

    /// <summary>The last detail request was for the player's own newest stage.</summary>
    public bool selfStage { get; set; }

    /// <summary>The round of the fight request just sent.</summary>
    public int OpenBuzhenRoundId { get; set; }

    static ConfigDataManager config => AppContext.instance.configMgr;

    static ExcelConfigData? MapInfo => config.LoadConfig(kMapInfoTable);

    static IEnumerable<(int Id, OrderedDictionary<string, object?> Row)> Rows()
    {
        if (MapInfo is not { } table)
            yield break;
        foreach (var (key, row) in table.data)
            if (key is int id)
                yield return (id, row);
    }

    static int[] Ints(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as int[] ?? [];

    static int Int(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as int? ?? 0;

    static string Text(OrderedDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as string ?? "";

    // ---- written by the message handlers ---------------------------------------------------------------------------

    /// <summary>Takes the position and the last passed round, opens fishing by its round, rebuilds the roads and the unlock index, and puts the figure on the newest stage when their difficulties differ.</summary>
    public void SaveMapInfo(big_map.map_info info)
    {
        _positionId = info.position_id;
        _lastPassId = info.pass_id;
        var fishRound = config.LoadConfig(kFishConfigTable)?.Item(1, "roundId") as int?;
        AppContext
            .instance.dataMgr.GetData<FishingData>()
            .SaveUnlockStatus(fishRound is { } round && _lastPassId >= round);
        _linkNodes.Clear();
        _unlockRounds.Clear();
        foreach (var (id, row) in Rows())
        foreach (var other in Ints(row, "lines"))
        {
            Link(other, id);
            Link(id, other);
        }
        foreach (var (id, row) in Rows())
            ListOf(_unlockRounds, Int(row, "unlockCondition")).Add(id);
        UpdatePosition();
    }

    void Link(int from, int to) => ListOf(_linkNodes, from).Add(to);

    static List<int> ListOf(Dictionary<int, List<int>> map, int key)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = [];
        return list;
    }

    public void SetLastPassId(int id) => _lastPassId = id;

    public int GetLastPassId() => _lastPassId;

    public void SetRoundWin(int round, bool value) => _isRoundWin[round] = value;

    public bool IsWinRound(int round) => _isRoundWin.GetValueOrDefault(round);

    public void ClearWinRound(int round) => _isRoundWin.Remove(round);

    /// <summary>Other players' avatars per node; the player's own newest stage is left out, and the nodes are grouped by difficulty.</summary>
    public void SetBriefInfo(big_map.res_related_brief_info message)
    {
        _briefInfo = [];
        foreach (var brief in message.brief_list)
        {
            if (!_briefInfo.TryGetValue(brief.position_id, out var avatars))
                _briefInfo[brief.position_id] = avatars = [];
            avatars.Add(brief.avatar);
        }
        _briefInfo.Remove(GetNewStage());
        _sortedBriefInfo.Clear();
        for (int d = 1; d <= 4; d++)
            _sortedBriefInfo[(DifficultyType)d] = [];
        foreach (var (node, avatars) in _briefInfo)
        {
            int d = node < _easyDifficultyLimit || node % 100 == 1 ? 1 : node % 100;
            if (d is >= 1 and <= 4)
                _sortedBriefInfo[(DifficultyType)d][node] = avatars;
        }
    }

    /// <summary>The avatars per node of one difficulty; empty before the first brief message.</summary>
    public Dictionary<int, List<string>> GetBriefInfo(DifficultyType type) =>
        _sortedBriefInfo.GetValueOrDefault(type) ?? [];

    public void SetDetailInfo(big_map.res_related_detail_info message) => _detailInfo = message.detail_list;

    /// <summary>The players on the node last asked about: the player first when it was the own stage, then everyone (0), friends (1) or guild members (2).</summary>
    public List<big_map.detail_info> GetDetailInfoByType(int filter)
    {
        var list = new List<big_map.detail_info>();
        if (selfStage)
        {
            var data = AppContext.instance.dataMgr;
            var user = data.GetData<UserData>();
            list.Add(
                new big_map.detail_info
                {
                    avatar = user.userAvatar,
                    lv = data.GetData<BuildingData>().GetTownInfo()?.lv ?? 0,
                    name = user.userName,
                    uid = user.uid,
                }
            );
        }
        foreach (var info in _detailInfo)
        {
            bool pass = filter switch
            {
                0 => true,
                1 => info.is_friend,
                2 => info.is_gang_member,
                _ => false,
            };
            if (pass)
                list.Add(info);
        }
        return list;
    }

    // ---- position and difficulty ------------------------------------------------------------------------------------

    public static DifficultyType GetDifficultyType(int id) =>
        id < _easyDifficultyLimit ? DifficultyType.easy : (DifficultyType)(id % 100);

    /// <summary>The node id a scene marks the node by: a higher difficulty's id without its last two digits.</summary>
    public static int GetBaseId(int id) => id > _easyDifficultyLimit ? id / 100 : id;

    static bool IsEasy(int id) => id < _easyDifficultyLimit || id % 100 == 1;

    /// <summary>Puts the figure on the newest stage when the two lie on different difficulties.</summary>
    public void UpdatePosition()
    {
        int stage = GetNewStage();
        if (GetDifficultyType(stage) != GetDifficultyType(_positionId))
            _positionId = stage;
    }

    public int GetPositionId()
    {
        UpdatePosition();
        return _positionId;
    }

    public void SetPositionId(int id) => _positionId = id;

    /// <summary>The difficulty the player has reached.</summary>
    public DifficultyType GetCurDifficultyType()
    {
        int stage = GetNewStage();
        int x = _positionId;
        if (IsEasy(stage))
        {
            if (x >= _easyDifficultyLimit)
                x = GetNodeIdByRound(_lastPassId);
        }
        else if (GetDifficultyType(x) != GetDifficultyType(stage))
            x = GetNodeIdByRound(_lastPassId);
        return x == 0 ? DifficultyType.easy : GetDifficultyType(x);
    }

    public bool isCurDifficulty(int id)
    {
        int stage = GetNewStage();
        return IsEasy(stage) ? id < _easyDifficultyLimit : GetDifficultyType(id) == GetDifficultyType(stage);
    }

    // ---- progress ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// The next stage to play: before any pass the town while an opening guide is pending, else the first stage;
    /// after that the first round node that the last pass unlocked, or the last passed round's own node when it
    /// unlocked none (0 when it unlocked only other kinds of node).
    /// </summary>
    public int GetNewStage()
    {
        if (_lastPassId == 0)
        {
            var guides = AppContext.instance.dataMgr.GetData<GuideData>();
            foreach (var guide in s_mapGuides)
                if (guides.HasGuide(guide))
                    return BigMapEnum.kNodeTown;
            return BigMapEnum.kNodeFirst;
        }
        var unlocked = GetNextUnlockIds(_lastPassId);
        if (unlocked.Count == 0)
            return GetNodeIdByRound(_lastPassId);
        var table = MapInfo;
        foreach (var id in unlocked)
            if (string.Equals(table?.Item(id, "type") as string, BigMapEnum.kTypeRound, StringComparison.Ordinal))
                return id;
        return 0;
    }

    public int GetNodeIdByRound(int round)
    {
        foreach (var (id, row) in Rows())
            if (Array.IndexOf(Ints(row, "rounds"), round) >= 0)
                return id;
        return 0;
    }

    /// <summary>The first round of the node that is still to pass; -1 when all are passed or there is no node.</summary>
    public int GetCurRoundId(int id)
    {
        if (id <= 0)
            return -1;
        foreach (var round in Ints(MapInfo?.Item(id), "rounds"))
            if (round > _lastPassId)
                return round;
        return -1;
    }

    public bool IsCurNodePassed(int id)
    {
        var rounds = Ints(MapInfo?.Item(id), "rounds");
        return rounds.Length > 0 && _lastPassId >= rounds[^1];
    }

    /// <summary>The node holding the round that unlocks this one (the stage to clear first); 0 when none.</summary>
    public int GetLastStageId(int id)
    {
        int condition = Int(MapInfo?.Item(id), "unlockCondition");
        return condition == 0 ? 0 : GetNodeIdByRound(condition);
    }

    public int[]? NeedUpgradeUnlockId(int id) =>
        MapInfo?.Item(id) is { } row && row.GetValueOrDefault("buildingLv") is int[] cell ? cell : null;

    public List<int>? GetUnlockRounds(int round) => _unlockRounds.GetValueOrDefault(round);

    public List<int> GetNextUnlockIds(int round) => _unlockRounds.GetValueOrDefault(round) ?? [];

    /// <summary>
    /// Every unlocked node in table order: open from the start, or its round passed; a node whose round is the last
    /// passed one also waits for its building levels, and no longer once a later round is passed.
    /// </summary>
    public List<int> GetUnlockedIds()
    {
        var list = new List<int>();
        foreach (var (id, row) in Rows())
            if (Unlocked(row))
                list.Add(id);
        return list;
    }

    /// <summary>Whether one node is among <see cref="GetUnlockedIds"/>, told without building the list.</summary>
    public bool IsUnlocked(int id) => MapInfo?.Item(id) is { } row && Unlocked(row);

    bool Unlocked(OrderedDictionary<string, object?> row)
    {
        int c = Int(row, "unlockCondition");
        return c == 0
            || c < _lastPassId
            || (
                c == _lastPassId
                && AppContext.instance.dataMgr.GetData<BuildingData>().MeetsTypeLv(Ints(row, "buildingLv"))
            );
    }

    public List<int> GetCurDifficultyUnlockedIds(DifficultyType type) =>
        [.. GetUnlockedIds().Where(id => GetDifficultyType(id) == type)];

    /// <summary>
    /// The nodes of one difficulty on view: the leading run, in table order, of rows whose view rounds are all passed
    /// (away from the first difficulty only round rows are tested); the first hidden row hides all after it.
    /// </summary>
    public List<int> GetShowIds(DifficultyType type)
    {
        var list = new List<int>();
        bool easyNow = GetCurDifficultyType() == DifficultyType.easy;
        foreach (var (id, row) in Rows())
        {
            if (GetDifficultyType(id) != type)
                continue;
            bool tested = easyNow || string.Equals(Text(row, "type"), BigMapEnum.kTypeRound, StringComparison.Ordinal);
            bool shown = !tested || Ints(row, "viewCondition").All(r => _lastPassId >= r);
            if (!shown)
                break;
            list.Add(id);
        }
        return list;
    }

    /// <summary>The chapters on view of one difficulty, each once, in order.</summary>
    public List<string> GetShowChapters(DifficultyType type)
    {
        var list = new List<string>();
        var table = MapInfo;
        foreach (var id in GetShowIds(type))
        {
            var chapter = table?.Item(id, "chapter") as string ?? "";
            if (type != DifficultyType.easy)
            {
                int b = ParseInt(chapter);
                if (b < 100 || b % 100 != (int)type)
                    continue;
                chapter = (b < 101 ? b : b / 100).ToString(CultureInfo.InvariantCulture);
            }
            if (!list.Contains(chapter))
                list.Add(chapter);
        }
        return list;
    }

    static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public List<int> GetIdsByChapter(string chapter)
    {
        var list = new List<int>();
        foreach (var (id, row) in Rows())
            if (string.Equals(Text(row, "chapter"), chapter, StringComparison.Ordinal))
                list.Add(id);
        return list;
    }

    public int GetMaxNodeIdByChapter(string chapter) => GetIdsByChapter(chapter) is { Count: > 0 } ids ? ids[^1] : -1;

    /// <summary>The chapters before the newest stage's: 1 up to its chapter minus 1.</summary>
    public List<int> GetPassedChapters()
    {
        int chapter = ParseInt(MapInfo?.Item(GetNewStage(), "chapter") as string ?? "");
        var list = new List<int>();
        for (int i = 1; i < chapter; i++)
            list.Add(i);
        return list;
    }

    /// <summary>The first node whose building requirement names this level; 0 when none.</summary>
    public int GetUnlockChapterByStation(int level)
    {
        foreach (var (id, row) in Rows())
            if (Ints(row, "buildingLv") is { Length: >= 2 } need && need[1] == level)
                return id;
        return 0;
    }

    public List<int> GetLinkNodes(int id) => _linkNodes.GetValueOrDefault(id) ?? [];

    /// <summary>
    /// The route of the figure over the shown nodes of the current difficulty, without the start: [start] when the
    /// two are one node, empty when the end cannot be reached or either end is not on view.
    /// </summary>
    public List<int> GetPassByIds(int start, int end)
    {
        if (start == end)
            return [start];
        var ids = GetShowIds(GetCurDifficultyType());
        int from = ids.IndexOf(start);
        int to = ids.IndexOf(end);
        if (from < 0 || to < 0)
            return [];
        if (ids.Count > GetWayPoint.MAXV)
        {
            Log.Error($"world map: {ids.Count} nodes on view, more than a route can cross");
            return [];
        }
        var graph = GetWayPoint.Initdata(ids, _linkNodes);
        return GetWayPoint.Dijkstra(graph, from, to);
    }

    /// <summary>The building upgrade rows a round opens: the new buildings its pass makes available, then the rows that name it.</summary>
    public List<int> GetBuildingsByRound(int round)
    {
        var list = new List<int>();
        var builds = Ints(config.LoadConfig(kRoundTable)?.Item(round), "unlockBuilds");
        for (int i = 0; i < builds.Length; i += 2)
            list.Add(ParseInt(builds[i].ToString(CultureInfo.InvariantCulture) + "01"));
        if (config.LoadConfig(kBuildingUpgradeTable) is { } upgrades)
            foreach (var (key, row) in upgrades.data)
                if (key is int id && Int(row, "mapRound") == round && !list.Contains(id))
                    list.Add(id);
        return list;
    }

    /// <summary>The next feature opening still locked, the smallest id first; none when all are open.</summary>
    public OpeningItem? GetLastOpening()
    {
        if (config.LoadConfig(kUnlockTable) is not { } table)
            return null;
        var switches = AppContext.instance.dataMgr.GetData<FeatureSwitchData>();
        var items = new List<OpeningItem>();
        foreach (var (key, row) in table.data)
        {
            var conditions = row.GetValueOrDefault("UnlockCondition") as OrderedDictionary<string, string> ?? [];
            bool any = Int(row, "ConditionRelationship") == 0;
            items.Add(
                new OpeningItem
                {
                    id = key is int k ? k : ParseInt(key as string ?? ""),
                    unlock = switches.HaveUnlockByCondition(conditions, any),
                }
            );
        }
        var sorted = items.OrderBy(i => i.unlock).ThenBy(i => i.id).ToList();
        return sorted.Count > 0 && !sorted[0].unlock ? sorted[0] : null;
    }

    // ---- the stage fight under way ----------------------------------------------------------------------------------

    public void SaveDramaId(int round) => _dramaId = round;

    public int GetDramaId() => _dramaId;

    public void ClearDramaId() => _dramaId = 0;

    public void SetOpenbuzhenId(int node) => _openBuzhenId = node;

    public int GetOpenBuzhenId() => _openBuzhenId;

    public void SetLastRoundId() => _lastRoundId = _lastPassId;

    public int GetLastRoundId() => _lastRoundId;
}
