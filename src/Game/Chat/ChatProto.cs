using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Chat;

/// <summary>
/// The chat replies of the game server. Pending(chat): only the hero detail a share asked for is handled yet; it
/// goes to the hero detail panel whenever that panel exists.
/// </summary>
public sealed class ChatProto : ProtoBase
{
    public ChatProto() => RegisterRpcFunc<chat.res_hero_info>(ResHeroInfo);

    public static void ResHeroInfo(chat.res_hero_info message) =>
        UIManager.instance.GetPanel<PnlHeroDetailLogic>(UIPanelID.HeroDetail)?.SetHeroShareInfo(message);
}
