/*
 * Turns the server's user messages into changes of the player's data and calls on the client's
 * services. Constructing the object registers a handler for each message type with the base class,
 * which is the way control gets here. The handlers are static and keep no state: each looks up its
 * target when it runs. Where a handler both stores a value and notifies, it stores first.
 */
using Dustwell.Game.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Net;

/// <summary>The handlers of the <c>user</c> messages: brief values, resources and limits, level and VIP, kick-out, announcements, pong.</summary>
public sealed class UserProto : ProtoBase
{
    public UserProto()
    {
        RegisterRpcFunc<user.brief_info>(BriefInfo);
        RegisterRpcFunc<user.update_res>(UpdateRes);
        RegisterRpcFunc<user.update_res_limit>(UpdateResLimit);
        RegisterRpcFunc<user.update_lv>(UpdateLv);
        RegisterRpcFunc<user.res_kickout>(ResKickOut);
        RegisterRpcFunc<user.update_viplv>(UpdateVipLv);
        RegisterRpcFunc<user.res_announce>(ResAnnounce);
        RegisterRpcFunc<user.add_or_update_announce>(AddOrUpdateAnnounce);
        RegisterRpcFunc<user.delete_announce>(DeleteAnnounce);
        RegisterRpcFunc<user.res_pong>(ResPong);
    }

    /// <summary>
    /// Looked up at each use, so a handler works on the instance the data manager gives at that
    /// moment.
    /// </summary>
    private static UserData User => AppContext.instance.dataMgr.GetData<UserData>();

    private static void BriefInfo(user.brief_info message) => User.SaveUserData(message);

    /// <summary>
    /// The type in the message selects the value to set; the count is passed on as received, with
    /// no adding to an earlier amount here.
    /// </summary>
    private static void UpdateRes(user.update_res message) => User.SetUserData(message.type, message.cnt);

    private static void UpdateResLimit(user.update_res_limit message) => User.SetUserDataLimit(message);

    private static void UpdateLv(user.update_lv message)
    {
        // Stored before the refresh, so that a screen reading the user data meanwhile finds the
        // new level.
        User.SetUserData(UserEnum.kLv, message.lv);
        ClientServices.current.sessionScreens.RefreshPlayerLevel(message.lv);
    }

    /// <summary>Another login took this role: no relink from now on, and a dialog whose button abandons the session.</summary>
    private static void ResKickOut(user.res_kickout message)
    {
        var login = AppContext.instance.dataMgr.GetData<LoginData>();
        login.isKickOut = true;
        var screens = ClientServices.current.sessionScreens;
        // ShowRelogin is passed as a delegate bound to this login data, not called here; the flag
        // is already set when the dialog opens.
        screens.ShowSessionDialog(
            screens.Text("repeatLoginTitle"),
            screens.Text("repeatLoginContent"),
            login.ShowRelogin
        );
    }

    private static void UpdateVipLv(user.update_viplv message)
    {
        // The previous level comes from the message, not from the user data, which this line
        // overwrites: going from 3 to 5 stores 5, then passes 3 and 5 on.
        User.SetUserData(UserEnum.kVip, message.viplv);
        ClientServices.current.sessionNeighbours.VipUpdateLv(message.old_viplv, message.viplv);
        GFunc.FireEvent(EventDefines.UpdateVipLv);
        GFunc.FireEvent(EventDefines.RedVipBoxReceive);
        ClientServices.current.sessionScreens.ShowVipLevelUp(message.old_viplv, message.viplv);
    }

    /// <summary>
    /// Announcements go straight to the neighbours service; these three handlers write nothing to
    /// the user data.
    /// </summary>
    private static void ResAnnounce(user.res_announce message) =>
        ClientServices.current.sessionNeighbours.ResBroadcast(message.announces);

    private static void AddOrUpdateAnnounce(user.add_or_update_announce message) =>
        ClientServices.current.sessionNeighbours.AddOrUpdateBroadcast(message.announce);

    private static void DeleteAnnounce(user.delete_announce message) =>
        ClientServices.current.sessionNeighbours.DeleteBroadcast(message.id);

    /// <summary>A pong is answered by one ping; the server never answers a ping, so the two cannot bounce.</summary>
    private static void ResPong(user.res_pong message) => GFunc.AskRPC(new user.req_ping(), SocketType.Normal);
}
