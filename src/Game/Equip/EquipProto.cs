/*
 * Applies the server's equipment replies to the client: the constructor ties each message type to
 * a static handler, and the handlers keep no state of their own. Handlers for worn pieces write
 * EquipData before they touch a panel, so whatever redraws reads the new list. ResChange,
 * ResBagUpstar and ResMerge leave EquipData alone, because a proposal, a bag amulet and a forged
 * item change nothing a hero wears. Panels to redraw are looked up with GetPanel and skipped when
 * null, while the reward popup is opened through ShowPanel.
 */
using Dustwell.Game.App;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Equip;

/// <summary>
/// The equipment replies: each writes the worn list first, then redraws the hero panel and the equipment panel that
/// is open, then shows what was made and plays its sound. None touches the bag or the gold: the server pushes those
/// on their own.
/// </summary>
public sealed class EquipProto : ProtoBase
{
    public EquipProto()
    {
        // The type argument decides which reply reaches which handler, so a new reply needs both a
        // handler and a line here.
        RegisterRpcFunc<equip.res_list>(ResList);
        RegisterRpcFunc<equip.res_quick_wear>(ResQuickWear);
        RegisterRpcFunc<equip.res_quick_unload>(ResQuickUnload);
        RegisterRpcFunc<equip.res_wear>(ResWear);
        RegisterRpcFunc<equip.res_unload>(ResUnload);
        RegisterRpcFunc<equip.res_quick_merge>(ResQuickMerge);
        RegisterRpcFunc<equip.res_unlock>(ResUnlock);
        RegisterRpcFunc<equip.res_upgrade>(ResUpgrade);
        RegisterRpcFunc<equip.res_change>(ResChange);
        RegisterRpcFunc<equip.res_change_save>(ResChangeSave);
        RegisterRpcFunc<equip.res_upstar>(ResUpstar);
        RegisterRpcFunc<equip.res_bag_upstar>(ResBagUpstar);
        RegisterRpcFunc<equip.res_merge>(ResMerge);
    }

    static EquipData Data => AppContext.instance.dataMgr.GetData<EquipData>();

    /// <summary>
    /// Looked up again on each use and null when there is no hero panel, so a handler that needs it
    /// more than once keeps it in a local.
    /// </summary>
    static PnlHeroDetailLogic? Detail => UIManager.instance.GetPanel<PnlHeroDetailLogic>(UIPanelID.HeroDetail);

    static void Sound(string eventId) => AudioManager.instance.Play2DAudio(eventId);

