/*
 * Applies the server's dispatch messages to AssignData and passes the outcome to the town and the
 * panels. The constructor ties each message type to a static handler, and the handlers keep no
 * state of their own: they look up the managers afresh through AppContext. A move handler works in
 * a fixed order: the mirror first, then the walkers, then the building interiors, and AssignChange
 * last, so listeners find the new assignment in place. Log and ceremony lists skip the mirror and
 * go straight to their panels.
 */
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Assign;

/// <summary>
/// The dispatch replies and pushes. Each accepted move changes the mirror, walks the hero across the town when the
/// town is shown, rebuilds the heroes inside the buildings it touched, and tells the panels; a refused one is ignored.
/// </summary>
public sealed class AssignProto : ProtoBase
{
    public AssignProto()
    {
        RegisterRpcFunc<assign.res_assign>(ResAssign);
        RegisterRpcFunc<assign.res_callin>(ResCallin);
        RegisterRpcFunc<assign.event_info>(EventInfo);
        RegisterRpcFunc<assign.res_log>(ResLog);
        RegisterRpcFunc<assign.hero_relation>(HeroRelation);
        RegisterRpcFunc<assign.res_manual_event>(ResManualEvent);
        RegisterRpcFunc<assign.res_agree_event>(ResAgreeEvent);
        RegisterRpcFunc<assign.res_replace>(ResReplace);
    }

    static AssignData Data => AppContext.instance.dataMgr.GetData<AssignData>();

    static Localization Text => Localization.instance;

    public static void ResAssign(assign.res_assign msg)
    {
        if (!msg.ok)
            return;
        UIUtil.NewPromptMsg(Text.GetValue("assignSuccess"));
        var data = Data;
        // Read before RemoveAssign, which sets the hero's bid to 0; read later, the walk would
        // seem to start from a free hero's place.
        int oldGroup = AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(msg.heroid)?.bid ?? 0;
        data.RemoveAssign(msg.heroid);
        data.AddAssign(msg.id, msg.heroid);
        if (Town is { } town)
        {
            // A hero that was free has old group 0, which gives building 0, and OrHome turns that
            // into the horse station.
            int start = OrHome(data.GetBidByAssignId(oldGroup));
            int end = data.GetBidByAssignId(msg.id);
            // The walk is registered before the interiors are rebuilt, so IsHeroInAI already
            // reports the hero while it is on its way; OnBehaviorEnd redraws the destination on
            // arrival.
            town.assignRoleAIMgr?.AddRoleAI(msg.heroid, start, end);
            RebuildIndoor(start);
            RebuildIndoor(end);
        }
        GFunc.FireEvent(EventDefines.AssignChange);
    }

    public static void ResCallin(assign.res_callin msg)
    {
        if (!msg.succ)
            return;
        UIUtil.NewPromptMsg(Text.GetValue("assignRemove"));
        var data = Data;
        data.RemoveAssign(msg.heroid);
        if (Town is { } town)
        {
            // The group comes from the reply because the hero's own record was cleared above.
            int start = data.GetBidByAssignId(msg.id);
            town.assignRoleAIMgr?.AddRoleAI(msg.heroid, start, HomeBid);
            RebuildIndoor(start);
        }
        GFunc.FireEvent(EventDefines.AssignChange);
    }

    public static void ResReplace(assign.res_replace msg)
    {
        if (!msg.ok)
            return;
        UIUtil.NewPromptMsg(Text.GetValue("assignSuccess"));
        var data = Data;
        data.ResReplaceHero(msg.from_id, msg.from_hid, msg.to_id, msg.to_hid);
        if (Town is { } town)
        {
            // Either side may be group 0. With from_id 3 and to_id 0, from_hid walks from group
            // 3's building to the horse station and to_hid walks the other way.
            int start = OrHome(data.GetBidByAssignId(msg.from_id));
            int end = OrHome(data.GetBidByAssignId(msg.to_id));
            if (town.assignRoleAIMgr is { } walkers)
            {
                walkers.AddRoleAI(msg.from_hid, start, end);
                walkers.AddRoleAI(msg.to_hid, end, start);
            }
            RebuildIndoor(start);
            RebuildIndoor(end);
        }
        GFunc.FireEvent(EventDefines.AssignChange);
    }

    /// <summary>A pending event arrives, or event 0 withdraws its group's.</summary>
    public static void EventInfo(assign.event_info msg)
    {
        if (msg.eventid != 0)
            Data.AddEvent(msg);
        else
            Data.RemoveEvent(msg.id);
    }

    /// <summary>Two heroes reached or lost a relation: a prompt naming both and the relation.</summary>
    public static void HeroRelation(assign.hero_relation msg)
    {
        var format = AppContext
            .instance.dataMgr.GetData<HeroData>()
            .heroUIMgr.GetNameByHid(msg.is_add ? "reachRelationTips" : "relieveRelationTips", msg.id1, msg.id2);
        var nameKey = AppContext.instance.configMgr.LoadConfig(kRelations)?.Item(msg.relation, "nameKey") as string;
        UIUtil.NewPromptMsg(UIUtil.FormatText(format, Text.GetValue(nameKey ?? "")));
    }

    public const string kRelations = "Assets/Config/Hero/HeroRelationsInfo.asset";

    /// <summary>
    /// The list is not stored: without a log panel to take it, it is dropped.
    /// </summary>
    public static void ResLog(assign.res_log msg) =>
        UIManager.instance.GetPanel<PnlAssignLogLogic>(UIPanelID.AssignLog)?.UpdateLogList(msg.list);

    public static void ResManualEvent(assign.res_manual_event msg) =>
        UIManager.instance.GetPanel<PnlCeremonyLogic>(UIPanelID.Ceremony)?.UpdatePnl(msg.list);

    public static void ResAgreeEvent(assign.res_agree_event msg)
    {
        if (msg.succ)
            UIManager.instance.ShowPanel<PnlGainRelationLogic>(UIPanelID.GainRelation);
    }

    /// <summary>
    /// Null in any scene but MainScene; the move handlers then skip walks and interiors but still
    /// update the mirror and fire AssignChange.
    /// </summary>
    static MainScene? Town => AppContext.instance.sceneMgr.curScene as MainScene;

    /// <summary>The horse station: where a free hero comes from and goes to.</summary>
    static int HomeBid =>
        AppContext.instance.dataMgr.GetData<BuildingData>().GetBidByType((int)BuildingType.HorseStation);

    static int OrHome(int bid) => bid != 0 ? bid : HomeBid;

    /// <summary>
    /// Skips bid 0, which stands for no building, and a building with no object in the scene.
    /// </summary>
    static void RebuildIndoor(int bid)
    {
        if (bid != 0)
            ObjectMgr.instance.TryGetObject<Building>((uint)bid)?.UpdateIndoorHero();
    }
}
