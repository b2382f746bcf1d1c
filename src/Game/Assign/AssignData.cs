using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Assign;

/// <summary>
/// Which heroes work in which assignment group. A group is a row of the assignment table tied to one building type;
/// a hero's record holds the id of its group, 0 when it is free.
/// </summary>
public sealed class AssignData : DataBase
{
    public const string kAssignGroup = "Assets/Config/Assign/AssignGroupInfo.asset";

    /// <summary>Heroes a group takes.</summary>
    public const int kGroupHeroNum = 2;

    /// <summary>Group id to the ids of its heroes, in the order they joined.</summary>
    public Dictionary<int, List<int>> dicAssignHids { get; } = [];

    /// <summary>Group id to the group's pending building event.</summary>
    public Dictionary<int, assign.event_info> dicBuildEvent { get; } = [];

    static ExcelConfigData? Groups => AppContext.instance.configMgr.LoadConfig(kAssignGroup);

    static BuildingData Town => AppContext.instance.dataMgr.GetData<BuildingData>();

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    /// <summary>Puts every roster hero that works somewhere into its group's list, in roster order.</summary>
    public void InitAssignData()
    {
        foreach (var hero in Heroes.dicBaseInfo.Values)
            if (hero.bid != 0)
                AddHero(hero.bid, hero.id);
    }

    /// <summary>Takes the hero out of its group, if it works in one.</summary>
    public void RemoveAssign(int hid)
    {
        if (Heroes.GetBaseInfo(hid) is not { bid: not 0 } hero)
            return;
        if (dicAssignHids.TryGetValue(hero.bid, out var hids))
            hids.Remove(hid);
        hero.bid = 0;
    }

    /// <summary>The group's heroes; empty for a group without any.</summary>
    public List<int> GetAssignHids(int assignId) => dicAssignHids.GetValueOrDefault(assignId) ?? [];

    /// <summary>The group of a building's type, 0 when its type has none.</summary>
    public int GetAssignIdByBid(int bid) =>
        Town.GetBuildingInfoById(bid) is { } info ? GetAssignIdByType(info.type) : 0;

    /// <summary>The first group, in table order, of a building type; 0 when none.</summary>
    public static int GetAssignIdByType(int type)
    {
        if (Groups is not { } table)
            return 0;
        foreach (var (key, row) in table.data)
            if (
                Convert.ToInt32(row.GetValueOrDefault("bType"), System.Globalization.CultureInfo.InvariantCulture)
                == type
            )
                return Convert.ToInt32(key, System.Globalization.CultureInfo.InvariantCulture);
        return 0;
    }

    /// <summary>The first of the player's buildings of the group's type; 0 for group 0 or no such building.</summary>
    public int GetBidByAssignId(int assignId)
    {
        if (assignId == 0)
            return 0;
        int type = GroupType(assignId);
        return type == 0 ? 0 : Town.GetBidByType(type);
    }

    /// <summary>The player's buildings that can take dispatched heroes.</summary>
    public List<int> GetCanAssignBuilding()
    {
        var ids = new List<int>();
        foreach (var id in Town.GetAllBuildingIds())
            if (IsBidCanAssign(id))
                ids.Add(id);
        return ids;
    }

    /// <summary>The building exists, is not being built, and its type houses a group.</summary>
    public bool IsBidCanAssign(int bid) =>
        Town.GetBuildingInfoById(bid) is { } info
        && info.stat != build.brief_info.buildStatus.BUILDING
        && GetAssignIdByType(info.type) != 0;

    /// <summary>The groups whose building type the player owns, the first such building not being built.</summary>
    public List<int> GetCanAssignId()
    {
        var ids = new List<int>();
        if (Groups is not { } table)
            return ids;
        var town = Town;
        foreach (var (key, row) in table.data)
        {
            int type = Convert.ToInt32(
                row.GetValueOrDefault("bType"),
                System.Globalization.CultureInfo.InvariantCulture
            );
            var bids = town.GetBuildingInfoByType(type);
            if (bids.Count == 0)
                continue;
            if (town.GetBuildingInfoById(bids[0]) is { stat: not build.brief_info.buildStatus.BUILDING })
                ids.Add(Convert.ToInt32(key, System.Globalization.CultureInfo.InvariantCulture));
        }
        return ids;
    }

