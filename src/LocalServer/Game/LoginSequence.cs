using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Game;

/// <summary>What a game host sends after every accepted session check, first login and relink alike: the clock, the brief values, each feature's data, the guide list, the missions, and last the login finish.</summary>
static class LoginSequence
{
    public static void Send(RequestContext ctx, Account account)
    {
        ctx.Reply(new login.server_info { timestamp = (int)ctx.Clock.UnixSeconds, is_internal = account.IsInternal });
        foreach (
            var step in (LoginStep[])
                [
                    LoginStep.Brief,
                    LoginStep.FeatureData,
                    LoginStep.Guide,
                    LoginStep.Missions,
                    LoginStep.PaidGoods,
                    LoginStep.Activities,
                ]
        )
        foreach (var push in ctx.World.Features.LoginPushes(step))
            push(ctx);
        ctx.Reply(new login.login_finish());
    }
}
