using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town.Buildings;

/// <summary>
/// The client's copy of the player's town as the server reports it: building records by id, cleared obstacles,
/// roads on the road grid, and the per-type limits worked out from the tables and the world-map progress. It holds
/// no rule of its own; the server decides, and this only answers what the town and the panels ask.
/// </summary>
public sealed partial class BuildingData : DataBase
{
    public const string kBuildingInfo = "Assets/Config/Building/BuildingInfo.asset";
    public const string kBuildingUpgrade = "Assets/Config/Building/BuildingUpgrade.asset";
    public const string kBuildingType = "Assets/Config/Building/BuildingType.asset";
    public const string kVip = "Assets/Config/Building/VIP.asset";
    public const string kRound = "Assets/Config/BigMap/Round.asset";

    readonly OrderedDictionary<int, build.brief_info> _buildingsDic = [];
    readonly OrderedDictionary<int, BuildingUnlockInfo> _buildingUnlockInfo = [];
    bool _haveCalculationUnlockInfo;
    readonly List<int> _newOpenedBTypes = [];
    BuildingCreateArgs? _tempBuildInfo;
    readonly List<int> _unlockedPoints = [];
    readonly SortedDictionary<int, List<int>> _sortBuilds = [];
    readonly Dictionary<int, int> _collectBidDic = [];

    public BuildingData() => InitRoad();

    static ConfigDataManager config => AppContext.instance.configMgr;

    static ExcelConfigData? Table(string path) => config.LoadConfig(path);

    static int Int(object? cell) => cell is int value ? value : 0;

    static string Str(object? cell) => cell as string ?? "";

    static int[] Ints(object? cell) => cell as int[] ?? [];

    /// <summary>An integer cell of a building-table row.</summary>
    internal static int InfoInt(int type, string column) => Int(Table(kBuildingInfo)?.Item(type, column));

    /// <summary>The shop tab of a building type's kind.</summary>
    internal static int TabOfType(int type) => Int(Table(kBuildingType)?.Item(InfoInt(type, "kind"), "tab"));

    // ---- records -------------------------------------------------------------------------------------------------

    /// <summary>Stores the record under its id; a known id keeps its place in the record order.</summary>
    public void AddBuildingInfo(build.brief_info info) => _buildingsDic[info.id] = info;

    /// <summary>Moves the client's copy of a known building; an unknown id is ignored.</summary>
    public void UpdateBuildingInfoPos(int bid, int x, int y, int dir)
    {
        if (!_buildingsDic.TryGetValue(bid, out var info))
            return;
        info.x = x;
        info.y = y;
        info.dir = dir;
    }

    public OrderedDictionary<int, build.brief_info> GetAllBuildings() => _buildingsDic;

    public build.brief_info? GetBuildingInfoById(int id) => _buildingsDic.GetValueOrDefault(id);

    public List<int> GetBuildingInfoByType(int type)
    {
        var ids = new List<int>();
        foreach (var (id, info) in _buildingsDic)
            if (info.type == type)
                ids.Add(id);
        return ids;
    }

    public int GetBidByType(int buildingType)
    {
        foreach (var (id, info) in _buildingsDic)
            if (info.type == buildingType)
                return id;
        return 0;
    }

    public build.brief_info? GetBuildInfoByType(BuildingType buildingType) =>
        GetBuildingInfoById(GetBidByType((int)buildingType));

    /// <summary>The town hall's record, none before the town has one.</summary>
    public build.brief_info? GetTownInfo() => GetBuildInfoByType(BuildingType.CityHouse);

    /// <summary>The highest level among the player's buildings of a type; 0 with none. Type 101 gives the town level.</summary>
    public int GetMaxLvByType(int type)
    {
        var max = 0;
        foreach (var info in _buildingsDic.Values)
            if (info.type == type && info.lv > max)
                max = info.lv;
        return max;
    }

    /// <summary>The top level of the upgrade table for a type, at least 1.</summary>
    public int GetCfgMaxLvByType(int type)
    {
        var max = 1;
        if (Table(kBuildingUpgrade) is { } upgrades)
            foreach (var row in upgrades.data.Values)
                if (Int(row.GetValueOrDefault("type")) == type && Int(row.GetValueOrDefault("lv")) > max)
                    max = Int(row.GetValueOrDefault("lv"));
        return max;
    }

