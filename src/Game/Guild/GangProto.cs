using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.Social;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// The guild's replies and pushes: each stores what the client keeps in <see cref="GangData"/>, refreshes the guild
/// panel that shows it (only while shown), opens or closes panels, prompts, asks again after a change and tells the
/// red dots. The manor's replies (sign-in, technology, bosses, tasks) are handled in the other half of the class.
/// </summary>
public sealed partial class GangProto : ProtoBase
{
    /// <summary>Every guild panel that closes when the player no longer has a guild: all but the creation panel.</summary>
    public static readonly UIPanelID[] kClosedWithoutGuild =
    [
        UIPanelID.Gang,
        UIPanelID.GangJoin,
        UIPanelID.GangIcon,
        UIPanelID.GangApply,
        UIPanelID.GangMem,
        UIPanelID.GangSignIn,
        UIPanelID.GangLog,
        UIPanelID.GangNotice,
        UIPanelID.GangSet,
        UIPanelID.GangName,
        UIPanelID.GangMemList,
        UIPanelID.GangManor,
        UIPanelID.GangTechList,
        UIPanelID.GangTechTips,
        UIPanelID.GangTech,
        UIPanelID.GangBossList,
        UIPanelID.GangBossHurtRank,
        UIPanelID.GangBoss,
        UIPanelID.GangBossReward,
        UIPanelID.GangTask,
    ];

    public GangProto()
    {
        RegisterRpcFunc<gang.res_gang_id>(ResGangId);
        RegisterRpcFunc<gang.res_refresh_gang>(ResRefreshGang);
        RegisterRpcFunc<gang.res_search_gang>(ResSearchGang);
        RegisterRpcFunc<gang.res_gang_destroyed>(ResGangDestroyed);
        RegisterRpcFunc<gang.res_gang_short_info>(ResGangShortInfo);
        RegisterRpcFunc<gang.res_create>(ResCreate);
        RegisterRpcFunc<gang.res_my_gang_info>(ResMyGangInfo);
        RegisterRpcFunc<gang.res_join_list>(ResJoinList);
        RegisterRpcFunc<gang.res_modify_purpose>(ResModifyPurpose);
        RegisterRpcFunc<gang.res_member_info>(ResMemberInfo);
        RegisterRpcFunc<gang.res_gang_log>(ResGangLog);
        RegisterRpcFunc<gang.res_modify_gang_notice>(ResModifyGangNotice);
        RegisterRpcFunc<gang.res_setting_info>(ResSettingInfo);
        RegisterRpcFunc<gang.res_modify_name>(ResModifyName);
        RegisterRpcFunc<gang.res_modify_badge>(ResModifyBadge);
        RegisterRpcFunc<gang.res_disband>(ResDisband);
        RegisterRpcFunc<gang.res_cancel_disband>(ResCancelDisband);
        RegisterRpcFunc<gang.res_quit>(ResQuit);
        RegisterRpcFunc<gang.res_transfer>(ResTransfer);
        RegisterRpcFunc<gang.res_set_manager>(ResSetManager);
        RegisterRpcFunc<gang.res_unset_manager>(ResUnsetManager);
        RegisterRpcFunc<gang.res_kick>(ResKick);
        RegisterRpcFunc<gang.res_join>(ResJoin);
        RegisterRpcFunc<gang.res_agree>(ResAgree);
        RegisterRpcFunc<gang.res_refuse>(ResRefuse);
        RegisterRpcFunc<gang.res_agree_all>(ResAgreeAll);
        RegisterRpcFunc<gang.res_refuse_all>(ResRefuseAll);
        RegisterRpcFunc<gang.res_member_list>(ResMemberList);
        RegisterSignIn();
        RegisterRpcFunc<gang.res_can_send_mail>(ResCanSendMail);
        RegisterRpcFunc<gang.res_send_mail>(ResSendMail);
        RegisterManor();
    }

    /// <summary>The sign-in replies (sign-in list, sign, box reward), registered by the manor's half.</summary>
    partial void RegisterSignIn();

    /// <summary>The technology, boss and task replies, registered by the manor's half.</summary>
    partial void RegisterManor();

    static GangData data => AppContext.instance.dataMgr.GetData<GangData>();

    /// <summary>The panel of the id while it shows; null while it is closed, hidden or still loading.</summary>
    public static T? Shown<T>(UIPanelID id)
        where T : UIBase => UIManager.instance.GetPanel<T>(id) is { isShow: true } panel ? panel : null;

    public static void Fire() => GFunc.FireEvent(EventDefines.RedGangInfoChange);

    static void Prompt(string key) => UIUtil.NewPromptMsg(Localization.instance.GetValue(key));

    static void Ask(object request) => GFunc.AskRPC(request);

    // ---- membership, finding and joining ----

    /// <summary>The player's membership, sent by the server alone: accepted while waiting in the finder opens the hall; no guild closes every guild panel but the creation panel.</summary>
    public static void ResGangId(gang.res_gang_id msg)
    {
        var d = data;
        d.gangId = msg.gang_id;
        d.lastSignTime = msg.last_sign_time;
        d.gangName = msg.name;
        if (msg.gang_id != 0)
        {
            if (Shown<PnlGangJoinLogic>(UIPanelID.GangJoin) is { } join)
            {
                join.Close();
                UIManager.instance.ShowPanel<PnlGangLogic>(UIPanelID.Gang);
            }
        }
        else
        {
            foreach (var id in kClosedWithoutGuild)
                UIManager.instance.ClosePanel(id);
        }
        Fire();
    }

