using System.Globalization;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Assign;

/// <summary>The six assignment groups by name; every lookup still goes through the group table.</summary>
public enum AssignType
{
    Bar = 1,
    Dance = 2,
    Casino = 3,
    Hotel = 4,
    Police = 5,
    Church = 6,
}

public static class AssignEnum
{
    /// <summary>Heroes a group takes; the server enforces it, the panels show this many slots.</summary>
    public const int kMaxHeroCnt = 2;
}

/// <summary>
/// Which heroes work in which assignment group, and the building event each group has pending. A group is a row of
/// the assignment table tied to one building type; a hero's record holds the id of its group, 0 when it is free.
/// The server decides every move; this mirror only follows its accepted replies.
/// </summary>
public sealed class AssignData : DataBase
{
    public const string kAssignGroup = "Assets/Config/Assign/AssignGroupInfo.asset";
    public const string kEventLib = "Assets/Config/Hero/Eventlib.asset";

    /// <summary>Group id to the ids of its heroes, in the order they joined; a group once filled stays, maybe empty.</summary>
    public Dictionary<int, List<int>> dicAssignHids { get; } = [];

    /// <summary>Group id to the group's pending building event; one at most a group.</summary>
    public Dictionary<int, assign.event_info> dicBuildEvent { get; } = [];

    /// <summary>The ceremony the player last agreed to; only the ceremony panel writes it.</summary>
    public assign.manual_event? ceremonyInfo { get; set; }

    static ExcelConfigData? Groups => AppContext.instance.configMgr.LoadConfig(kAssignGroup);

    static BuildingData Town => AppContext.instance.dataMgr.GetData<BuildingData>();

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    /// <summary>Puts every roster hero that works somewhere into its group's list, in roster order.</summary>
    public void InitAssignData()
    {
        foreach (var hero in Heroes.dicBaseInfo.Values)
            if (hero.bid != 0)
                AddAssign(hero.bid, hero.id);
    }

