using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Equip;

/// <summary>
/// The equipment requests of a hero's equipment page. Pending(equip): until the equipment feature keeps worn pieces,
/// every hero wears nothing, and wearing, taking off or unlocking a part is refused with a tip.
/// </summary>
sealed class EquipFeature : IServerFeature
{
    public const string kNotOpen = "equipNotOpen";

    public void Register(FeatureRegistry registry)
    {
        registry.Handle<equip.req_list>((ctx, req) => ctx.Reply(new equip.res_list { hid = req.hid }));
        registry.Handle<equip.req_quick_wear>((_, _) => Refuse());
        registry.Handle<equip.req_quick_unload>((_, _) => Refuse());
        registry.Handle<equip.req_unlock>((_, _) => Refuse());
    }

    static void Refuse() => throw new Refusal(kNotOpen, "Equipment is not open yet.");
}
