/*
 * Routes server messages for four sign-in features into their data models. Each class registers
 * its handlers by message type in its constructor. A handler looks up its model through the data
 * manager only when a message arrives, and the model then changes the state. The classes keep no
 * state of their own.
 */
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>The daily sign-in's state and claim replies.</summary>
public sealed class SignProto : ProtoBase
{
    public SignProto()
    {
        RegisterRpcFunc<sign.res_sign_info>(ResSignInfo);
        RegisterRpcFunc<sign.res_sign>(ResSign);
    }

    static DataManager Data => AppContext.instance.dataMgr;

    static void ResSignInfo(sign.res_sign_info msg) => Data.GetData<SignInData>().SetSignInfo(msg);

    /// <summary>
    /// The reply's fields go unread: SignSuccess advances the counts stored by the last
    /// res_sign_info, and does nothing if none has arrived.
    /// </summary>
    static void ResSign(sign.res_sign msg) => Data.GetData<SignInData>().SignSuccess();
}

/// <summary>The seven-day sign-in's state.</summary>
public sealed class ActivitySignProto : ProtoBase
{
    /// <summary>
    /// Rewarded days go first and login days second; both parameters are int, so a swap would still
    /// compile.
    /// </summary>
    public ActivitySignProto() =>
        RegisterRpcFunc<activity_sign.res_info>(msg =>
            AppContext.instance.dataMgr.GetData<SignIn7DayData>().ResSignInData(msg.reward_days, msg.login_days)
        );
}

/// <summary>The new-month program's state and claim replies.</summary>
public sealed class NewmonthProto : ProtoBase
{
    public NewmonthProto()
    {
        RegisterRpcFunc<newmonth.res_info>(msg =>
        {
            var data = Data;
            // Cleared before ResInfo runs, so that code it calls starts with the flag already
            // false.
            data.isNewMonthTask = false;
            data.ResInfo(msg);
        });
        RegisterRpcFunc<newmonth.res_box_reward>(msg => Data.ResBoxReward(msg));
        RegisterRpcFunc<newmonth.res_task_reward>(msg => Data.ResTaskReward(msg));
    }

    static NewMonthData Data => AppContext.instance.dataMgr.GetData<NewMonthData>();
}

/// <summary>The hero collection's state and claim replies.</summary>
public sealed class HeroCollectProto : ProtoBase
{
    public HeroCollectProto()
    {
        RegisterRpcFunc<hero_collect.res_info>(msg => Data.ResInfo(msg));
        RegisterRpcFunc<hero_collect.res_get_reward>(msg => Data.ResGetReward(msg));
    }

    static HeroCollectData Data => AppContext.instance.dataMgr.GetData<HeroCollectData>();
}