    /// <summary>Town buildings (kind tab 1) that are not under construction, in record order.</summary>
    public List<int> GetAllBuildingIds()
    {
        var ids = new List<int>();
        foreach (var (id, info) in _buildingsDic)
            if (TabOfType(info.type) == BuildingEnum.kKindTown && info.stat != build.brief_info.buildStatus.BUILDING)
                ids.Add(id);
        return ids;
    }

    /// <summary>The type of every decoration the player owns, one entry per building.</summary>
    public List<int> GetAllDecorationsCfgId()
    {
        var types = new List<int>();
        foreach (var info in _buildingsDic.Values)
            if (TabOfType(info.type) == BuildingEnum.kKintDec)
                types.Add(info.type);
        return types;
    }

    public bool HasIndoorBuilding(int bid) =>
        GetBuildingInfoById(bid) is { } info
        && info.stat != build.brief_info.buildStatus.BUILDING
        && Int(GetUpgradeRowElement(info.type, info.lv)?.GetValueOrDefault("indoorModel")) != 0;

    /// <summary>
    /// The model variant a building shows: its serial number (or, for the one about to be built, the count of its
    /// type plus one) counted round 1..maxRes.
    /// </summary>
    public int GetBuildingIndex(int id, int typeId, int maxRes)
    {
        var c = _buildingsDic.TryGetValue(id, out var info)
            ? info.client_data
            : GetBuildingInfoByType(typeId).Count + 1;
        var r = maxRes == 0 ? c : c % maxRes;
        return r == 0 ? maxRes : r;
    }

    public string GetBuildingName(int type) =>
        Localization.instance.GetValue(Str(Table(kBuildingInfo)?.Item(type, "nameKey")));

    /// <summary>The upgrade key of a type and level: Hotel (106) level 3 is 10603.</summary>
    public static int GetUpgradeCfgId(int buildType, int lv) => buildType % 1000 * 100 + lv % 100;

    public OrderedDictionary<string, object?>? GetUpgradeRowElement(int type, int lv) =>
        Table(kBuildingUpgrade)?.Item(GetUpgradeCfgId(type, lv));

    /// <summary>The resources that fall short of the cost of reaching (type, lv), in the order food, gold, diamond.</summary>
    public List<string> IsNeedResEnough(int type, int lv)
    {
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        var row = GetUpgradeRowElement(type, lv);
        var missing = new List<string>();
        if (user.food < Int(row?.GetValueOrDefault("uFood")))
            missing.Add(UserEnum.kFood);
        if (user.gold < Int(row?.GetValueOrDefault("uGold")))
            missing.Add(UserEnum.kGold);
        if (user.diamond < Int(row?.GetValueOrDefault("uDiamond")))
            missing.Add(UserEnum.kDiamond);
        return missing;
    }

    /// <summary>Hero-bag slots that the hotel's levels 1 to lv add together.</summary>
    public int GetHotelUnlockHeroBag(int lv)
    {
        var sum = 0;
        for (var level = 1; level <= lv; level++)
            sum += Int(GetUpgradeRowElement((int)BuildingType.Hotel, level)?.GetValueOrDefault("heroPack"));
        return sum;
    }

    /// <summary>The town's production speed of one resource, optionally with the VIP bonus of the player's level.</summary>
    public int GetResSpeed(string id, bool vipAddition)
    {
        var sum = 0;
        var upgrades = Table(kBuildingUpgrade);
        foreach (var info in _buildingsDic.Values)
        {
            var row = upgrades?.Item(info.type * 100 + info.lv);
            if (row is not null && Str(row.GetValueOrDefault("outputRes")) == id)
                sum += Int(row.GetValueOrDefault("resSpeed"));
        }
        if (!vipAddition)
            return sum;
        var vip = AppContext.instance.dataMgr.GetData<UserData>().vip;
        float bonus = Int(Table(kVip)?.Item(vip, id + "Up"));
        return (int)MathF.Floor(bonus / 100f * sum + sum);
    }

