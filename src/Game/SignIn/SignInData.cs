using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>The monthly sign-in: the last record of the server, none before it arrives.</summary>
public sealed class SignInData : DataBase
{
    public sign.res_sign_info? signInfo { get; private set; }

    public void SetSignInfo(sign.res_sign_info info)
    {
        signInfo = info;
        AppContext.instance.redPointMgr.SigeTimesChange();
    }

    /// <summary>A sign-in was made: one fewer is available.</summary>
    public void SignSuccess()
    {
        if (signInfo is { } info && info.can_sign_cnt > 0)
        {
            info.can_sign_cnt--;
            info.sign_cnt++;
        }
        AppContext.instance.redPointMgr.SigeTimesChange();
    }
}

/// <summary>The seven-day sign-in: how many days can be claimed and how many were.</summary>
public sealed class SignIn7DayData : DataBase
{
    public const int kDays = 7;

    public int canClaimDays { get; set; }

    public int claimedDays { get; set; }

    /// <summary>A claim flag that keeps the entrance while the last reward is shown.</summary>
    public bool claimFlag { get; set; }

    public bool IsShowEntrance() => claimedDays < kDays || claimFlag;

    public bool IsShowRed() => claimedDays < canClaimDays;

    public void SetDays(int canClaim, int claimed)
    {
        canClaimDays = canClaim;
        claimedDays = claimed;
        GFunc.FireEvent(EventDefines.SignIn7DayChange);
    }
}

/// <summary>The sign-in reply.</summary>
public sealed class SignInProto : ProtoBase
{
    public SignInProto() =>
        RegisterRpcFunc<sign.res_sign_info>(msg => AppContext.instance.dataMgr.GetData<SignInData>().SetSignInfo(msg));
}
