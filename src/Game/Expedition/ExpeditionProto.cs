/*
 * Routes the expedition's server replies to the client's state, scene and panels. The constructor
 * ties each message type to a static handler, and the handlers hold nothing themselves: they look
 * up ExpeditionData and the current scene on each call. Replies about the run change the data,
 * while the enemy preview and the buff overview go straight to their panel. Scene calls are
 * skipped when another scene is current, so the data has to carry the change until the expedition
 * scene is entered.
 */
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>
/// The expedition's answers: each is stored in <see cref="ExpeditionData"/> first, then handed to the expedition
/// scene, when it is the current one, and to the panel it concerns.
/// </summary>
public sealed class ExpeditionProto : ProtoBase
{
    public ExpeditionProto()
    {
        RegisterRpcFunc<expedition.power_info>(PowerInfo);
        RegisterRpcFunc<expedition.res_expedition>(ResExpedition);
        RegisterRpcFunc<expedition.res_view_enemy>(ResViewEnemy);
        RegisterRpcFunc<expedition.res_view_hero>(ResViewHero);
        RegisterRpcFunc<expedition.res_get_atk_team>(ResGetAtkTeam);
        // Accepted without any change on the client; the same holds for res_move and
        // res_select_node below.
        RegisterRpcFunc<expedition.res_set_atk_team>(_ => { });
        RegisterRpcFunc<expedition.res_fight>(ResFight);
        RegisterRpcFunc<expedition.res_cure>(ResCure);
        RegisterRpcFunc<expedition.res_buff>(ResBuff);
        RegisterRpcFunc<expedition.res_move>(_ => { });
        RegisterRpcFunc<expedition.res_view_buff>(ResViewBuff);
        RegisterRpcFunc<expedition.res_select_buff>(ResSelectBuff);
        RegisterRpcFunc<expedition.res_select_node>(_ => { });
    }

    static ExpeditionData Data => AppContext.instance.dataMgr.GetData<ExpeditionData>();

    /// <summary>
    /// Null when there is no scene manager or the current scene is of another kind.
    /// </summary>
    static ExpeditionScene? Scene => AppContext.instance.TryGetManager<SceneMgr>()?.curScene as ExpeditionScene;

    /// <summary>A single node's power; dropped while the team stands on the board's last position.</summary>
    public static void PowerInfo(expedition.power_info msg)
    {
        var data = Data;
        // Ids 24 and 48 leave 0 and the power is dropped; 25 leaves 1 and it is stored. A curArrow
        // of 0 also leaves 0.
        if (data.curArrow % ExpeditionData._maxPillarNum == 0)
            return;
        data.SetHeroPower(msg);
        // The scene is given just the id, so the power must already be in the data.
        Scene?.CreatTentByPower(msg.id);
    }

    /// <summary>
    /// The run's state: a closed expedition only says so; an open one (with nodes to stand on) is stored and its
    /// scene is built anew.
    /// </summary>
    public static void ResExpedition(expedition.res_expedition msg)
    {
        var data = Data;
        // An open run without nodes counts as closed. The early return then leaves the previously
        // stored floor untouched.
        bool open = msg.open && msg.nodes.Count > 0;
        data.SetOpenStatus(open);
        if (!open)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("expeditionNotOpen"));
            return;
        }
        data.SetExpeditionInfo(msg);
        // Only ever raises the flag: a reply that does list powers leaves it as it was.
        if (msg.powers.Count == 0)
            data.isPlayPassEffect = true;
        AppContext.instance.sceneMgr.EnterScene(SceneType.Expedition);
    }

    /// <summary>
    /// The reply is not stored, so it is lost if the preview panel does not exist.
    /// </summary>
    public static void ResViewEnemy(expedition.res_view_enemy msg) =>
        UIManager.instance.GetPanel<PnlExpeditionPreviewLogic>(UIPanelID.ExpeditionPreview)?.UpdatePnl(msg);

    public static void ResViewHero(expedition.res_view_hero msg)
    {
        // Merged by hero id: heroes missing from the message keep their earlier health. The event
        // follows the merge so that listeners read the new values.
        Data.SetMyHeroBlood(msg.heros);
        GFunc.FireEvent(EventDefines.ExpeditionBloodChange);
    }

    public static void ResGetAtkTeam(expedition.res_get_atk_team msg) => Data.SetAttackTeam(msg.hids);

    public static void ResFight(expedition.res_fight msg)
    {
        var data = Data;
        // Moves on a defeat too, so curArrow may name a node that is not yet passed.
        data.SetCurArrow(msg.id);
        if (msg.win)
        {
            data.SetNodePass(msg.id);
            data.DeleteNodePower(msg.id);
            // A won node that holds a box keeps IsFloorDone false until ResSelectBuff clears the
            // mark.
            data.SetNodeBuffStatus(msg.id, msg.is_buff);
            data.isPlayPassEffect = true;
            Scene?.PlayPassEffect(false);
        }
        // The result panel is opened from here only for a skipped fight; otherwise the handler
        // ends with the data and scene updated.
        if (!AppContext.instance.dataMgr.GetData<BuzhenData>().isSkipFight)
            return;
        // Set before the result panel opens, so that the panel finds the fight marked as an
        // expedition one.
        AppContext.instance.dataMgr.GetData<FightData>()._modName = FightData.kExpeditionFight;
        UIManager.instance.ShowPanel<Buzhen.PnlBattleResultLogic>(UIPanelID.BattleResult)?.SetData(msg.win);
        if (!msg.win)
            UIManager.instance.ShowPanel<PnlExpeditionLogic>(UIPanelID.Expedition);
    }

    public static void ResCure(expedition.res_cure msg)
    {
        // Passes the node like a won fight, but leaves its power entry, its box mark and the pass
        // effect flag alone.
        var data = Data;
        data.SetCurArrow(msg.id);
        data.SetNodePass(msg.id);
        Scene?.TreatmentSuccess();
    }

    public static void ResBuff(expedition.res_buff msg) =>
        UIManager.instance.GetPanel<PnlExpeditionBuffLogic>(UIPanelID.ExpeditionBuff)?.UpdatePnl(msg);

    /// <summary>A box's offer opens its choice at once over the board, else waits in the data.</summary>
    public static void ResViewBuff(expedition.res_view_buff msg)
    {
        var data = Data;
        if (Scene is not null && data.showBuffView)
        {
            UIManager.instance.ShowPanel<PnlExpeditionBuffChooseLogic>(UIPanelID.ExpeditionBuffChoose)?.SetData(msg);
            return;
        }
        // The flag tells that viewBuff holds a waiting offer; a second offer arriving meanwhile
        // replaces the first.
        data.isChooseBuff = true;
        data.viewBuff = msg;
    }

    public static void ResSelectBuff(expedition.res_select_buff msg)
    {
        // Runs before the box mark is cleared, so the scene still sees the node as holding its box
        // during this call.
        Scene?.ChooseBuffSuccse();
        Data.SetNodeBuffStatus(msg.id, false);
    }
}