    public int GetBuildingFoodSpeed(bool vipAddition) => GetResSpeed(UserEnum.kFood, vipAddition);

    public int GetBuildingGoldSpeed(bool vipAddition) => GetResSpeed(UserEnum.kGold, vipAddition);

    public int GetBuildingDiamondSpeed(bool vipAddition) => GetResSpeed(UserEnum.kDiamond, vipAddition);

    public void PlaySelectAudio(uint bid) => PlayTypeAudio(bid, "selectAudioId");

    public void PlayPutDownAudio(uint bid) => PlayTypeAudio(bid, "putDownAudioId");

    void PlayTypeAudio(uint bid, string column)
    {
        if (AppContext.instance.sceneMgr.curScene?.sceneType is not (SceneType.Main or SceneType.FullBuild))
            return;
        if (ObjectMgr.instance.TryGetObject<Building>(bid) is not { } building)
            return;
        var audio = Str(Table(kBuildingInfo)?.Item(building.typeId, column));
        if (audio.Length > 0)
            AudioManager.instance.Play2DAudio(audio);
    }

    /// <summary>Building id to the seconds since its previous collection, for the collection in flight.</summary>
    public Dictionary<int, int> collectBidDic => _collectBidDic;

    public void SaveTempCreate(BuildingCreateArgs info) => _tempBuildInfo = info;

    public BuildingCreateArgs? GetTempBuildInfo() => _tempBuildInfo;

    public void DelTempCreate() => _tempBuildInfo = null;

    public bool IsBuildNeedConnect(int bType) => InfoInt(bType, "connect") == 1;

    // ---- unlock limits -------------------------------------------------------------------------------------------

    /// <summary>Builds the unlock table once: the types open from the start, then each round's unlocks, then roads by town level.</summary>
    public void LoginCalculateUnlockList()
    {
        // Without the building tables (a session that loaded none) there is nothing to unlock.
        if (_haveCalculationUnlockInfo || Table(kBuildingInfo) is null)
            return;
        _haveCalculationUnlockInfo = true;
        var rounds = new List<(int Round, int[] Builds)>();
        if (Table(kRound) is { } roundTable)
            foreach (var (key, row) in roundTable.data)
                if (Ints(row.GetValueOrDefault("unlockBuilds")) is { Length: > 0 } builds)
                    rounds.Add(((int)key, builds));
        if (Table(kBuildingInfo) is { } infoTable)
            foreach (var (key, row) in infoTable.data)
            {
                var born = Int(row.GetValueOrDefault("bornUnlock"));
                if (born == 0)
                    continue;
                var entry = new BuildingUnlockInfo { type = (int)key, maxCnt = born };
                for (var i = 0; i < born; i++)
                    entry.unlockRound.Add(0);
                _buildingUnlockInfo[(int)key] = entry;
            }
        foreach (var (round, builds) in rounds)
            for (var i = 0; i + 1 < builds.Length; i += 2)
            {
                var (type, count) = (builds[i], builds[i + 1]);
                if (_buildingUnlockInfo.TryGetValue(type, out var entry))
                {
                    entry.unlockRound.Add(round);
                    entry.maxCnt += count;
                }
                else
                    _buildingUnlockInfo[type] = new BuildingUnlockInfo
                    {
                        type = type,
                        maxCnt = count,
                        unlockRound = [round],
                    };
            }
        AddRoadUnlockInfo();
    }

    void AddRoadUnlockInfo()
    {
        // The road table's town levels extend the road entry; the tables must give roads an entry of their own.
        if (!_buildingUnlockInfo.TryGetValue((int)BuildingType.Road, out var road))
            throw new InvalidDataException(
                "the building table gives roads (501) no \"bornUnlock\" and no round unlocks them"
            );
        road.townLv = [];
        if (Table(kRoadInfo) is { } roadTable)
            foreach (var (key, row) in roadTable.data)
            {
                road.unlockRound.Add((int)key);
                road.maxCnt += Int(row.GetValueOrDefault("unlockCnt"));
            }
    }

    public BuildingUnlockInfo? GetUnlockInfo(int type) => _buildingUnlockInfo.GetValueOrDefault(type);