    /// <summary>Appends the hero to the group and its record names the group.</summary>
    public void AddAssign(int assignId, int hid)
    {
        if (!dicAssignHids.TryGetValue(assignId, out var hids))
            dicAssignHids[assignId] = hids = [];
        hids.Add(hid);
        if (Heroes.GetBaseInfo(hid) is { } hero)
            hero.bid = assignId;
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

    public void ResNewAssign(int assignId, int hid)
    {
        RemoveAssign(hid);
        AddAssign(assignId, hid);
    }

    /// <summary>
    /// The moved hero takes the displaced hero's place and the displaced hero the moved one's; a side of group 0 is a
    /// free hero and has no list to change. A reply that names a hero not found in its group is applied by the heroes'
    /// own records instead: each leaves the group it is in and joins the other side at the end.
    /// </summary>
    public void ResReplaceHero(int assignId1, int hid1, int assignId2, int hid2)
    {
        var first = assignId1 != 0 ? dicAssignHids.GetValueOrDefault(assignId1) : null;
        var second = assignId2 != 0 ? dicAssignHids.GetValueOrDefault(assignId2) : null;
        int at1 = first?.IndexOf(hid1) ?? -1;
        int at2 = second?.IndexOf(hid2) ?? -1;
        if ((assignId1 != 0 && at1 < 0) || (assignId2 != 0 && at2 < 0))
        {
            RemoveAssign(hid1);
            RemoveAssign(hid2);
            if (assignId2 != 0)
                AddAssign(assignId2, hid1);
            if (assignId1 != 0)
                AddAssign(assignId1, hid2);
            return;
        }
        if (first is not null)
            first[at1] = hid2;
        if (second is not null)
            second[at2] = hid1;
        if (Heroes.GetBaseInfo(hid1) is { } moved)
            moved.bid = assignId2;
        if (Heroes.GetBaseInfo(hid2) is { } displaced)
            displaced.bid = assignId1;
    }

    /// <summary>
    /// Stores a group's pending event under its group, with the group's building, and tells the listeners; a second
    /// event for a group takes the place of the first.
    /// </summary>
    public void AddEvent(assign.event_info info)
    {
        info.bid = GetBidByAssignId(info.id);
        dicBuildEvent[info.id] = info;
        GFunc.FireEvent(EventDefines.RedAssignEvent);
        GFunc.FireEvent(EventDefines.AssignEvent, new IntArgs(info.id));
    }

    /// <summary>Drops a group's pending event; the events panel showing that group closes with it.</summary>
    public void RemoveEvent(int assignId)
    {
        if (!dicBuildEvent.Remove(assignId))
            return;
        GFunc.FireEvent(EventDefines.RedAssignEvent);
        GFunc.FireEvent(EventDefines.AssignEvent, new IntArgs(assignId));
        if (
            UIManager.instance.GetPanel<PnlAssignEventLogic>(UIPanelID.AssignEvent) is { isShow: true } panel
            && panel.GetBuildingId() == assignId
        )
            panel.Close();
    }

    /// <summary>Some pending event names the hero; hero 0 never has one.</summary>
    public bool IsHeroHasEvent(int hid)
    {
        if (hid == 0)
            return false;
        foreach (var info in dicBuildEvent.Values)
            if (info.hid1 == hid || info.hid2 == hid)
                return true;
        return false;
    }

    /// <summary>
    /// Before heroes move, each one named by a pending event is offered that event: read it now (the events panel runs
    /// the move when it closes) or let it go (declined to the server at once). The move runs once, at the end.
    /// </summary>
    public void DealHeroEvent(int hid1, Action action, int hid2)
    {
        bool first = IsHeroHasEvent(hid1);
        bool second = IsHeroHasEvent(hid2);
        if (first && second)
        {
            DealHeroEvent(hid1, () => DealHeroEvent(hid2, action, 0), 0);
            return;
        }
        if (!first && !second)
        {
            action();
            return;
        }
        int hid = first ? hid1 : hid2;
        int group = Heroes.GetBaseInfo(hid)?.bid ?? 0;
        var text = Localization.instance;
        var format = Heroes.heroUIMgr.GetNameByHid("handleAssignEvent", hid, 0);
        var buildingName = Town.GetBuildingInfoById(GetBidByAssignId(group)) is { } building
            ? Town.GetBuildingName(building.type)
            : "";
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = UIUtil.FormatText(format, buildingName),
                rightBtnStr = text.GetValue("confirm"),
                leftBtnStr = text.GetValue("cancel"),
                onRightBtn = () =>
                    UIManager
                        .instance.ShowPanel<PnlAssignEventLogic>(UIPanelID.AssignEvent)
                        ?.SetAssignId(group, action),
                onLeftBtn = () =>
                {
                    ClientServices.current.AskRPC(new assign.req_complete_event { id = group, optid = 0 });
                    RemoveEvent(group);
                    action();
                },
            }
        );
    }

    /// <summary>The first of the player's buildings of the group's type; 0 for group 0 or no such building.</summary>
    public int GetBidByAssignId(int assignId)
    {
        if (assignId == 0)
            return 0;
        int type = GroupType(assignId);
        return type == 0 ? 0 : Town.GetBidByType(type);
    }

    /// <summary>The groups, in table order, whose building type the player owns, the first such building not being built.</summary>
    public List<int> GetCanAssignId()
    {
        var ids = new List<int>();
        if (Groups is not { } table)
            return ids;
        var town = Town;
        foreach (var (key, row) in table.data)
        {
            var bids = town.GetBuildingInfoByType(Int(row.GetValueOrDefault("bType")));
            if (bids.Count == 0)
                continue;
            if (town.GetBuildingInfoById(bids[0]) is { stat: not build.brief_info.buildStatus.BUILDING })
                ids.Add(Int(key));
        }
        return ids;
    }

    /// <summary>The building exists, is not being built, and its type houses a group.</summary>
    public bool IsBidCanAssign(int bid) =>
        Town.GetBuildingInfoById(bid) is { } info
        && info.stat != build.brief_info.buildStatus.BUILDING
        && GetAssignIdByType(info.type) != 0;

    /// <summary>The player's buildings that can take dispatched heroes, in the town's order.</summary>
    public List<int> GetCanAssignBuilding()
    {
        var ids = new List<int>();
        foreach (var id in Town.GetAllBuildings().Keys)
            if (IsBidCanAssign(id))
                ids.Add(id);
        return ids;
    }

    /// <summary>The group's own list (callers may read it live); an empty one for a group that never had a hero.</summary>
    public List<int> GetAssignHids(int assignId) => dicAssignHids.GetValueOrDefault(assignId) ?? [];

    /// <summary>The buildings of every pending event, in the order the events arrived.</summary>
    public List<int> GetEventBidList() => [.. dicBuildEvent.Values.Select(e => e.bid)];

    /// <summary>The group of a building's type, 0 when the town has no such building or its type has no group.</summary>
    public int GetAssignIdByBid(int bid) =>
        Town.GetBuildingInfoById(bid) is { } info ? GetAssignIdByType(info.type) : 0;

    /// <summary>The first group, in table order, of a building type; 0 when none.</summary>
    public static int GetAssignIdByType(int type)
    {
        if (Groups is not { } table)
            return 0;
        foreach (var (key, row) in table.data)
            if (Int(row.GetValueOrDefault("bType")) == type)
                return Int(key);
        return 0;
    }

    /// <summary>The bubble icon of the building's first pending event: the high one for an event of "eff" 2.</summary>
    public string GetEventPathByBid(int bid)
    {
        foreach (var info in dicBuildEvent.Values)
            if (info.bid == bid)
                return Int(AppContext.instance.configMgr.LoadConfig(kEventLib)?.Item(info.eventid, "eff")) == 2
                    ? BuildingEnum.bubbleEventHigh
                    : BuildingEnum.bubbleEventLow;
        return BuildingEnum.bubbleEventLow;
    }

    static int GroupType(int assignId) => Int(Groups?.Item(assignId, "bType"));

    static int Int(object? value) =>
        value switch
        {
            null => 0,
            int i => i,
            string s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0,
            _ => Convert.ToInt32(value, CultureInfo.InvariantCulture),
        };
}
