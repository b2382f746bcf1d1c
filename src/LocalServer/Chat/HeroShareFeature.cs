using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Chat;

/// <summary>
/// A hero's detail asked for a chat share. Pending(chat): sharing into chat comes with the chat feature; until then
/// the request is refused with a tip, so that nothing is said to be shared.
/// </summary>
sealed class HeroShareFeature : IServerFeature
{
    public const string kNotOpen = "chatShareNotOpen";

    public void Register(FeatureRegistry registry) =>
        registry.Handle<chat.req_hero_info>((_, _) => throw new Refusal(kNotOpen, "Chat sharing is not open yet."));
}