    /// <summary>Records what a newly won round unlocks, for the shop's new marks and the decorations' red dot.</summary>
    public void UplevelCalculateUnlockList(int round)
    {
        if (round < 1 || Table(kRound)?.Item(round) is not { } row)
            return;
        var builds = Ints(row.GetValueOrDefault("unlockBuilds"));
        for (var i = 0; i + 1 < builds.Length; i += 2)
        {
            SaveNewOpenedList(builds[i]);
            if (TabOfType(builds[i]) == BuildingEnum.kKintDec)
                AppContext.instance.dataMgr.GetData<RedData>().AddDataByRedName(BuildingEnum.kKintDecRed, "1");
            GFunc.FireEvent(EventDefines.RedBuildingShopChange);
        }
    }

    /// <summary>How many buildings of the type the player may own now, with the rounds passed so far.</summary>
    public int GetNowRoundBuildingNum(int type)
    {
        var count = InfoInt(type, "bornUnlock");
        if (!_buildingUnlockInfo.TryGetValue(type, out var entry))
            return count;
        var passed = AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId();
        var rounds = Table(kRound);
        foreach (var r in entry.unlockRound)
        {
            if (r == 0 || r > passed)
                continue;
            var builds = Ints(rounds?.Item(r, "unlockBuilds"));
            for (var i = 0; i + 1 < builds.Length; i += 2)
                if (builds[i] == type)
                    count += builds[i + 1];
        }
        return count;
    }

    public int GetUnlockRound(int type) =>
        _buildingUnlockInfo.TryGetValue(type, out var entry) && entry.unlockRound.Count > 0 ? entry.unlockRound[0] : -1;

    /// <summary>The round (for roads, the town level) that brings the next one; -1 when nothing more comes.</summary>
    public int GetBiggestUnlockRound(int type)
    {
        if (type == (int)BuildingType.Road)
        {
            var townLv = GetMaxLvByType((int)BuildingType.CityHouse);
            if (Table(kRoadInfo) is { } roadTable)
                foreach (var key in roadTable.data.Keys)
                    if ((int)key > townLv)
                        return (int)key;
            return -1;
        }
        if (!_buildingUnlockInfo.TryGetValue(type, out var entry))
            return -1;
        var passed = AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId();
        foreach (var r in entry.unlockRound)
            if (r > passed)
                return r;
        return -1;
    }

    public List<int> GetBuilingKindListByTab(int tab)
    {
        var kinds = new List<int>();
        if (Table(kBuildingType) is { } kindTable)
            foreach (var (key, row) in kindTable.data)
                if (Int(row.GetValueOrDefault("tab")) == tab)
                    kinds.Add((int)key);
        return kinds;
    }

    /// <summary>The entries of one shop tab, in building-table order.</summary>
    public List<ShopItem> GetAllShopItems(int tab)
    {
        var kinds = GetBuilingKindListByTab(tab);
        var items = new List<ShopItem>();
        if (Table(kBuildingInfo) is { } infoTable)
            foreach (var (key, row) in infoTable.data)
                if (kinds.Contains(Int(row.GetValueOrDefault("kind"))))
                    items.Add(
                        new ShopItem
                        {
                            type = (int)key,
                            tab = tab,
                            opened = BuildingEnum.kLocked,
                            newUnlock = _newOpenedBTypes.Contains((int)key)
                                ? BuildingEnum.kNewUnlock
                                : BuildingEnum.kNotNewUnlock,
                        }
                    );
        foreach (var item in items)
        {
            var isRoad = item.type == (int)BuildingType.Road;
            if (isRoad)
            {
                item.maxCount = GetBuildingRoadNum(0);
                item.needRound = -1;
                item.buildingCount = GetCreatRoadNum();
            }
            else
            {
                item.maxCount = GetNowRoundBuildingNum(item.type);
                item.buildingCount = GetBuildingInfoByType(item.type).Count;
            }
            // A type without an unlock entry can never be built: it shows as complete.
            var maxCnt = _buildingUnlockInfo.GetValueOrDefault(item.type)?.maxCnt ?? 0;
            if (item.buildingCount < item.maxCount)
            {
                item.opened = BuildingEnum.kOpened;
                item.needRound = GetUnlockRound(item.type);
            }
            else if (item.buildingCount < maxCnt)
            {
                item.opened = BuildingEnum.kLocked;
                if (isRoad)
                    item.needTownLv = GetBiggestUnlockRound(item.type);
                else
                    item.needRound = GetBiggestUnlockRound(item.type);
            }
            else
                item.opened = BuildingEnum.kMaxCount;
            if (isRoad && item.opened == BuildingEnum.kOpened)
                item.newUnlock = BuildingEnum.kNewUnlockRoad;
        }
        return items;
    }

