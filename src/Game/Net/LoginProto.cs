using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Net;

/// <summary>
/// The handlers of the <c>login</c> messages that open a session: the server clock, and the login finish, which
/// reports the start-up timings once a run, enters the town, starts the keep-alive and tells the store which server
/// and role the player is on.
/// </summary>
public sealed class LoginProto : ProtoBase
{
    public const string kFirstLoginTime = "firstLoginTime";

    /// <summary>
    /// What a login brings before its finish, in the order the server sends it, and the client's timing report: their
    /// decoders are built while the player is still on the enter-game panel (see
    /// <see cref="NetCenter.PrepareDecodersAhead"/>). A class missing here is only built when it first arrives.
    /// </summary>
    public static readonly Type[] loginMessages =
    [
        typeof(login.server_info),
        typeof(user.brief_info),
        typeof(user.update_res),
        typeof(user.update_res_limit),
        typeof(friend.res_friend_list),
        typeof(chat.res_chatd_key),
        typeof(build.res_brief_infos),
        typeof(build.res_road_info),
        typeof(build.unlock_zones),
        typeof(build.init_finish),
        typeof(hero.res_list),
        typeof(hero.res_all_hero_collect_stat),
        typeof(red.res_wanfa_list),
        typeof(red.res_red_list),
        typeof(red.res_data),
        typeof(arena.res_base_defence_team),
        typeof(arena.res_cross_defence_team),
        typeof(arena.res_team_defence_team),
        typeof(item.mutil_brief_info),
        typeof(item.res_virtual_items),
        typeof(big_map.map_info),
        typeof(big_map.res_related_brief_info),
        typeof(round.res_rank_percent),
        typeof(equip.res_list),
        typeof(mail.res_mail_head),
        typeof(gang.res_gang_id),
        typeof(guaji.res_guaji_info),
        typeof(guaji.res_speedup_info),
        typeof(assign.event_info),
        typeof(recruit.res_bubble),
        typeof(preach.res_info),
        typeof(fight.res_get_atk_team),
        typeof(adventure.depth_torch_info),
        typeof(sign.res_sign_info),
        typeof(activity_sign.res_info),
        typeof(newmonth.res_info),
        typeof(hero_collect.res_info),
        typeof(guide.res_max_guide_id),
        typeof(guide.res_list),
        typeof(mission.res_list),
        typeof(mission.res_red_info),
        typeof(task.all_task_info),
        typeof(shop.res_bubble),
        typeof(shop.res_vip_box_lv_list),
        typeof(shop.res_lv_fund_list),
        typeof(limited_offer.res_offer_list),
        typeof(recharge_offer.res_recharge_offer_list),
        typeof(battlepass.res_battlepass_info),
        typeof(activity.res_time_limited_activity),
        typeof(activity.res_red_point),
        typeof(activity_miss.activity_info),
        typeof(activity_gift_pack.res_gift_info),
        typeof(activity_exchange.res_list_info),
        typeof(activity_gift.res_gift_info),
        typeof(activity_hunshi.res_hunshi_activity),
        typeof(activity_legend_equip.res_activity_info),
        typeof(activity_score.res_activity_info),
        typeof(activity_shelter.res_shelter_activity),
        typeof(gift_weekmonth.res_list),
        typeof(activity_score.res_score_reason_list),
        typeof(activity_month.res_info),
        typeof(activity_comment.res_info),
        typeof(login.login_finish),
        typeof(login.req_log_all_delay),
    ];

    public LoginProto()
    {
        RegisterRpcFunc<login.server_info>(ServerTime);
        RegisterRpcFunc<login.login_finish>(LoginFinish);
    }

    private static void ServerTime(login.server_info message)
    {
        var login = AppContext.instance.dataMgr.GetData<LoginData>();
        // After the login has finished the message is the server telling that its clock was moved.
        if (login.isLoginFinished)
            TimeMgr.instance.SyncTime(message.timestamp);
        else
            TimeMgr.instance.InitTime(message.timestamp);
        login.isInternal = message.is_internal;
    }

    private static void LoginFinish(login.login_finish message)
    {
        SendLoginTime();
        var screens = ClientServices.current.sessionScreens;
        var neighbours = ClientServices.current.sessionNeighbours;
        screens.ShowNetConnecting(false);
        screens.CloseStartBackground();
        neighbours.InitAudio();
        if (!neighbours.HasLoadGuideScene())
        {
            AppSettings.instance.Set(AppSettings.SettingKey.InstallState, 1);
            screens.ShowLoading();
            neighbours.EnterTown();
            CoWaitUntil(() => neighbours.IsTownLoaded, screens.ShowMain);
        }
        var data = AppContext.instance.dataMgr;
        data.GetData<LoginData>().OnLoginFinished();

        var serverData = data.GetData<ServerData>();
        if (serverData.GetServer(serverData.hostId) is not { } server)
        {
            Log.Error($"login finished on host {serverData.hostId}, which is not in the server list");
            return;
        }
        var slog = serverData.slog ?? new ServerLog();
        slog.SetLog(server.hostid, server.channel);
        serverData.slog = slog;
        ClientServices.current.setUserInfo(slog.ToString());
        var user = data.GetData<UserData>();
        ClientServices.current.bindRole(
            server.hostid,
            server.name,
            user.uid.ToString(System.Globalization.CultureInfo.InvariantCulture),
            user.userName
        );
    }

    /// <summary>Reports the start-up timings in milliseconds, once a run.</summary>
    public static void SendLoginTime()
    {
        var context = AppContext.instance;
        if (context.perfLog.ContainsKey(kFirstLoginTime))
            return;
        context.LogTimeCost(kFirstLoginTime, (float)Time.RealtimeSinceStartup);
        int Ms(string name) => (int)Math.Floor((double)context.perfLog.GetValueOrDefault(name) * 1000);
        GFunc.AskRPC(
            new login.req_log_all_delay
            {
                enter_1 = Ms("LoadGameConfig"),
                enter_2 = Ms("GetServerInfo"),
                enter_3 = Ms("CheckUpdate"),
                enter_4 = Ms("InitGame"),
                sdk_enter = Ms("SDKLogin"),
                enter_5 = Ms("DownLoadServerList"),
                after_start = Ms("ConnectServer"),
            },
            SocketType.Normal
        );
    }

    /// <summary>Checks the condition once a frame and runs the action once, in the frame in which it first holds.</summary>
    public static CoTask CoWaitUntil(Func<bool> condition, Action action) =>
        new(WaitUntil(condition, action), null, "wait until", CotaskType.None, null);

    private static IEnumerator<object?> WaitUntil(Func<bool> condition, Action action)
    {
        while (!condition())
            yield return null;
        action();
    }
}
