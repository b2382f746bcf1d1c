using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Chat;

/// <summary>Hands each login a fresh chat key, with which the client opens its chat connection.</summary>
sealed class ChatFeature(ChatKeys keys) : IServerFeature
{
    public void Register(FeatureRegistry registry) =>
        registry.OnLogin(
            LoginStep.FeatureData,
            ctx => ctx.Reply(new chat.res_chatd_key { key = keys.Issue(ctx.Uid, ctx.HostId) })
        );
}