    public void SaveNewOpenedList(int bType)
    {
        if (!_newOpenedBTypes.Contains(bType))
            _newOpenedBTypes.Add(bType);
    }

    public List<int> GetNewOpenedList() => _newOpenedBTypes;

    public void ClearNewOpenedIds() => _newOpenedBTypes.Clear();

    /// <summary>Whether buildings meet every (type, level) pair, that is <see cref="GetNeedTypeLv"/> is empty.</summary>
    public bool MeetsTypeLv(int[] builds)
    {
        for (var i = 0; i + 1 < builds.Length; i += 2)
            if (GetMaxLvByType(builds[i]) < builds[i + 1])
                return false;
        return true;
    }

    /// <summary>Of (type, level) pairs, those that no building meets yet: type to level.</summary>
    public Dictionary<int, int> GetNeedTypeLv(int[] builds)
    {
        var unmet = new Dictionary<int, int>();
        for (var i = 0; i + 1 < builds.Length; i += 2)
            if (GetMaxLvByType(builds[i]) < builds[i + 1])
                unmet[builds[i]] = builds[i + 1];
        return unmet;
    }

    /// <summary>What one round unlocks, as upgrade keys: level-1 keys are one new building each, others a reachable level.</summary>
    public List<int> GetSortUnlockBuilds(int curRound)
    {
        if (_sortBuilds.Count == 0)
        {
            if (Table(kBuildingUpgrade) is { } upgrades)
                foreach (var (key, row) in upgrades.data)
                {
                    var round = Int(row.GetValueOrDefault("mapRound"));
                    if (round != 0 && Int(row.GetValueOrDefault("lv")) != 1)
                        SortList(round).Add((int)key);
                }
            if (Table(kRound) is { } rounds)
                foreach (var (key, row) in rounds.data)
                {
                    var builds = Ints(row.GetValueOrDefault("unlockBuilds"));
                    if (builds.Length < 2)
                        continue;
                    for (var i = 0; i + 1 < builds.Length; i += 2)
                    for (var n = 0; n < builds[i + 1]; n++)
                        SortList((int)key).Add(builds[i] * 100 + 1);
                }
        }
        return _sortBuilds.TryGetValue(curRound, out var list) ? list : [];
    }

    List<int> SortList(int round)
    {
        if (!_sortBuilds.TryGetValue(round, out var list))
            _sortBuilds[round] = list = [];
        return list;
    }

    public Dictionary<int, int> GetUnlockDic(int round)
    {
        var counts = new Dictionary<int, int>();
        foreach (var key in GetSortUnlockBuilds(round))
            counts[key] = counts.GetValueOrDefault(key) + 1;
        return counts;
    }

    // ---- obstacles -----------------------------------------------------------------------------------------------

    /// <summary>Appends the cleared obstacles of the login message, repeats included.</summary>
    public void SetUnlockZones(build.unlock_zones args) => _unlockedPoints.AddRange(args.points);

    public void SaveCompleteObstacleResult(int id)
    {
        if (!_unlockedPoints.Contains(id))
            _unlockedPoints.Add(id);
    }

    /// <summary>The obstacles still standing, in table order.</summary>
    public List<int> GetShowObstacles()
    {
        var standing = new List<int>();
        if (Table(kObstacles) is { } obstacles)
            foreach (var key in obstacles.data.Keys)
                if (!_unlockedPoints.Contains((int)key))
                    standing.Add((int)key);
        return standing;
    }
}