    static void ShowReward(string cfgId, int count) =>
        UIManager
            .instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)
            ?.SetReward(new RewardItem { itemCfgId = cfgId, itemCnt = count }, null);

    /// <summary>The new amulet, and the surplus experience given back as the configured amulet item.</summary>
    static void ShowUpstarReward(string cfgId, int overCnt)
    {
        // The new amulet comes first with a count of 1. With over_cnt 3 and a configured surplus
        // item the popup gets two entries, the second with count 3; with over_cnt 0 it gets the
        // amulet alone.
        var list = new List<RewardItem>
        {
            new() { itemCfgId = cfgId, itemCnt = 1 },
        };
        // The count is tested first, so the table is read only when there is a surplus. A missing
        // table, row or id drops the second entry and still shows the amulet.
        if (
            overCnt > 0
            && AppContext.instance.configMgr.LoadConfig(EquipData.kInfoItemTable)?.Item(1, "amulet") is string surplus
            && surplus.Length > 0
        )
            list.Add(new RewardItem { itemCfgId = surplus, itemCnt = overCnt });
        UIManager.instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)?.SetReward(list, null, null);
    }

    /// <summary>
    /// Replaces the hero's whole list. The event is fired last, so its listeners find the new list
    /// in EquipData.
    /// </summary>
    public static void ResList(equip.res_list message)
    {
        Data.SetHeroEquip(message.hid, message.infos);
        Detail?.UpdatePnlEquip(message.hid, message.infos);
        GFunc.FireEvent(EventDefines.ResEquipInfo);
    }

    /// <summary>
    /// Without the hero panel the handler stops after the data is written, so the sound is skipped
    /// too.
    /// </summary>
    public static void ResQuickWear(equip.res_quick_wear message)
    {
        Data.SetHeroEquip(message.hid, message.infos);
        if (Detail is not { } detail)
            return;
        detail.UpdateEquipList(message.hid, message.infos, true);
        Sound("ui_equip_wear");
    }

    public static void ResQuickUnload(equip.res_quick_unload message)
    {
        Data.SetHeroEquip(message.hid, message.infos);
        if (Detail is not { } detail)
            return;
        detail.UpdateEquipList(message.hid, message.infos, false);
        Sound("ui_equip_off");
    }

    /// <summary>
    /// Changes one slot instead of the whole list. EquipData takes the slot as the enum, the panel
    /// as its int value.
    /// </summary>
    public static void ResWear(equip.res_wear message)
    {
        Data.UpdateHeroEquip(message.hid, message.pos, message.itype);
        if (Detail is not { } detail)
            return;
        detail.UpdateLocateEquip(message.hid, (int)message.pos, message.itype, true);
        Sound("ui_equip_wear");
    }

    /// <summary>
    /// Taking off is written as an empty id in the slot, to EquipData and to the panel alike.
    /// </summary>
    public static void ResUnload(equip.res_unload message)
    {
        Data.UpdateHeroEquip(message.hid, message.pos, "");
        if (Detail is not { } detail)
            return;
        detail.UpdateLocateEquip(message.hid, (int)message.pos, "", false);
        Sound("ui_equip_off");
    }

    /// <summary>
    /// The panel redraw is optional here: the reward popup and the sound follow even when no hero
    /// panel exists, unlike in ResWear.
    /// </summary>
    public static void ResQuickMerge(equip.res_quick_merge message)
    {
        Data.UpdateHeroEquip(message.hid, message.pos, message.itype);
        Detail?.UpdateLocateEquip(message.hid, (int)message.pos, message.itype, false);
        ShowReward(message.itype, 1);
        Sound("ui_equip_forge");
    }

    /// <summary>
    /// Goes through UnLockPart rather than UpdateLocateEquip, and shows no reward.
    /// </summary>
    public static void ResUnlock(equip.res_unlock message)
    {
        Data.UpdateHeroEquip(message.hid, message.pos, message.itype);
        Detail?.UnLockPart(message.hid, (int)message.pos, message.itype);
    }

    public static void ResUpgrade(equip.res_upgrade message)
    {
        Data.UpdateHeroEquip(message.hid, message.pos, message.itype);
        Detail?.UpdateLocateEquip(message.hid, (int)message.pos, message.itype, false);
        ShowReward(message.itype, 1);
        Sound("ui_equip_upgrade");
    }

    /// <summary>A proposed accessory: only the transform panel shows it; the hero keeps the worn one until it is saved.</summary>
    public static void ResChange(equip.res_change message)
    {
        if (UIManager.instance.GetPanel<PnlEquipTransformLogic>(UIPanelID.EquipTransform) is not { } transform)
            return;
        transform.UpdateRight(message);
        Sound("ui_equip_transform");
    }

    /// <summary>
    /// This is where a proposal from ResChange reaches the worn list.
    /// </summary>
    public static void ResChangeSave(equip.res_change_save message)
    {
        Data.UpdateHeroEquip(message.hid, message.pos, message.itype);
        Detail?.UnLockPart(message.hid, (int)message.pos, message.itype);
        ShowReward(message.itype, 1);
    }

    public static void ResUpstar(equip.res_upstar message)
    {
        Data.UpdateHeroEquip(message.hid, message.pos, message.itype);
        Detail?.UpdateLocateEquip(message.hid, (int)message.pos, message.itype, false);
        // Hands the open star-up panel the id just made, so its next star-up starts from the new
        // amulet and not from the one it was opened with.
        UIManager
            .instance.GetPanel<PnlEquipUpStarLogic>(UIPanelID.EquipUpStar)
            ?.SetEquip(message.hid, message.pos, message.itype);
        ShowUpstarReward(message.itype, message.over_cnt);
        Sound("ui_equip_upstar");
    }

    /// <summary>
    /// The amulet lies in the bag, so there is no hero or slot to write, and the panel is given the
    /// id alone.
    /// </summary>
    public static void ResBagUpstar(equip.res_bag_upstar message)
    {
        UIManager.instance.GetPanel<PnlEquipUpStarLogic>(UIPanelID.EquipUpStar)?.SetEquip(message.itype);
        ShowUpstarReward(message.itype, message.over_cnt);
        Sound("ui_equip_upstar");
    }

    public static void ResMerge(equip.res_merge message)
    {
        // Recomputes the forge's limits from the counts held at this moment and puts its chosen
        // number back to 1; a later ItemChange event does the same once the bag has changed.
        UIManager.instance.GetPanel<PnlEquipForgeLogic>(UIPanelID.EquipForge)?.UpdateResource();
        ShowReward(message.itype, message.cnt);
        Sound("ui_equip_forge");
    }
}
