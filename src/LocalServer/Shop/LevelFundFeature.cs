using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Shop;

/// <summary>
/// The level fund's list, which the client asks for each time the town hall goes up. Nothing on this server sells
/// the fund, so no player holds one and no fund reward is listed.
/// </summary>
sealed class LevelFundFeature : IServerFeature
{
    public void Register(FeatureRegistry registry) =>
        registry.Handle<shop.req_lv_fund_list>((ctx, _) => ctx.Reply(new shop.res_lv_fund_list { has_buy = false }));
}