    public static void ResRefreshGang(gang.res_refresh_gang msg) =>
        Shown<PnlGangJoinLogic>(UIPanelID.GangJoin)?.UpdateGangList(msg.gang_list);

    public static void ResSearchGang(gang.res_search_gang msg) =>
        Shown<PnlGangJoinLogic>(UIPanelID.GangJoin)?.AddGangList(msg.gang_list);

    public static void ResGangDestroyed(gang.res_gang_destroyed msg)
    {
        Prompt("gangBreakUp");
        Shown<PnlGangJoinLogic>(UIPanelID.GangJoin)?.ResGangDestroy(msg.gang_id);
    }

    public static void ResGangShortInfo(gang.res_gang_short_info msg)
    {
        Shown<PnlGangJoinLogic>(UIPanelID.GangJoin)?.UpdateGangShortInfo(msg);
        if (msg.gang_id == data.gangId)
            Shown<PnlGangApplyLogic>(UIPanelID.GangApply)?.UpdatePnlApplySet(msg);
    }

    public static void ResCreate(gang.res_create msg)
    {
        if (msg.gang_id == 0)
            return;
        data.gangId = msg.gang_id;
        Prompt("createGangSuccess");
        UIManager.instance.ClosePanel(UIPanelID.GangCreate);
        UIManager.instance.ClosePanel(UIPanelID.GangJoin);
        UIManager.instance.ShowPanel<PnlGangLogic>(UIPanelID.Gang);
    }

    public static void ResJoin(gang.res_join msg) => Shown<PnlGangJoinLogic>(UIPanelID.GangJoin)?.ResJoin(msg.gang_id);

    public static void ResQuit(gang.res_quit msg) => Prompt("exitGangSuccess");

    // ---- guild information, members and management ----

    public static void ResMyGangInfo(gang.res_my_gang_info msg)
    {
        data.gangInfo = msg;
        Shown<PnlGangLogic>(UIPanelID.Gang)?.UpdatePnl(msg);
        Shown<PnlGangSetLogic>(UIPanelID.GangSet)?.UpdatePnl();
    }

    public static void ResMemberList(gang.res_member_list msg) =>
        Shown<PnlGangMemListLogic>(UIPanelID.GangMemList)?.UpdatePnl(msg);

    public static void ResMemberInfo(gang.res_member_info msg) =>
        Shown<PnlGangMemLogic>(UIPanelID.GangMem)?.UpdatePnl(msg);

    public static void ResTransfer(gang.res_transfer msg) => Ask(new gang.req_my_gang_info());

    public static void ResSetManager(gang.res_set_manager msg) => Ask(new gang.req_my_gang_info());

    public static void ResUnsetManager(gang.res_unset_manager msg) => Ask(new gang.req_my_gang_info());

    public static void ResKick(gang.res_kick msg)
    {
        Ask(new gang.req_gang_short_info { gang_id = data.gangId });
        Ask(new gang.req_my_gang_info());
    }

    // ---- join requests and settings ----

    /// <summary>The requests waiting: the request dot shows while some wait and the player may approve them.</summary>
    public static void ResJoinList(gang.res_join_list msg)
    {
        bool show = msg.join_list.Count > 0 && data.GetPermission("approval_join");
        AppContext.instance.dataMgr.GetData<RedData>().SetSwitchRed(RedData.kGangReq, show);
        Shown<PnlGangApplyLogic>(UIPanelID.GangApply)?.UpdatePnlApplyList(msg);
    }

    public static void ResAgree(gang.res_agree msg)
    {
        if (Shown<PnlGangApplyLogic>(UIPanelID.GangApply) is { } apply)
        {
            apply.HideApplyItem(msg.uid);
            apply.UpdateGangMemNum(msg.cnt);
        }
    }

    public static void ResRefuse(gang.res_refuse msg) { }

    public static void ResAgreeAll(gang.res_agree_all msg) => Ask(new gang.req_join_list());

    public static void ResRefuseAll(gang.res_refuse_all msg) => Ask(new gang.req_join_list());

    public static void ResModifyPurpose(gang.res_modify_purpose msg) => Prompt("gangSetSuccess");

    public static void ResModifyName(gang.res_modify_name msg) => Ask(new gang.req_my_gang_info());

    public static void ResModifyBadge(gang.res_modify_badge msg) => Ask(new gang.req_my_gang_info());

    public static void ResSettingInfo(gang.res_setting_info msg) =>
        Shown<PnlGangSetLogic>(UIPanelID.GangSet)?.UpdateBreakStatus(msg);

    public static void ResDisband(gang.res_disband msg) => Ask(new gang.req_setting_info());

    public static void ResCancelDisband(gang.res_cancel_disband msg) => Ask(new gang.req_setting_info());

    // ---- notice, log and mail ----

    public static void ResModifyGangNotice(gang.res_modify_gang_notice msg) => Ask(new gang.req_my_gang_info());

    public static void ResGangLog(gang.res_gang_log msg) => Shown<PnlGangLogLogic>(UIPanelID.GangLog)?.UpdatePnl(msg);

    /// <summary>The guild mail may be written: the hall gives way to the mail editor.</summary>
    public static void ResCanSendMail(gang.res_can_send_mail msg)
    {
        UIManager.instance.ClosePanel(UIPanelID.Gang);
        UIManager.instance.ShowPanel<PnlMailReplyLogic>(UIPanelID.ReplyMail)?.SetMailType(MailType.Gang);
    }

    public static void ResSendMail(gang.res_send_mail msg) => UIManager.instance.ClosePanel(UIPanelID.ReplyMail);
}
