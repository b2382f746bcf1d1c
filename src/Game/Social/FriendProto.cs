using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Social;

/// <summary>The friend module's replies and pushes: the sets and flags into the model, the lists to the friends panel while it shows.</summary>
public sealed class FriendProto : ProtoBase
{
    public FriendProto()
    {
        RegisterRpcFunc<friend.res_friend_list>(ResFriendList);
        RegisterRpcFunc<friend.res_friend_add>(ResFriendAdd);
        RegisterRpcFunc<friend.res_friend_del>(ResFriendDel);
        RegisterRpcFunc<friend.res_apply_add>(ResApplyAdd);
        RegisterRpcFunc<friend.res_friend_list_detail>(ResFriendListDetail);
        RegisterRpcFunc<friend.res_search>(ResSearch);
        RegisterRpcFunc<friend.res_apply_list>(ResApplyList);
        RegisterRpcFunc<friend.res_apply_agree>(ResApplyAgree);
        RegisterRpcFunc<friend.res_apply_agree_all>(ResApplyAgreeAll);
        RegisterRpcFunc<friend.res_send_recv_point>(ResSendRecvPoint);
        RegisterRpcFunc<friend.res_black_list>(ResBlackList);
        RegisterRpcFunc<friend.res_point_red>(ResPointRed);
        RegisterRpcFunc<friend.res_atk_team>(ResAtkTeam);
    }

    static FriendData data => AppContext.instance.dataMgr.GetData<FriendData>();

    static PnlFriendLogic? shownPanel =>
        UIManager.instance.GetPanel<PnlFriendLogic>(UIPanelID.Friend) is { isShow: true } panel ? panel : null;

    /// <summary>Adds what the push lists; nothing is taken out of the sets.</summary>
    public static void ResFriendList(friend.res_friend_list message)
    {
        var friends = data;
        friends.hasApply = message.has_apply_red;
        friends.hasPoint = message.has_point_red;
        foreach (var uid in message.friend_list)
            friends.AddFriend(uid);
        foreach (var uid in message.black_list)
            friends.AddBlack(uid);
    }

    static void ResFriendAdd(friend.res_friend_add message) => data.AddFriend(message.uid);

    static void ResApplyAdd(friend.res_apply_add message) => data.hasApply = true;

    static void ResSearch(friend.res_search message) => shownPanel?.UpdataAddFriends(message);

    static void ResApplyList(friend.res_apply_list message) => shownPanel?.UpdateRequests(message);

    static void ResApplyAgree(friend.res_apply_agree message) => data.AddFriend(message.uid);

    /// <summary>Every request was accepted: the requests tab asks for its list again.</summary>
    static void ResApplyAgreeAll(friend.res_apply_agree_all message) => GFunc.AskRPC(new friend.req_apply_list());

    /// <summary>Points were sent and collected: the friend list comes again with the new counts.</summary>
    static void ResSendRecvPoint(friend.res_send_recv_point message) =>
        GFunc.AskRPC(new friend.req_friend_list_detail());

    static void ResBlackList(friend.res_black_list message) => shownPanel?.UpdateBlackList(message);

    /// <summary>A point waits to be collected; it only counts while today's limit is not reached.</summary>
    static void ResPointRed(friend.res_point_red message) =>
        data.hasPoint = data.receiveNum < FriendData.GetMaxRecvPoint();

    static void ResFriendDel(friend.res_friend_del message)
    {
        data.DeleteFriend(message.uid);
        if (shownPanel is not null)
            GFunc.AskRPC(new friend.req_friend_list_detail());
    }

    static void ResFriendListDetail(friend.res_friend_list_detail message)
    {
        data.receiveNum = message.recv_cnt;
        shownPanel?.UpdateFriends(message);
    }

    /// <summary>The friend's defence team arrives: the formation against it is set up in the friend battle scene.</summary>
    public static void ResAtkTeam(friend.res_atk_team message)
    {
        if (message.def_list.Count == 0)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("friendArenaUnguarded"));
            return;
        }
        var friends = data;
        friends.star.Clear();
        friends.cfgId.Clear();
        friends.grade.Clear();
        foreach (var hero in message.def_list)
        {
            friends.star.Add(hero.star);
            friends.cfgId.Add(hero.cid);
            friends.grade.Add(hero.grade);
        }
        if (shownPanel is not null)
            UIManager.instance.ClosePanel(UIPanelID.Friend);
        if (FightData.SceneOfModule("friend") is { } scene)
            AppContext.instance.dataMgr.GetData<FightData>().StartBuzhen([.. message.hids], scene, FightType.FriendPK);
    }
}
