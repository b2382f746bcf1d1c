using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Equip;

/// <summary>
/// The equipment replies. Pending(equip): the worn lists go to the hero detail panel whenever it exists; the
/// equipment data and its own panels come with the equipment feature.
/// </summary>
public sealed class EquipProto : ProtoBase
{
    public EquipProto()
    {
        RegisterRpcFunc<equip.res_list>(ResList);
        RegisterRpcFunc<equip.res_quick_wear>(ResQuickWear);
        RegisterRpcFunc<equip.res_quick_unload>(ResQuickUnload);
        RegisterRpcFunc<equip.res_unlock>(ResUnlock);
    }

    static PnlHeroDetailLogic? Detail => UIManager.instance.GetPanel<PnlHeroDetailLogic>(UIPanelID.HeroDetail);

    public static void ResList(equip.res_list message) => Detail?.UpdatePnlEquip(message.hid, message.infos);

    public static void ResQuickWear(equip.res_quick_wear message)
    {
        Detail?.UpdateEquipList(message.hid, message.infos, true);
        AudioManager.instance.Play2DAudio("ui_equip_wear");
    }

    public static void ResQuickUnload(equip.res_quick_unload message)
    {
        Detail?.UpdateEquipList(message.hid, message.infos, false);
        AudioManager.instance.Play2DAudio("ui_equip_off");
    }

    public static void ResUnlock(equip.res_unlock message) =>
        Detail?.UnLockPart(message.hid, (int)message.pos, message.itype);
}
