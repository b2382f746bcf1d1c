using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Assign;
using Dustwell.Game.Hero;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Buzhen;

/// <summary>
/// The formation settings: the player's skip-battle choice, held for the session only, and the rules every hero
/// picker asks, whether a hero is locked or at work and why it cannot be taken.
/// </summary>
public sealed class BuzhenData : DataBase
{
    bool _isSkipFight;

    /// <summary>Battles are shown at once as their result; false at the start of every session.</summary>
    public bool isSkipFight
    {
        get => _isSkipFight;
        set => _isSkipFight = value;
    }

    /// <summary>True when the hero is locked, or, with <paramref name="withArena"/>, stands in an arena defence team.</summary>
    public bool IsInLock(int hid, bool withArena)
    {
        var data = AppContext.instance.dataMgr;
        if (withArena && data.GetData<ArenaData>().IsInDefendTeam(hid))
            return true;
        return data.GetData<HeroData>().GetBaseInfo(hid) is { lock_status: true };
    }

    /// <summary>True when the hero works in a building (its dispatch building id is set).</summary>
    public bool IsInWork(int hid) => AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(hid) is { bid: not 0 };

    /// <summary>
    /// Says why a hero cannot be used: locked first, then (with <paramref name="showAren"/>) in an arena defence team,
    /// then at work, where a hero named by a building event is offered that event. A free hero gets nothing.
    /// </summary>
    public void ShowUseTips(int hid, bool showAren)
    {
        var data = AppContext.instance.dataMgr;
        var heroes = data.GetData<HeroData>();
        if (heroes.GetBaseInfo(hid) is not { } info)
            return;
        var text = Localization.instance;
        if (info.lock_status)
        {
            UIUtil.NewPromptMsg(text.GetValue("heroIsLock"));
            return;
        }
        if (showAren && data.GetData<ArenaData>().IsInDefendTeam(hid))
        {
            UIUtil.NewPromptMsg(text.GetValue("heroInArena"));
            return;
        }
        if (info.bid == 0)
            return;
        UIUtil.NewPromptMsg(text.GetValue("heroInBuild"));
        var assign = data.GetData<AssignData>();
        if (!assign.IsHeroHasEvent(hid))
            return;
        var town = data.GetData<BuildingData>();
        string building = town.GetBuildingInfoById(assign.GetBidByAssignId(info.bid)) is { } brief
            ? town.GetBuildingName(brief.type)
            : "";
        int group = info.bid;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                titleStr = "",
                contentStr = UIUtil.FormatText(heroes.heroUIMgr.GetNameByHid("handleAssignEvent", hid, 0), building),
                leftBtnStr = text.GetValue("cancel"),
                rightBtnStr = text.GetValue("confirm"),
                onRightBtn = () =>
                    UIManager.instance.ShowPanel<PnlAssignEventLogic>(UIPanelID.AssignEvent)?.SetAssignId(group, null),
            }
        );
    }
}