    /// <summary>Stores a group's pending event and tells the dispatch dot.</summary>
    public void AddEvent(assign.event_info info)
    {
        dicBuildEvent[info.id] = info;
        GFunc.FireEvent(EventDefines.RedAssignEvent);
    }

    /// <summary>Drops a group's pending event and tells the dispatch dot.</summary>
    public void RemoveEvent(int assignId)
    {
        if (!dicBuildEvent.Remove(assignId))
            return;
        GFunc.FireEvent(EventDefines.RedAssignEvent);
    }

    /// <summary>The hero joins the group (once) and its record names the group.</summary>
    public void AddHero(int assignId, int hid)
    {
        if (!dicAssignHids.TryGetValue(assignId, out var hids))
            dicAssignHids[assignId] = hids = [];
        if (!hids.Contains(hid))
            hids.Add(hid);
        if (Heroes.GetBaseInfo(hid) is { } hero)
            hero.bid = assignId;
    }

    static int GroupType(int assignId) =>
        Convert.ToInt32(Groups?.Item(assignId, "bType"), System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The dispatched heroes walking the town.</summary>
// Pending(assign): the dispatch walkers.
public sealed class AssignRoleAIMgr
{
    public bool IsHeroInAI(int hid) => false;

    public void Release() { }
}

/// <summary>The dispatch replies: each accepted one changes a group's heroes and tells the dispatch dot.</summary>
public sealed class AssignProto : ProtoBase
{
    public AssignProto()
    {
        RegisterRpcFunc<assign.res_assign>(ResAssign);
        RegisterRpcFunc<assign.res_callin>(ResCallin);
        RegisterRpcFunc<assign.event_info>(EventInfo);
        RegisterRpcFunc<assign.res_replace>(ResReplace);
    }

    static AssignData Data => AppContext.instance.dataMgr.GetData<AssignData>();

    public static void ResAssign(assign.res_assign msg)
    {
        if (!msg.ok)
            return;
        Data.RemoveAssign(msg.heroid);
        Data.AddHero(msg.id, msg.heroid);
        GFunc.FireEvent(EventDefines.AssignChange);
    }

    public static void ResCallin(assign.res_callin msg)
    {
        if (!msg.succ)
            return;
        Data.RemoveAssign(msg.heroid);
        GFunc.FireEvent(EventDefines.AssignChange);
    }

    /// <summary>A pending event arrives, or one with no event clears its group's.</summary>
    public static void EventInfo(assign.event_info msg)
    {
        if (msg.eventid != 0)
            Data.AddEvent(msg);
        else if (Data.dicBuildEvent.ContainsKey(msg.id))
            Data.RemoveEvent(msg.id);
    }

    /// <summary>The two heroes swap places; a free hero takes the place of the one it displaces.</summary>
    public static void ResReplace(assign.res_replace msg)
    {
        if (!msg.ok)
            return;
        var data = Data;
        var from = data.GetAssignHids(msg.from_id);
        var to = data.GetAssignHids(msg.to_id);
        int fromIndex = from.IndexOf(msg.from_hid);
        int toIndex = to.IndexOf(msg.to_hid);
        if (msg.from_id != 0 && fromIndex >= 0)
            from[fromIndex] = msg.to_hid;
        if (msg.to_id != 0 && toIndex >= 0)
            to[toIndex] = msg.from_hid;
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        if (heroes.GetBaseInfo(msg.from_hid) is { } moved)
            moved.bid = msg.to_id;
        if (heroes.GetBaseInfo(msg.to_hid) is { } displaced)
            displaced.bid = msg.from_id;
        GFunc.FireEvent(EventDefines.AssignChange);
    }
}
